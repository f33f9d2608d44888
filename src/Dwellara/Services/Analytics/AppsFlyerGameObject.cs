/*
 * Takes the text of the attribution client's four callbacks and writes it to that client's log
 * under the callback's name. The two success callbacks also parse the text as a JSON object and
 * keep the map, each replacing the last; the failure callbacks leave it alone.
 */
using System;
using System.Collections.Generic;
using Dwellara.Engine.Logging;
using Dwellara.Services.Analytics.Clients;
using Newtonsoft.Json;

namespace Dwellara.Services.Analytics;

/// <summary>Receives the attribution client's callbacks and hands them to the client's own log.</summary>
public sealed class AppsFlyerGameObject : IAttributionCallbacks
{
    /// <summary>
    /// Type names inside the received text are ignored, so the text cannot choose which .NET types
    /// are created.
    /// </summary>
    private static readonly JsonSerializerSettings ReadSettings = new() { TypeNameHandling = TypeNameHandling.None };

    private readonly IAttributionClient _client;
    private readonly ILog _log;

    public AppsFlyerGameObject(IAttributionClient client, ILog log)
    {
        _client = client ?? throw new ArgumentNullException(nameof(client));
        _log = log ?? throw new ArgumentNullException(nameof(log));
    }

    /// <summary>The map read from the last success callback's text; nothing else uses it.</summary>
    public IReadOnlyDictionary<string, object?>? LastAttributionData { get; private set; }

    public void ConversionDataReceived(string conversionData)
    {
        // Logged before parsing, so the raw text is kept even when it cannot be read.
        _client.Log("didReceiveConversionData", conversionData);
        LastAttributionData = Parse(conversionData);
    }

    public void ConversionDataFailed(string error) => _client.Log("didReceiveConversionDataWithError", error);

    public void AppOpenAttributionReceived(string attributionData)
    {
        _client.Log("onAppOpenAttribution", attributionData);
        LastAttributionData = Parse(attributionData);
    }

    public void AppOpenAttributionFailed(string error) => _client.Log("onAppOpenAttributionFailure", error);

    /// <summary>
    /// Null or empty text gives null without a warning; malformed JSON or an array such as [1]
    /// gives null with one. Either way the earlier map is lost.
    /// </summary>
    private Dictionary<string, object?>? Parse(string text)
    {
        try
        {
            return JsonConvert.DeserializeObject<Dictionary<string, object?>>(text ?? "", ReadSettings);
        }
        catch (JsonException ex)
        {
            _log.Warning("#AppsFlyer# Attribution data is not a JSON object: " + ex.Message);
            return null;
        }
    }
}
