/*
 * Passes parameterless actions to the ad system, whose rules still apply: a press shows nothing
 * when ads are off, a tutorial runs or no ad is ready. Construct must run first, or every action
 * throws.
 */
using System;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Objects;
using Dwellara.Services.Ads;

namespace Dwellara.Game.Ads;

/// <summary>Developer buttons for the ad rules: a banner at either edge, hiding it, and the "Test" interstitial.</summary>
public sealed class AdShortcuts : Behaviour
{
    private DwellaraVideoAdSystem? _videoAdSystem;

    [Inject]
    public void Construct(DwellaraVideoAdSystem videoAdSystem) =>
        _videoAdSystem = videoAdSystem ?? throw new ArgumentNullException(nameof(videoAdSystem));

    private DwellaraVideoAdSystem VideoAds => _videoAdSystem ?? throw new InvalidOperationException("AdShortcuts was not injected.");

    public void ShowTopBanner() => VideoAds.ShowBanner(EBannerPosition.TOP);

    public void ShowBottomBanner() => VideoAds.ShowBanner(EBannerPosition.BOTTOM);

    /// <summary>
    /// Does nothing when no banner is available or ads are off; the ad system still remembers the
    /// last edge.
    /// </summary>
    public void HideBanner() => VideoAds.HideBanner();

    public void ShowInterstitial() => VideoAds.ShowInterstitial(DwellaraVideoAdSystem.PlacementTest);
}
