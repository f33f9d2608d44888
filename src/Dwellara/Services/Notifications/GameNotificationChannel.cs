using System;

namespace Dwellara.Services.Notifications;

/// <summary>One notification channel as the game declares it.</summary>
public readonly struct GameNotificationChannel
{
    /// <summary>A pop-up, public channel that shows a badge and vibrates, without lights or high priority.</summary>
    public GameNotificationChannel(string id, string name, string description)
        : this(id, name, description, NotificationStyle.Popup, true, false, true, false, PrivacyMode.Public, null)
    {
    }

    public GameNotificationChannel(string id, string name, string description, NotificationStyle style, bool showsBadge, bool showLights,
        bool vibrates, bool highPriority, PrivacyMode privacy, long[]? vibrationPattern)
    {
        Id = id;
        Name = name;
        Description = description;
        Style = style;
        ShowsBadge = showsBadge;
        ShowLights = showLights;
        Vibrates = vibrates;
        HighPriority = highPriority;
        Privacy = privacy;
        VibrationPattern = vibrationPattern is null ? null : Array.ConvertAll(vibrationPattern, v => checked((int)v));
    }

    public string Id { get; }
    public string Name { get; }
    public string Description { get; }
    public bool ShowsBadge { get; }
    public bool ShowLights { get; }
    public bool Vibrates { get; }
    public bool HighPriority { get; }
    public NotificationStyle Style { get; }
    public PrivacyMode Privacy { get; }

    /// <summary>Milliseconds off and on; null for the device's own.</summary>
    public int[]? VibrationPattern { get; }
}
