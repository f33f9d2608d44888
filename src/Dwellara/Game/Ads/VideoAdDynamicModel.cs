namespace Dwellara.Game.Ads;

/// <summary>The ad state at run time, shared by every character.</summary>
public sealed class VideoAdDynamicModel
{
    /// <summary>No-ads was bought; only ever becomes true.</summary>
    public bool adsDisabled;

    /// <summary>Rewarded videos have unlocked the no-ads offer; only ever becomes true.</summary>
    public bool noAdsMode;

    /// <summary>Rewarded videos whose reward was due since the no-ads offer last opened.</summary>
    public int videosWatchedForNoAdsPopup;
}
