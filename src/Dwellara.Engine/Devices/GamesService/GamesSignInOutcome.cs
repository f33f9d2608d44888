/*
 * Holds how one scripted sign-in ends, with which message and after how many frames; the games
 * services pick an instance per attempt, and their shared base signs the account in only when the
 * status is Success.
 */
using System;

namespace Dwellara.Engine.Devices.GamesService;

/// <summary>A scripted answer to one sign-in attempt, delivered at the <see cref="Frames"/>-th frame after the call.</summary>
public sealed record GamesSignInOutcome
{
    public GamesSignInOutcome(GamesSignInStatus status, string message = "", int frames = 1)
    {
        // Zero is refused because an answer must never arrive inside the call that asked for it.
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frames);
        Status = status;
        Message = message ?? "";
        Frames = frames;
    }

    public GamesSignInStatus Status { get; }
    public string Message { get; }
    public int Frames { get; }

    public static GamesSignInOutcome Ok(int frames = 1) => new(GamesSignInStatus.Success, "", frames);

    public static GamesSignInOutcome Fail(string message = "The games service could not sign in", int frames = 1) =>
        new(GamesSignInStatus.Failed, message, frames);

    public static GamesSignInOutcome Cancel(int frames = 1) => new(GamesSignInStatus.Canceled, "The player closed the sign-in", frames);
}
