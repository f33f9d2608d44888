using System;
using System.Collections.Generic;
using Microsoft.Extensions.Configuration;

namespace Dwellara.Services.Analytics;

/// <summary>Section "Analytics" of content/settings/analytics.json, overridable by DWELLARA_Analytics__*.</summary>
public sealed record AnalyticsSettings
{
    public const string SectionName = "Analytics";
    public const string FileName = "analytics.json";

    public bool AnalyticsInDevelopmentEnabled { get; init; }

    public bool TestPurchaseAnalyticsEnabled { get; init; }

    public AppsFlyerSettings AppsFlyer { get; init; } = new();

    /// <summary>The game-analytics client's resource currencies; invalid names are mended at start-up.</summary>
    public List<string> ResourceCurrencies { get; init; } = new();

    /// <summary>Reads the "Analytics" section; absent keys keep their defaults.</summary>
    public static AnalyticsSettings From(IConfiguration configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        return configuration.GetSection(SectionName).Get<AnalyticsSettings>() ?? new AnalyticsSettings();
    }
}
