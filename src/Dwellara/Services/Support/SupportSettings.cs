using System;
using Dwellara.Engine.Devices.Support;
using Microsoft.Extensions.Configuration;

namespace Dwellara.Services.Support;

/// <summary>
/// Section "Support" of content/settings/support.json, overridable by DWELLARA_Support__*: the support service's app
/// settings. The API key is a secret and is empty in the repository.
/// </summary>
public sealed record SupportSettings
{
    public const string SectionName = "Support";
    public const string FileName = "support.json";

    public string ApiKey { get; init; } = "";
    public string DomainName { get; init; } = "";
    public string AppIdAndroid { get; init; } = "";
    public string AppIdIos { get; init; } = "";

    /// <summary>The FAQ text and contact address the desktop's support panel shows.</summary>
    public SupportPanelText Panel { get; init; } = new();

    /// <summary>Reads the "Support" section; absent keys stay empty.</summary>
    public static SupportSettings From(IConfiguration configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        return configuration.GetSection(SectionName).Get<SupportSettings>() ?? new SupportSettings();
    }

    /// <summary>The support settings with these app settings and the default options.</summary>
    public HelpshiftSettings ToSettings() => new()
    {
        ApiKey = ApiKey,
        DomainName = DomainName,
        AppIdAndroid = AppIdAndroid,
        AppIdIos = AppIdIos,
    };

    /// <summary>Never prints the key.</summary>
    public override string ToString() => $"{nameof(SupportSettings)} {{ DomainName = {DomainName}, AppIdAndroid = {AppIdAndroid}, AppIdIos = {AppIdIos} }}";
}
