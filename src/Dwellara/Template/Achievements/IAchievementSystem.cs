using System;
using Dwellara.Engine.Devices.GamesService;

namespace Dwellara.Template.Achievements;

/// <summary>
/// The game's achievements on the platform's games service, named by the game's own ids. Nothing reaches the service
/// while the player is not signed in to it.
/// </summary>
public interface IAchievementSystem
{
    /// <summary>Loads the service's list (no callback).</summary>
    void Initialize();

    /// <summary>Loads the service's list and runs <paramref name="onSuccess"/> when it came.</summary>
    void RefreshAchievements(Action? onSuccess);

    /// <summary>The achievement as last loaded; null before a load, for an unmapped id or when the list lacks it.</summary>
    GamesAchievement? FindAchievement(string? id);

    bool IsUnlocked(string? id);

    /// <summary>Percent completed as last loaded; 0 when not found.</summary>
    double GetProgress(string? id);

    /// <summary>True when the unlock was sent.</summary>
    bool Unlock(string? id);

    /// <summary>True when the progress was sent.</summary>
    bool AddProgress(string? id, int progressDelta);
}
