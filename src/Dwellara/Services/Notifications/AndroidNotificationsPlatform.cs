/*
 * Connects the game's notification interface to the device library in both directions. Outgoing, a
 * notification is created on the default channel, filled in by the caller, then scheduled, which
 * sends its record and stores the id that later cancelling or dismissing needs. Incoming, a device
 * intent is wrapped as a notification and either raised through the event or returned as the last
 * one. The device subscription lasts from construction until Dispose.
 */
using System;
using Dwellara.Engine.Devices.Notifications;

namespace Dwellara.Services.Notifications;

/// <summary>The platform over the device's local-notifications library.</summary>
public sealed class AndroidNotificationsPlatform : IGameNotificationsPlatform<AndroidGameNotification>, IDisposable
{
    private readonly ILocalNotificationsDevice _device;
    private bool _disposed;

    public AndroidNotificationsPlatform(ILocalNotificationsDevice device)
    {
        _device = device ?? throw new ArgumentNullException(nameof(device));
        _device.NotificationReceived += OnLocalNotificationReceived;
    }

    public event Action<IGameNotification>? NotificationReceived;

    /// <summary>The channel new notifications are made on.</summary>
    public string DefaultChannelId { get; set; } = "";

    /// <summary>
    /// The channel is copied now, so changing DefaultChannelId later leaves this notification on
    /// its old channel.
    /// </summary>
    public AndroidGameNotification CreateNotification() => new(new DeviceNotification(), null, DefaultChannelId);

    IGameNotification IGameNotificationsPlatform.CreateNotification() => CreateNotification();

    public void ScheduleNotification(AndroidGameNotification notification)
    {
        ArgumentNullException.ThrowIfNull(notification, "gameNotification");
        if (notification.Id is { } id)
        {
            _device.SendNotificationWithExplicitID(notification.InternalNotification, notification.DeliveredChannel, id);
        }
        else
        {
            // Keeping the returned id lets the caller cancel by it, and makes a repeat schedule
            // reuse it: if the device returns 7, the next call takes the explicit branch with 7.
            notification.Id = _device.SendNotification(notification.InternalNotification, notification.DeliveredChannel);
        }
        // Reached only when the device call returns, so a send that throws leaves the flag as it
        // was.
        notification.OnScheduled();
    }

    /// <exception cref="ArgumentNullException">No notification.</exception>
    /// <exception cref="InvalidOperationException">A notification of another platform.</exception>
    public void ScheduleNotification(IGameNotification gameNotification)
    {
        ArgumentNullException.ThrowIfNull(gameNotification);
        // Only this type carries the record and channel that the device call needs.
        if (gameNotification is not AndroidGameNotification notification)
        {
            throw new InvalidOperationException("Notification provided to ScheduleNotification isn't an AndroidGameNotification.");
        }
        ScheduleNotification(notification);
    }

    public void CancelNotification(int notificationId) => _device.CancelScheduledNotification(notificationId);

    public void DismissNotification(int notificationId) => _device.CancelDisplayedNotification(notificationId);

    public void CancelAllScheduledNotifications() => _device.CancelAllScheduledNotifications();

    public void DismissAllDisplayedNotifications() => _device.CancelAllDisplayedNotifications();

    public AndroidGameNotification? GetLastNotification() =>
        _device.GetLastNotificationIntent() is { } intent ? Wrap(intent) : null;

    IGameNotification? IGameNotificationsPlatform.GetLastNotification() => GetLastNotification();

    public void OnForeground()
    {
    }

    public void OnBackground()
    {
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        // Ends the device's hold on this object through the handler; the flag makes repeat calls
        // do nothing.
        _device.NotificationReceived -= OnLocalNotificationReceived;
    }

    private void OnLocalNotificationReceived(DeviceNotificationIntent intent) => NotificationReceived?.Invoke(Wrap(intent));

    /// <summary>
    /// An intent comes from a notification the device already held, so the wrapper takes its id and
    /// channel and is marked scheduled at once.
    /// </summary>
    private static AndroidGameNotification Wrap(DeviceNotificationIntent intent)
    {
        var notification = new AndroidGameNotification(intent.Notification, intent.Id, intent.Channel);
        notification.OnScheduled();
        return notification;
    }
}
