using System;
using Dwellara.Game.Ports;
using Dwellara.Services.Ads;

namespace Dwellara.Game.Ads;

/// <summary>Keeps the screen's banner-sensitive areas clear of the banner, through the game frame.</summary>
public sealed class DwellaraVideoAdEventListener : IVideoAdEventListener
{
    private readonly IAdScreens _uiSystem;

    public DwellaraVideoAdEventListener(IAdScreens uiSystem)
    {
        _uiSystem = uiSystem ?? throw new ArgumentNullException(nameof(uiSystem));
    }

    public void OnBannerDisplayed(EBannerPosition position, float height) => _uiSystem.SetBannerHeightOffset(position, height);

    public void OnHideBanner() => _uiSystem.UnsetBannerHeightOffset();
}
