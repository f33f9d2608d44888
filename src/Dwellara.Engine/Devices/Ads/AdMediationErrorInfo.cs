namespace Dwellara.Engine.Devices.Ads;

/// <summary>Why a load or a display failed: the service's own code and the mediated network's.</summary>
public sealed record AdMediationErrorInfo(
    int Code,
    string Message,
    int MediatedNetworkErrorCode,
    string MediatedNetworkErrorMessage,
    string AdLoadFailureInfo,
    long LatencyMillis)
{
    internal DeviceArgs ToArgs() => new DeviceArgs()
        .Add("code", Code)
        .Add("message", Message)
        .Add("mediatedNetworkErrorCode", MediatedNetworkErrorCode)
        .Add("mediatedNetworkErrorMessage", MediatedNetworkErrorMessage)
        .Add("adLoadFailureInfo", AdLoadFailureInfo)
        .Add("latencyMillis", LatencyMillis);
}
