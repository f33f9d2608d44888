using System;
using Microsoft.Extensions.Configuration;

namespace Dwellara.Services.Ads;

/// <summary>Section "Ads" of content/settings/ads.json, overridable by DWELLARA_Ads__*.</summary>
public sealed record AdsSettings
{
    public const string SectionName = "Ads";
    public const string FileName = "ads.json";

    public AppLovinMaxSettings AppLovinMax { get; init; } = new();

    /// <summary>Reads the "Ads" section; absent keys keep their defaults.</summary>
    public static AdsSettings From(IConfiguration configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        return configuration.GetSection(SectionName).Get<AdsSettings>() ?? new AdsSettings();
    }
}
