/*
 * Runs gem payments end to end, from the shop or box system through the purchases controller and
 * HTTP to a game server started for the test. InitializeAsync starts the server, points the client
 * at its address, fills the tables and registers an account; DisposeAsync takes this down in the
 * opposite direction. Answers come back asynchronously, so each test starts an operation and then
 * steps the link until a callback has reported. Afterwards it logs in again and compares the
 * balance once more, so that a client-side count alone cannot satisfy it.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Threading;
using System.Threading.Tasks;
using Dwellara.Engine.Web;
using Dwellara.Game.Events;
using Dwellara.Game.Gacha;
using Dwellara.Game.GameData;
using Dwellara.Game.Purchases;
using Dwellara.Game.Save;
using Dwellara.GameServer;
using Dwellara.Home.Decorations;
using Dwellara.Home.Shop;
using Dwellara.Server.User;
using Dwellara.Shared.Rules.Resources;
using Dwellara.Tests.Game.Economy;
using Dwellara.Tests.Game.GameData;
using Dwellara.Tests.Game.Parties;
using Dwellara.Tests.Game.Purchases;
using Dwellara.Tests.Home.Shop;
using Dwellara.Tests.Kernel.Tasks;
using Dwellara.Tests.Kernel.TestDoubles;
using Dwellara.Tests.Server;
using Xunit;

namespace Dwellara.Tests.Screens.DecorationShop;

/// <summary>
/// The shop's gem restock and a gem box draw of a real client against the real game server on loopback: the server
/// takes the gems from its own balance of the session's account, and refuses when it is short, with the stock, the
/// timer and what the player owns left as they were.
/// </summary>
[Collection(ConfigurationCollection.Name)]
public sealed class DecorationShopLoopbackTests : IAsyncLifetime
{
    /// <summary>
    /// Both prices are chosen against the 20 gems a new account holds, so that one payment fits and
    /// a second does not: 20 - 12 leaves 8, short of 12, and 20 - 15 leaves 5, short of 15.
    /// </summary>
    private const int RestockGems = 12;
    private const int DrawGems = 15;

    /// <summary>
    /// A fresh GUID per test instance keeps runs from sharing a server directory.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "dwellara-decoshop-loopback", Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Gets one entry per GemsSpentEvent, as context and amount, for example "RefreshStock 12". A
    /// refused payment must leave its length unchanged.
    /// </summary>
    private readonly List<string> _spent = new();
    private GameServerHost _server = null!;
    private PaymentsFixture _f = null!;
    private EconomyFixture _e = null!;
    private PurchasesController _purchases = null!;
    private DecorationSystem _decorations = null!;
    private readonly SettableServerTime _time = new();

    public async Task InitializeAsync()
    {
        // The server has to be up first, because the client's options below need its address.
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
        // The transport is real HTTP but is given the engine's main thread, so the tests have to
        // keep stepping the link while they wait for an answer.
        _f = new PaymentsFixture(new ServerLinkFixture.Options
        {
            ServerBaseUrl = _server.BaseAddress.ToString(),
            Transport = fixture => new HttpClientWebTransport(fixture.Host.Engine.MainThread),
        });
        _e = new EconomyFixture();
        var bus = new Dwellara.Kernel.Messaging.MessageBus();
        // This bus is the one handed to the purchases controller, so the list records what the
        // controller publishes and not what the shop or box system claims.
        bus.Subscribe<GemsSpentEvent>(e => _spent.Add(((GemsSpentEvent)e).Context + " " + ((GemsSpentEvent)e).Amount));
        _purchases = new PurchasesController(bus, _f.Frame, _f.Calls, new PurchasesControllerTests.ScriptedStore(),
            new PurchasesControllerTests.ScriptedInApps(_f), new PurchasesControllerTests.ScriptedInGames(_f), _f.Link.Static, _f.Frame);

        var data = _e.GameData;
        // The table has a single step, which makes the restock cost a known 12 gems with 59
        // minutes left.
        data.SetResource("time", new ResourceStaticModel { id = "time", premium_conversion_range = new[] { 1 }, premium_conversion_value = new[] { RestockGems } });
        data.decorationSets["BOX_SET"] = new DecorationSetStaticModel { id = "BOX_SET", area = "KITCHEN", gacha_id = "CHEAP_BOX" };
        data.decorations.Clear();
        foreach (var id in new[] { "LAMP", "RUG", "SOFA" })
            data.decorations[id] = new DecorationStaticModel { id = id, set = "BOX_SET", price = 50, specialPrice = 50, visibleInShop = true };
        data.shops[ShopPersistentModel.FirstShopId] = new ShopStaticModel { id = ShopPersistentModel.FirstShopId, size = 4, premiumSize = 0, duration = 3600 };
        data.boxGachaStaticModels["CHEAP_BOX"] = new BoxGachaStaticModel
        {
            id = "CHEAP_BOX", currencyId = BoxGachaStaticModel.GemsCurrency, gachaCost = new[] { (double)DrawGems }, multiPrizeCount = 2, multiCostFactor = 2f,
            prizeIds = new[] { "LAMP", "RUG" }, prizeWeights = new[] { 1f, 1f }, prizeTypes = new[] { "DECORATION", "DECORATION" },
        };
        _e.Slot.decoration = null;
        // Restocked a minute ago rather than now: a successful restock is then visible as the
        // timestamp moving to the current time.
        _e.Slot.shopPersistentModel = new ShopPersistentModel
        {
            staticId = ShopPersistentModel.FirstShopId, populationTimestamp = _time.Time - 60, decoration = new() { ["SOFA"] = false },
        };
        _decorations = new DecorationSystem(data, _e.Slots, _e.Log);
        _decorations.Initialize();
        // Creates the account on the running server, so both tests begin logged in with its
        // starting gems.
        _f.Link.Register();
    }

    public async Task DisposeAsync()
    {
        // The clients close before the server they talk to, and the directory is deleted last,
        // once the server has stopped using it.
        _e.Dispose();
        _f.Dispose();
        await _server.DisposeAsync();
        // Cleaning up is best effort: a file still held, or a directory that was never created,
        // raises an IOException, which must not fail a test that has passed.
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// The client's own copy of the balance, which is why the tests log in again before trusting it
    /// as the server's.
    /// </summary>
    private int Gems => _f.User.resources["gems"].Value;

    [Fact]
    public void AGemRestock_IsPaidFromTheServersBalance_AndRefusedWhenItIsShort_WithTheStockAndItsTimerKept()
    {
        // Built here with ServerPayments, so that RestockForGems reaches the server instead of a
        // scripted answer.
        var shop = new ShopSystem(_e.GameData, _e.Slots, _time, _e.Money, _decorations, _e.Statistics, _e.Bus, _e.Bonus, new ShopContext(), new FirstPick(),
            new ServerPayments(_purchases), _e.Log, timeToGems: new Dwellara.Game.Utils.TimeToGemsCalculator(_e.GameData));
        shop.Initialize();
        Assert.Equal(20, Gems);
        Assert.Equal(RestockGems, shop.GetPopulateGemCost());

        Assert.Equal("ok", Restock(shop));
        Assert.Equal(20 - RestockGems, Gems);
        Assert.Equal(_time.Time, shop.Model.populationTimestamp);
        Assert.Equal(new[] { "RefreshStock " + RestockGems }, _spent);

        // The server holds 8 now: the next restock is refused and the stock stays as it is.
        _time.Time += 60;
        var stamp = shop.Model.populationTimestamp;
        // A copy is needed, since comparing the live dictionary with itself would pass even if the
        // stock had changed.
        var stock = shop.Model.decoration.ToArray();
        Assert.Equal("refused", Restock(shop));
        Assert.Equal(stamp, shop.Model.populationTimestamp);
        Assert.Equal(stock, shop.Model.decoration.ToArray());
        _f.Link.Login(_f.User.id_user!);
        Assert.Equal(20 - RestockGems, Gems);
        Assert.Single(_spent);
    }

    [Fact]
    public void AGemBoxDraw_IsPaidFromTheServersBalance_AndRefusedWhenItIsShort_WithNothingGiven()
    {
        var boxes = new DwellaraBoxGachaSystem(_e.Money, _e.GameData, _purchases, _e.Slots, new ScriptedRandom(), _e.Log, _decorations, null,
            _decorations, null, new QueuedRulesRandom());
        boxes.Initialize();
        var listener = new Outcome();

        boxes.TryUseBoxGacha("CHEAP_BOX", 0, listener);
        // The listener is shared by both draws, so its line count tells which answer has arrived:
        // 1 for the first, 2 for the second.
        _f.Link.StepUntil(() => listener.Lines.Count == 1, () => "no answer to the first draw");
        Assert.Equal("won LAMP", listener.Lines[0]);
        Assert.True(_decorations.HasDecoration("LAMP"));
        Assert.Equal(20 - DrawGems, Gems);
        Assert.Equal(new[] { "BoxGacha " + DrawGems }, _spent);

        // 5 left on the server: the draw of the other prize is refused, and it is not given.
        boxes.TryUseBoxGacha("CHEAP_BOX", 0, listener);
        _f.Link.StepUntil(() => listener.Lines.Count == 2, () => "no answer to the second draw");
        Assert.Equal("failed", listener.Lines[1]);
        Assert.False(_decorations.HasDecoration("RUG"));
        _f.Link.Login(_f.User.id_user!);
        Assert.Equal(20 - DrawGems, Gems);
        Assert.Single(_spent);
    }

    /// <summary>
    /// Turns the two callbacks into a return value by stepping the link until one of them has set
    /// the outcome; if neither does, StepUntil reports the given message.
    /// </summary>
    private string Restock(ShopSystem shop)
    {
        string? outcome = null;
        shop.RestockForGems(() => outcome = "ok", () => outcome = "refused");
        _f.Link.StepUntil(() => outcome is not null, () => "no answer to the restock");
        return outcome!;
    }

    /// <summary>The shop's gems through the purchases controller, as the game pays them.</summary>
    private sealed class ServerPayments(PurchasesController purchases) : IShopPayments
    {
        public bool AdsDisabled => true;

        /// <summary>
        /// Wraps the shop's plain callbacks in the controller's request and response types; the
        /// context is passed on unchanged and reappears in the spent event.
        /// </summary>
        public void SpendGems(int amount, string context, string[] elementsBought, Action onSuccess, Action onFail) =>
            purchases.SpendGems(new PurchaseData { amount = amount, context = context, elementsBought = elementsBought },
                new PurchaseResponse(onSuccess), new PurchaseResponse(onFail));

        /// <summary>
        /// No video is played: the caller is told at once that it was not watched.
        /// </summary>
        public void ShowVideo(string placement, Action<bool> onVideoEnded) => onVideoEnded(false);
    }

    /// <summary>
    /// Adds exactly one line per answer, a win of several prizes included, so waiting on the number
    /// of lines is the same as waiting on the number of answers.
    /// </summary>
    private sealed class Outcome : IBoxGachaListener
    {
        public List<string> Lines { get; } = new();

        public void OnBoxGachaSuccess(DwellaraGachaPrizeModel prize) => Lines.Add("won " + prize.id);

        public void OnMultiBoxGachaSuccess(IReadOnlyList<DwellaraGachaPrizeModel> prizes) => Lines.Add("won " + string.Join(",", prizes.Select(p => p.id)));

        public void OnBoxGachaFail() => Lines.Add("failed");
    }
}
