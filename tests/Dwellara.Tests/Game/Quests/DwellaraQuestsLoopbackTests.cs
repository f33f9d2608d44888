/*
 * Drives the client's quest system against a game server started in the same test run.
 * InitializeAsync builds three things in order: the server, a slot fixture with a loaded slot, and
 * a client link whose container receives this class's own statistics, area and widget. A test sets
 * the area and statistics, resolves DwellaraQuestsSystem from that container, then initializes,
 * refreshes and claims. Claims travel over HTTP and answer through a callback, so the tests step
 * the client until the answer is in before they look at the gems.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Threading;
using System.Threading.Tasks;
using Dwellara.Data.Quests;
using Dwellara.Data.Statistics;
using Dwellara.Engine.Globalization;
using Dwellara.Engine.Web;
using Dwellara.Game.Careers;
using Dwellara.Game.GameData;
using Dwellara.Game.Quests;
using Dwellara.GameServer;
using Dwellara.Server.User;
using Dwellara.Tests.Data.Quests;
using Dwellara.Tests.Game.GameData;
using Dwellara.Tests.Game.Save;
using Dwellara.Tests.Kernel.TestDoubles;
using Dwellara.Tests.Server;
using Dwellara.Tests.Services.Notifications;
using Newtonsoft.Json.Linq;
using Xunit;

namespace Dwellara.Tests.Game.Quests;

/// <summary>The area's quest chain of a real client against the real game server on loopback, saved in the working slot.</summary>
[Collection(ConfigurationCollection.Name)]
public sealed class DwellaraQuestsLoopbackTests : IAsyncLifetime
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the fresh Guid gives every
    /// case its own server folder and one case cannot meet another's files.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "dwellara-quests-loopback", Guid.NewGuid().ToString("N"));
    /// <summary>
    /// The same object is bound into the container as IStatisticsSystem, so a number put into
    /// Doubles here is what the quest system measures.
    /// </summary>
    private readonly TableStatistics _statistics = new();
    private readonly Area _area = new();
    private readonly Widget _widget = new();
    private GameServerHost _server = null!;
    private SlotSystemFixture _slots = null!;
    private ServerLinkFixture _link = null!;

    public async Task InitializeAsync()
    {
        // The server must be up first because its BaseAddress goes into the link's options below.
        _server = await GameServerHost.StartAsync(new GameServerOptions
        {
            ContentPath = Path.GetDirectoryName(RepositoryFiles.SettingsDirectory()),
            Settings = new Dictionary<string, string?>
            {
                ["Server:SigningSecret"] = ServerLinkFixture.VectorSecret,
                ["Server:DataPath"] = Path.Combine(_root, "server"),
                ["Server:InMemoryDatabase"] = "true",
            },
        });
        // The slots are loaded before the link is built, as the container is handed this very
        // SlotSystem instance. Load finishes without a remote answer because there is neither a
        // local file nor a recorded server save, and LoadCurrentSlot then makes the slot available
        // that the save test edits.
        _slots = new SlotSystemFixture();
        _slots.Slots.Load();
        _slots.Slots.LoadCurrentSlot();
        _link = new ServerLinkFixture(new ServerLinkFixture.Options
        {
            ServerBaseUrl = _server.BaseAddress.ToString(),
            Transport = fixture => new HttpClientWebTransport(fixture.Host.Engine.MainThread),
            SceneBindings = b =>
            {
                b.Instance<ICultureProvider>(FixedCultureProvider.EnUs);
                b.Instance<IStatisticsSystem>(_statistics);
                b.Instance(_slots.Slots);
                b.Instance<ICareerAreaSource>(_area);
                b.Instance<IQuestWidget>(_widget);
                b.Install(new DwellaraQuestsInstaller());
            },
        });
        // The client's static data comes from the same content folder the server was given, so
        // quest ids agree on both sides. It is filled into the existing Static object before
        // Register is called.
        var document = JObject.Parse(File.ReadAllText(Path.Combine(Path.GetDirectoryName(RepositoryFiles.SettingsDirectory())!, "gamedata", "gamedata.json")));
        _link.Json.PopulateObject(document["gameData"]!.ToString(), _link.Static);
        _link.Register();
    }

    public async Task DisposeAsync()
    {
        // The client goes before the server it talks to, and the folder goes last, once the server
        // that keeps its data there has stopped.
        _link.Dispose();
        _slots.Dispose();
        await _server.DisposeAsync();
        try
        {
            // A folder that is missing or still in use raises an IOException, which is dropped so
            // that cleanup cannot fail a test that passed. Other exceptions still surface.
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private DwellaraQuestsSystem Quests => _link.Container.Resolve<DwellaraQuestsSystem>();

    /// <summary>
    /// Read from the client's own user data, so it shows a payment once the client has applied the
    /// server's answer. Tests compare with a value taken earlier, which frees them from the
    /// starting balance.
    /// </summary>
    private int Gems => _link.User.resources["gems"].Value;

    [Theory]
    [InlineData("OFFICE", "office")]
    [InlineData("KITCHEN", "kitchen")]
    public void EachArea_ClaimsItsChainInOrder_AndTheServerPaysFromItsOwnTable(string area, string prefix)
    {
        _area.AreaId = area;
        var quests = Quests;
        quests.Initialize();
        Assert.True(quests.GetCurrentQuestData(out var dynamicModel, out var staticModel));
        Assert.Equal(prefix + "_first_pay", staticModel!.id);
        // Both calls hand out the same live object, which is why is_completed can be read again
        // after Refresh without fetching the state anew.
        Assert.Same(dynamicModel, quests.GetCurrentQuestDynamicModel());
        Assert.False(dynamicModel!.is_completed);

        // The kitchen quest counts to 100, as the "40/100" in the last test shows, so 150 is
        // enough to complete it on the next Refresh.
        _statistics.Doubles["ACUMULATED_MONEY"] = 150;
        quests.Refresh();
        Assert.True(dynamicModel.is_completed);
        Assert.Equal(new[] { area + "." + prefix + "_first_pay" }, _widget.Completed);

        var gems = Gems;
        Assert.True(Claim(quests));
        Assert.Equal(gems + 2, Gems);
        Assert.True(quests.GetCurrentQuestData(out var next, out var nextStatic));
        Assert.Equal(prefix + "_savings", nextStatic!.id);
        Assert.False(next!.is_completed);

        // The same quest asked again: the server refuses it and pays nothing.
        var claimed = _link.Container.Resolve<QuestSystem>().GetQuestGroup(area)!;
        bool? again = null;
        // Goes to the group directly, because ClaimCurrentQuest would by now claim the savings
        // quest. A refusal arrives as a null quest and turns again from null (no answer yet) into
        // false.
        claimed.Claim(area + "." + prefix + "_first_pay", q => again = q is not null);
        _link.StepUntil(() => again is not null);
        Assert.False(again);
        Assert.Equal(gems + 2, Gems);
    }

    [Fact]
    public void AnIncompleteQuest_IsStillAskedOfTheServer_WhichDecidesThePayment()
    {
        _area.AreaId = "OFFICE";
        var quests = Quests;
        quests.Initialize();
        var gems = Gems;

        // No statistic has been set, so the quest is still incomplete when this claim goes out.
        var answered = Claim(quests);

        // Quests measured on the device are the device's word; the server pays its own reward once.
        Assert.True(answered);
        Assert.Equal(gems + 2, Gems);
    }

    [Fact]
    public void AnAreaWithoutAGroup_HasNoCurrentQuest_AndAClaimSendsNothing()
    {
        _area.AreaId = "MOON";
        var quests = Quests;
        quests.Initialize();

        Assert.False(quests.GetCurrentQuestData(out var dynamicModel, out var staticModel));
        Assert.Null(dynamicModel);
        Assert.Null(staticModel);
        Assert.Null(quests.GetCurrentQuestDynamicModel());
        var called = false;
        quests.ClaimCurrentQuest(_ => called = true);
        // The Claim helper would wait here for a callback that does not come, so the client is run
        // until it is idle instead.
        _link.RunUntilIdle();
        Assert.False(called);
        Assert.Contains(_link.Log.Lines, l => l.Text == "#Quests# ERROR, Quest group MOON not found!");
    }

    [Fact]
    public void ASave_WritesAFreshTable_AndAnotherCharactersQuestsComeFromItsSlot()
    {
        var slot = _slots.Slots.SlotPersistentModel!;
        // A leftover entry that belongs to no current quest. Save replaces the whole table, so the
        // exact key check below fails if the entry survives.
        slot.quests = new Dictionary<string, QuestDynamicModel> { ["gone.quest"] = new() { id = "gone.quest" } };
        _area.AreaId = "OFFICE";
        var quests = Quests;
        quests.Initialize();
        _statistics.Doubles["ACUMULATED_MONEY"] = 40;
        quests.Refresh();

        quests.Save();

        Assert.Equal(new[] { "OFFICE.office_first_pay" }, slot.quests!.Keys);
        var service = _link.Container.Resolve<IQuestPersistentService>();
        Assert.Same(slot.quests["OFFICE.office_first_pay"], service.LoadQuest("OFFICE.office_first_pay"));

        // Another character of another area: its own slot's table is read.
        var other = _slots.Slots.CreateNewSlotId();
        var otherSlot = _slots.Slots.CreateNewSlot(other);
        otherSlot.quests = new Dictionary<string, QuestDynamicModel>
        {
            ["KITCHEN.kitchen_first_pay"] = new()
            {
                id = "KITCHEN.kitchen_first_pay", template_id = "kitchen_first_pay", progress = new() { 0f }, visual_progress = new() { "" },
                goal_start_amount = new() { 0 }, goal_completed = new() { false },
            },
        };
        // The new slot has to be in the document before ChangeSlot can switch to it, and
        // LoadCurrentSlot then makes it the one the quest service reads.
        _slots.Slots.GeneralPersistentModel!.slots[other] = otherSlot;
        Assert.True(_slots.Slots.ChangeSlot(other));
        _slots.Slots.LoadCurrentSlot();
        Assert.Null(service.LoadQuest("OFFICE.office_first_pay"));
        Assert.Equal("KITCHEN.kitchen_first_pay", service.LoadQuest("KITCHEN.kitchen_first_pay")!.id);

        quests.Dispose();
        Assert.False(quests.IsInitialized);
        _area.AreaId = "KITCHEN";
        quests.Initialize();
        Assert.True(quests.GetCurrentQuestData(out var kitchenState, out var kitchen));
        Assert.Equal("kitchen_first_pay", kitchen!.id);
        // The stored text was empty and the statistic is still 40 from above, so "40/100" shows
        // that Initialize measures the restored quest again.
        Assert.Equal("40/100", kitchenState!.visual_progress![0]);
    }

    private bool Claim(DwellaraQuestsSystem quests)
    {
        // Null means no answer yet, which keeps a refusal (false) apart from waiting.
        bool? result = null;
        quests.ClaimCurrentQuest(ok => result = ok);
        _link.StepUntil(() => result is not null);
        return result!.Value;
    }

    private sealed class Area : ICareerAreaSource
    {
        public bool IsInitialized => true;

        public string AreaId { get; set; } = "OFFICE";
    }

    private sealed class Widget : IQuestWidget
    {
        /// <summary>
        /// Each report is appended, so comparing with a one-item list also proves that the
        /// completion was reported once.
        /// </summary>
        public List<string?> Completed { get; } = new();

        public void OnQuestCompleted(QuestController quest) => Completed.Add(quest.GetDynamicModel().id);
    }
}
