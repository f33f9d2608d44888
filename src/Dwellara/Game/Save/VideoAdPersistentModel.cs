namespace Dwellara.Game.Save;

/// <summary>The ad state, shared by every character.</summary>
public sealed class VideoAdPersistentModel
{
    /// <summary>No-ads was bought (alone or in a combined offer).</summary>
    public bool AdsDisabled;

    /// <summary>The no-ads offer was unlocked by watching rewarded videos.</summary>
    public bool noAdsMode;

    /// <summary>Rewarded videos since the no-ads offer was last opened.</summary>
    public int videosWatchedForNoAdsPopup;
}
