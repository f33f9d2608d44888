using System;

namespace Dwellara.Services.Notifications;

/// <summary>A notification the manager holds, with whether it is to be scheduled again after it is read back.</summary>
public sealed class PlatformPendingNotification
{
    public PlatformPendingNotification(IGameNotification notification)
    {
        Notification = notification ?? throw new ArgumentNullException(nameof(notification));
    }

    public bool Reschedule { get; set; }

    public IGameNotification Notification { get; }
}
