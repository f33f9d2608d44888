using System;

namespace Dwellara.Services.Ads;

/// <summary>What a banner controller adds: a show at a position, and a hide.</summary>
public interface IBannerProviderController
{
    void ShowBanner(string context, EBannerPosition position, Action<bool>? onBannerShown);
    void HideBanner();
}
