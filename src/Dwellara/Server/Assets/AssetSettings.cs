using System;
using Microsoft.Extensions.Configuration;

namespace Dwellara.Server.Assets;

/// <summary>The asset link's settings, section "Assets" (content/settings, DWELLARA_Assets__* overrides).</summary>
public sealed record AssetSettings
{
    public const string SectionName = "Assets";

    /// <summary>Longest time a bundle open may hold the main thread; after it the bundle counts as not found.</summary>
    public float OpenBundleTimeoutSeconds { get; init; } = 30f;

    /// <summary>The bundles downloaded are those whose lower-case id ends with this.</summary>
    public string Platform { get; init; } = "android";

    /// <summary>The "Assets" section; the defaults where it is missing.</summary>
    public static AssetSettings From(IConfiguration configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        return configuration.GetSection(SectionName).Get<AssetSettings>() ?? new AssetSettings();
    }
}
