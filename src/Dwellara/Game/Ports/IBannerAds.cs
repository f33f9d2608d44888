using Dwellara.Services.Ads;

namespace Dwellara.Game.Ports;

/// <summary>The banner as the game frame asks for it: at an edge when the ad rules allow one, and away again.</summary>
public interface IBannerAds
{
    void ShowBanner(EBannerPosition position);

    void HideBanner();
}
