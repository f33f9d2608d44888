using System;

namespace Dwellara.Services.Notifications;

/// <summary>How the notifications manager treats what it is given.</summary>
[Flags]
public enum OperatingMode
{
    /// <summary>Everything is scheduled at once.</summary>
    NoQueue = 0,

    /// <summary>Notifications with a delivery time wait until the application goes to the background.</summary>
    Queue = 1,

    /// <summary>Scheduled notifications are cancelled when the application comes back.</summary>
    ClearOnForegrounding = 2,

    /// <summary>After clearing, the notifications marked for it are scheduled again.</summary>
    RescheduleAfterClearing = 4,

    QueueAndClear = Queue | ClearOnForegrounding,
    QueueClearAndReschedule = Queue | ClearOnForegrounding | RescheduleAfterClearing,
}
