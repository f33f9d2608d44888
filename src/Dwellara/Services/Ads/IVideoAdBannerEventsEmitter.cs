namespace Dwellara.Services.Ads;

/// <summary>An optional listener of banners; used only when one is bound.</summary>
public interface IVideoAdBannerEventsEmitter
{
    void OnBannerLoaded(AdInfo adInfo);
    void OnBannerLoadFailed(AdErrorInfo errorInfo);
    void OnBannerClicked(AdInfo adInfo);
    void OnBannerExpanded(AdInfo adInfo);
    void OnBannerCollapsed(AdInfo adInfo);
    void OnBannerRevenuePaid(AdInfo adInfo);
}
