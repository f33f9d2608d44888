/*
 * Receives the events AppLovinInterstitialAdProviderController forwards from the mediation
 * service. Hidden and display-failed arrive after the next load has been requested and the show
 * callback has run.
 */
namespace Dwellara.Services.Ads;

/// <summary>What the interstitial controller observes.</summary>
public interface IVideoAdInterstitialEventsService
{
    void OnInterstitialLoaded(AdInfo adInfo);
    void OnInterstitialLoadFailed(AdErrorInfo errorInfo);
    void OnInterstitialDisplayed(AdInfo adInfo);
    void OnInterstitialDisplayFailed(AdErrorInfo errorInfo);
    void OnInterstitialClicked(AdInfo adInfo);
    void OnInterstitialHidden(AdInfo adInfo);
    void OnInterstitialRevenuePaid(AdInfo adInfo);
}
