/*
 * Carries a failure to the ad events as plain data; AdMediationRecords.ToAdErrorInfo fills it
 * field by field from the mediation service's error.
 */
namespace Dwellara.Services.Ads;

/// <summary>Why a provider's load or display failed.</summary>
public class AdErrorInfo
{
    public string? AdProviderId { get; set; }
    public int Code { get; set; }
    public string? Message { get; set; }
    public int MediatedNetworkErrorCode { get; set; }
    public string? MediatedNetworkErrorMessage { get; set; }
    public string? AdLoadFailureInfo { get; set; }
    public long LatencyMillis { get; set; }
}
