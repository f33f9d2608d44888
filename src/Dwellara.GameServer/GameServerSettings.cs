using System;
using System.Text.RegularExpressions;

namespace Dwellara.GameServer;

/// <summary>
/// The game server's settings, section "Server" of content/settings, overridden by DWELLARA_Server__* and
/// then by command-line switches. The signing secret lives only here and is never logged.
/// </summary>
public sealed partial record GameServerSettings
{
    public const string SectionName = "Server";
    public const int DefaultMaxRequestBytes = 1024 * 1024;

    /// <summary>The plain signing secret: a request's data2 must be MD5(data + secret). Empty signs with MD5(data) alone.</summary>
    public string SigningSecret { get; init; } = "";

    /// <summary>First part of every call path: {base}{EntryPoint}.php/{command}.</summary>
    public string EntryPoint { get; init; } = "index";

    /// <summary>Addresses to listen on, separated by ';' (--urls). Empty: the host's default, always loopback.</summary>
    public string Urls { get; init; } = "";

    /// <summary>Folder of the database and the bucket (--data). Empty: $XDG_DATA_HOME/Dwellara/GameServer.</summary>
    public string DataPath { get; init; } = "";

    /// <summary>The data bucket's folder. Empty: "bucket" in the data folder; a relative path is taken under the data folder.</summary>
    public string BucketPath { get; init; } = "";

    /// <summary>First path segment under which the bucket is served: {base}{BucketRoute}/{file}.</summary>
    public string BucketRoute { get; init; } = "bucket";

    /// <summary>File name of the game-data document in the bucket; the login names it as the bundle.</summary>
    public string GameDataName { get; init; } = "gamedata.json";

    /// <summary>
    /// File name of a template document in the content's "template" folder. Empty (the default): the game's document is
    /// served. Set: that document is served in its place and the template's commands are answered.
    /// </summary>
    public string TemplateDataName { get; init; } = "";

    /// <summary>Whether the template document is served.</summary>
    public bool ServesTemplate => TemplateDataName.Length > 0;

    /// <summary>Largest request body accepted, in bytes.</summary>
    public int MaxRequestBytes { get; init; } = DefaultMaxRequestBytes;

    /// <summary>Keep the database in memory (tests); nothing is written to the data folder's database file.</summary>
    public bool InMemoryDatabase { get; init; }

    /// <summary>The content folder (settings and the first game data). Empty: found above the program's folder.</summary>
    public string ContentPath { get; init; } = "";

    /// <summary>The fixed answer of the local geo-IP endpoint.</summary>
    public GeoIpSettings GeoIp { get; init; } = new();

    /// <summary>The answer of "Config/AdvertisingTrackingRequest".</summary>
    public AdvertisingTrackingSettings AdvertisingTracking { get; init; } = new();

    // Records print their members; this one holds the signing secret.
    public override string ToString() => nameof(GameServerSettings);

    /// <exception cref="GameServerConfigurationException">A setting is out of its range.</exception>
    internal void Validate()
    {
        if (!PathWord().IsMatch(EntryPoint))
            throw new GameServerConfigurationException($"Server:EntryPoint must be letters, digits, '_' or '-': '{EntryPoint}'.");
        if (!PathWord().IsMatch(BucketRoute))
            throw new GameServerConfigurationException($"Server:BucketRoute must be letters, digits, '_' or '-': '{BucketRoute}'.");
        if (!FileName().IsMatch(GameDataName))
            throw new GameServerConfigurationException($"Server:GameDataName must be a plain file name: '{GameDataName}'.");
        if (ServesTemplate && !FileName().IsMatch(TemplateDataName))
            throw new GameServerConfigurationException($"Server:TemplateDataName must be a plain file name: '{TemplateDataName}'.");
        if (MaxRequestBytes < 1024)
            throw new GameServerConfigurationException("Server:MaxRequestBytes must be at least 1024.");
    }

    [GeneratedRegex("^[A-Za-z0-9_-]{1,32}$")]
    private static partial Regex PathWord();

    [GeneratedRegex(@"^[A-Za-z0-9_][A-Za-z0-9._-]{0,127}$")]
    private static partial Regex FileName();
}

/// <summary>What the local geo-IP endpoint answers for every caller.</summary>
public sealed record GeoIpSettings
{
    public string CountryCode { get; init; } = "ND";
    public string CountryName { get; init; } = "No disp";
    public string ContinentCode { get; init; } = "ND";
    public string CurrencyCode { get; init; } = "";
    public string CurrencySymbol { get; init; } = "";
}

/// <summary>What "Config/AdvertisingTrackingRequest" answers: by default the client asks nothing.</summary>
public sealed record AdvertisingTrackingSettings
{
    /// <summary>"is_enabled": the client shows its tracking confirmation.</summary>
    public bool IsEnabled { get; init; }

    /// <summary>"show_previous": handed to the client's tracking menu with the request.</summary>
    public bool ShowPrevious { get; init; }
}
