using System;

namespace Dwellara.Services.Ads;

/// <summary>
/// One ad provider as <see cref="VideoAdSystem"/> drives it. A show returns true when the provider took the request
/// and false when it declined; a provider that declines calls the callback with false at once.
/// </summary>
public interface IVideoAdProvider
{
    EProvider AdProvider { get; }

    void Initialize();
    void PreloadVideo(Action<bool>? onVideoReceived);
    bool ShowVideo(string context, Action<bool>? onVideoShown);
    bool ShowBanner(string context, EBannerPosition position, Action<bool>? onBannerShown);
    void HideBanner();
    float GetCurrentBannerHeight();
    bool ShowInterstitial(string context, Action<bool>? onInterstitialShown);
    bool IsAdAvailable(EAdType adType);
    bool IsShowingAd(EAdType adType);
    void Dispose();
}
