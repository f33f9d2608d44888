using System;
using System.Collections.Generic;

namespace Dwellara.Engine.Devices.GamesService;

/// <summary>
/// The platform's games service: sign-in of the player's platform account, and its achievements. Every answer comes
/// once, on the main thread at a later frame, never inside the call.
/// </summary>
public interface IGamesService
{
    /// <summary>The service's name as the game server knows it.</summary>
    string NetworkName { get; }

    /// <summary>Whether a player is signed in now.</summary>
    bool IsAuthenticated { get; }

    /// <summary>The signed-in account's id; null when nobody is signed in.</summary>
    string? UserId { get; }

    /// <summary>Signs in without asking the player; fails when the player has to be asked.</summary>
    void SignInSilently(Action<GamesSignInResult> onFinished);

    /// <summary>Asks the player to sign in.</summary>
    void SignInInteractively(Action<GamesSignInResult> onFinished);

    /// <summary>Signs the player out of the service.</summary>
    void SignOut();

    /// <summary>The achievement list; null when it cannot be loaded (nobody signed in).</summary>
    void LoadAchievements(Action<IReadOnlyList<GamesAchievement>?> onLoaded);

    /// <summary>Sets an achievement's progress in percent (100 unlocks it); false when refused.</summary>
    void ReportProgress(string achievementId, double percent, Action<bool> onFinished);

    /// <summary>Advances an incremental achievement by a number of steps; false when refused.</summary>
    void IncrementAchievement(string achievementId, int steps, Action<bool> onFinished);

    /// <summary>Shows the service's achievements screen; <paramref name="onClosed"/> runs when it closes.</summary>
    void ShowAchievements(Action onClosed);
}
