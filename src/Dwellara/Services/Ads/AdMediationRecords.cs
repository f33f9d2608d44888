/*
 * Translates the mediation service's ad, error and banner position types into the ones the ad
 * events and controllers use, so listeners need not know the service's own types. The methods keep
 * no state, and both record conversions build a new object on each call.
 */
using Dwellara.Engine.Devices.Ads;

namespace Dwellara.Services.Ads;

/// <summary>The ad-mediation service's records as the ad events see them.</summary>
public static class AdMediationRecords
{
    /// <summary>The provider text of failures in analytics.</summary>
    public const string ErrorProviderId = "AppLovinMax";

    /// <summary>Without ad information the record only says so (<see cref="AdInfo.IgnoreForAnalytics"/>).</summary>
    public static AdInfo ToAdInfo(AdMediationAdInfo? info)
    {
        // Set before the null check, so a record without ad information still names its provider.
        var adInfo = new AdInfo { AdProviderId = VideoAdsConstants.AD_PROVIDER_ID };
        if (info is null)
        {
            adInfo.IgnoreForAnalytics = true;
            return adInfo;
        }
        adInfo.AdUnitIdentifier = info.AdUnitIdentifier;
        adInfo.AdFormat = info.AdFormat;
        adInfo.NetworkName = info.NetworkName;
        adInfo.NetworkPlacement = info.NetworkPlacement;
        adInfo.Placement = info.Placement;
        adInfo.CreativeIdentifier = info.CreativeIdentifier;
        adInfo.Revenue = info.Revenue;
        adInfo.RevenuePrecision = info.RevenuePrecision;
        adInfo.LatencyMillis = info.LatencyMillis;
        adInfo.DspName = info.DspName;
        adInfo.IgnoreForAnalytics = false;
        return adInfo;
    }

    /// <summary>
    /// Unlike ToAdInfo this reads the error straight away, so it must not be null.
    /// </summary>
    public static AdErrorInfo ToAdErrorInfo(AdMediationErrorInfo error) => new()
    {
        AdProviderId = ErrorProviderId,
        Code = error.Code,
        Message = error.Message,
        MediatedNetworkErrorCode = error.MediatedNetworkErrorCode,
        MediatedNetworkErrorMessage = error.MediatedNetworkErrorMessage,
        AdLoadFailureInfo = error.AdLoadFailureInfo,
        LatencyMillis = error.LatencyMillis,
    };

    /// <summary>
    /// Any position other than TOP becomes bottom centre.
    /// </summary>
    public static AdMediationBannerPosition ToMediation(EBannerPosition position) =>
        position == EBannerPosition.TOP ? AdMediationBannerPosition.TopCenter : AdMediationBannerPosition.BottomCenter;
}
