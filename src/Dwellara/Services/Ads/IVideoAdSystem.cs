using System;

namespace Dwellara.Services.Ads;

/// <summary>The platform ad front as the game's ad rules use it: rewarded videos, interstitials and banners by placement.</summary>
public interface IVideoAdSystem
{
    bool IsVideoAvailable();

    bool IsInterstitialAvailable();

    bool IsBannerAvailable();

    bool IsMaxWatchedVideosReached();

    void ShowVideo(string context, Action<bool>? onVideoShown = null);

    void ShowInterstitial(string context, Action<bool>? onInterstitialShown = null);

    void ShowBanner(string context, EBannerPosition position, Action<bool>? onBannerShown = null);

    void HideBanner();
}
