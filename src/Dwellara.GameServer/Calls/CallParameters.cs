using System;
using System.Globalization;
using Newtonsoft.Json.Linq;

namespace Dwellara.GameServer.Calls;

/// <summary>The parameters of one call: the members of its "data" object.</summary>
internal sealed class CallParameters
{
    private readonly JObject _data;

    public CallParameters(JObject data)
    {
        _data = data ?? throw new ArgumentNullException(nameof(data));
    }

    /// <summary>
    /// The parameter as text: a JSON text as it is, a number or boolean in its invariant text form; null when it
    /// is absent, null, an object or an array.
    /// </summary>
    public string? Text(string name)
    {
        var token = _data[name];
        return token?.Type switch
        {
            JTokenType.String => (string?)token,
            JTokenType.Integer => ((long)token).ToString(CultureInfo.InvariantCulture),
            JTokenType.Float => ((double)token).ToString("R", CultureInfo.InvariantCulture),
            JTokenType.Boolean => (bool)token ? "true" : "false",
            _ => null,
        };
    }

    /// <summary>The parameter as the caller wrote it; null when absent.</summary>
    public JToken? Raw(string name) => _data[name];

    /// <summary>The parameter as text, or the empty text.</summary>
    public string TextOrEmpty(string name) => Text(name) ?? "";

    /// <summary>The parameter as a whole number (a JSON number or its decimal text); null when it is neither.</summary>
    public long? Integer(string name)
    {
        var token = _data[name];
        if (token?.Type == JTokenType.Integer)
            return (long)token;
        if (token?.Type == JTokenType.String && long.TryParse((string?)token, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
            return value;
        return null;
    }

    /// <summary>True for JSON true, a non-zero number, or the texts "true" and "1".</summary>
    public bool Flag(string name)
    {
        var token = _data[name];
        return token?.Type switch
        {
            JTokenType.Boolean => (bool)token,
            JTokenType.Integer => (long)token != 0,
            JTokenType.String => string.Equals((string?)token, "true", StringComparison.OrdinalIgnoreCase) || (string?)token == "1",
            _ => false,
        };
    }
}
