namespace Dwellara.Services.Ads;

/// <summary>What the rewarded controller observes, turned into analytics, bus events and the video counters.</summary>
public interface IVideoAdRewardedEventsService
{
    void OnVideoLoadSuccess(AdInfo adInfo);
    void OnVideoLoadFailed(AdErrorInfo errorInfo);
    void OnVideoDisplayFailed(AdErrorInfo errorInfo);
    void OnVideoDisplayed(AdInfo adInfo);
    void OnVideoClicked(AdInfo adInfo);
    void OnVideoRewardReceived(AdInfo adInfo);
    void OnVideoHidden(AdInfo adInfo, string context, bool videoWasRewarded);
    void OnVideoAdRevenuePaid(AdInfo adInfo);
}
