/*
 * Receives a banner unit's events; a failed load comes with an AdErrorInfo, the other events with
 * an AdInfo.
 */
namespace Dwellara.Services.Ads;

/// <summary>What the banner controller observes.</summary>
public interface IVideoAdBannerEventsService
{
    void OnBannerLoaded(AdInfo adInfo);
    void OnBannerLoadFailed(AdErrorInfo errorInfo);
    void OnBannerClicked(AdInfo adInfo);
    void OnBannerExpanded(AdInfo adInfo);
    void OnBannerCollapsed(AdInfo adInfo);
    void OnBannerRevenuePaid(AdInfo adInfo);
}
