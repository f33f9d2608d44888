using System;

namespace Dwellara.Engine.Devices.Notifications;

/// <summary>The device's local notifications: channels, scheduling on the wall clock, cancelling and the tap intent.</summary>
public interface ILocalNotificationsDevice
{
    void RegisterChannel(DeviceNotificationChannel channel);

    /// <summary>Schedules a copy of the notification under an id the device chooses.</summary>
    /// <returns>The id.</returns>
    /// <exception cref="InvalidOperationException">The channel was never registered.</exception>
    int SendNotification(DeviceNotification notification, string channelId);

    /// <summary>Schedules a copy under the given id, replacing one the device holds under it.</summary>
    /// <exception cref="InvalidOperationException">The channel was never registered.</exception>
    void SendNotificationWithExplicitID(DeviceNotification notification, string channelId, int id);

    void CancelScheduledNotification(int id);
    void CancelDisplayedNotification(int id);
    void CancelAllScheduledNotifications();
    void CancelAllDisplayedNotifications();

    /// <summary>The notification whose tap opened the application, or null.</summary>
    DeviceNotificationIntent? GetLastNotificationIntent();

    /// <summary>A scheduled notification was shown; raised at a later frame.</summary>
    event Action<DeviceNotificationIntent>? NotificationReceived;
}
