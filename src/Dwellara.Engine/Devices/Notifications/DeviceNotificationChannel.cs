using System;
using System.Collections.Generic;

namespace Dwellara.Engine.Devices.Notifications;

/// <summary>A notification channel as the device registers it.</summary>
public sealed record DeviceNotificationChannel
{
    public DeviceNotificationChannel(string id, string name, string description)
    {
        ArgumentException.ThrowIfNullOrEmpty(id);
        Id = id;
        Name = name ?? throw new ArgumentNullException(nameof(name));
        Description = description ?? throw new ArgumentNullException(nameof(description));
    }

    public string Id { get; }
    public string Name { get; }
    public string Description { get; }

    /// <summary>How intrusive the channel is: 0 none, 2 no sound, 3 default, 4 pop-up.</summary>
    public int Importance { get; init; } = 3;

    public bool CanShowBadge { get; init; } = true;
    public bool EnableLights { get; init; }
    public bool EnableVibration { get; init; } = true;

    /// <summary>Shows even while do-not-disturb is on.</summary>
    public bool CanBypassDnd { get; init; }

    /// <summary>-1 secret, 0 private, 1 public.</summary>
    public int LockScreenVisibility { get; init; } = 1;

    /// <summary>Milliseconds off and on; null for the device's own.</summary>
    public IReadOnlyList<long>? VibrationPattern { get; init; }
}
