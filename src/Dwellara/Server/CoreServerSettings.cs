using System;
using System.Collections.Generic;
using Dwellara.Engine.Logging;
using Dwellara.Shared.Protocol;
using Newtonsoft.Json;

namespace Dwellara.Server;

/// <summary>
/// Server addresses, the storage bucket, the current session and the signing secret (enciphered until first use).
/// </summary>
[JsonObject(MemberSerialization.OptIn)] // never written to or filled from JSON: it holds the session and the secret
public sealed class CoreServerSettings : ISigningSecretSource
{
    private readonly ILog _log;
    private readonly IReadOnlyDictionary<eSelectedServer, string> serverList;
    private readonly eSelectedServer _selectedServer;
    private readonly eSelectedServer _productionServer;
    private readonly string _S3BucketURL;
    private readonly string? _geoIpURL;
    private readonly string _entryPoint;
    private readonly string _serverHash;
    private readonly string _signingKey;
    private readonly bool _avoidSocialLinking;
    private readonly bool _developmentBuild;
    private readonly TimeSpan? _requestTimeout;
    private string _session = "";
    private string _decryptedServerHash = "";
    private bool hashAlreadyDecrypted;
    private bool _decipherFailed;

    /// <exception cref="ArgumentException">An address the settings need is missing or malformed.</exception>
    public CoreServerSettings(ServerLinkSettings settings, ILog log)
    {
        ArgumentNullException.ThrowIfNull(settings);
        _log = log ?? throw new ArgumentNullException(nameof(log));

        var servers = new Dictionary<eSelectedServer, string>();
        foreach (var (name, address) in settings.Servers)
        {
            if (!Enum.TryParse<eSelectedServer>(name, ignoreCase: false, out var server) || !Enum.IsDefined(server))
                throw new ArgumentException($"Client:Servers:{name} is not a known server (local, development, production).");
            servers[server] = RequireBaseAddress(address, $"Client:Servers:{name}");
        }

        _selectedServer = settings.SelectedServer;
        _productionServer = settings.ProductionServer;
        _developmentBuild = settings.DevelopmentBuild;
        var used = _developmentBuild ? _selectedServer : _productionServer;
        if (!servers.ContainsKey(used))
            throw new ArgumentException($"Client:Servers:{used} is not set, and it is the server this build uses.");

        serverList = servers;
        _S3BucketURL = RequireBaseAddress(settings.BucketUrl, "Client:BucketUrl");
        _geoIpURL = string.IsNullOrWhiteSpace(settings.GeoIpUrl) ? null : RequireBaseAddress(settings.GeoIpUrl, "Client:GeoIpUrl");
        _entryPoint = string.IsNullOrWhiteSpace(settings.EntryPoint)
            ? throw new ArgumentException("Client:EntryPoint is empty.")
            : settings.EntryPoint;
        _serverHash = settings.SigningHash ?? "";
        _signingKey = settings.SigningKey ?? "";
        _avoidSocialLinking = settings.AvoidSocialLinking;
        _requestTimeout = settings.RequestTimeoutSeconds switch
        {
            0 => null,
            > 0 and <= int.MaxValue / 1000 => TimeSpan.FromSeconds(settings.RequestTimeoutSeconds),
            _ => throw new ArgumentException($"Client:RequestTimeoutSeconds must be 0 (none) or a positive number of seconds, not {settings.RequestTimeoutSeconds}."),
        };
    }

    /// <summary>The address calls are posted under: server base + entry point + ".php/".</summary>
    public string serverURL => serverList[_developmentBuild ? _selectedServer : _productionServer] + _entryPoint + ".php/";

    /// <summary>The deciphered signing secret.</summary>
    /// <exception cref="SigningSecretUnavailableException">The enciphered secret cannot be deciphered.</exception>
    public string serverHash => TryGetSecret(out var secret) ? secret : throw new SigningSecretUnavailableException();

    /// <summary>The current server session; empty until login or registration stores one.</summary>
    public string session
    {
        get => _session;
        set => _session = value ?? "";
    }

    public string EntryPoint => _entryPoint;

    public string S3URL => _S3BucketURL;

    /// <summary>Base address of the geo-location service, ending in "/"; null when none is set.</summary>
    public string? GeoIpURL => _geoIpURL;

    /// <summary>True only in a development build whose settings ask for it.</summary>
    public bool AvoidSocialLinking => _developmentBuild && _avoidSocialLinking;

    /// <summary>Whether this is a development build: the request engine then logs addresses, data and replies (secrets hidden).</summary>
    public bool DevelopmentBuild => _developmentBuild;

    /// <summary>How long a server call's request may stay unanswered; null leaves it to the HTTP client.</summary>
    public TimeSpan? RequestTimeout => _requestTimeout;

    public bool ForceUserId => false;

    public bool ForceRegister => false;

    /// <summary>Deciphers at first use and keeps the plain value until <see cref="ClearDecryptedData"/>.</summary>
    public bool TryGetSecret(out string secret)
    {
        if (hashAlreadyDecrypted)
        {
            secret = _decryptedServerHash;
            return true;
        }

        if (_serverHash.Length == 0)
        {
            secret = "";
            return true;
        }

        if (!_decipherFailed && StringCipher.TryDecrypt(_serverHash, _signingKey, out var plain))
        {
            _decryptedServerHash = plain;
            hashAlreadyDecrypted = true;
            secret = plain;
            return true;
        }

        if (!_decipherFailed)
        {
            _decipherFailed = true;
            _log.Error("#Server# The signing secret (Client:SigningHash) cannot be deciphered; requests cannot be signed.");
        }

        secret = "";
        return false;
    }

    /// <summary>Forgets the deciphered secret (and a failed attempt), so the next use deciphers again.</summary>
    public void ClearDecryptedData()
    {
        hashAlreadyDecrypted = false;
        _decipherFailed = false;
        _decryptedServerHash = "";
    }

    public override string ToString() => nameof(CoreServerSettings);

    private static string RequireBaseAddress(string? address, string key)
    {
        if (string.IsNullOrWhiteSpace(address))
            throw new ArgumentException($"{key} is empty.");
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new ArgumentException($"{key} is not an http or https address: '{address}'.");
        if (!address.EndsWith('/'))
            throw new ArgumentException($"{key} must end in '/': '{address}'.");
        return address;
    }
}
