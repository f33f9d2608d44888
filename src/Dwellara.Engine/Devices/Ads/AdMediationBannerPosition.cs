/*
 * Names the banner's place; AdMediationDevice journals the member name as text.
 */
namespace Dwellara.Engine.Devices.Ads;

public enum AdMediationBannerPosition
{
    TopCenter,
    BottomCenter,
}
