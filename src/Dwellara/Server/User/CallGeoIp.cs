/*
 * Answers where the player is from, using a stored reply first and a live HTTP request second.
 * Localize resets geoData, then calls the success callback at once when the stored text parses,
 * and in either case starts the LiveLookup coroutine. Once the stored reply has served the caller,
 * the coroutine runs with null callbacks, so the caller hears one answer and geoData keeps the
 * stored one. A live reply must have status 200, parse and be written to preferences before it
 * counts as a success. Construct must have run before Localize is called.
 */
using System;
using System.Collections;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Preferences;
using Dwellara.Engine.Web;
using Dwellara.Kernel.Utils;
using Newtonsoft.Json;

namespace Dwellara.Server.User;

/// <summary>
/// The geo-IP lookup component of the server installer's object: a GET of the service's "json.gp". The last answer
/// that could be read is stored under "geoip_data", so a later boot is answered at once, even offline.
/// </summary>
public sealed class CallGeoIp : Behaviour, ICallGeoIp
{
    public const string StoredAnswerKey = "geoip_data";
    /// <summary>
    /// Default handed to GetString, so a missing key reads as this marker and skips parsing.
    /// </summary>
    public const string NothingStored = "-";
    public const string EndpointPath = "json.gp";
    public const string FailureEvent = "GEOIP_FAILED";
    public const string FailureMessage = "Failed to get Geo IP";

    /// <summary>
    /// Date-like strings stay text, and type names inside the reply are ignored, so the service's
    /// JSON cannot choose which .NET type is created.
    /// </summary>
    private static readonly JsonSerializerSettings ReadSettings = new()
    {
        DateParseHandling = DateParseHandling.None,
        FloatParseHandling = FloatParseHandling.Decimal,
        Culture = System.Globalization.CultureInfo.InvariantCulture,
        TypeNameHandling = TypeNameHandling.None,
    };

    private IWebTransport? _transport;
    private CoreServerSettings? _settings;
    private IPreferences? _preferences;
    private IErrorReporter? _errors;
    private ILog? _log;

    public GeoIpResult geoData { get; private set; } = new();

    [Inject]
    private void Construct(IWebTransport transport, CoreServerSettings settings, IPreferences preferences, IErrorReporter errors,
        ILog log)
    {
        _transport = transport ?? throw new ArgumentNullException(nameof(transport));
        _settings = settings ?? throw new ArgumentNullException(nameof(settings));
        _preferences = preferences ?? throw new ArgumentNullException(nameof(preferences));
        _errors = errors ?? throw new ArgumentNullException(nameof(errors));
        _log = log ?? throw new ArgumentNullException(nameof(log));
    }

    /// <summary>
    /// The success callback can run before this method returns, when a stored answer is readable;
    /// otherwise a callback comes from the coroutine. Either callback may be null.
    /// </summary>
    public void Localize(Action<GeoIpResult>? onOk, Action? onFail)
    {
        // Construct fills the injected fields together, so this one check covers the
        // null-forgiving uses of the others below.
        var preferences = _preferences ?? throw NotInjected();
        var stored = preferences.GetString(StoredAnswerKey, NothingStored);
        geoData = new GeoIpResult();
        if (stored != NothingStored)
        {
            _log!.Info("GEO IP CACHED!");
            // Stored text that does not parse leaves both callbacks in place, so the live lookup
            // answers the caller instead.
            if (TryRead(stored, out var cached))
            {
                geoData = cached;
                onOk?.Invoke(geoData);
                // The live answer now only refreshes what the next boot reads.
                onOk = null;
                onFail = null;
            }
        }
        StartCoroutine(LiveLookup(onOk, onFail));
    }

    private IEnumerator LiveLookup(Action<GeoIpResult>? onOk, Action? onFail)
    {
        var address = _settings!.GeoIpURL;
        _log!.Info("#networking# Calling geo ip...");
        if (address is null)
        {
            _log.Info("#networking# Geo ip result: no geo ip address is set (Client:GeoIpUrl)");
            onFail?.Invoke();
            yield break;
        }

        // The path is appended as is, so the address has to end in a slash.
        var operation = _transport!.GetText(address + EndpointPath, _settings.RequestTimeout);
        yield return operation;
        _log.Info("#networking# Geo ip result: " + operation.text);
        // A reply with another status leaves the stored answer untouched and sends no error event.
        if (operation.responseCode != 200)
        {
            onFail?.Invoke();
            yield break;
        }

        var text = operation.text;
        // Parsing comes before storing, so unreadable text does not overwrite the last good
        // answer. A readable answer that cannot be stored takes the failure path as well.
        if (!TryRead(text, out var answer) || !TryStore(text))
        {
            // With no failure callback, as after a stored answer was served, the error event is
            // skipped too.
            if (onFail is not null)
            {
                _errors!.SendError(FailureEvent, ErrorSeverity.Error, FailureMessage);
                onFail();
            }
            yield break;
        }

        if (onOk is not null)
        {
            geoData = answer;
            onOk(geoData);
        }
    }

    private bool TryStore(string text)
    {
        try
        {
            _preferences!.SetString(StoredAnswerKey, text);
            return true;
        }
        catch (PreferenceWriteException ex)
        {
            _log!.Error("#networking# The geo ip answer cannot be stored: " + ex.Message);
            return false;
        }
    }

    /// <summary>
    /// Returns false for malformed JSON, and for empty text or a literal null, which deserialize to
    /// null. The result is null whenever false is returned, so callers must test the return value
    /// first.
    /// </summary>
    private static bool TryRead(string text, out GeoIpResult result)
    {
        result = null!;
        try
        {
            var read = JsonConvert.DeserializeObject<GeoIpResult>(text, ReadSettings);
            if (read is null)
                return false;
            result = read;
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private InvalidOperationException NotInjected() =>
        new($"{nameof(CallGeoIp)} has not been injected; it belongs on the server installer's object.");
}
