namespace Dwellara.Services.Ads;

public static class VideoAdsConstants
{
    public const string SHOW_BANNER_KEY = "SHOW_BANNER";
    public const string SHOW_INTERSTITIAL_KEY = "SHOW_INTERSTITIAL";
    public const string MIN_TIME_SINCE_VIDEO_FOR_INTERSTITIAL = "min_interstitial_time";

    /// <summary>The provider text of shown and paid ads in analytics.</summary>
    public const string AD_PROVIDER_ID = "applovin";
}
