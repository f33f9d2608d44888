namespace Dwellara.Engine.Devices.Ads;

/// <summary>How one load of an ad unit ends: an ad (with or without ad information) or no fill.</summary>
public sealed record AdFill
{
    public bool Filled { get; init; } = true;

    /// <summary>False: the ad comes, but the service gives no ad information with it.</summary>
    public bool WithAdInfo { get; init; } = true;

    public string NetworkName { get; init; } = "Stand-in";
    public double Revenue { get; init; } = 0.01;
    public string RevenuePrecision { get; init; } = "estimated";

    public int ErrorCode { get; init; } = 204;
    public int NetworkErrorCode { get; init; } = 3;
    public string ErrorMessage { get; init; } = "No fill";

    public static AdFill Ad(string networkName = "Stand-in", double revenue = 0.01) => new() { NetworkName = networkName, Revenue = revenue };

    public static AdFill AdWithoutInfo() => new() { WithAdInfo = false };

    public static AdFill NoFill(int code = 204, int networkCode = 3, string message = "No fill") =>
        new() { Filled = false, ErrorCode = code, NetworkErrorCode = networkCode, ErrorMessage = message };
}
