namespace Dwellara.Services.Ads;

/// <summary>An optional listener of rewarded videos; used only when one is bound.</summary>
public interface IVideoAdRewardedEventsEmitter
{
    void OnVideoReceived(AdInfo adInfo);
    void OnVideoNotReceived(AdErrorInfo errorInfo);
    void OnVideoFinished(AdInfo adInfo, bool videoWasRewarded);
    void OnVideoClicked(AdInfo adInfo);
    void OnVideoDisplayed(AdInfo adInfo);
    void OnVideoDisplayFailed(AdErrorInfo errorInfo);
    void OnVideoRewardReceived(AdInfo adInfo);
    void OnVideoRevenuePaid(AdInfo adInfo);
}
