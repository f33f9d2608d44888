/*
 * Names the ad kinds that key the provider's controllers.
 */
namespace Dwellara.Services.Ads;

public enum EAdType
{
    Rewarded = 0,
    Interstitial = 1,
    Banner = 2,
}
