/*
 * Turns the player's absence into local reminders, with a separate path that passes push tokens
 * on. Start builds the notifications manager, checks for a tap, subscribes to the push start
 * signals and clears earlier notifications. Losing focus or quitting leads through
 * RefreshNotifications to SendNotifications, which builds the reminders afresh and queues them,
 * after which the manager's own focus step schedules the queue. Regaining focus cancels them, and
 * notificationsSent keeps the two directions in alternation. InjectDependencies has to run before
 * Start, and the focus and quit handlers do nothing until Start has run.
 */
using System;
using System.Collections.Generic;
using Dwellara.Data.User;
using Dwellara.Engine.Application;
using Dwellara.Engine.Devices.Notifications;
using Dwellara.Engine.Devices.Push;
using Dwellara.Engine.Globalization;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Localisation;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Time;
using Dwellara.Services.Analytics;
using Newtonsoft.Json;

namespace Dwellara.Services.Notifications;

/// <summary>
/// The local-notifications front: collects the fixed and the generated reminders when the application loses focus and
/// hands them to the manager, withdraws them when the player comes back, and reports a tap on a generated reminder.
/// It also reports the push token.
/// </summary>
public sealed class LocalPushNotificationApi : Behaviour
{
    /// <summary>
    /// The sole channel registered by InitializeManager, hence the manager's default one; reminders
    /// created through CreateNotification rely on that, as no code here sets a channel on them.
    /// </summary>
    public const string ChannelId = "DEFAULT";
    public const string ChannelName = "Default Game Channel";
    public const string ChannelDescription = "Generic notifications";
    /// <summary>
    /// Sheet searched for the title and ticker keys of play and wake-up reminders. Generated
    /// reminders bring finished text and skip the lookup.
    /// </summary>
    public const string LocalisationSheet = "NATIVE";
    public const string LAST_TOKEN_KEY = PushTokenReporter.LAST_TOKEN_KEY;
    public const string LAST_TOKEN_VERSION = PushTokenReporter.LAST_TOKEN_VERSION;

    private const string Tag = "#LocalPush# ";
    private const string PushTag = "#LocalPush firebase# ";

    /// <summary>
    /// Stated explicitly because settings passed to JsonConvert override
    /// JsonConvert.DefaultSettings: a type name inside notification data is then not used to choose
    /// the class to create, whatever the global defaults are.
    /// </summary>
    private static readonly JsonSerializerSettings DataSettings = new() { TypeNameHandling = TypeNameHandling.None };

    /// <summary>
    /// Both icon names are stamped on the whole collected batch just before scheduling, so an icon
    /// set earlier, while a reminder is being built, is overwritten.
    /// </summary>
    public string iconSmall = "icon_small";
    public string iconLarge = "icon_large";
    public PlayNotification[] playNotifications = Array.Empty<PlayNotification>();
    public WakeUpNotification[] wakeUpNotifications = Array.Empty<WakeUpNotification>();

    private readonly List<LocalPushNotificationGenerator> notificacionGenerators = new();
    private bool initialized;
    /// <summary>
    /// Holds the state of the hand-over: true from the start of a send until the next withdrawal.
    /// It makes a quit that follows a focus loss skip building a second set of reminders.
    /// </summary>
    private bool notificationsSent;
    private bool firebaseInitialized;
    /// <summary>
    /// Null before Start and again after OnDestroy, so callers test it, usually together with
    /// Initialized. The Create and Transform helpers skip that test and depend on SendNotifications
    /// having made it.
    /// </summary>
    private GameNotificationsManager? _manager;
    private LocalPushNotificationAnalytics? _notificationAnalytics;

    private UserModel? _userModel;
    private PushTokenReporter? _tokenReporter;
    private IPushStartSignals? _messageBus;
    private IAnalyticsProvider? _analyticsProvider;
    private ILocalNotificationsDevice? _notifications;
    private IPushMessagingDevice? _push;
    private ILocalization? _localization;
    private IWallClock? _clock;
    private IApplication? _application;
    private ICultureProvider? _culture;
    private ILog? _log;

    /// <summary>A come-back-and-play reminder, some days after the application was left.</summary>
    public sealed class PlayNotification
    {
        /// <summary>
        /// Counted from the moment the reminders are built, not from the first session; a
        /// development build reads the same number as minutes.
        /// </summary>
        public int daysWithoutPlaying;
        public string titleKey = "";
        public string tickerKey = "";
        public string trackingType = "";
    }

    /// <summary>A reminder at a local hour, some days after the first session.</summary>
    public sealed class WakeUpNotification
    {
        /// <summary>
        /// Calendar days after the local date of the first session; the time of day of that session
        /// plays no part.
        /// </summary>
        public int daysFromRegister;
        /// <summary>
        /// Hours added to local midnight of the chosen day, so 9 means 09:00 and 24 would land on
        /// midnight of the following day.
        /// </summary>
        public int hour;
        public string titleKey = "";
        public string tickerKey = "";
        public string trackingType = "";
    }

    public GameNotificationsManager? Manager => _manager;

    /// <summary>The registered generators, in registration order.</summary>
    public IReadOnlyList<LocalPushNotificationGenerator> Generators => notificacionGenerators;

    public bool IsInitialized => initialized;

    /// <summary>Reminders were handed over and not withdrawn since.</summary>
    public bool NotificationsSent => notificationsSent;

    /// <summary>The push handlers are attached.</summary>
    public bool FirebaseInitialized => firebaseInitialized;

    /// <summary>
    /// Each argument is checked here so that a missing service shows up at injection; the "?? throw
    /// NotInjected()" guards elsewhere cover the case where the container never made this call.
    /// </summary>
    [Inject]
    public void InjectDependencies(UserModel userModel, PushTokenReporter tokenReporter, IPushStartSignals messageBus,
        IAnalyticsProvider analyticsProvider, ILocalNotificationsDevice notifications, IPushMessagingDevice push,
        ILocalization localization, IWallClock clock, IApplication application, ICultureProvider culture, ILog log)
    {
        _userModel = userModel ?? throw new ArgumentNullException(nameof(userModel));
        _tokenReporter = tokenReporter ?? throw new ArgumentNullException(nameof(tokenReporter));
        _messageBus = messageBus ?? throw new ArgumentNullException(nameof(messageBus));
        _analyticsProvider = analyticsProvider ?? throw new ArgumentNullException(nameof(analyticsProvider));
        _notifications = notifications ?? throw new ArgumentNullException(nameof(notifications));
        _push = push ?? throw new ArgumentNullException(nameof(push));
        _localization = localization ?? throw new ArgumentNullException(nameof(localization));
        _clock = clock ?? throw new ArgumentNullException(nameof(clock));
        _application = application ?? throw new ArgumentNullException(nameof(application));
        _culture = culture ?? throw new ArgumentNullException(nameof(culture));
        _log = log ?? throw new ArgumentNullException(nameof(log));
    }

    private ILog Log => _log ?? throw NotInjected();

    /// <summary>
    /// Needs the log, so it works only after injection, but it does not need Start. The list takes
    /// duplicates: a generator added twice is asked twice per send, and one unsubscribe removes one
    /// entry.
    /// </summary>
    public void SubscribeNotificationGenerator(LocalPushNotificationGenerator generator)
    {
        ArgumentNullException.ThrowIfNull(generator);
        Log.Info(Tag + "Registering notifications generator " + generator.name);
        notificacionGenerators.Add(generator);
    }

    public void UnsubscribeNotificationGenerator(LocalPushNotificationGenerator generator)
    {
        ArgumentNullException.ThrowIfNull(generator);
        Log.Info(Tag + "Unregistering notifications generator " + generator.name);
        notificacionGenerators.Remove(generator);
    }

    protected override void Start()
    {
        if (initialized)
        {
            return;
        }
        initialized = true;
        firebaseInitialized = false;
        _notificationAnalytics = new LocalPushNotificationAnalytics(_analyticsProvider ?? throw NotInjected());
        InitializeManager();
        // Comes after InitializeManager, since without an initialised manager the check returns at
        // once, and before CancelNotifications, so the tap is read before shown notifications are
        // dismissed.
        CheckNotificationClicked();
        (_messageBus ?? throw NotInjected()).Subscribe(InitializePushManager);
        // Clears what an earlier run left scheduled or on display; the player is back, and a new
        // set is built at the next focus loss.
        CancelNotifications();
    }

    /// <summary>
    /// Lets the manager drop queued entries whose time passes while the application is running; the
    /// null test covers frames before Start and after OnDestroy.
    /// </summary>
    protected override void Update() => _manager?.Update();

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!initialized)
        {
            return;
        }
        CheckNotificationClicked();
        RefreshNotifications(!hasFocus);
        // Must follow RefreshNotifications. On focus loss that call only fills the manager's
        // queue, and this one schedules the queue with the platform; in the opposite order the new
        // reminders would sit in the queue until a later focus loss or quit.
        _manager?.OnApplicationFocus(hasFocus);
    }

    protected override void OnApplicationQuit()
    {
        if (!initialized)
        {
            return;
        }
        // Covers a quit with no focus loss before it. After a focus loss notificationsSent is
        // already true, so nothing is rebuilt, and the manager's step below passes over
        // notifications that are already scheduled.
        RefreshNotifications(true);
        _manager?.OnApplicationFocus(false);
    }

    protected override void OnDestroy()
    {
        _manager?.OnDestroy();
        _manager = null;
        _notificationAnalytics = null;
        DetachPushHandlers();
    }

    /// <summary>Hands the reminders over once per stay in the background (true) and withdraws them once per return (false).</summary>
    public void RefreshNotifications(bool send)
    {
        Log.Info(Tag + "RefreshNotifications");
        if (send)
        {
            if (notificationsSent)
            {
                return;
            }
            // Set before the work, so a call made from inside a generator returns at the test
            // above instead of starting a second send.
            notificationsSent = true;
            SendNotifications();
        }
        else if (notificationsSent)
        {
            notificationsSent = false;
            CancelNotifications();
        }
    }

    /// <summary>Collects the play, wake-up and generated reminders, in that order, and schedules each.</summary>
    public void SendNotifications()
    {
        Log.Info(Tag + "SendNotifications");
        if (_manager is not { Initialized: true })
        {
            return;
        }
        // Reminders are gathered first and scheduled in a second loop, so an exception from a
        // generator or a text lookup leaves the manager's queue as it was.
        var collected = new List<IGameNotification>();
        foreach (PlayNotification play in playNotifications)
        {
            if (play is not null)
            {
                collected.Add(CreatePendingPlayNotification(play));
            }
        }
        // Wake-up reminders are dated from the first session, so with a value of zero or below
        // there is no day to count from and they are left out.
        if ((_userModel ?? throw NotInjected()).first_session > 0)
        {
            foreach (WakeUpNotification wakeUp in wakeUpNotifications)
            {
                if (wakeUp is not null && CreatePendingWakeUpNotification(wakeUp) is { } notification)
                {
                    collected.Add(notification);
                }
            }
        }
        // Iterates over a copy because a generator may subscribe or unsubscribe while it runs, and
        // changing the list during a foreach over it would throw.
        foreach (LocalPushNotificationGenerator generator in notificacionGenerators.ToArray())
        {
            PendingNotification?[]? generated = generator.GenerateNotifications();
            if (generated is null)
            {
                break;
            }
            foreach (PendingNotification? pending in generated)
            {
                if (pending is not null)
                {
                    collected.Add(TransformToGameNotification(pending));
                }
            }
        }
        foreach (IGameNotification notification in collected)
        {
            notification.SmallIcon = iconSmall;
            notification.LargeIcon = iconLarge;
            // The id is read after scheduling: in queue mode the manager assigns one to a timed
            // notification that has none.
            int id = SendNotification(notification);
            Log.Info(Tag + "Sending notification with title " + notification.Title + " subtitle " + notification.Body + ". Assigned ID: " + id);
        }
    }

    /// <summary>Gives the notification to the manager; -1 (and the reminder is lost) when the manager is not initialised.</summary>
    public int SendNotification(IGameNotification notification)
    {
        ArgumentNullException.ThrowIfNull(notification);
        if (_manager is not { Initialized: true } manager)
        {
            return -1;
        }
        // Used for the log line only. "T" prints the time of day without the date, so a reminder
        // three days away looks the same as one for today.
        string at = notification.DeliveryTime?.ToString("T", (_culture ?? throw NotInjected()).CurrentCulture) ?? "";
        Log.Info(Tag + "Scheduling notification with title " + notification.Title + " to be shown at " + at);
        manager.ScheduleNotification(notification);
        return notification.Id ?? -1;
    }

    /// <summary>Cancels every scheduled notification, then dismisses every shown one.</summary>
    public void CancelNotifications()
    {
        Log.Info(Tag + "Canceling previous scheduled notifications.");
        if (_manager is { Initialized: true } manager)
        {
            // Empties the manager's pending list as well as the platform's schedule, so it also
            // drops notifications that other code gave to the same manager.
            manager.CancelAllNotifications();
            manager.DismissAllNotifications();
        }
    }

    /// <summary>Reports the notification whose tap opened the application, if any.</summary>
    public void CheckNotificationClicked()
    {
        if (_manager is not { Initialized: true } manager || manager.GetLastNotification() is not { } notification)
        {
            return;
        }
        // Among the reminders built here only generated ones carry data. A tap on a play or
        // wake-up reminder therefore gives null, which is logged as empty text and sends no event.
        Dictionary<string, string?>? data = notification.Data is { } text
            ? JsonConvert.DeserializeObject<Dictionary<string, string?>>(text, DataSettings)
            : null;
        Log.Info(Tag + "Clicked en notification " + notification.Title + " | " + (data is null ? "" : JsonConvert.SerializeObject(data)));
        _notificationAnalytics?.SendNotificationEvent(data);
    }

    /// <summary>Attaches the push handlers once; a failure is logged and the next signal tries again.</summary>
    public void InitializePushManager()
    {
        if (firebaseInitialized)
        {
            return;
        }
        // Resolved outside the try, so a missing injection reaches the caller, while a failure to
        // attach is logged and leaves firebaseInitialized false for another attempt.
        IPushMessagingDevice push = _push ?? throw NotInjected();
        try
        {
            push.AttachBoth(OnTokenReceived, OnMessageReceived);
            firebaseInitialized = true;
        }
        catch (Exception ex)
        {
            Log.Error(PushTag + "Error while initializing firebase service: " + ex.Message);
        }
    }

    private void DetachPushHandlers()
    {
        if (!firebaseInitialized || _push is null)
        {
            return;
        }
        // Removal works with a fresh method group because delegates compare by target and method.
        // The flag test above makes a repeated call harmless, and clearing the flag permits a
        // later attach.
        _push.TokenReceived -= OnTokenReceived;
        _push.MessageReceived -= OnMessageReceived;
        firebaseInitialized = false;
    }

    private void OnTokenReceived(string token) => (_tokenReporter ?? throw NotInjected()).OnTokenReceived(PushTag, token);

    private void OnMessageReceived(PushMessage message) => Log.Info(PushTag + "Received a new message from: " + message.From);

    private void InitializeManager()
    {
        IApplication application = _application ?? throw NotInjected();
        // The mode has to be set before Initialize, which runs the manager's foreground step
        // straight away and reads the mode there to decide what happens to saved notifications.
        _manager = new GameNotificationsManager(_notifications ?? throw NotInjected(), _clock ?? throw NotInjected(), application.persistentDataPath, Log)
        {
            mode = OperatingMode.QueueClearAndReschedule,
            autoBadging = true,
            inForeground = true,
        };
        _manager.Initialize(new GameNotificationChannel(ChannelId, ChannelName, ChannelDescription));
    }

    private IGameNotification CreatePendingPlayNotification(PlayNotification play)
    {
        IGameNotification notification = _manager!.CreateNotification()!;
        string title = Localise(play.titleKey);
        string text = Localise(play.tickerKey);
        DateTime now = _clock!.Now;
        notification.Title = title;
        // The delay runs from now, which is the focus loss or quit. With daysWithoutPlaying = 3 at
        // 18:00 on Monday the reminder is due on Thursday at 18:00, or at 18:03 the same Monday in
        // a development build. With 0 it is due at once, and the manager drops it as closer than
        // its two-second minimum.
        notification.Body = text;
        // A development build waits minutes instead of days, so the reminders can be seen.
        notification.DeliveryTime = _application!.isDebugBuild ? now.AddMinutes(play.daysWithoutPlaying) : now.AddDays(play.daysWithoutPlaying);
        Log.Info(Tag + "Creating pending notification with title " + title + " subtitle " + text);
        return notification;
    }

    private IGameNotification? CreatePendingWakeUpNotification(WakeUpNotification wakeUp)
    {
        IWallClock clock = _clock!;
        DateTime firstSessionUtc = DateTime.UnixEpoch.AddSeconds(_userModel!.first_session);
        // Converted to local time before the date is cut out, since the day can differ: 23:30 UTC
        // on 1 March is already 2 March in a zone two hours ahead.
        DateTime firstSessionLocal = TimeZoneInfo.ConvertTimeFromUtc(firstSessionUtc, clock.LocalTimeZone);
        // A first session on 1 March at 22:30 local time with daysFromRegister = 2 and hour = 9
        // moves to 3 March 22:30, is cut to midnight, and ends at 3 March 09:00.
        DateTime moment = firstSessionLocal.AddDays(wakeUp.daysFromRegister).Date.AddHours(wakeUp.hour);
        // A moment that has passed, or is exactly now, gives null and the caller skips it, so each
        // wake-up reminder stops being built once its hour is over.
        if (moment <= clock.Now)
        {
            return null;
        }
        IGameNotification notification = _manager!.CreateNotification()!;
        string title = Localise(wakeUp.titleKey);
        notification.Title = title;
        notification.Body = Localise(wakeUp.tickerKey);
        notification.DeliveryTime = moment;
        Log.Info(Tag + "Creating pending notification with title " + title);
        return notification;
    }

    private IGameNotification TransformToGameNotification(PendingNotification pending)
    {
        IGameNotification notification = _manager!.CreateNotification()!;
        notification.Title = pending.title;
        notification.Body = pending.subTitle;
        notification.DeliveryTime = pending.date;
        // Stores the tracking type under the key that LocalPushNotificationAnalytics looks up, so
        // CheckNotificationClicked can read it back after a tap, even in a later run. A null or
        // empty type is still written, but its tap sends no event.
        notification.Data = JsonConvert.SerializeObject(
            new Dictionary<string, string?> { [LocalPushNotificationAnalytics.TRACKING_ID] = pending.trackingType }, DataSettings);
        return notification;
    }

    /// <summary>
    /// A null key is looked up as an empty one rather than passed on as null.
    /// </summary>
    private string Localise(string key) => (_localization ?? throw NotInjected()).Get(key ?? "", LocalisationSheet);

    /// <summary>
    /// Returns the exception instead of throwing it, so that it fits the "?? throw" expressions.
    /// </summary>
    private InvalidOperationException NotInjected() =>
        new($"{nameof(LocalPushNotificationApi)} was not given its services: the container calls InjectDependencies.");
}
