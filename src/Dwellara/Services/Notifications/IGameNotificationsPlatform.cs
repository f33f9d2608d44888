using System;

namespace Dwellara.Services.Notifications;

/// <summary>The platform's local notifications, as the manager uses them.</summary>
public interface IGameNotificationsPlatform
{
    event Action<IGameNotification> NotificationReceived;

    IGameNotification CreateNotification();
    void ScheduleNotification(IGameNotification gameNotification);
    void CancelNotification(int notificationId);
    void DismissNotification(int notificationId);
    void CancelAllScheduledNotifications();
    void DismissAllDisplayedNotifications();

    /// <summary>The notification whose tap opened the application, or null.</summary>
    IGameNotification? GetLastNotification();

    void OnForeground();
    void OnBackground();
}

/// <summary>A platform with its own notification type.</summary>
public interface IGameNotificationsPlatform<T> : IGameNotificationsPlatform where T : IGameNotification
{
    new T CreateNotification();
    void ScheduleNotification(T notification);
    new T? GetLastNotification();
}
