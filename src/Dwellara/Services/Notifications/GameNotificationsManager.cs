using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Linq;
using System.Text;
using Dwellara.Engine.Devices.Notifications;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Time;

namespace Dwellara.Services.Notifications;

/// <summary>
/// Between the local-notifications front and the platform: hands out notifications, queues those with a time until
/// the application goes to the background, numbers badges, prunes expired entries, clears and reschedules on return,
/// and keeps the ones to reschedule in "notifications.bin" in the data folder.
/// </summary>
public sealed class GameNotificationsManager
{
    public const string DefaultFilename = "notifications.bin";

    /// <summary>A queued notification due sooner than this after the focus loss is dropped.</summary>
    public static readonly TimeSpan MinimumNotificationTime = TimeSpan.FromSeconds(2);

    private readonly ILocalNotificationsDevice _device;
    private readonly IWallClock _clock;
    private readonly string _persistentDataPath;
    private readonly ILog _log;
    private List<PlatformPendingNotification>? _pending;

    public GameNotificationsManager(ILocalNotificationsDevice device, IWallClock clock, string persistentDataPath, ILog log)
    {
        _device = device ?? throw new ArgumentNullException(nameof(device));
        _clock = clock ?? throw new ArgumentNullException(nameof(clock));
        ArgumentException.ThrowIfNullOrEmpty(persistentDataPath);
        _persistentDataPath = persistentDataPath;
        _log = log ?? throw new ArgumentNullException(nameof(log));
    }

    public OperatingMode mode { get; set; }

    /// <summary>Number badges by delivery time when no notification carries one.</summary>
    public bool autoBadging { get; set; } = true;

    /// <summary>The application has focus.</summary>
    public bool inForeground { get; set; } = true;

    public IGameNotificationsPlatform? Platform { get; private set; }

    /// <summary>Handed over and not yet expired, delivered or cleared; null before <see cref="Initialize"/>.</summary>
    public IReadOnlyList<PlatformPendingNotification>? PendingNotifications => _pending;

    public IPendingNotificationsSerializer? Serializer { get; set; }

    public bool Initialized { get; private set; }

    public event Action<PlatformPendingNotification>? LocalNotificationDelivered;
    public event Action<PlatformPendingNotification>? LocalNotificationExpired;

    /// <summary>Creates the platform with these channels (the first is the default one) and runs the foreground step.</summary>
    /// <exception cref="InvalidOperationException">Called a second time.</exception>
    /// <exception cref="ArgumentException">No channel is given.</exception>
    public void Initialize(params GameNotificationChannel[] channels)
    {
        if (Initialized)
        {
            throw new InvalidOperationException("NotificationsManager already initialized.");
        }
        if (channels is null || channels.Length == 0)
        {
            throw new ArgumentException("At least one notification channel is needed: the first is the default one.", nameof(channels));
        }
        Initialized = true;
        var platform = new AndroidNotificationsPlatform(_device) { DefaultChannelId = channels[0].Id };
        Platform = platform;
        foreach (GameNotificationChannel channel in channels)
        {
            _device.RegisterChannel(new DeviceNotificationChannel(channel.Id, channel.Name, channel.Description)
            {
                Importance = (int)channel.Style,
                CanShowBadge = channel.ShowsBadge,
                EnableLights = channel.ShowLights,
                EnableVibration = channel.Vibrates,
                CanBypassDnd = channel.HighPriority,
                LockScreenVisibility = (int)channel.Privacy,
                VibrationPattern = channel.VibrationPattern?.Select(v => (long)v).ToArray(),
            });
        }
        _pending = new List<PlatformPendingNotification>();
        platform.NotificationReceived += OnNotificationReceived;
        Serializer ??= new DefaultSerializer(Path.Combine(_persistentDataPath, DefaultFilename), _log);
        OnForegrounding();
    }

    /// <summary>A new notification on the default channel; null without a platform.</summary>
    public IGameNotification? CreateNotification()
    {
        VerifyInitialized();
        return Platform?.CreateNotification();
    }

    /// <summary>
    /// In <see cref="OperatingMode.Queue"/> mode a notification with a delivery time only waits for the focus loss (and
    /// gets a queue id when it has none); otherwise it is scheduled at once. Either way it is held as pending.
    /// </summary>
    public PlatformPendingNotification? ScheduleNotification(IGameNotification? notification)
    {
        VerifyInitialized();
        if (notification is null || Platform is null)
        {
            return null;
        }
        if (!mode.HasFlag(OperatingMode.Queue) || notification.DeliveryTime is null)
        {
            Platform.ScheduleNotification(notification);
        }
        else if (notification.Id is null)
        {
            notification.Id = NewQueueId();
        }
        var pending = new PlatformPendingNotification(notification);
        _pending!.Add(pending);
        return pending;
    }

    public void CancelNotification(int notificationId)
    {
        VerifyInitialized();
        if (Platform is null)
        {
            return;
        }
        Platform.CancelNotification(notificationId);
        int index = _pending!.FindIndex(p => p.Notification.Id == notificationId);
        if (index >= 0)
        {
            _pending.RemoveAt(index);
        }
    }

    public void DismissNotification(int notificationId)
    {
        VerifyInitialized();
        Platform?.DismissNotification(notificationId);
    }

    public void CancelAllNotifications()
    {
        VerifyInitialized();
        if (Platform is null)
        {
            return;
        }
        Platform.CancelAllScheduledNotifications();
        _pending!.Clear();
    }

    public void DismissAllNotifications()
    {
        VerifyInitialized();
        Platform?.DismissAllDisplayedNotifications();
    }

    /// <summary>The notification whose tap opened the application, or null.</summary>
    public IGameNotification? GetLastNotification()
    {
        VerifyInitialized();
        return Platform?.GetLastNotification();
    }

    /// <summary>
    /// Losing focus schedules the queue (dropping what is due within <see cref="MinimumNotificationTime"/>, numbering
    /// badges) and saves what is to be rescheduled; regaining it runs the foreground step. Nothing before Initialize.
    /// </summary>
    public void OnApplicationFocus(bool hasFocus)
    {
        if (!Initialized || Platform is null)
        {
            return;
        }
        inForeground = hasFocus;
        if (hasFocus)
        {
            OnForegrounding();
            return;
        }
        Platform.OnBackground();
        List<PlatformPendingNotification> pending = _pending!;
        if (mode.HasFlag(OperatingMode.Queue))
        {
            DateTime now = _clock.Now;
            for (int i = pending.Count - 1; i >= 0; i--)
            {
                IGameNotification n = pending[i].Notification;
                if (!n.Scheduled && n.DeliveryTime is { } time && time - now < MinimumNotificationTime)
                {
                    pending.RemoveAt(i);
                }
            }

            bool numbered = false;
            if (autoBadging && pending.TrueForAll(p => p.Notification.BadgeNumber is null))
            {
                numbered = true;
                // Stable: equal times keep their order; entries without a time go last.
                List<PlatformPendingNotification> sorted = pending
                    .OrderBy(p => p.Notification.DeliveryTime is null)
                    .ThenBy(p => p.Notification.DeliveryTime ?? DateTime.MaxValue)
                    .ToList();
                pending.Clear();
                pending.AddRange(sorted);
                int badge = 1;
                foreach (PlatformPendingNotification p in pending)
                {
                    if (p.Notification.DeliveryTime is not null && !p.Notification.Scheduled)
                    {
                        p.Notification.BadgeNumber = badge++;
                    }
                }
            }

            for (int i = pending.Count - 1; i >= 0; i--)
            {
                if (!pending[i].Notification.Scheduled)
                {
                    Platform.ScheduleNotification(pending[i].Notification);
                }
            }

            if (numbered)
            {
                foreach (PlatformPendingNotification p in pending)
                {
                    if (p.Notification.DeliveryTime is not null)
                    {
                        p.Notification.BadgeNumber = null;
                    }
                }
            }
        }

        var toSave = new List<PlatformPendingNotification>();
        if (mode.HasFlag(OperatingMode.ClearOnForegrounding))
        {
            if (mode.HasFlag(OperatingMode.RescheduleAfterClearing))
            {
                toSave.AddRange(pending.Where(p => p.Reschedule && p.Notification.Scheduled && p.Notification.DeliveryTime is not null));
            }
        }
        else
        {
            toSave.AddRange(pending.Where(p => p.Notification.Scheduled));
        }
        Serializer?.Serialize(toSave);
    }

    /// <summary>Every frame: in queue mode, pending entries whose time has passed are dropped as expired.</summary>
    public void Update()
    {
        // A bit test, not HasFlag: this runs every frame and HasFlag boxes until the method is optimised.
        if ((mode & OperatingMode.Queue) == 0 || _pending is not { Count: > 0 } pending)
        {
            return;
        }
        DateTime now = _clock.Now;
        for (int i = pending.Count - 1; i >= 0; i--)
        {
            PlatformPendingNotification p = pending[i];
            if (p.Notification.DeliveryTime is { } time && time < now)
            {
                pending.RemoveAt(i);
                LocalNotificationExpired?.Invoke(p);
            }
        }
    }

    /// <summary>Lets go of the platform; the application counts as in the background from now on.</summary>
    public void OnDestroy()
    {
        if (Platform is not null)
        {
            Platform.NotificationReceived -= OnNotificationReceived;
            (Platform as IDisposable)?.Dispose();
        }
        inForeground = false;
    }

    private void OnForegrounding()
    {
        List<PlatformPendingNotification> pending = _pending!;
        pending.Clear();
        IGameNotificationsPlatform platform = Platform!;
        platform.OnForeground();
        IList<IGameNotification>? saved = Serializer?.Deserialize(platform);
        DateTime now = _clock.Now;
        if (mode.HasFlag(OperatingMode.ClearOnForegrounding))
        {
            platform.CancelAllScheduledNotifications();
            if (mode.HasFlag(OperatingMode.RescheduleAfterClearing) && saved is not null)
            {
                foreach (IGameNotification n in saved)
                {
                    if (n.DeliveryTime > now && ScheduleNotification(n) is { } again)
                    {
                        again.Reschedule = true;
                    }
                }
            }
        }
        else if (saved is not null)
        {
            foreach (IGameNotification n in saved)
            {
                if (n.DeliveryTime > now)
                {
                    pending.Add(new PlatformPendingNotification(n));
                }
            }
        }
    }

    private void OnNotificationReceived(IGameNotification delivered)
    {
        if (!inForeground || _pending is null)
        {
            return;
        }
        PlatformPendingNotification? match = _pending.Find(p => p.Notification.Id == delivered.Id);
        if (match is null)
        {
            return;
        }
        LocalNotificationDelivered?.Invoke(match);
        _pending.Remove(match);
    }

    /// <summary>
    /// A non-negative id from the local time to the microsecond, raised past the ids already pending so that
    /// reminders queued within one microsecond stay apart.
    /// </summary>
    private int NewQueueId()
    {
        string stamp = _clock.Now.ToString("yyMMddHHmmssffffff", CultureInfo.InvariantCulture);
        int id = (int)(Fnv1a(stamp) & 0x7FFFFFFF);
        while (_pending!.Exists(p => p.Notification.Id == id))
        {
            id = (id + 1) & 0x7FFFFFFF;
        }
        return id;
    }

    private static uint Fnv1a(string text)
    {
        uint hash = 2166136261;
        foreach (byte b in Encoding.ASCII.GetBytes(text))
        {
            hash ^= b;
            hash *= 16777619;
        }
        return hash;
    }

    private void VerifyInitialized()
    {
        if (!Initialized)
        {
            throw new InvalidOperationException("Must call Initialize() first.");
        }
    }
}
