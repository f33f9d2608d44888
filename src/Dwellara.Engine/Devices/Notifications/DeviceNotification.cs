using System;

namespace Dwellara.Engine.Devices.Notifications;

/// <summary>One notification as the device library holds it. The device keeps its own copy of what it is given.</summary>
public sealed class DeviceNotification
{
    public string? Title { get; set; }
    public string? Text { get; set; }

    /// <summary>Opaque data handed back when the notification is tapped.</summary>
    public string? IntentData { get; set; }

    public string? Group { get; set; }
    public bool ShouldAutoCancel { get; set; }
    public string? SmallIcon { get; set; }
    public string? LargeIcon { get; set; }

    /// <summary>The badge number; -1 for none.</summary>
    public int Number { get; set; } = -1;

    /// <summary>Local time at which it is shown; null shows it at once.</summary>
    public DateTime? FireTime { get; set; }

    public DeviceNotification Copy() => (DeviceNotification)MemberwiseClone();
}
