using System;

namespace Dwellara.Services.Notifications;

/// <summary>One local notification as the manager handles it, whatever the platform.</summary>
public interface IGameNotification
{
    int? Id { get; set; }
    string? Title { get; set; }
    string? Body { get; set; }
    string? Subtitle { get; set; }
    string? Data { get; set; }
    string? Group { get; set; }
    int? BadgeNumber { get; set; }
    bool ShouldAutoCancel { get; set; }

    /// <summary>Local time at which it is shown.</summary>
    DateTime? DeliveryTime { get; set; }

    /// <summary>Handed to the platform.</summary>
    bool Scheduled { get; }

    string? SmallIcon { get; set; }
    string? LargeIcon { get; set; }
}
