namespace Dwellara.Services.Analytics.Clients;

/// <summary>How the attribution stand-in answers.</summary>
public sealed record AttributionScript
{
    /// <summary>The install's id with the service; empty while it has none.</summary>
    public string InstallId { get; init; } = "";

    /// <summary>Conversion data delivered the frame after start; none when null.</summary>
    public string? ConversionData { get; init; }

    /// <summary>A conversion failure delivered the frame after start instead; none when null.</summary>
    public string? ConversionError { get; init; }
}
