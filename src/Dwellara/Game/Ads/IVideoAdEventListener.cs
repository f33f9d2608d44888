using Dwellara.Services.Ads;

namespace Dwellara.Game.Ads;

/// <summary>Told every frame whether a banner takes room at an edge of the screen.</summary>
public interface IVideoAdEventListener
{
    void OnBannerDisplayed(EBannerPosition position, float height);

    void OnHideBanner();
}
