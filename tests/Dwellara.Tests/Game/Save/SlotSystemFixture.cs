/*
 * Assembles a SlotSystem that tests can run without a real server or clock. The constructor sets
 * the global configuration, then joins the save core, adapter and encoder, fills in the game data
 * and starts the slot system. A test places a local file if it wants one, calls Slots.Load,
 * answers through AnswerLoad and reads the result from Outcomes or from the disk. The
 * configuration is static and shared by the process, so the constructor resets it before use and
 * Dispose resets it again.
 */
using System;
using System.IO;
using System.Linq;
using Dwellara.Data.Save;
using Dwellara.Data.User;
using Dwellara.Engine.Preferences;
using Dwellara.Game.GameData;
using Dwellara.Game.Save;
using Dwellara.Kernel.Tasks;
using Dwellara.Kernel.Json;
using Dwellara.Template.Clans;
using Dwellara.Tests.Data.Save;
using Dwellara.Tests.Kernel.TestDoubles;
using Dwellara.Tests.Services.Notifications;

namespace Dwellara.Tests.Game.Save;

/// <summary>
/// A slot system over the real save library and AES encoder in a temporary data folder, a server that answers when
/// the test says so, a small game data of two areas, and a listener that records how loads and saves end.
/// </summary>
internal sealed class SlotSystemFixture : IDisposable
{
    /// <summary>
    /// Used for the configuration's EncodeKey, the save settings and the test's own encoder. The
    /// three must agree, or files written by one side could not be read by the other.
    /// </summary>
    public const string Password = "slotTestPassword2026";
    public const string Salt = "001122334455667788";

    /// <param name="gameData">The game data to play on; two small test areas and a few looks when none is given.</param>
    public SlotSystemFixture(DwellaraGameStaticModel? gameData = null)
    {
        DwellaraConfigurationModel.ResetToDefaults();
        // Has to follow the reset, which would otherwise undo it.
        DwellaraConfigurationModel.EncodeKey = Password;
        Folder = new TempFolder();
        var settings = new SaveSettings { Password = Password, Salt = Salt };
        // Remote, Clock, Preferences and Log are ready here because property initializers run
        // before the constructor body.
        var core = new SaveCoreAdapter(Remote, Clock, new SaveEventListenerCore(new GameSaveEventListenerCore()), settings,
            Preferences, Log);
        Listener = new DwellaraSaveEventListener();
        Adapter = new DwellaraSaveAdapter(core, Listener, Remote, Clock, Preferences, Log, Files);
        Encoder = core.GetEncoder(eSaveEncodeType.AESEncryption, Password);
        // Data given by the caller is used as it is, without the small test areas and looks added
        // below.
        if (gameData is not null)
        {
            GameData = gameData;
            Slots = NewSlotSystem();
            return;
        }
        GameData = new DwellaraGameStaticModel();
        AddArea("OFFICE", "HOUSE_OFFICE_0",
            """{"LIVING":{"id":"LIVING","floorId":"FLOOR_1","wallsId":"WALL_1","decorationList":["SOFA_0"]}}""",
            """{"decorations":{"SOFA_0":{"dynamicId":"SOFA_0","staticId":"SOFA","roomId":"LIVING","position":{"x":1.5,"y":0,"z":-2},"rotationEuler":{"x":0,"y":90,"z":0},"activeShadows":[0,1]}}}""");
        // The bare counterpart to OFFICE: no rooms and no decorations, so the null case is covered
        // as well.
        AddArea("ART", "HOUSE_ART_0", null, null);
        // Parts and colors come both with and without givenAtStart, so a test can tell what a new
        // character owns from what it does not.
        GameData.customParts["HAIR_DEFAULT"] = new CustomPartStaticModel { id = "HAIR_DEFAULT", givenAtStart = true };
        GameData.customParts["HAT_GOLD"] = new CustomPartStaticModel { id = "HAT_GOLD" };
        GameData.customParts["TORSO_1"] = new CustomPartStaticModel { id = "TORSO_1", givenAtStart = true };
        GameData.customColors["SKIN_0"] = new CustomColorStaticModel { id = "SKIN_0", givenAtStart = true };
        GameData.customColors["HAIR_PINK"] = new CustomColorStaticModel { id = "HAIR_PINK" };
        Slots = NewSlotSystem();
    }

    public TempFolder Folder { get; }
    /// <summary>
    /// Stands still until a test changes Now, which makes timestamps exact.
    /// </summary>
    public ManualSaveTimeReader Clock { get; } = new() { Now = 1_800_000_000 };
    public HeldRemoteService Remote { get; } = new();
    public MemoryPreferences Preferences { get; } = new();
    public CapturingLog Log { get; } = new();
    public FaultyFileSystem Files { get; } = new();
    public UserModel User { get; } = new();
    public GameSettings GameSettings { get; } = new() { APP_VERSION = 1.25f };
    public JsonSystem Json { get; } = new(new ClanMemberJsonCreationConverter(new Dwellara.Tests.Data.EmptyClanMemberFactory()));
    public DwellaraGameStaticModel GameData { get; }
    public DwellaraSaveEventListener Listener { get; }
    public DwellaraSaveAdapter Adapter { get; }
    public ISaveDataEncoder Encoder { get; }
    public RecordingSlotListener Outcomes { get; } = new();
    public SlotSystem Slots { get; private set; }

    public string SavePath => Path.Combine(Folder.Path, "Save", "Save.bytes");

    /// <summary>Files kept aside because they could not be used.</summary>
    public string[] KeptAside => Folder.Files().Where(f => f.Contains(SaveController.UnreadableSuffix, StringComparison.Ordinal)).ToArray();

    /// <summary>
    /// Builds another system on the same folder, remote and preferences, much like a restart of the
    /// game, and makes it the current Slots. References to the earlier system stay with that one.
    /// Outcomes is shared, so its events continue in the same list.
    /// </summary>
    public SlotSystem NewSlotSystem()
    {
        var slots = new SlotSystem(GameData, Clock, Adapter, User, GameSettings, Json, new FolderApplication(Folder.Path));
        slots.Initialize();
        slots.SetSaveLoadEventsListener(Outcomes);
        return Slots = slots;
    }

    /// <summary>
    /// The second house id is the first with its last character replaced by 1: HOUSE_OFFICE_0 gives
    /// HOUSE_OFFICE_1. So firstHouse must not be empty, and should not already end in 1. Adding an
    /// id again replaces the area.
    /// </summary>
    public void AddArea(string id, string firstHouse, string? rooms, string? decorations) =>
        GameData.carrerAreas[id] = new CareerAreaStaticModel
        {
            id = id,
            houses = new() { firstHouse, firstHouse[..^1] + "1" },
            rooms = rooms,
            decorations = decorations,
        };

    /// <summary>A saved document whose <c>test_1_1_offers</c> names where it came from.</summary>
    public string Document(string marker, int timestamp) =>
        Json.SerializeObject(new SlotSystemPersistentModel
        {
            timestamp = timestamp,
            currentSlot = "slot_0",
            test_1_1_offers = marker,
            slots = { ["slot_0"] = new SlotPersistentModel { id = "slot_0", timestamp = timestamp, career = new CareerPersistentModel { areaId = "OFFICE" } } },
        });

    public void WriteLocalFile(byte[] bytes)
    {
        // The Save folder may not exist before the first save. If it does, the call changes
        // nothing.
        Directory.CreateDirectory(Path.GetDirectoryName(SavePath)!);
        File.WriteAllBytes(SavePath, bytes);
    }

    /// <summary>
    /// Encodes the text first, whereas WriteLocalFile stores bytes untouched, which is how tests
    /// plant a damaged file.
    /// </summary>
    public void WriteLocalDocument(string text) => WriteLocalFile(Encoder.EncodeData(text));

    /// <summary>The document in the local file now.</summary>
    public SlotSystemPersistentModel ReadLocalFile() =>
        Json.DeserializeObject<SlotSystemPersistentModel>(Encoder.DecodeData(File.ReadAllBytes(SavePath)))!;

    /// <summary>Answers the last bucket or server load the slot system asked for.</summary>
    public void AnswerLoad(string? body, string? error = null)
    {
        // Throws when no load was requested, so a test that expects a request too many fails at
        // once with a clear message.
        var (ok, fail) = Remote.LastLoad ?? throw new InvalidOperationException("Nothing was asked of the server.");
        // An error takes precedence over a body. An empty body without an error still counts as a
        // successful answer.
        if (error is not null)
            fail(error);
        else
            ok(body!);
    }

    public void Dispose()
    {
        DwellaraConfigurationModel.ResetToDefaults();
        Folder.Dispose();
    }
}

/// <summary>Records the slot system's outcomes as "load ok", "load error: …", "save ok", "save error: …".</summary>
internal sealed class RecordingSlotListener : ISlotSaveLoadEventsListener
{
    /// <summary>
    /// Keeps outcomes in the order they came, repeats included, so tests can check that a load
    /// ended exactly once.
    /// </summary>
    public System.Collections.Generic.List<string> Events { get; } = new();

    public void OnLoadSuccess() => Events.Add("load ok");
    /// <summary>
    /// Tests match the "load error: " prefix and the text after it, so the wording is part of what
    /// they rely on.
    /// </summary>
    public void OnLoadError(string error) => Events.Add("load error: " + error);
    public void OnSaveSuccess() => Events.Add("save ok");
    public void OnSaveError(string error) => Events.Add("save error: " + error);
}
