using System.Collections.Generic;
using Microsoft.Extensions.Configuration;

namespace Dwellara.Server;

/// <summary>
/// The server link's settings, section "Client" (content/settings, DWELLARA_Client__* overrides).
/// The pass phrase and the enciphered signing secret live only here, never in code or logs.
/// </summary>
public sealed record ServerLinkSettings
{
    public const string SectionName = "Client";

#if DEBUG
    private const bool DebugBuild = true;
#else
    private const bool DebugBuild = false;
#endif

    /// <summary>Base address of each server by <see cref="eSelectedServer"/> name, ending in "/".</summary>
    public Dictionary<string, string> Servers { get; init; } = new();

    /// <summary>The server used in a development build.</summary>
    public eSelectedServer SelectedServer { get; init; } = eSelectedServer.local;

    /// <summary>The server used otherwise.</summary>
    public eSelectedServer ProductionServer { get; init; } = eSelectedServer.local;

    /// <summary>Base address of the storage bucket, ending in "/".</summary>
    public string BucketUrl { get; init; } = "";

    /// <summary>
    /// Base address of the geo-location service, ending in "/"; the lookup GETs its "json.gp". Empty: no lookup, the
    /// country stays "ND".
    /// </summary>
    public string GeoIpUrl { get; init; } = "";

    /// <summary>First part of every call path.</summary>
    public string EntryPoint { get; init; } = "index";

    /// <summary>The pass phrase the signing secret is enciphered with.</summary>
    public string SigningKey { get; init; } = "";

    /// <summary>The signing secret, enciphered (Base64); empty signs with the MD5 of the data alone.</summary>
    public string SigningHash { get; init; } = "";

    /// <summary>Skip platform sign-in; honoured only in a development build.</summary>
    public bool AvoidSocialLinking { get; init; }

    /// <summary>
    /// Seconds a server call's request may stay unanswered before it counts as a network failure (and is retried);
    /// 0 leaves it to the HTTP client.
    /// </summary>
    public double RequestTimeoutSeconds { get; init; } = 30;

    /// <summary>Whether this is a development build (selected server, debug-only switches).</summary>
    public bool DevelopmentBuild { get; init; } = DebugBuild;

    public static ServerLinkSettings Read(IConfiguration configuration) =>
        configuration.GetSection(SectionName).Get<ServerLinkSettings>() ?? new ServerLinkSettings();

    // Records print their members; this one holds key material.
    public override string ToString() => nameof(ServerLinkSettings);
}
