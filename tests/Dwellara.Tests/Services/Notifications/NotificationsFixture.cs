/*
 * Provides the shared set-up for the notification tests together with the small fakes it needs.
 * The fixture builds the engine, the device fakes and the push services in dependency order, and
 * its helpers add fronts and generators and send focus messages. Messages and device callbacks
 * wait for a frame, so each focus helper runs one of no length and the clock keeps its value. The
 * fakes record what they receive or hand back what a test has set, and tests read the results
 * through the fixture's properties.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Dwellara.Data.User;
using Dwellara.Engine.Application;
using Dwellara.Engine.Devices;
using Dwellara.Engine.Devices.Notifications;
using Dwellara.Engine.Devices.Push;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Objects;
using Dwellara.Kernel.Messaging;
using Dwellara.Kernel.Tasks;
using Dwellara.Services.Analytics;
using Dwellara.Services.Notifications;
using Dwellara.Tests.Kernel.TestDoubles;

namespace Dwellara.Tests.Services.Notifications;

/// <summary>
/// A headless engine in a UTC+1 zone with the local-notification and push fakes on its main-thread queue (the
/// notifications fake polled at every frame end), recording analytics, a scripted token sender and the push start
/// signals over a real message bus. <see cref="StartFront"/> puts the front in a scene object.
/// </summary>
internal sealed class NotificationsFixture : IDisposable
{
    /// <summary>Local 2025-03-01 09:00 in the fixture's zone.</summary>
    public static readonly DateTime StartUtc = new(2025, 3, 1, 8, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// A custom zone without daylight saving rules keeps local times the same on every machine,
    /// whatever its own zone is.
    /// </summary>
    public static readonly TimeZoneInfo Zone = TimeZoneInfo.CreateCustomTimeZone("test+1", TimeSpan.FromHours(1), "test+1", "test+1");

    /// <summary>
    /// Kept only so that polling can be stopped before the host is disposed.
    /// </summary>
    private readonly IDisposable _polling;

    /// <summary>
    /// Property initializers run before this body, so the log, journal, data folder, preferences
    /// and settings already exist here. The rest depends on order: the queue needs the host's main
    /// thread, the device fakes need the queue, the signals need the bus, and the reporter needs
    /// the sender and the application.
    /// </summary>
    public NotificationsFixture(bool developmentBuild = false, PushScript? push = null)
    {
        Host = new HeadlessHost(Log, startUtc: StartUtc, timeZone: Zone);
        Queue = new MainThreadCallbackQueue(Host.Engine.MainThread);
        Notifications = new ScriptedLocalNotifications(Journal, Queue, Host.Clock);
        _polling = Notifications.PollEveryFrame(Host.Engine);
        Push = new ScriptedPushMessaging(Journal, Queue, push);
        Application = new FolderApplication(DataFolder.FullName) { isDebugBuild = developmentBuild };
        Bus = new MessageBusController(new MessageBus());
        Signals = new BusPushStartSignals<LoginOk, EventRequestToken>(Bus);
        Sender = new ScriptedTokenSender(Queue);
        Reporter = new PushTokenReporter(Preferences, GameSettings, Sender, Application, Log);
    }

    /// <summary>Stands in for the login event until the login lands.</summary>
    public sealed class LoginOk : IMessageBusEvent
    {
    }

    public CapturingLog Log { get; } = new();
    public HeadlessHost Host { get; }
    public DeviceJournal Journal { get; } = new();
    public MainThreadCallbackQueue Queue { get; }
    public ScriptedLocalNotifications Notifications { get; }
    public ScriptedPushMessaging Push { get; }
    public DirectoryInfo DataFolder { get; } = Directory.CreateTempSubdirectory("dwellara-notif-");
    public FolderApplication Application { get; }
    public InMemoryPreferences Preferences { get; } = new();
    public GameSettings GameSettings { get; } = new() { APP_VERSION = 0.1f };
    public RecordingAnalytics Analytics { get; } = new();
    public DictionaryLocalization Localization { get; } = new();
    public UserModel User { get; } = new() { id_user = "u-1" };
    public MessageBusController Bus { get; }
    public BusPushStartSignals<LoginOk, EventRequestToken> Signals { get; }
    public ScriptedTokenSender Sender { get; }
    public PushTokenReporter Reporter { get; }

    /// <summary>
    /// The place where the front's manager keeps its queue; it sits under the application's data
    /// path, so every fixture has a file of its own.
    /// </summary>
    public string NotificationsFile => Path.Combine(DataFolder.FullName, GameNotificationsManager.DefaultFilename);

    /// <summary>A front on a new scene object, injected; it starts at the next frame.</summary>
    public LocalPushNotificationApi AddFront(Action<LocalPushNotificationApi>? configure = null)
    {
        var front = new GameObject("LocalPush").AddComponent<LocalPushNotificationApi>();
        front.InjectDependencies(User, Reporter, Signals, Analytics, Notifications, Push, Localization, Host.Clock, Application,
            FixedCultureProvider.EnUs, Log);
        // Runs after injection but before any frame, so whatever a test sets here is in place when
        // the front starts.
        configure?.Invoke(front);
        return front;
    }

    /// <summary>A front that has started (one frame of no length run, so the clock still reads the start).</summary>
    public LocalPushNotificationApi StartFront(Action<LocalPushNotificationApi>? configure = null)
    {
        var front = AddFront(configure);
        Host.Step(0f);
        return front;
    }

    /// <summary>
    /// Injecting the front is what registers the generator with it, so the order of these calls is
    /// the order in which generators are asked. The object's name is the one that appears in the
    /// front's log lines.
    /// </summary>
    public T AddGenerator<T>(LocalPushNotificationApi front, string name) where T : LocalPushNotificationGenerator, new()
    {
        var generator = new GameObject(name).AddComponent<T>();
        generator.InjectDependencies(front);
        return generator;
    }

    /// <summary>Focus loss as the window sends it: the focus message alone, delivered in a frame of no length.</summary>
    public void LoseFocus()
    {
        // NotifyFocus only queues the message; the front does not hear it until the step below
        // delivers it.
        Host.Engine.Application.NotifyFocus(false);
        Host.Step(0f);
    }

    /// <summary>
    /// Counterpart of LoseFocus, also in a frame of no length, so a loss and a return can follow
    /// each other at the same clock time.
    /// </summary>
    public void RegainFocus()
    {
        Host.Engine.Application.NotifyFocus(true);
        Host.Step(0f);
    }

    /// <summary>
    /// Copies the journal entries of one service as text, in recorded order, so that later calls do
    /// not change a result already taken.
    /// </summary>
    public string[] Lines(DeviceService service) => Journal.For(service).Select(e => e.ToString()).ToArray();

    /// <summary>
    /// Evaluated anew at each enumeration, so the same property can be counted before and after an
    /// action. Exceptions have another level and must be looked up in Log.Lines.
    /// </summary>
    public IEnumerable<string> Info => Log.Lines.Where(l => l.Level == LogLevel.Info).Select(l => l.Text);

    public void Dispose()
    {
        _polling.Dispose();
        Host.Dispose();
        try
        {
            // Deleted last, after the host has been shut down. An IOException is swallowed so that
            // a file still in use does not fail a test whose assertions have passed.
            DataFolder.Delete(recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>Answers each send at the next drain with the scripted outcome (true: ok).</summary>
internal sealed class ScriptedTokenSender : IPushTokenSender
{
    private readonly IDeviceCallbackQueue _queue;

    public ScriptedTokenSender(IDeviceCallbackQueue queue) => _queue = queue;

    public OutcomeScript<bool> Outcomes { get; } = new(true);

    public List<(string Token, string Language)> Sent { get; } = new();

    /// <summary>
    /// Records the send at once but only queues the answer, so neither callback runs inside this
    /// call. Each send uses up one outcome and posts exactly one of the two callbacks.
    /// </summary>
    public void Send(string token, string language, Action onOk, Action onFail)
    {
        Sent.Add((token, language));
        bool ok = Outcomes.Next();
        _queue.Post(ok ? onOk : onFail);
    }
}

/// <summary>
/// Keeps the events in sending order and ignores the rest of the provider's interface, so tests see
/// only what was sent.
/// </summary>
internal sealed class RecordingAnalytics : IAnalyticsProvider
{
    public List<IEvent> Events { get; } = new();

    public IEnumerable<DesignEvent> Designs => Events.OfType<DesignEvent>();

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
        // A null event is not recorded, yet the call still reports success.
        if (analyticsEvent is not null)
        {
            Events.Add(analyticsEvent);
        }
        return true;
    }
}

/// <summary>
/// Describes a fixed Linux desktop whose data path is the folder given. Tests may change the build
/// type, the language and the frame and sleep settings; using the clipboard throws, so a test that
/// reaches it fails visibly.
/// </summary>
internal sealed class FolderApplication : IApplication
{
    public FolderApplication(string dataFolder) => persistentDataPath = dataFolder;

    public int targetFrameRate { get; set; } = -1;
    public bool isEditor => false;
    public bool isDebugBuild { get; set; }
    public string version => "0.1";
    public RuntimePlatform platform => RuntimePlatform.Linux;
    public string systemLanguage { get; set; } = "Spanish";
    public string persistentDataPath { get; }
    public bool OpenURL(string url) => false;
    public IClipboard Clipboard => throw new NotSupportedException();
    /// <summary>
    /// Only sets a flag, since really quitting would end the test run.
    /// </summary>
    public void Quit() => QuitRequested = true;
    public bool QuitRequested { get; private set; }
    public int sleepTimeout { get; set; }
    public string deviceModel => "Desktop-Linux-x64";
    public string deviceName => "Desktop";
    public string deviceUniqueIdentifier => "0123456789abcdef0123456789abcdef";
    public bool Is64BitProcess => true;
}

/// <summary>A generator that hands over what the test gives it.</summary>
internal sealed class ListGenerator : LocalPushNotificationGenerator
{
    /// <summary>
    /// Starts as an empty array and not null, because a null array would stop the front from asking
    /// the generators that follow.
    /// </summary>
    public Func<PendingNotification?[]?> Produce { get; set; } = () => Array.Empty<PendingNotification?>();

    public int Calls { get; private set; }

    public override PendingNotification?[]? GenerateNotifications()
    {
        // Counted before producing, so a call is seen even when Produce returns null or throws.
        Calls++;
        return Produce();
    }
}
