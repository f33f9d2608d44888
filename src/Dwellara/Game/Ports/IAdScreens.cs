using Dwellara.Services.Ads;

namespace Dwellara.Game.Ports;

/// <summary>What the ad rules ask of the game frame: whether a menu is up, the no-ads offer, and room for the banner.</summary>
public interface IAdScreens
{
    /// <summary>The menu stack holds at least one menu.</summary>
    bool HasMenuVisible { get; }

    void ShowNoAdsMenu();

    /// <summary>Keeps <paramref name="height"/> units free at the banner's edge of the screen.</summary>
    void SetBannerHeightOffset(EBannerPosition position, float height);

    void UnsetBannerHeightOffset();
}
