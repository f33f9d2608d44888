using System;
using System.Collections.Generic;
using Dwellara.Engine.Mathematics;

namespace Dwellara.Engine.Devices.Ads;

/// <summary>
/// The ad-mediation service: one start-up with the ad units, then rewarded ads, interstitials and banners per unit.
/// Every event carries the ad unit id and runs on the main thread at a later frame, never inside the call that
/// caused it. Ad information may be null when the service has none.
/// </summary>
public interface IAdMediation
{
    /// <summary>The service is ready; raised once for every <see cref="Initialize"/>.</summary>
    event Action? Initialized;

    /// <summary>The service key: a secret, never journalled or logged.</summary>
    void SetSdkKey(string sdkKey);

    void SetUserId(string userId);

    void Initialize(IReadOnlyList<string> adUnitIds);

    void LoadRewardedAd(string adUnitId);

    /// <summary>Shows the loaded ad, with no placement and no custom data.</summary>
    void ShowRewardedAd(string adUnitId);

    event Action<string, AdMediationAdInfo?>? RewardedAdLoaded;
    event Action<string, AdMediationErrorInfo>? RewardedAdLoadFailed;
    event Action<string, AdMediationErrorInfo, AdMediationAdInfo?>? RewardedAdDisplayFailed;
    event Action<string, AdMediationAdInfo?>? RewardedAdDisplayed;
    event Action<string, AdMediationAdInfo?>? RewardedAdClicked;
    event Action<string, AdMediationAdInfo?>? RewardedAdHidden;
    event Action<string, AdMediationReward, AdMediationAdInfo?>? RewardedAdReceivedReward;
    event Action<string, AdMediationAdInfo?>? RewardedAdRevenuePaid;

    void LoadInterstitial(string adUnitId);

    /// <summary>Shows the loaded ad, with no placement and no custom data.</summary>
    void ShowInterstitial(string adUnitId);

    event Action<string, AdMediationAdInfo?>? InterstitialLoaded;
    event Action<string, AdMediationErrorInfo>? InterstitialLoadFailed;
    event Action<string, AdMediationAdInfo?>? InterstitialDisplayed;
    event Action<string, AdMediationAdInfo?>? InterstitialClicked;
    event Action<string, AdMediationAdInfo?>? InterstitialHidden;
    event Action<string, AdMediationErrorInfo, AdMediationAdInfo?>? InterstitialDisplayFailed;
    event Action<string, AdMediationAdInfo?>? InterstitialRevenuePaid;

    /// <summary>Creates the unit's banner, hidden, and loads it.</summary>
    void CreateBanner(string adUnitId, AdMediationBannerPosition position);

    void SetBannerExtraParameter(string adUnitId, string name, string value);
    void UpdateBannerPosition(string adUnitId, AdMediationBannerPosition position);
    void SetBannerBackgroundColor(string adUnitId, Color color);
    void ShowBanner(string adUnitId);
    void HideBanner(string adUnitId);

    event Action<string, AdMediationAdInfo?>? BannerLoaded;
    event Action<string, AdMediationErrorInfo>? BannerLoadFailed;
    event Action<string, AdMediationAdInfo?>? BannerClicked;
    event Action<string, AdMediationAdInfo?>? BannerExpanded;
    event Action<string, AdMediationAdInfo?>? BannerCollapsed;
    event Action<string, AdMediationAdInfo?>? BannerRevenuePaid;
}
