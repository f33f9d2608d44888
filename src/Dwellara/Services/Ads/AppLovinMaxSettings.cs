using System.Globalization;
using System.Text;

namespace Dwellara.Services.Ads;

/// <summary>
/// The ad-mediation service's key and ad units, section "Ads:AppLovinMax" of content/settings/ads.json.
/// <see cref="sdkKey"/> is a secret: empty in the repository and never logged.
/// </summary>
public sealed record AppLovinMaxSettings
{
    public string sdkKey { get; init; } = "";
    public string androidRewardVideoAdUnitId { get; init; } = "";
    public string iosRewardVideoAdUnitId { get; init; } = "";
    public string androidBannerAdUnitId { get; init; } = "";
    public string iosBannerAdUnitId { get; init; } = "";

    /// <summary>Where banners are created.</summary>
    public EBannerPosition defaultBannerPosition { get; init; } = EBannerPosition.BOTTOM;

    public string androidInterstitialAdUnitId { get; init; } = "";
    public string iosInterstitialAdUnitId { get; init; } = "";

    // The system runs as the Android build and reads only those units.
    public string RewardVideoAdUnitId => androidRewardVideoAdUnitId;
    public string BannerAdUnitId => androidBannerAdUnitId;
    public string InterstitialAdUnitId => androidInterstitialAdUnitId;

    private bool PrintMembers(StringBuilder builder)
    {
        builder.Append(CultureInfo.InvariantCulture, $"{nameof(sdkKey)} = {(sdkKey.Length == 0 ? "(unset)" : "(set)")}, ");
        builder.Append(CultureInfo.InvariantCulture, $"{nameof(RewardVideoAdUnitId)} = {RewardVideoAdUnitId}, ");
        builder.Append(CultureInfo.InvariantCulture, $"{nameof(BannerAdUnitId)} = {BannerAdUnitId}, ");
        builder.Append(CultureInfo.InvariantCulture, $"{nameof(InterstitialAdUnitId)} = {InterstitialAdUnitId}, ");
        builder.Append(CultureInfo.InvariantCulture, $"{nameof(defaultBannerPosition)} = {defaultBannerPosition}");
        return true;
    }
}
