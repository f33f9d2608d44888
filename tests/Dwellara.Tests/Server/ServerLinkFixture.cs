/*
 * Builds a running engine around the server calls, so a test can create a call, send it, step
 * frames and compare the trace. The constructor makes the log, host, transport and models first,
 * then loads a "Boot" scene whose callback adds the web components and the installers; the project
 * bindings read those earlier objects, so the order matters. Once the scene is loaded, its
 * container supplies the call factory and the bus handlers are attached. Send and those handlers
 * write to the same trace. Frames advance through Step, StepUntil or RunUntilIdle, and Dispose
 * ends the host and the project context.
 */
using System;
using System.Collections.Generic;
using Dwellara.Data.Models;
using Dwellara.Data.Registries;
using Dwellara.Data.Save;
using Dwellara.Data.User;
using Dwellara.Engine.Application;
using Dwellara.Engine.Globalization;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Localisation;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Preferences;
using Dwellara.Engine.Time;
using Dwellara.Engine.Web;
using Dwellara.Kernel.Json;
using Dwellara.Kernel.Messaging;
using Dwellara.Kernel.Tasks;
using Dwellara.Kernel.Utils;
using Dwellara.Server;
using Dwellara.Server.Calls;
using Dwellara.Server.Seams;
using Dwellara.Server.User;
using Dwellara.Services.Analytics;
using Dwellara.Services.Store;
using Dwellara.Shared.Protocol;
using Dwellara.Template.Clans;
using Dwellara.Template.Sales;
using Dwellara.Tests.Data.User;
using Dwellara.Tests.Kernel.TestDoubles;

namespace Dwellara.Tests.Server;

/// <summary>
/// A headless engine with a scene built by the server installer over the scripted transport, recording fakes for
/// analytics and assertions, and live-model fakes. <see cref="Trace"/> lists the bus events and callbacks in order.
/// </summary>
internal sealed class ServerLinkFixture : IDisposable
{
    public const string BaseUrl = "http://server.test/";

    // Enciphered by an independent Rijndael implementation (see CoreServerSettingsTests); deciphers to VectorSecret.
    public const string VectorHash =
        "AAECAwQFBgcICQoLDA0ODxAREhMUFRYXGBkaGxwdHh9kZWZnaGlqa2xtbm9wcXJzdHV2d3h5ent8fX5/gIGCg76IFFdtB5vl8BzE/VLm9w7s" +
        "RyV4AwXQv2Er/OE7uiH3qLOd/lNIUjeR2wwZ7JGu6JufGEHYmszC0NIvlTLa5eE=";
    /// <summary>
    /// Key, hash and secret form one set: the hash deciphers to the secret with this key, so change
    /// them together.
    /// </summary>
    public const string VectorKey = "K3yPhrase20Letters0x";
    public const string VectorSecret = "wire-secret: Zoë 😀 0123456789 abcdefghijklmnop";

    public sealed record Options
    {
        public TimeSpan UtcOffset { get; init; } = TimeSpan.Zero;
        public string ServerBaseUrl { get; init; } = BaseUrl;
        public string SigningKey { get; init; } = VectorKey;
        public string SigningHash { get; init; } = VectorHash;
        public bool DevelopmentBuild { get; init; }
        public bool AvoidSocialLinking { get; init; }
        public double RequestTimeoutSeconds { get; init; } = 30;
        /// <summary>
        /// Called in the middle of the constructor: Log, Host and Scripted are set by then, but
        /// Bus, Settings, Scene and Container are still null, so the delegate may store the fixture
        /// but not read those yet.
        /// </summary>
        public Func<ServerLinkFixture, IWebTransport>? Transport { get; init; }

        public bool BindUserModel { get; init; } = true;

        /// <summary>The platform sign-in; <see cref="ServerLinkFixture.Authentication"/> unless given.</summary>
        public Func<ServerLinkFixture, IAuthenticationSystem>? AuthenticationSystem { get; init; }

        /// <summary>The geo-location service's base address; the server's by default.</summary>
        public string? GeoIpUrl { get; init; }

        /// <summary>The built-in game-data copies; none unless given.</summary>
        public IBuiltInTextResources? BuiltInTexts { get; init; }

        /// <summary>The localisation whose language the login sends; none (the device language) unless given.</summary>
        public ILocalization? Localization { get; init; }
        /// <summary>Whether the fixture binds the save calls' creators itself (off when a test installs the save services).</summary>
        public bool BindSaveCreators { get; init; } = true;

        /// <summary>More scene bindings, after the installer's and the template creators.</summary>
        public Action<IBinder>? SceneBindings { get; init; }

        /// <summary>The player state the calls merge into; the base game's when null.</summary>
        public Func<GameDynamicModel>? DynamicModel { get; init; }
    }

    private readonly ProjectContext _project;
    /// <summary>
    /// Kept from the options because BindProject is handed over as a delegate and cannot see the
    /// constructor's argument.
    /// </summary>
    private readonly ILocalization? _localization;
    private readonly Func<ServerLinkFixture, IAuthenticationSystem>? _authenticationSystem;

    public ServerLinkFixture(Options? options = null)
    {
        options ??= new Options();
        Log = new CapturingLog();
        // A fixed zone keeps local time independent of the machine running the test. The offset
        // must be in whole minutes and within 14 hours either way, or CreateCustomTimeZone throws.
        var zone = TimeZoneInfo.CreateCustomTimeZone("test" + options.UtcOffset, options.UtcOffset, "test", "test");
        // BindProject reads Host, Transport, Bus and Dynamic, which are still null here, so it
        // must not run before the statements below have assigned them.
        _project = new ProjectContext(new IInstaller[] { new DelegateInstaller(BindProject) }, Log);
        var sceneFactory = new SceneContextFactory(_project, Log);
        Host = new HeadlessHost(Log, new EngineOptions { ProjectContext = _project, SceneContextFactory = sceneFactory },
            timeZone: zone);
        Scripted = new ScriptedWebTransport(Host.Engine);
        Transport = options.Transport?.Invoke(this) ?? Scripted;
        Bus = new MessageBusController(new MessageBus());
        IncrementalSales = new IncrementalSalesWarehouse(Log);
        // The option should return a model that is not constructed yet, since Construct is called
        // here for either choice.
        Dynamic = options.DynamicModel?.Invoke() ?? new GameDynamicModel();
        Dynamic.Construct(Json, Log);
        // Constructed by hand, like Dynamic, because both are bound as ready instances. Json,
        // Preferences and Static come from property initialisers, which run before this body, so
        // they can be used here.
        Static.Construct(Json, new CallSecuritySigner(new FixedSigningSecret("")), new IgnoringErrorReporter(), Preferences,
            options.BuiltInTexts ?? new NoBuiltInTexts(), Log);
        _localization = options.Localization;
        _authenticationSystem = options.AuthenticationSystem;
        // BucketUrl is made by plain concatenation, so ServerBaseUrl must end with a slash;
        // without it, "host" and "bucket/" would run together as "hostbucket/".
        Settings = new CoreServerSettings(new ServerLinkSettings
        {
            Servers = new Dictionary<string, string> { ["local"] = options.ServerBaseUrl },
            BucketUrl = options.ServerBaseUrl + "bucket/",
            GeoIpUrl = options.GeoIpUrl ?? options.ServerBaseUrl,
            EntryPoint = "index",
            SigningKey = options.SigningKey,
            SigningHash = options.SigningHash,
            DevelopmentBuild = options.DevelopmentBuild,
            AvoidSocialLinking = options.AvoidSocialLinking,
            RequestTimeoutSeconds = options.RequestTimeoutSeconds,
        }, Log);

        // Registering only stores the callback; LoadScene below brings it into play, so Engine,
        // Downloader and GeoIp hold null until then.
        Host.Engine.Scenes.Register("Boot", scene =>
        {
            var root = scene.CreateRoot("Server");
            Engine = root.AddComponent<WebCallJsonEngine>();
            Downloader = root.AddComponent<GenericDownloader>();
            GeoIp = root.AddComponent<CallGeoIp>();
            var installer = root.AddComponent<DICoreServerInstaller>();
            installer.settings = Settings;
            installer.BindUserModel = options.BindUserModel;
            scene.Install(installer);
            scene.Install(new DelegateInstaller(BindTemplateCreators));
            scene.Install(new DelegateInstaller(BindUserController));
            if (options.BindSaveCreators)
                scene.Install(new DelegateInstaller(BindSaveCreators));
            if (options.SceneBindings is { } more)
                scene.Install(new DelegateInstaller(more));
        });
        var loaded = Host.Engine.Scenes.LoadScene("Boot");
        // The cast relies on the scene context factory given to the host. A load that yielded no
        // context would fail on the next statement, where Container is read.
        Scene = (SceneContext)loaded.context!;
        Container = Scene.Container;
        Calls = Container.Resolve<CallFactory>();
        // The handlers are attached after the scene is built, so bus events published while it
        // loads leave no line in the trace.
        foreach (var topic in TracedTopics)
            topic(this);
    }

    public HeadlessHost Host { get; }
    public CapturingLog Log { get; }
    public ScriptedWebTransport Scripted { get; }
    public IWebTransport Transport { get; }
    public MessageBusController Bus { get; }
    public CoreServerSettings Settings { get; }
    public WebCallJsonEngine Engine { get; private set; } = null!;
    public GenericDownloader Downloader { get; private set; } = null!;
    public CallGeoIp GeoIp { get; private set; } = null!;
    public MemoryPreferences Preferences { get; } = new();
    public FakeAuthentication Authentication { get; } = new();
    public FixedAdvertisingIdentifier AdvertisingIdentifier { get; } = new();
    public UserController UserController => Container.Resolve<UserController>();
    public SceneContext Scene { get; }
    public IContainer Container { get; }
    public CallFactory Calls { get; }
    public RecordingAnalytics Analytics { get; } = new();
    public RecordingAssertions Assertions { get; } = new();
    public GameSettings GameSettings { get; } = new();
    public KernelSettings KernelSettings { get; } = new();
    public UserModel User => Container.Resolve<UserModel>();
    public GameDynamicModel Dynamic { get; }
    public GameStaticModel Static { get; } = new();
    public FakeRankingData Ranking { get; } = new();
    public IncrementalSalesWarehouse IncrementalSales { get; private set; } = null!;
    public JsonSystem Json { get; } = new(new ClanMemberJsonCreationConverter(new ClanMemberFactory()));

    /// <summary>Bus events and callbacks in the order they happened.</summary>
    public List<string> Trace { get; } = new();

    /// <summary>
    /// Uses the BaseUrl constant, not the fixture's option, so it matches requests only while
    /// ServerBaseUrl keeps its default. "index" repeats the entry point given in the settings:
    /// Url("user/x") ends in "index.php/user/x".
    /// </summary>
    public static string Url(string path) => BaseUrl + "index.php/" + path;

    /// <summary>
    /// A null from the factory becomes an exception that names the call type, so a missing binding
    /// shows here and not as a null reference later in the test.
    /// </summary>
    public K Create<K>() where K : CallBase => Calls.Create<K>() ?? throw new InvalidOperationException($"No creator for {typeof(K).Name}.");

    public ProbeCall Probe(string command, ePriority priority = ePriority.PRIORITY_NORMAL) => Create<ProbeCall>().Configure(command, priority);

    /// <summary>Starts the call with callbacks that write "ok" and "fail" to the trace.</summary>
    public T Send<T>(T call, Action<CallBase>? onOk = null, Action<CallBase>? onFail = null) where T : CallBase
    {
        call.Call(c =>
        {
            // The line goes in before the test's own callback runs, so whatever that callback
            // sends or traces comes after it.
            Trace.Add("ok " + c.command);
            onOk?.Invoke(c);
        }, c =>
        {
            Trace.Add("fail " + c.command);
            onFail?.Invoke(c);
        });
        return call;
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
            Host.Step();
    }

    /// <summary>
    /// Steps frames a couple of milliseconds apart (the local game server answers in real time) until
    /// <paramref name="done"/> holds, for at most 20 seconds; fails naming <paramref name="state"/>.
    /// </summary>
    public void StepUntil(Func<bool> done, Func<string>? state = null)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        // The condition is tested before the first step, so one that already holds costs no frame.
        while (!done() && DateTime.UtcNow < deadline)
        {
            System.Threading.Thread.Sleep(2);
            Step();
        }
        // The condition is asked once more, so an answer that arrived in the last step still
        // counts after the deadline. The message is built before the assertion runs, so state is
        // called on success too and must cope with that.
        Xunit.Assert.True(done(), "the server did not answer in time" + (state is null ? "" : ": " + state()));
    }

    /// <summary>Registers a new account through the game's user calls; fails unless the server accepts it.</summary>
    public void Register() => Identify(Container.Resolve<ICallUserController>().Register);

    /// <summary>Logs in as the account through the game's user calls; fails unless the server accepts it.</summary>
    public void Login(string userId)
    {
        // The controller's Login takes no account argument, so the id has to be in the static
        // model before the call is sent.
        Static.LocalUserId = userId;
        Identify(Container.Resolve<ICallUserController>().Login);
    }

    /// <summary>
    /// Register and Login share this because their controller methods have the same shape. The
    /// callbacks capture result, which stays null until an answer comes; a failure stores its two
    /// numbers, for example "failed 1 6", so the closing comparison with "ok" prints them.
    /// </summary>
    private void Identify(Action<Action, Action<int, int>, GeoIpResult> send)
    {
        string? result = null;
        send(() => result = "ok", (r, code) => result = $"failed {r} {code}", new GeoIpResult());
        StepUntil(() => result is not null, () => "no answer to the login");
        Xunit.Assert.Equal("ok", result);
    }

    /// <summary>Steps until no request is pending and nothing is queued, then one frame more.</summary>
    public void RunUntilIdle(int maxFrames = 2000)
    {
        // The queue length is read from the concrete scheduler, so another IWebCallScheduler in
        // the container would make this cast throw.
        var scheduler = (WebCallDefaultScheduler)Container.Resolve<IWebCallScheduler>();
        // A call can be queued in the scheduler, in flight in the engine or pending at the
        // transport, so all three counts must be zero at the same moment; a single zero could just
        // mean that the call has moved on.
        Host.RunUntil(() => Scripted.PendingCount == 0 && scheduler.Count == 0 && Engine.InFlightCount == 0, maxFrames);
        Step();
    }

    public void Dispose()
    {
        // The host goes first because its engine was built over the project context and must not
        // outlive it.
        Host.Dispose();
        _project.Dispose();
    }

    /// <summary>
    /// Binds the same objects that the fixture exposes as properties, so what a test sets or
    /// inspects there is what the calls work with.
    /// </summary>
    private void BindProject(IBinder binder)
    {
        binder.Instance<ILog>(Log);
        binder.Instance<IWallClock>(Host.Clock);
        binder.Instance<IWebTransport>(Transport);
        binder.Instance<IMessageBusGlobalSubscriber>(Bus);
        binder.Instance<IJsonSystem>(Json);
        binder.Instance<IAnalyticsProvider>(Analytics);
        // Built by the container, unlike the ready instances around it. The static model was given
        // its own ignoring reporter, so errors it reports do not reach this one.
        binder.Single<AnalyticsErrorReporter>().As<IErrorReporter>();
        binder.Instance<IAssertionSystem>(Assertions);
        binder.Instance(GameSettings);
        binder.Instance(KernelSettings);
        binder.Instance<IGameDynamicModel>(Dynamic);
        binder.Instance<IGameStaticModel>(Static);
        binder.Instance<ICallRankingData>(Ranking);
        binder.Instance<IWarehouse<IIncrementalSale>>(IncrementalSales);
        binder.Instance<IPreferences>(Preferences);
        binder.Instance<IApplication>(new TestApplication());
        binder.Instance<ICultureProvider>(FixedCultureProvider.EnUs);
        binder.Instance<IAuthenticationSystem>(_authenticationSystem?.Invoke(this) ?? Authentication);
        binder.Instance<IAdvertisingIdentifier>(AdvertisingIdentifier);
        if (_localization is not null)
            binder.Instance<ILocalization>(_localization);
    }

    // The user controller works over the scene's call factory, so it lives in the scene too.
    private static void BindUserController(IBinder binder)
    {
        binder.Single<GameDataPremiumPricing>().As<IPremiumResourcePricing>();
        binder.Instance<ICharacterLevelSource>(new FixedCharacterLevels());
        binder.Install(new DIUserControllerInstaller());
    }

    // The creators other installers bind in the game, and the test's own call.
    private static void BindTemplateCreators(IBinder binder)
    {
        binder.Install(new DIBuildingServiceInstaller());
        binder.Install(new DICharacterServiceInstaller());
        binder.Install(new DIFriendsServiceInstaller());
        binder.Install(new DIItemServiceInstaller());
        binder.Install(new DIClanServiceInstaller());
        binder.Factory<ProbeCall.Factory>().NonLazy();
    }

    /// <summary>
    /// Kept apart from the template creators so that the BindSaveCreators option can leave these
    /// two out when the save services bring their own.
    /// </summary>
    private static void BindSaveCreators(IBinder binder)
    {
        binder.Factory<CallSaveData.Factory>().NonLazy();
        binder.Factory<CallLoadData.Factory>().NonLazy();
    }

    /// <summary>
    /// Each entry subscribes to one event type and turns it into a trace line, such as "server
    /// error 6 " followed by the command. Handlers receive the event under a more general type,
    /// hence the casts. The array is static, so the fixture comes in as an argument. A test that
    /// compares trace text depends on the exact wording here.
    /// </summary>
    private static readonly Action<ServerLinkFixture>[] TracedTopics =
    {
        f => f.Bus.SubscribeToGlobalBus<CallStartedEvent>(e => f.Trace.Add("started " + ((CallStartedEvent)e).Call.command)),
        f => f.Bus.SubscribeToGlobalBus<CallSuccessEvent>(e => f.Trace.Add("success " + ((CallSuccessEvent)e).Call.command)),
        f => f.Bus.SubscribeToGlobalBus<CallServerErrorEvent>(e =>
            f.Trace.Add($"server error {((CallServerErrorEvent)e).ErrorCode} {((CallServerErrorEvent)e).Call.command}")),
        f => f.Bus.SubscribeToGlobalBus<CallClientErrorEvent>(e => f.Trace.Add("client error " + ((CallClientErrorEvent)e).Call.command)),
        f => f.Bus.SubscribeToGlobalBus<CallProxyErrorEvent>(e => f.Trace.Add("proxy error " + ((CallProxyErrorEvent)e).Call.command)),
        f => f.Bus.SubscribeToGlobalBus<OnCallBaseOk>(e => f.Trace.Add("call ok " + ((OnCallBaseOk)e).CallObject.command)),
        f => f.Bus.SubscribeToGlobalBus<OnCallAnotherDeviceError>(e =>
            f.Trace.Add("another device " + ((OnCallAnotherDeviceError)e).CallObject.command)),
        f => f.Bus.SubscribeToGlobalBus<EventGachaCallSuccessful>(e => f.Trace.Add($"prizes {((EventGachaCallSuccessful)e).prizes.Length}")),
    };
}
