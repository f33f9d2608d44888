/*
 * Builds the analytics front with its providers over journalling clients, so tests can read what
 * would have been sent to each service. The constructor works from the bottom up: game data, log
 * and switches, then the clients, then the providers that use them, and last the front. The
 * clients share one Journal and one callback Queue, which gives a single order across services and
 * lets the test decide when replies arrive. A stub application supplies the build flags.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Dwellara.Data.Models;
using Dwellara.Engine.Application;
using Dwellara.Engine.Devices;
using Dwellara.Engine.Globalization;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Logging;
using Dwellara.Services.Analytics;
using Dwellara.Services.Analytics.Clients;
using Dwellara.Shared.Rules.Resources;
using Dwellara.Tests.Data;
using Dwellara.Tests.Kernel.TestDoubles;

namespace Dwellara.Tests.Services.Analytics;

/// <summary>The four analytics services over one journal, their providers and the front, as the installer wires them.</summary>
internal sealed class AnalyticsFixture
{
    /// <summary>
    /// The defaults describe a development build with analytics on and no resource currencies.
    /// Currencies come last as params, so leaving them out gives an empty array, not null.
    /// </summary>
    public AnalyticsFixture(bool analyticsOn = true, bool developmentBuild = true, ICultureProvider? culture = null, params string[] resourceCurrencies)
    {
        Culture = culture ?? FixedCultureProvider.EnUs;
        // Models, Journal, Queue and Capture have property initialisers, which run before this
        // body, so they can be used from here on.
        GameData = GoldAndGems(Models);
        // The log keeps the fixed en-US culture whatever culture was passed in, so a test of
        // another culture changes the providers' formatting but not the expected log lines.
        Log = new Log(FixedCultureProvider.EnUs, Capture);
        Application = new StubApplication { isDebugBuild = developmentBuild };
        // The release flag is the negation of the value given to the stub application, so both
        // always describe the same kind of build. Test purchase analytics stays off for every
        // fixture.
        Settings = new AnalyticsSwitches(analyticsInDevelopmentEnabled: analyticsOn, testPurchaseAnalyticsEnabled: false, isReleaseBuild: !developmentBuild);
        // The providers' development lines go through the Debug facade of the current engine.
        Host = new HeadlessHost(Log);
        // Connect takes this fixture's engine, log and application, so it has to follow all three
        // assignments.
        Dwellara.Kernel.Utils.Debug.Connect(Host.Engine, Log, Application);

        GameAnalyticsClient = new JournalGameAnalyticsClient(Journal, Queue, new GameAnalyticsClientSettings(resourceCurrencies));
        AppEventsClient = new JournalAppEventsClient(Journal, Queue);
        AttributionClient = new JournalAttributionClient(Journal, Queue, new AttributionScript { InstallId = "install-1" });
        MobileAnalyticsClient = new JournalMobileAnalyticsClient(Journal, Queue);

        GameAnalytics = new GameAnalyticsProvider(Settings, GameAnalyticsClient);
        Facebook = new FacebookAnalyticsProvider(GameData, Settings, AppEventsClient);
        // This object and the provider below must be given the same attribution client, otherwise
        // their calls would not meet in one client's state.
        AppsFlyerGameObject = new AppsFlyerGameObject(AttributionClient, Log);
        AppsFlyer = new AppsFlyerAnalyticsProvider(AppsFlyerSettings, AppsFlyerGameObject, Settings, GameData, AttributionClient, Log, Culture);
        Firebase = new FirebaseAnalyticsProvider(MobileAnalyticsClient, Culture);
        Editor = new EditorAnalyticsProvider(Culture);
        // The front refuses a null provider, so it can only be built once the providers above
        // exist.
        Front = new AnalyticsController(GameAnalytics, Facebook, AppsFlyer, Firebase, Editor, Settings);
    }

    public DeviceJournal Journal { get; } = new();
    /// <summary>
    /// Client replies are held here until a test drains them, which keeps asynchronous start-up
    /// deterministic.
    /// </summary>
    public ManualDeviceCallbackQueue Queue { get; } = new();
    public CaptureLogSink Capture { get; } = new();
    public Log Log { get; }
    public ICultureProvider Culture { get; }
    public StubApplication Application { get; }
    public AnalyticsSwitches Settings { get; }
    public HeadlessHost Host { get; }
    /// <summary>The real static model's services; its error reports land in <c>Models.Analytics</c>.</summary>
    public ModelServices Models { get; } = new();

    /// <summary>The real static model with resources gold (plain) and gems (premium).</summary>
    public GameStaticModel GameData { get; }

    public AppsFlyerSettings AppsFlyerSettings { get; } = new() { AndroidId = "com.dwellara.game", AppKey = "DEV-KEY-SECRET" };

    public JournalGameAnalyticsClient GameAnalyticsClient { get; }
    public JournalAppEventsClient AppEventsClient { get; }
    public JournalAttributionClient AttributionClient { get; }
    public JournalMobileAnalyticsClient MobileAnalyticsClient { get; }

    public GameAnalyticsProvider GameAnalytics { get; }
    public FacebookAnalyticsProvider Facebook { get; }
    public AppsFlyerGameObject AppsFlyerGameObject { get; }
    public AppsFlyerAnalyticsProvider AppsFlyer { get; }
    public FirebaseAnalyticsProvider Firebase { get; }
    public EditorAnalyticsProvider Editor { get; }
    public AnalyticsController Front { get; }

    /// <summary>The texts of one service's journal entries, in order.</summary>
    public string[] Lines(DeviceService service) => Journal.For(service).Select(e => e.Text).ToArray();

    /// <summary>Every journal entry as "service text", in order.</summary>
    public string[] AllLines() => Journal.Entries.Select(e => e.ToString()).ToArray();

    /// <summary>
    /// Static, so a test can get the same two-currency model without building a whole fixture. The
    /// indexer replaces an entry with the same key instead of throwing, and each id repeats its
    /// dictionary key.
    /// </summary>
    public static GameStaticModel GoldAndGems(ModelServices models)
    {
        GameStaticModel model = models.Static();
        model.resources["gold"] = new ResourceStaticModel { id = "gold" };
        model.resources["gems"] = new ResourceStaticModel { id = "gems", premium = true };
        return model;
    }
}

/// <summary>An application with settable build and processor flags; nothing else is used.</summary>
internal sealed class StubApplication : IApplication
{
    public int targetFrameRate { get; set; } = -1;
    public bool isEditor => false;
    public bool isDebugBuild { get; set; } = true;
    public string version => "1.0.0";
    public RuntimePlatform platform => RuntimePlatform.Linux;
    public string systemLanguage => "English";
    /// <summary>
    /// Throwing makes a test fail visibly if analytics code starts to depend on a data folder; the
    /// clipboard below does the same.
    /// </summary>
    public string persistentDataPath => throw new NotSupportedException("Analytics tests use no data folder.");
    public bool OpenURL(string url) => false;
    public IClipboard Clipboard => throw new NotSupportedException();
    /// <summary>
    /// Only records the request, so code under test cannot end the test process.
    /// </summary>
    public void Quit() => QuitRequested = true;
    public bool QuitRequested { get; private set; }
    public int sleepTimeout { get; set; }
    public string deviceModel => "Desktop-Linux-x64";
    public string deviceName => "Desktop";
    public string deviceUniqueIdentifier => "0123456789abcdef0123456789abcdef";
    public bool Is64BitProcess { get; set; } = true;
}
