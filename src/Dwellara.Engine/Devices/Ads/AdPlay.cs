using System;

namespace Dwellara.Engine.Devices.Ads;

/// <summary>
/// How the fake plays one shown rewarded ad or interstitial, in frames after the show: displayed and paid at frame
/// 1, clicked at <see cref="ClickAtFrame"/>, rewarded at <see cref="RewardAtFrame"/> when the ad is still open then
/// (rewarded ads only), hidden at <see cref="CloseAtFrame"/>; or the display fails.
/// </summary>
public sealed record AdPlay
{
    public bool DisplayFails { get; init; }
    public int RewardAtFrame { get; init; } = 2;
    public int CloseAtFrame { get; init; } = 3;
    public int? ClickAtFrame { get; init; }

    public int ErrorCode { get; init; } = -23;
    public int NetworkErrorCode { get; init; }
    public string ErrorMessage { get; init; } = "The ad could not be displayed";

    /// <summary>Rewarded when <paramref name="closeAt"/> ≥ <paramref name="rewardAt"/>; every frame count is 1 or more.</summary>
    public static AdPlay Play(int rewardAt, int closeAt, int? clickAt = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(rewardAt);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(closeAt);
        if (clickAt is { } click)
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(click, nameof(clickAt));
        }
        return new AdPlay { RewardAtFrame = rewardAt, CloseAtFrame = closeAt, ClickAtFrame = clickAt };
    }

    public static AdPlay DisplayFail(int code = -23, int networkCode = 0, string message = "The ad could not be displayed") =>
        new() { DisplayFails = true, ErrorCode = code, NetworkErrorCode = networkCode, ErrorMessage = message };
}
