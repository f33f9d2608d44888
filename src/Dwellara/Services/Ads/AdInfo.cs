using System.Globalization;

namespace Dwellara.Services.Ads;

/// <summary>A loaded, shown or paid ad as a provider describes it.</summary>
public class AdInfo
{
    public string? AdProviderId { get; set; }
    public string? AdUnitIdentifier { get; set; }
    public string? AdType { get; set; }
    public string? AdFormat { get; set; }
    public string? NetworkName { get; set; }
    public string? NetworkPlacement { get; set; }
    public string? Placement { get; set; }
    public string? CreativeIdentifier { get; set; }

    /// <summary>In US dollars.</summary>
    public double Revenue { get; set; }

    public string? RevenuePrecision { get; set; }
    public long LatencyMillis { get; set; }
    public string? DspName { get; set; }

    /// <summary>The event came without the provider's ad data: no revenue is reported for it.</summary>
    public bool IgnoreForAnalytics { get; set; }

    public override string ToString() =>
        "[AdInfo adUnitIdentifier: " + AdUnitIdentifier
        + ", adFormat: " + AdFormat
        + ", networkName: " + NetworkName
        + ", networkPlacement: " + NetworkPlacement
        + ", creativeIdentifier: " + CreativeIdentifier
        + ", placement: " + Placement
        + ", REVENUE: " + Revenue.ToString(CultureInfo.InvariantCulture)
        + ", REVENUE_PRECISION: " + RevenuePrecision
        + ", latency: " + LatencyMillis.ToString(CultureInfo.InvariantCulture)
        + ", dspName: " + DspName
        + "]";
}
