namespace Dwellara.Engine.Devices.GamesService;

/// <summary>How a sign-in to the games service ended; its name is the status name callers report.</summary>
public enum GamesSignInStatus
{
    Success,

    /// <summary>The player closed the sign-in without signing in.</summary>
    Canceled,

    /// <summary>The service could not sign the player in.</summary>
    Failed,
}
