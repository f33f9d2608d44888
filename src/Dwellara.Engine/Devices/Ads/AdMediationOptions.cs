using System.Collections.Generic;

namespace Dwellara.Engine.Devices.Ads;

/// <summary>
/// The scripted side of the ad-mediation stand-ins; tests build it in code, the desktop reads it from the
/// "admediation" object of standins.json.
/// </summary>
public sealed record AdMediationOptions
{
    public const string ServiceName = "admediation";

    /// <summary>Drains from <see cref="IAdMediation.Initialize"/> to <see cref="IAdMediation.Initialized"/>.</summary>
    public int ReadyAfterFrames { get; init; } = 1;

    /// <summary>Drains from a load (or a banner's creation) to its answer.</summary>
    public int LoadAfterFrames { get; init; } = 1;

    /// <summary>How every load ends once its unit's queue is empty.</summary>
    public AdFill Fill { get; init; } = new();

    /// <summary>Queued outcomes per ad unit, used before <see cref="Fill"/>.</summary>
    public Dictionary<string, List<AdFill>> Fills { get; init; } = new();

    /// <summary>How the fake plays every shown ad unless its unit's queue says otherwise.</summary>
    public AdPlay Play { get; init; } = new();

    /// <summary>A shown banner reports one revenue payment.</summary>
    public bool BannerRevenueOnShow { get; init; } = true;

    public string RewardLabel { get; init; } = "reward";
    public int RewardAmount { get; init; } = 1;

    /// <summary>The desktop's rewarded countdown: closing earlier gives no reward.</summary>
    public float RewardedSeconds { get; init; } = 20f;

    /// <summary>The desktop's interstitial cannot be closed earlier.</summary>
    public float InterstitialClosableAfterSeconds { get; init; } = 3f;

    /// <summary>Height of the desktop's banner strip, in canvas units.</summary>
    public float BannerHeight { get; init; } = 170f;
}
