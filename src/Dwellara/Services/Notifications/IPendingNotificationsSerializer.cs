using System.Collections.Generic;

namespace Dwellara.Services.Notifications;

/// <summary>Keeps the notifications to be rescheduled across runs.</summary>
public interface IPendingNotificationsSerializer
{
    void Serialize(IList<PlatformPendingNotification> notifications);

    /// <summary>The kept notifications, made through the platform; null when none are kept.</summary>
    IList<IGameNotification>? Deserialize(IGameNotificationsPlatform platform);
}
