using System;
using System.Globalization;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Logging;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Dwellara.Server;

/// <summary>One recorded call for a debug view; setting <see cref="response"/> reads its result and error codes.</summary>
public sealed class ServerCallDebugEntry
{
    private readonly ILog? _log;
    private string _response = "";

    /// <param name="log">Where a reply whose codes are not integers is reported; the current engine's log when null.</param>
    public ServerCallDebugEntry(ILog? log = null) => _log = log;

    public string url = "";
    public string route = "";
    public float time;
    public string call = "";
    public int response_code;
    public int errorCode = -99;
    public int resultCode = -99;

    /// <summary>The reply text. Setting it reads "result" and "errorCode" of a JSON object into the codes.</summary>
    public string response
    {
        get => _response;
        set
        {
            _response = value ?? "";
            ReadCodes(_response);
        }
    }

    private void ReadCodes(string text)
    {
        JObject reply;
        try
        {
            if (JToken.Parse(text) is not JObject parsed)
                return;
            reply = parsed;
        }
        catch (JsonException)
        {
            return;
        }
        try
        {
            if (reply.TryGetValue("result", out var resultToken))
                resultCode = int.Parse(TextOf(resultToken), NumberStyles.Integer, CultureInfo.InvariantCulture);
            if (reply.TryGetValue("errorCode", out var codeToken))
                errorCode = int.Parse(TextOf(codeToken), NumberStyles.Integer, CultureInfo.InvariantCulture);
        }
        catch (Exception ex) when (ex is FormatException or OverflowException)
        {
            (_log ?? EngineLoop.CurrentOrNull?.Log)?.Warning("Unable to deserialize server reply:\n" + CallSecrets.Redact(text) + "\nException: " + ex.Message);
        }
    }

    private static string TextOf(JToken token) =>
        token is JValue { Value: IFormattable number } ? number.ToString(null, CultureInfo.InvariantCulture) : token.ToString();
}
