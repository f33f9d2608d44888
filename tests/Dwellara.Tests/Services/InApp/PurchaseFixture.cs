using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Net.Http;
using System.Security.Cryptography;
using System.Text;
using Dwellara.Data.Models;
using Dwellara.Engine.Devices;
using Dwellara.Engine.Devices.Store;
using Dwellara.Engine.Randomness;
using Dwellara.Engine.Time;
using Dwellara.Engine.Web;
using Dwellara.GameServer;
using Dwellara.Kernel.Tasks;
using Dwellara.Server;
using Dwellara.Shared.Protocol;
using Dwellara.Engine.Objects;
using Dwellara.Services.InApp;
using Dwellara.Shared.Settings;
using Dwellara.Tests.Kernel.TestDoubles;
using Dwellara.Tests.Server;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Dwellara.Tests.Services.InApp;

/// <summary>The real local game server, a registered player, the scripted store and the purchase systems over them.</summary>
internal sealed class PurchaseFixture : IDisposable
{
    private readonly string _dataPath = Path.Combine(Path.GetTempPath(), "dwellara-purchase-tests", Guid.NewGuid().ToString("N"));
    private readonly string _secret;

    /// <param name="storeKey">The private key the store signs with; null: the store stand-in's own, whose public key the server holds.</param>
    /// <param name="template">The server serves the template document, and the client's state holds clans.</param>
    /// <param name="sheet">The desktop store with its purchase sheet (answered with the buy button) instead of the scripted store.</param>
    /// <param name="bindings">More bindings of the client's scene.</param>
    public PurchaseFixture(string? storeKey = null, bool template = false, bool sheet = false, Action<Dwellara.Engine.Injection.IBinder>? bindings = null)
    {
        var settingsDirectory = RepositoryFiles.SettingsDirectory();
        var content = Path.GetDirectoryName(settingsDirectory)!;
        Directory.CreateDirectory(_dataPath);
        Server = GameServerHost.Start(new GameServerOptions
        {
            ContentPath = content,
            Settings = new Dictionary<string, string?>
            {
                ["Server:DataPath"] = _dataPath, ["Server:InMemoryDatabase"] = "true", ["Server:TemplateDataName"] = template ? "template.json" : "",
            },
        });
        var configuration = SettingsConfiguration.Build(settingsDirectory);
        var client = ServerLinkSettings.Read(configuration);
        StringCipher.TryDecrypt(client.SigningHash, client.SigningKey, out _secret);
        Link = new ServerLinkFixture(new ServerLinkFixture.Options
        {
            ServerBaseUrl = Server.BaseAddress.ToString(),
            SigningKey = client.SigningKey,
            SigningHash = client.SigningHash,
            Transport = fixture => new HttpClientWebTransport(fixture.Host.Engine.MainThread),
            SceneBindings = b =>
            {
                b.Instance(KernelSettings);
                bindings?.Invoke(b);
            },
            DynamicModel = template ? () => new Dwellara.Template.Clans.ClanGameDynamicModel() : null,
        });
        Link.Settings.session = Register();

        var store = JObject.Parse(File.ReadAllText(Path.Combine(settingsDirectory, "store.json")))["Store"]!;
        ReceiptKey = (string)JObject.Parse(File.ReadAllText(Path.Combine(settingsDirectory, "standins.json")))["StandIns"]!["store"]!["ReceiptSigningKey"]!;
        var listings = store["Products"]!.Select(p => new StoreListing((string)p["Id"]!, (string)p["Title"]!, (string)p["Description"]!, (decimal)p["Price"]!, "USD")).ToList();
        Definitions = store["Products"]!.Select(p => new StoreProductDefinition((string)p["Id"]!, Enum.Parse<StoreProductType>((string)p["Type"]!))).ToList();
        var gameData = JObject.Parse(File.ReadAllText(template ? Path.Combine(content, "template", "template.json") : Path.Combine(content, "gamedata", "gamedata.json")))["gameData"]!;
        foreach (var (id, row) in gameData["inApps"]!.ToObject<Dictionary<string, InAppStaticModel>>()!)
            Link.Static.SetInApp(id, row);
        if (gameData["config"]?["config"] is JObject config)
            Link.Static.config[GameStaticModel.ConfigurationId] = config.ToObject<ConfigurationStaticModel>();
        foreach (var (id, row) in JObject.Parse(File.ReadAllText(Path.Combine(content, "gamedata", "gamedata.json")))["gameData"]!["inGames"]!.ToObject<Dictionary<string, InGameStaticModel>>()!)
            Link.Static.SetInGame(id, row);

        Restart = Add<RestartManager>(new GameObject("RestartManager"));
        _restartGraph = new GameObject("RestartTasks").AddComponent<CountingGraph>();
        Restart.restartTasks = _restartGraph;
        Callbacks = new MainThreadCallbackQueue(Link.Host.Engine.MainThread);
        _listings = listings;
        _storeKey = storeKey ?? ReceiptKey;
        _sheet = sheet;
        Sheet = new ScriptedStandInPresenter(Callbacks);
        Sheet.AnswersFor(SimulatedStore.ModalId).Default = new StandInAnswer(SimulatedStore.BuyButton, 1f);
        Device = NewStore();
        StartGame();
    }

    public GameServerHost Server { get; }
    public ServerLinkFixture Link { get; }
    public string ReceiptKey { get; }
    public List<StoreProductDefinition> Definitions { get; }
    public DeviceJournal Journal { get; } = new();
    public MainThreadCallbackQueue Callbacks { get; }
    /// <summary>The store of this run of the program; its undelivered purchases are kept in the data folder.</summary>
    public StoreDevice Device { get; private set; }

    /// <summary>The scripted store of this run (not with the desktop sheet).</summary>
    public ScriptedStore Store => Device as ScriptedStore ?? throw new InvalidOperationException("This run uses the desktop store sheet.");

    /// <summary>The desktop store's purchase sheet; every sheet is answered with the buy button unless scripted otherwise.</summary>
    public ScriptedStandInPresenter Sheet { get; }

    private readonly bool _sheet;

    private readonly List<StoreListing> _listings;
    private readonly string _storeKey;
    private int _storeSeed = 5;

    private StoreDevice NewStore()
    {
        StoreDevice store = _sheet
            ? new SimulatedStore(Journal, Callbacks, new StoreReceiptSigner(_storeKey), _listings, new ManualClock(), new SeededRandom(_storeSeed++), Sheet)
            : new ScriptedStore(Journal, Callbacks, new StoreReceiptSigner(_storeKey), _listings, new ManualClock(), new SeededRandom(_storeSeed++));
        store.KeepPendingIn(new StorePendingFile(Path.Combine(_dataPath, "client"), Link.Log));
        return store;
    }

    /// <summary>
    /// The program quits and starts again: calls still queued are gone with it, the store is a new one over the same
    /// data folder, and the game starts.
    /// </summary>
    public void RestartProgram()
    {
        Link.Engine.Stop();
        Device = NewStore();
        StartGame();
    }
    /// <summary>A real restart manager over the link's server clock: a pause of a minute or more restarts.</summary>
    public RestartManager Restart { get; }
    public KernelSettings KernelSettings { get; } = new() { maxMinimizedDuration = 60, maxInactivityDuration = 600 };
    private readonly CountingGraph _restartGraph;

    /// <summary>How often the restart graph ran.</summary>
    public int Restarts => _restartGraph.Starts;

    /// <summary>A restart graph that only counts its runs.</summary>
    private sealed class CountingGraph : TaskManager
    {
        public int Starts { get; private set; }

        public override void StartTasks() => Starts++;
    }
    public EventRecorder Analytics { get; } = new();
    public NativeInAppSystemStore Native { get; private set; } = null!;
    public InAppSystem InApps { get; private set; } = null!;
    public InGameSystem InGames { get; private set; } = null!;

    public int Gems => Link.User.resources.TryGetValue("gems", out var gems) ? gems.Value : -1;

    public InAppStaticModel InApp(string id) => Link.Static.GetInApp(id)!;

    /// <summary>A start of the game: new purchase systems over the same store, initialised as the start-up task does.</summary>
    public void StartGame(InAppSettings? settings = null)
    {
        Native = new NativeInAppSystemStore(Device, Definitions, settings ?? new InAppSettings(), Analytics, Restart, Callbacks, Link.Log);
        InApps = new InAppSystem(Native, Analytics, Restart, Link.Calls, Link.Static, new FixedAdvertisingIdentifier(), Link.Log);
        InGames = new InGameSystem(Link.Calls, Analytics);
        var init = Native.Initialize();
        StepUntil(() => init.IsCompleted);
        InApps.Initialize();
        InGames.Initialize();
        StepUntil(() => Native.areNativeInAppsLoaded || Journal.Entries.Any(e => e.Text.StartsWith("initializeFailed", StringComparison.Ordinal)));
    }

    private T Add<T>(GameObject go) where T : Behaviour, new()
    {
        var component = go.AddComponent<T>();
        Link.Container.Inject(component);
        return component;
    }

    public void StepUntil(Func<bool> done, int seconds = 20) =>
        RealTime.StepUntil("The purchase", done, () => Link.Step(), patience: TimeSpan.FromSeconds(seconds));

    /// <summary>Lets queued store answers and server calls run out.</summary>
    public void Settle(int frames = 30)
    {
        for (var i = 0; i < frames; i++)
        {
            System.Threading.Thread.Sleep(2);
            Link.Step();
        }
    }

    /// <summary>Registers another player straight at the server; its id and session.</summary>
    public (string Id, string Session) RegisterOther()
    {
        var reply = RegisterReply();
        return ((string)reply["player"]!["id_user"]!, (string)reply["session"]!);
    }

    /// <summary>A signed call straight at the server, as another player's client sends it.</summary>
    public JObject Raw(string command, object parameters)
    {
        var fields = JObject.FromObject(parameters);
        fields["version"] = 0.1;
        fields["protocol_version"] = 2;
        fields["os"] = "ANDROID";
        fields["time_zone_diff"] = 0;
        var data = fields.ToString(Formatting.None);
        var sign = Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(data + _secret)));
        using var http = new HttpClient { BaseAddress = Server.BaseAddress };
        using var form = new FormUrlEncodedContent(new Dictionary<string, string> { ["data"] = data, ["data2"] = sign });
        return JObject.Parse(http.PostAsync("index.php/" + command, form).GetAwaiter().GetResult().Content.ReadAsStringAsync().GetAwaiter().GetResult());
    }

    private JObject RegisterReply()
    {
        var data = JsonConvert.SerializeObject(new { device = "Purchase Test", lang = "EN", country = "US", IDFA = "idfa-1", version = 0.1, protocol_version = 2, os = "ANDROID", time_zone_diff = 0 });
        var sign = Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(data + _secret)));
        using var http = new HttpClient { BaseAddress = Server.BaseAddress };
        using var form = new FormUrlEncodedContent(new Dictionary<string, string> { ["data"] = data, ["data2"] = sign });
        return JObject.Parse(http.PostAsync("index.php/User/Register", form).GetAwaiter().GetResult().Content.ReadAsStringAsync().GetAwaiter().GetResult());
    }

    private string Register()
    {
        var registered = RegisterReply();
        Link.User.id_user = (string?)registered["player"]!["id_user"];
        foreach (var (resource, amount) in registered["player"]!["resources"]!.ToObject<Dictionary<string, int>>()!)
            Link.User.resources[resource] = new R3.ReactiveProperty<int>(amount);
        return (string)registered["session"]!;
    }

    public void Dispose()
    {
        Link.Dispose();
        Server.Dispose();
        try
        {
            Directory.Delete(_dataPath, true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>The restart checks as plain switches.</summary>
internal sealed class RestartChecksState : IRestartChecks
{
    public bool isMinimizedCheckDisabled { get; set; }
    public bool isInactivityCheckDisabled { get; set; }
}

internal sealed class EventRecorder : Dwellara.Services.Analytics.IAnalyticsProvider
{
    public List<Dwellara.Services.Analytics.IEvent> Events { get; } = new();

    public void Initialize()
    {
    }

    public void SetUserId(string userId)
    {
    }

    public void SetCurrencyCode(string currencyCode)
    {
    }

    public void Resume()
    {
    }

    public bool SendEvent(Dwellara.Services.Analytics.IEvent? analyticsEvent)
    {
        if (analyticsEvent is not null)
            Events.Add(analyticsEvent);
        return true;
    }
}
