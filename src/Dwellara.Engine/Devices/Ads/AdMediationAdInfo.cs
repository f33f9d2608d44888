/*
 * Holds what is known about one ad as an immutable value that event handlers receive, and ToArgs
 * turns it into named arguments for the journal.
 */
namespace Dwellara.Engine.Devices.Ads;

/// <summary>What the mediation service tells about a loaded, shown or paid ad.</summary>
public sealed record AdMediationAdInfo(
    string AdUnitIdentifier,
    string AdFormat,
    string NetworkName,
    string NetworkPlacement,
    string Placement,
    string CreativeIdentifier,
    double Revenue,
    string RevenuePrecision,
    long LatencyMillis,
    string DspName)
{
    /// <summary>
    /// Keys are spelled out by hand: renaming a property leaves its key unchanged, and a new
    /// property is missing from the arguments until added here.
    /// </summary>
    internal DeviceArgs ToArgs() => new DeviceArgs()
        .Add("adUnitIdentifier", AdUnitIdentifier)
        .Add("adFormat", AdFormat)
        .Add("networkName", NetworkName)
        .Add("networkPlacement", NetworkPlacement)
        .Add("placement", Placement)
        .Add("creativeIdentifier", CreativeIdentifier)
        .Add("revenue", Revenue)
        .Add("revenuePrecision", RevenuePrecision)
        .Add("latencyMillis", LatencyMillis)
        .Add("dspName", DspName);
}
