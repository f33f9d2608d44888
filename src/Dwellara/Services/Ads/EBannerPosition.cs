/*
 * Names the banner positions; AppLovinMaxSettings defaults to BOTTOM.
 */
namespace Dwellara.Services.Ads;

public enum EBannerPosition
{
    TOP = 0,
    BOTTOM = 1,
}
