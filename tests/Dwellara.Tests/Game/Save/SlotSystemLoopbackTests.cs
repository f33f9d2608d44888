/*
 * Proves that a game saved on one device can be picked up on another device of the same account,
 * over real HTTP to a game server on loopback. InitializeAsync starts the server before the test
 * and DisposeAsync stops it afterwards; both also reset the static configuration. Each Device
 * builds its own container with a server link, the save services and a slot system over its own
 * folder. The test runs two of them in turn: the first registers, chooses a career and saves, then
 * the second logs in by user id and loads. They share only the server and the account, so what the
 * second one plays has come over the link.
 */
using System;
using System.IO;
using System.Threading;
using System.Threading.Tasks;
using Dwellara.Data.Save;
using Dwellara.Engine.Application;
using Dwellara.Engine.Web;
using Dwellara.Game.GameData;
using Dwellara.Game.Save;
using GameSettings = Dwellara.Kernel.Tasks.GameSettings;
using Dwellara.Server.User;
using Dwellara.Tests.Game.GameData;
using Dwellara.Tests.Server;
using Dwellara.Tests.Services.Notifications;
using Xunit;

namespace Dwellara.Tests.Game.Save;

/// <summary>The slot system of real clients, logged in through the real calls, against the real game server on loopback.</summary>
[Collection(ConfigurationCollection.Name)]
public sealed class SlotSystemLoopbackTests : IAsyncLifetime
{
    private static readonly SaveSettings Settings = new() { Password = SlotSystemFixture.Password, Salt = SlotSystemFixture.Salt };

    /// <summary>
    /// The new Guid gives each test instance its own tree, so a save file left by an earlier run
    /// cannot be taken for this one's.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "dwellara-slot-loopback", Guid.NewGuid().ToString("N"));
    private LoopbackGameServer _server = null!;

    public async Task InitializeAsync()
    {
        DwellaraConfigurationModel.ResetToDefaults();
        _server = await LoopbackGameServer.StartAsync();
    }

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        DwellaraConfigurationModel.ResetToDefaults();
        try
        {
            // Deleting a folder that was never created throws DirectoryNotFoundException, which is
            // an IOException, so a test that ended before writing a file still cleans up quietly.
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>A device: the server link, the save services and the slot system as the game installs them, over its own data folder.</summary>
    private sealed class Device : IDisposable
    {
        public Device(string serverAddress, string dataFolder)
        {
            DataFolder = dataFolder;
            var gameData = new DwellaraGameStaticModel();
            // SelectCareer takes the first house of the chosen area, so one area with one house is
            // enough for this test; HOUSE_OFFICE_0 must come back on the second device.
            gameData.carrerAreas["OFFICE"] = new CareerAreaStaticModel { id = "OFFICE", houses = new() { "HOUSE_OFFICE_0" } };
            Link = new ServerLinkFixture(new ServerLinkFixture.Options
            {
                ServerBaseUrl = serverAddress,
                BindSaveCreators = false,
                Transport = fixture => new HttpClientWebTransport(fixture.Host.Engine.MainThread),
                SceneBindings = b =>
                {
                    b.Instance<IApplication>(new FolderApplication(dataFolder));
                    b.Instance(gameData);
                    b.Instance(new GameSettings());
                    b.Install(new DwellaraSaveInstaller(Settings));
                    b.Install(new DISlotSystemInstaller());
                },
            });
            Slots = Link.Container.Resolve<SlotSystem>();
            // The listener is set before any Load, so the first outcome is counted too. Outcomes
            // already exists here, as property initializers run before the constructor body.
            Slots.SetSaveLoadEventsListener(Outcomes);
        }

        public string DataFolder { get; }
        public ServerLinkFixture Link { get; }
        public SlotSystem Slots { get; }
        public RecordingSlotListener Outcomes { get; } = new();
        public string SaveFile => Path.Combine(DataFolder, "Save", "Save.bytes");

        public void Register() => Link.Register();

        public void Login(string userId) => Link.Login(userId);

        /// <summary>Steps frames until the outcomes reach the count.</summary>
        public void Await(int outcomes) => Link.StepUntil(() => Outcomes.Events.Count >= outcomes, () => string.Join(" | ", Outcomes.Events));

        public void Dispose() => Link.Dispose();
    }

    [Fact]
    public void SavedOnOneDevice_LoadsTheSameSlotOnASecondDeviceOfTheAccountWithoutALocalFile()
    {
        string userId;
        using (var first = new Device(_server.Host.BaseAddress.ToString(), Path.Combine(_root, "first")))
        {
            first.Register();
            // The id is kept outside the using block because the second device logs in with it
            // after the first one is disposed.
            userId = first.Link.User.id_user!;
            Assert.Equal(0, first.Link.User.data_save_time);

            first.Slots.Initialize();
            first.Slots.Load();
            // With no local file and a save time of 0 there is nothing to fetch, so Load reports
            // its outcome before it returns and no Await is needed.
            Assert.Equal(new[] { "load ok" }, first.Outcomes.Events);
            first.Slots.LoadCurrentSlot();
            first.Slots.SelectCareer("OFFICE");
            first.Slots.SlotPersistentModel!.currency!.money = 12_345.5;
            first.Slots.SlotPersistentModel.elapsedTime = 77f;
            // An unforced save still goes to the server here, because the account has no server
            // save yet. That makes three outcomes in total: the load, the file and the server's
            // answer.
            first.Slots.Save(false);
            // The file at once, then the server's answer.
            first.Await(3);
            Assert.Equal(new[] { "load ok", "save ok", "save ok" }, first.Outcomes.Events);
            Assert.True(File.Exists(first.SaveFile));
            Assert.Contains("success /Save/SaveData", first.Link.Trace);
        }

        using var second = new Device(_server.Host.BaseAddress.ToString(), Path.Combine(_root, "second"));
        second.Login(userId);
        Assert.True(second.Link.User.data_save_time > 0, "the server reports the save it holds");
        Assert.False(File.Exists(second.SaveFile));

        second.Slots.Initialize();
        second.Slots.Load();
        // This load depends on an answer over the link, so frames have to be stepped. The count
        // starts again at one because each device has its own listener.
        second.Await(1);

        Assert.Equal(new[] { "load ok" }, second.Outcomes.Events);
        // The bucket's copy answered, so the server copy was not needed.
        Assert.DoesNotContain("started /Save/LoadData", second.Link.Trace);
        second.Slots.LoadCurrentSlot();
        var slot = second.Slots.SlotPersistentModel!;
        Assert.Equal("slot_0", second.Slots.SlotModel.id);
        Assert.Equal("OFFICE", slot.career!.areaId);
        Assert.Equal("HOUSE_OFFICE_0", slot.localHouse!.id);
        // Both numbers are exact in binary, so they can be compared without a tolerance after the
        // trip through text.
        Assert.Equal((12_345.5, 77f), (slot.currency!.money, slot.elapsedTime));
        Assert.Equal(slot.timestamp, second.Slots.SlotModel.timestamp);
        Assert.True(slot.timestamp > 0);
    }
}
