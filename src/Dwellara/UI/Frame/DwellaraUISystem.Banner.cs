using Dwellara.Engine.Injection;
using Dwellara.Engine.Rendering;
using Dwellara.Engine.UI;
using Dwellara.UI.Look;
using Dwellara.Game.Ports;
using Dwellara.Services.Ads;
using Dwellara.UI.Framework;

namespace Dwellara.UI.Frame;

// The bottom banner around the screens: any screen but the main one puts it away as it starts to show, and it comes
// back at the bottom once the last screen has hidden, unless the shop street is in front.
public partial class DwellaraUISystem
{
    private IBannerAds? _bannerAds;

    /// <summary>The ad rules' banner; a scene without ads shows none.</summary>
    [Inject]
    public void InjectBanner(IBannerAds? bannerAds = null) => _bannerAds = bannerAds;

    /// <summary>The shop street's screen is in front (it stands in for the main screen there).</summary>
    public bool IsShopStreetVisible => IsDecorationShopMenuVisible;

    /// <summary>The bottom banner, as the end of welcome back and the return to the main screen ask for it.</summary>
    public void ShowBottomBanner()
    {
        if (!IsShopStreetVisible)
            _bannerAds?.ShowBanner(EBannerPosition.BOTTOM);
    }

    public void HideBanner() => _bannerAds?.HideBanner();

    // The banner takes the same share of the screen's height on any shape: its height over a 1920-unit screen, in the
    // canvas units of the rectangle's screen.
    private static float BannerUnits(RectTransform rect, float height)
    {
        var scale = rect.GetComponentInParent<Canvas>()?.scaleFactor ?? 0f;
        if (scale <= 0f || Screen.height <= 0)
            return height;
        return height * (Screen.height / scale) / UiTheme.ReferenceHeight;
    }

    private void HideBannerUnlessMain(Menu menu)
    {
        if (!ReferenceEquals(menu, _mainMenu))
            HideBanner();
    }

    // The last screen over the main one has gone: the main screen takes the keys again and the banner returns.
    private void OnLastScreenHidden(Menu menu)
    {
        if (TopMostMenu is not null || ReferenceEquals(menu, _mainMenu))
            return;
        if (_mainMenu is { IsVisible: true })
            _mainMenu.GainFocus();
        if (_decorationShopMenu is { IsVisible: true } street && !ReferenceEquals(menu, street))
            street.GainFocus();
        ShowBottomBanner();
    }
}
