using System;
using System.Globalization;
using Newtonsoft.Json.Linq;

namespace Dwellara.GameServer.Calls;

/// <summary>
/// The parameters of one call: the members of its "data" object. The entry point admits only data whose numbers
/// fit 64 bits and are finite (<see cref="CallDataCheck"/>); the readers still never throw for what a caller wrote.
/// </summary>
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
            JTokenType.Integer => Convert.ToString(((JValue)token).Value, CultureInfo.InvariantCulture),
            JTokenType.Float => ((JValue)token).Value is double d ? d.ToString("R", CultureInfo.InvariantCulture) : Convert.ToString(((JValue)token).Value, CultureInfo.InvariantCulture),
            JTokenType.Boolean => (bool)token ? "true" : "false",
            _ => null,
        };
    }

    /// <summary>The parameter as the caller wrote it; null when absent.</summary>
    public JToken? Raw(string name) => _data[name];

    /// <summary>The parameter as text, or the empty text.</summary>
    public string TextOrEmpty(string name) => Text(name) ?? "";

    /// <summary>The parameter as a whole number of 64 bits (a JSON number or its decimal text); null when it is neither.</summary>
    public long? Integer(string name)
    {
        var token = _data[name];
        if (WholeNumber(token) is { } value)
            return value;
        if (token?.Type == JTokenType.String && long.TryParse((string?)token, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var parsed))
            return parsed;
        return null;
    }

    /// <summary>A JSON integer that fits 64 bits; null for anything else, a wider integer too.</summary>
    public static long? WholeNumber(JToken? token) => (token as JValue)?.Value switch
    {
        long l => l,
        int i => i,
        short s => s,
        byte b => b,
        sbyte sb => sb,
        ushort us => us,
        uint ui => ui,
        ulong ul when ul <= long.MaxValue => (long)ul,
        _ => null,
    };

    /// <summary>True for JSON true, a non-zero number, or the texts "true" and "1".</summary>
    public bool Flag(string name)
    {
        var token = _data[name];
        return token?.Type switch
        {
            JTokenType.Boolean => (bool)token,
            JTokenType.Integer => WholeNumber(token) != 0,
            JTokenType.String => string.Equals((string?)token, "true", StringComparison.OrdinalIgnoreCase) || (string?)token == "1",
            _ => false,
        };
    }
}
