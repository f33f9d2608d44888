/*
 * Builds a complete ad stack for one test and gives the test handles on each end of it. The
 * constructor works in order: engine and clock, journal and scripted clients, models and switches,
 * bus recorders, scene objects, then the container, which is built last and injected into the
 * components. A test normally scripts the fakes, calls Start, acts through System or Provider,
 * steps frames so that queued callbacks arrive, and reads Journal, Times, BusEvents, Analytics,
 * Restart or Capture. The small recording classes at the end supply those last views. Dispose must
 * run to release the container and the host.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using Dwellara.Data.Models;
using Dwellara.Data.User;
using Dwellara.Engine.Devices;
using Dwellara.Engine.Devices.Ads;
using Dwellara.Engine.Devices.Consent;
using Dwellara.Engine.Globalization;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Preferences;
using Dwellara.Kernel.Messaging;
using Dwellara.Kernel.Scenes;
using Dwellara.Kernel.Tasks;
using Dwellara.Kernel.Utils;
using Dwellara.Server;
using Dwellara.Services.Ads;
using Dwellara.Services.Analytics;
using Dwellara.Services.Analytics.Clients;
using Dwellara.Tests.Data;
using Dwellara.Tests.Server;

namespace Dwellara.Tests.Services.Ads;

/// <summary>
/// The ad system as the scene wires it, over a headless engine with the manual clock: the real system, provider,
/// controllers and events services in a real container, the scripted ad-mediation fake and journal clients on one
/// journal, server time following the manual clock.
/// </summary>
internal sealed class AdsFixture : IDisposable
{
    /// <summary>
    /// The unit ids differ by ad type, so a journal line shows which type a call was made for.
    /// </summary>
    public const string RewardedUnit = "unit-rewarded";
    public const string BannerUnit = "unit-banner";
    public const string InterstitialUnit = "unit-interstitial";
    public const string UserId = "user-42";

    /// <summary>
    /// A fixed UTC start keeps day counters and timestamps the same on every run, unless a test
    /// passes its own startUtc.
    /// </summary>
    public static readonly DateTime StartUtc = new(2025, 3, 10, 9, 0, 0, DateTimeKind.Utc);

    private readonly ProjectContext _project;

    /// <param name="providers">Makes the scene's provider list on the ads object; by default the mediation provider alone.</param>
    public AdsFixture(AdMediationOptions? options = null, bool banners = true, bool interstitials = true, bool adsEnabled = true,
        IEnumerable<string>? order = null, Func<GameObject, VideoAdProvider?[]>? providers = null, DateTime? startUtc = null,
        IPreferences? preferences = null)
    {
        // The property initializers have already run, so Capture, Journal, Times, Bus, Models and
        // Settings exist here. The fixed culture keeps formatted log text the same on any machine.
        Log = new Log(CultureProvider.EnUs, Capture);
        Host = new HeadlessHost(Log, startUtc: startUtc ?? StartUtc);
        Queue = new MainThreadCallbackQueue(Host.Engine.MainThread);
        // The sink joins the journal before the fakes are made on it, and its clock is set next;
        // an entry written before that would be stamped DateTime.MinValue.
        Journal.AddSink(Times);
        Times.Clock = () => Host.Clock.UtcNow;
        Mediation = new ScriptedAdMediation(Journal, Queue, options ?? new AdMediationOptions());
        Consent = new ScriptedConsent(Journal, Queue);
        MobileAnalytics = new JournalMobileAnalyticsClient(Journal, Queue);
        AppEvents = new JournalAppEventsClient(Journal, Queue);
        Attribution = new JournalAttributionClient(Journal, Queue, new AttributionScript());
        Preferences = preferences ?? new MemoryPreferences();

        ServerTime = new ServerTimeController(new MessageBusController(new MessageBus()), Host.Clock);
        // The reference is the manual clock's present second, so server time starts equal to
        // Host.Clock and moves only when the test steps the host.
        ServerTime.ServerReferenceTime = UnixSeconds(Host.Clock.UtcNow);

        Static = Models.Static();
        Static.config[GameStaticModel.ConfigurationId] = new ConfigurationStaticModel
        {
            video_ads_enabled = adsEnabled,
            video_ad_providers_order = (order ?? new[] { "AppLovinMax" }).ToList(),
        };
        Dynamic = Models.Dynamic();
        // SetVariable writes into Dynamic, so the model has to be assigned first. The switches are
        // stored as the numbers 1 and 0, not as booleans.
        SetVariable(VideoAdsConstants.SHOW_BANNER_KEY, banners ? 1 : 0);
        SetVariable(VideoAdsConstants.SHOW_INTERSTITIAL_KEY, interstitials ? 1 : 0);

        // The recorders subscribe before the system exists, so BusEvents holds its messages from
        // the first one, in the order they were published.
        Bus.Subscribe<StartedVideo>(e => BusEvents.Add("StartedVideo:" + ((StartedVideo)e).type));
        Bus.Subscribe<RewardedVideo>(_ => BusEvents.Add("RewardedVideo"));
        Bus.Subscribe<EndedVideo>(_ => BusEvents.Add("EndedVideo"));
        Bus.Subscribe<FailedVideo>(_ => BusEvents.Add("FailedVideo"));
        Bus.Subscribe<VideoPlaybackStartedEvent>(e =>
        {
            var started = (VideoPlaybackStartedEvent)e;
            // Both counters go into the text as today/total, so a first video that carries 1 and 1
            // reads "PlaybackStarted:1/1".
            BusEvents.Add($"PlaybackStarted:{started.videoCountToday}/{started.videoCountTotal}");
        });
        Bus.Subscribe<VideoPlaybackFinishedEvent>(e =>
        {
            var finished = (VideoPlaybackFinishedEvent)e;
            BusEvents.Add($"PlaybackFinished:{finished.success}:{finished.videoCountToday}/{finished.videoCountTotal}");
        });

        AdsObject = new GameObject("Ads");
        System = AdsObject.AddComponent<VideoAdSystem>();
        // A custom list may hold null entries, as a scene list with empty slots would. The default
        // list has the mediation provider at index 0, which the Provider property depends on.
        System.adProviders = providers is null ? new VideoAdProvider?[] { AdsObject.AddComponent<AppLovinMaxVideoProvider>() } : providers(AdsObject);

        // The fakes are bound under the interfaces that the real services ask for, so the ad
        // installer runs as it is. A new dependency of an ad service needs a binding here too;
        // FindUnresolvableBindings reports those that are missing.
        _project = new ProjectContext(new IInstaller[]
        {
            new ActionInstaller(b =>
            {
                b.Instance<ILog>(Log);
                b.Instance<IPreferences>(Preferences);
                b.Instance(ServerTime);
                b.Instance<IGameStaticModel>(Static);
                b.Instance<IGameDynamicModel>(Dynamic);
                b.Instance(User);
                b.Instance<IAnalyticsProvider>(Analytics);
                b.Single<AnalyticsErrorReporter>().As<IErrorReporter>();
                b.Instance<IMessageBus>(Bus);
                b.Instance<IRestartSwitch>(Restart);
                b.Instance<IAdMediation>(Mediation);
                b.Instance<IMobileAnalyticsClient>(MobileAnalytics);
                b.Instance<IAppEventsClient>(AppEvents);
                b.Instance<IAttributionClient>(Attribution);
                b.Instance<IConsentService>(Consent);
                b.Instance(TaskSettings);
            }),
            new DIVideoAdInstaller(System, Settings),
        }, Log);
        // The context is built before its container is read, and the container must exist before
        // the injections below.
        _project.Build();
        Container = ((ISceneContext)_project).Container;
        // The system and the providers are made by AddComponent, not by the container, so their
        // dependencies have to be injected by hand.
        Container.Inject(System);
        foreach (VideoAdProvider? provider in System.adProviders)
        {
            // Empty slots stay in the list for the system to deal with; only real providers can be
            // injected.
            if (provider is not null)
            {
                Container.Inject(provider);
            }
        }
    }

    public CaptureLogSink Capture { get; } = new();
    public Log Log { get; }
    public HeadlessHost Host { get; }
    public MainThreadCallbackQueue Queue { get; }
    public DeviceJournal Journal { get; } = new();
    public TimedJournal Times { get; } = new();
    public ScriptedAdMediation Mediation { get; }
    public ScriptedConsent Consent { get; }
    public TaskManagerSettings TaskSettings { get; } = new();
    public JournalMobileAnalyticsClient MobileAnalytics { get; }
    public JournalAppEventsClient AppEvents { get; }
    public JournalAttributionClient Attribution { get; }
    public IPreferences Preferences { get; }
    public ServerTimeController ServerTime { get; }
    public ModelServices Models { get; } = new();
    public GameStaticModel Static { get; }
    public GameDynamicModel Dynamic { get; }
    public MessageBus Bus { get; } = new();
    public List<string> BusEvents { get; } = new();
    public UserModel User { get; } = new() { id_user = UserId };
    public RecordingAnalytics Analytics { get; } = new();
    public RecordingRestartSwitch Restart { get; } = new();
    public IContainer Container { get; }
    public GameObject AdsObject { get; }
    public VideoAdSystem System { get; }
    /// <summary>
    /// The cast throws when a custom list starts with another kind of provider, and the
    /// null-forgiving mark does not guard against an empty first slot. Such tests must go through
    /// System instead.
    /// </summary>
    public AppLovinMaxVideoProvider Provider => (AppLovinMaxVideoProvider)System.adProviders[0]!;

    /// <summary>
    /// Only the rewarded unit has an iOS id here, and it differs from the Android one, so picking
    /// the wrong platform's unit would show in the journal.
    /// </summary>
    public AppLovinMaxSettings Settings { get; } = new()
    {
        sdkKey = "SECRET-SDK-KEY",
        androidRewardVideoAdUnitId = RewardedUnit,
        androidBannerAdUnitId = BannerUnit,
        androidInterstitialAdUnitId = InterstitialUnit,
        iosRewardVideoAdUnitId = "ios-rewarded",
    };

    /// <summary>
    /// Drops fractions of a second: 1970-01-01 00:01:00.9 gives 60, and StartUtc gives 1741597200.
    /// The argument must be UTC because no conversion is made, and the int result holds dates up to
    /// January 2038.
    /// </summary>
    public static int UnixSeconds(DateTime utc) => (int)(utc - DateTime.UnixEpoch).TotalSeconds;

    public int Now => ServerTime.GetServerTimestamp();

    public IReadOnlyList<string> FindUnresolvableBindings() => _project.FindUnresolvableBindings();

    /// <summary>
    /// Replaces any earlier value under the name, so a test can flip a switch midway and see
    /// whether the code reads it again. The number is stored as invariant text, for example 1 as
    /// "1".
    /// </summary>
    public void SetVariable(string name, long value) =>
        Dynamic.GetGameVariables()[name] = new GameVariableModel { Name = name, Type = GameVariableType.TYPE_LONG, Value = value.ToString(CultureInfo.InvariantCulture) };

    /// <summary>
    /// Makes the variable absent, which is a different case from setting it to 0.
    /// </summary>
    public void RemoveVariable(string name) => Dynamic.GetGameVariables().Remove(name);

    /// <summary>
    /// Steps the host one frame at a time, so callbacks arrive at their own frame; a count of zero
    /// or less does nothing.
    /// </summary>
    public void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Host.Step();
        }
    }

    public void Seconds(float seconds) => Host.Advance(seconds);

    /// <summary>Initialize, then frames until the mediation provider's controllers have their first answers.</summary>
    public void Start()
    {
        // Initialize only asks the mediation service to start. Readiness comes back in a later
        // frame, which is why the host has to run before IsInitialized can turn true.
        System.Initialize();
        Host.RunUntil(() => Provider.IsInitialized);
        // The controllers send their first loads once the service is ready, so their answers need
        // frames beyond the one that set IsInitialized.
        Frames(2);
    }

    /// <summary>A task manager with one task of type T under it, both filled by the container.</summary>
    public (TaskManager Graph, T Task) GraphWith<T>() where T : Task, new()
    {
        var graph = SceneObjects.Add<TaskManager>(AdsObject, "Graph");
        // The graph's own object serves as the task container, so the task added to it below is
        // found there. This is set before injection, so the graph is complete when its
        // dependencies arrive.
        graph.taskContainer = graph.gameObject;
        var task = SceneObjects.Add<T>(graph.gameObject, typeof(T).Name);
        Container.Inject(graph);
        Container.Inject(task);
        return (graph, task);
    }

    /// <summary>The mediation service's entries as "op" for calls and "&lt;- op" for callbacks.</summary>
    public string[] AdOps(Func<DeviceJournalEntry, bool>? where = null) => Journal.For(AdMediationDevice.AdMediationService)
        .Where(e => where is null || where(e))
        .Select(e => e.Kind == DeviceEntryKind.Call ? e.Operation : "<- " + e.Operation).ToArray();

    /// <summary>
    /// Gives full entry texts with arguments. For the mediation service the indexes match those of
    /// AdOps called without a filter, since both yield one item for each entry.
    /// </summary>
    public string[] Lines(DeviceService service) => Journal.For(service).Select(e => e.Text).ToArray();

    public void Dispose()
    {
        // The container goes first, while the engine its objects run on still exists.
        _project.Dispose();
        Host.Dispose();
    }

    /// <summary>
    /// Turns a delegate into an installer, so the constructor can list its bindings in place and
    /// use the fixture's own properties.
    /// </summary>
    private sealed class ActionInstaller : IInstaller
    {
        private readonly Action<IBinder> _install;

        public ActionInstaller(Action<IBinder> install) => _install = install;

        public void InstallBindings(IBinder binder) => _install(binder);
    }
}

/// <summary>Every analytics record sent, in order.</summary>
internal sealed class RecordingAnalytics : IAnalyticsProvider
{
    /// <summary>
    /// Holds the event objects themselves, not copies, so a change made to an event after sending
    /// would show here.
    /// </summary>
    public List<IEvent> Sent { get; } = new();

    /// <summary>
    /// Filters Sent anew on each enumeration, so a query kept from earlier also sees later events.
    /// </summary>
    public IEnumerable<VideoAdEvent> Videos => Sent.OfType<VideoAdEvent>();

    /// <summary>Design events as "A:B:C:Name".</summary>
    public IEnumerable<string> Designs => Sent.OfType<DesignEvent>().Select(GameAnalyticsProvider.GenerateDesignEventName);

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

    public bool SendEvent(IEvent? analyticsEvent)
    {
        // A null event is left out of the record but is still answered with true, so callers carry
        // on as after a successful send.
        if (analyticsEvent is not null)
        {
            Sent.Add(analyticsEvent);
        }
        return true;
    }
}

/// <summary>Counts the restart manager's switch-offs and switch-ons.</summary>
internal sealed class RecordingRestartSwitch : IRestartSwitch
{
    public List<string> Calls { get; } = new();

    /// <summary>
    /// Follows the last call only and does not nest: two switch-offs and one switch-on leave it
    /// false. Calls keeps the full order, such as "off", "on".
    /// </summary>
    public bool IsDisabled { get; private set; }

    public void DisableRestart()
    {
        Calls.Add("off");
        IsDisabled = true;
    }

    public void EnableRestart()
    {
        Calls.Add("on");
        IsDisabled = false;
    }
}

/// <summary>The manual clock's time of every journal entry.</summary>
internal sealed class TimedJournal : IDeviceJournalSink
{
    public Func<DateTime> Clock { get; set; } = () => DateTime.MinValue;

    public List<(DeviceJournalEntry Entry, DateTime At)> Entries { get; } = new();

    /// <summary>
    /// The clock is read when the entry is written, so the time is that of the call or callback
    /// itself and not of the later query.
    /// </summary>
    public void Write(DeviceJournalEntry entry) => Entries.Add((entry, Clock()));

    /// <summary>
    /// Times come in journal order, which lets tests pair the n-th failure with the load that
    /// follows it.
    /// </summary>
    public IEnumerable<DateTime> TimesOf(DeviceEntryKind kind, string operation) =>
        Entries.Where(e => e.Entry.Kind == kind && e.Entry.Operation == operation).Select(e => e.At);
}
