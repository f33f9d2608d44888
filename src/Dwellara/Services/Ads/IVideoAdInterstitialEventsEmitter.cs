namespace Dwellara.Services.Ads;

/// <summary>An optional listener of interstitials; used only when one is bound.</summary>
public interface IVideoAdInterstitialEventsEmitter
{
    void OnInterstitialLoaded(AdInfo adInfo);
    void OnInterstitialLoadFailed(AdErrorInfo errorInfo);
    void OnInterstitialDisplayed(AdInfo adInfo);
    void OnInterstitialDisplayFailed(AdErrorInfo errorInfo);
    void OnInterstitialClicked(AdInfo adInfo);
    void OnInterstitialHidden(AdInfo adInfo);
    void OnInterstitialRevenuePaid(AdInfo adInfo);
}
