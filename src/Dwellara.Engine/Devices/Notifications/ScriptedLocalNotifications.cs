using System;
using System.Collections.Generic;
using System.Globalization;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Time;

namespace Dwellara.Engine.Devices.Notifications;

/// <summary>
/// The local-notifications fake: scheduled entries wait on the wall clock and are shown at the first
/// <see cref="Poll"/> at or after their time; <see cref="Tap"/> makes one the launch intent. Every call and callback
/// goes to the journal.
/// </summary>
public class ScriptedLocalNotifications : ScriptedDevice, ILocalNotificationsDevice, ITickable
{
    private readonly IWallClock _clock;
    private readonly Dictionary<string, DeviceNotificationChannel> _channels = new(StringComparer.Ordinal);
    private readonly List<DeviceNotificationIntent> _scheduled = new();
    private readonly List<DeviceNotificationIntent> _displayed = new();
    private DeviceNotificationIntent? _lastIntent;
    private int _nextId = 1;

    public ScriptedLocalNotifications(DeviceJournal journal, IDeviceCallbackQueue callbacks, IWallClock clock)
        : base(LocalNotificationsService.Service, journal, callbacks)
    {
        _clock = clock ?? throw new ArgumentNullException(nameof(clock));
    }

    public event Action<DeviceNotificationIntent>? NotificationReceived;

    /// <summary>A shown notification was tapped; raised at a later frame, after it became the launch intent.</summary>
    public event Action<DeviceNotificationIntent>? Tapped;

    public IReadOnlyCollection<DeviceNotificationChannel> Channels => _channels.Values;

    /// <summary>Waiting entries, in the order they were scheduled.</summary>
    public IReadOnlyList<DeviceNotificationIntent> Scheduled => _scheduled;

    /// <summary>Shown entries (the tray), in the order they were shown.</summary>
    public IReadOnlyList<DeviceNotificationIntent> Displayed => _displayed;

    protected IWallClock Clock => _clock;

    public void RegisterChannel(DeviceNotificationChannel channel)
    {
        ArgumentNullException.ThrowIfNull(channel);
        RecordCall("registerChannel", new DeviceArgs()
            .Add("id", channel.Id).Add("name", channel.Name).Add("description", channel.Description)
            .Add("importance", channel.Importance).Add("badge", channel.CanShowBadge).Add("lights", channel.EnableLights)
            .Add("vibration", channel.EnableVibration).Add("bypassDnd", channel.CanBypassDnd)
            .Add("visibility", channel.LockScreenVisibility).Add("pattern", channel.VibrationPattern));
        _channels[channel.Id] = channel;
    }

    public int SendNotification(DeviceNotification notification, string channelId)
    {
        ArgumentNullException.ThrowIfNull(notification);
        int id = NextFreeId();
        Schedule(notification, channelId, id, "send");
        return id;
    }

    public void SendNotificationWithExplicitID(DeviceNotification notification, string channelId, int id)
    {
        ArgumentNullException.ThrowIfNull(notification);
        Schedule(notification, channelId, id, "sendWithId");
    }

    public void CancelScheduledNotification(int id)
    {
        RecordCall("cancelScheduled", new DeviceArgs().Add("id", id));
        if (_scheduled.RemoveAll(e => e.Id == id) > 0)
        {
            OnChanged();
        }
    }

    public void CancelDisplayedNotification(int id)
    {
        RecordCall("cancelDisplayed", new DeviceArgs().Add("id", id));
        if (_displayed.RemoveAll(e => e.Id == id) > 0)
        {
            OnChanged();
        }
    }

    public void CancelAllScheduledNotifications()
    {
        RecordCall("cancelAllScheduled", new DeviceArgs().Add("count", _scheduled.Count));
        if (_scheduled.Count > 0)
        {
            _scheduled.Clear();
            OnChanged();
        }
    }

    public void CancelAllDisplayedNotifications()
    {
        RecordCall("cancelAllDisplayed", new DeviceArgs().Add("count", _displayed.Count));
        if (_displayed.Count > 0)
        {
            _displayed.Clear();
            OnChanged();
        }
    }

    public DeviceNotificationIntent? GetLastNotificationIntent()
    {
        DeviceNotificationIntent? last = _lastIntent;
        RecordCall("getLastIntent", new DeviceArgs().Add("id", last?.Id));
        return last is null ? null : last with { Notification = last.Notification.Copy() };
    }

    /// <summary>Shows every scheduled entry whose time has come, earliest first; the host calls it once a frame.</summary>
    /// <returns>How many were shown.</returns>
    public int Poll()
    {
        DateTime now = _clock.Now;
        // The list is made only on a frame that has something due: most frames have nothing.
        List<DeviceNotificationIntent>? due = null;
        for (int i = 0; i < _scheduled.Count; i++)
        {
            DeviceNotificationIntent entry = _scheduled[i];
            if (entry.Notification.FireTime is not { } time || time <= now)
            {
                (due ??= new List<DeviceNotificationIntent>()).Add(entry);
            }
        }
        if (due is null)
        {
            return 0;
        }
        // Stable: equal times keep their scheduling order.
        due = SortedByTime(due);
        foreach (DeviceNotificationIntent entry in due)
        {
            _scheduled.Remove(entry);
            Show(entry);
            Raise("received", Describe(entry), () => NotificationReceived?.Invoke(entry));
        }
        OnChanged();
        return due.Count;
    }

    /// <summary>Bound under <see cref="ITickable"/>, the container polls once a frame.</summary>
    public void Tick() => Poll();

    /// <summary>Runs <see cref="Poll"/> at the end of every frame of the engine until disposed.</summary>
    public IDisposable PollEveryFrame(EngineLoop engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.AddPhase(FramePhase.FrameEnd, () => Poll());
    }

    /// <summary>
    /// The player taps a shown notification: at the next drain it becomes the launch intent, leaves the tray when it
    /// cancels itself, and <see cref="Tapped"/> is raised.
    /// </summary>
    /// <exception cref="InvalidOperationException">No shown notification has that id.</exception>
    public void Tap(int id)
    {
        DeviceNotificationIntent entry = _displayed.Find(e => e.Id == id)
            ?? throw new InvalidOperationException($"No shown notification has the id {id}.");
        Raise("tapped", new DeviceArgs().Add("id", id), () =>
        {
            _lastIntent = entry;
            if (entry.Notification.ShouldAutoCancel && _displayed.Remove(entry))
            {
                OnChanged();
            }
            Tapped?.Invoke(entry);
        });
    }

    /// <summary>Sets the launch intent directly, as when the application was started from a notification.</summary>
    public void LaunchFrom(DeviceNotificationIntent? intent) => _lastIntent = intent;

    /// <summary>Called after every change of the scheduled or shown entries.</summary>
    protected virtual void OnChanged()
    {
    }

    /// <summary>Called when an entry moves to the tray.</summary>
    protected virtual void OnShown(DeviceNotificationIntent entry)
    {
    }

    /// <summary>Replaces the held entries, as a simulation that reads them back from a file does.</summary>
    protected void Restore(IEnumerable<DeviceNotificationIntent> scheduled, IEnumerable<DeviceNotificationIntent> displayed, int nextId)
    {
        _scheduled.Clear();
        _scheduled.AddRange(scheduled);
        _displayed.Clear();
        _displayed.AddRange(displayed);
        _nextId = Math.Max(1, nextId);
    }

    protected int NextIdToTry => _nextId;

    /// <summary>Moves an entry to the tray without raising anything.</summary>
    protected void Show(DeviceNotificationIntent entry)
    {
        _displayed.RemoveAll(e => e.Id == entry.Id);
        _displayed.Add(entry);
        OnShown(entry);
    }

    protected static List<DeviceNotificationIntent> SortedByTime(List<DeviceNotificationIntent> entries)
    {
        var indexed = new List<(DeviceNotificationIntent Entry, int Index)>(entries.Count);
        for (int i = 0; i < entries.Count; i++)
        {
            indexed.Add((entries[i], i));
        }
        indexed.Sort((a, b) =>
        {
            int byTime = Nullable.Compare(a.Entry.Notification.FireTime, b.Entry.Notification.FireTime);
            return byTime != 0 ? byTime : a.Index.CompareTo(b.Index);
        });
        return indexed.ConvertAll(x => x.Entry);
    }

    private void Schedule(DeviceNotification notification, string channelId, int id, string operation)
    {
        ArgumentNullException.ThrowIfNull(channelId);
        var entry = new DeviceNotificationIntent(id, channelId, notification.Copy());
        RecordCall(operation, Describe(entry));
        if (!_channels.ContainsKey(channelId))
        {
            throw new InvalidOperationException($"No notification channel \"{channelId}\" is registered.");
        }
        _scheduled.RemoveAll(e => e.Id == id);
        _displayed.RemoveAll(e => e.Id == id);
        _scheduled.Add(entry);
        OnChanged();
    }

    private int NextFreeId()
    {
        while (IsUsed(_nextId))
        {
            _nextId = _nextId == int.MaxValue ? 1 : _nextId + 1;
        }
        int id = _nextId;
        _nextId = _nextId == int.MaxValue ? 1 : _nextId + 1;
        return id;
    }

    private bool IsUsed(int id) => _scheduled.Exists(e => e.Id == id) || _displayed.Exists(e => e.Id == id);

    /// <summary>The journal's arguments of an entry; times as local "yyyy-MM-dd HH:mm:ss".</summary>
    protected static DeviceArgs Describe(DeviceNotificationIntent entry)
    {
        DeviceNotification n = entry.Notification;
        return new DeviceArgs()
            .Add("id", entry.Id).Add("channel", entry.Channel).Add("title", n.Title).Add("text", n.Text)
            .Add("data", n.IntentData).Add("group", n.Group).Add("badge", n.Number)
            .Add("fireTime", n.FireTime?.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture));
    }
}
