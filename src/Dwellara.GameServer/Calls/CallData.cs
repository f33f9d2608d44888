using System;
using System.Globalization;
using System.IO;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Dwellara.GameServer.Calls;

/// <summary>
/// Reads a call's "data" text: one JSON object, no repeated member, every number finite and within 64 bits, every
/// text well-formed UTF-16, so what a handler stores is exactly what was sent.
/// </summary>
internal static class CallData
{
    private const int MaxDepth = 32;

    // A repeated member would leave it to the reader which value counts.
    private static readonly JsonLoadSettings LoadSettings = new() { DuplicatePropertyNameHandling = DuplicatePropertyNameHandling.Error };

    /// <summary>The object, or null with the reason it is refused.</summary>
    public static (JObject? Data, string Reason) Parse(string text)
    {
        // The JSON reader would put U+FFFD in place of a lone escaped surrogate; the text must not change.
        if (!EscapesAreWellFormed(text))
            return (null, "a text is not valid text");
        JObject? parsed;
        try
        {
            using var reader = new JsonTextReader(new StringReader(text))
            {
                DateParseHandling = DateParseHandling.None,
                FloatParseHandling = FloatParseHandling.Double,
                MaxDepth = MaxDepth,
                ArrayPool = JsonCharPool.Instance,
            };
            parsed = JToken.ReadFrom(reader, LoadSettings) as JObject;
            if (parsed is null)
                return (null, "data is not a JSON object");
            while (reader.Read())
            {
                if (reader.TokenType != JsonToken.Comment)
                    return (null, "data is not a JSON object");
            }
        }
        catch (Exception e) when (e is JsonException or FormatException or OverflowException or ArgumentException)
        {
            return (null, "data is not a JSON object");
        }
        var refusal = Check(parsed);
        return refusal is null ? (parsed, "") : (null, refusal);
    }

    private static string? Check(JToken token)
    {
        switch (token)
        {
            case JObject obj:
                foreach (var property in obj.Properties())
                {
                    if (!IsWellFormed(property.Name))
                        return "a member name is not valid text";
                    if (Check(property.Value) is { } inner)
                        return inner;
                }
                return null;
            case JArray array:
                foreach (var item in array)
                {
                    if (Check(item) is { } inner)
                        return inner;
                }
                return null;
            case JValue value:
                return value.Value switch
                {
                    string s when !IsWellFormed(s) => "a text is not valid text",
                    double d when !double.IsFinite(d) => "a number is out of range",
                    System.Numerics.BigInteger => "a number is out of range",
                    ulong ul when ul > long.MaxValue => "a number is out of range",
                    _ => null,
                };
            default:
                return null;
        }
    }

    /// <summary>False when a \\u escape of a surrogate is not one half of an escaped pair.</summary>
    private static bool EscapesAreWellFormed(string text)
    {
        var expectLow = false;
        var i = text.IndexOf('\\');
        while (i >= 0 && i + 1 < text.Length)
        {
            if (text[i + 1] == 'u' && i + 6 <= text.Length
                && ushort.TryParse(text.AsSpan(i + 2, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var code))
            {
                var c = (char)code;
                if (expectLow != char.IsLowSurrogate(c))
                    return false;
                expectLow = char.IsHighSurrogate(c);
                i += 6;
                if (expectLow)
                {
                    if (i >= text.Length || text[i] != '\\')
                        return false;
                    continue;
                }
            }
            else
            {
                if (expectLow)
                    return false;
                i += 2;
            }
            i = text.IndexOf('\\', Math.Min(i, text.Length));
        }
        return !expectLow;
    }

    /// <summary>False when the text holds a surrogate without its pair: it has no UTF-8 form and would be stored changed.</summary>
    public static bool IsWellFormed(ReadOnlySpan<char> text)
    {
        while (true)
        {
            var i = text.IndexOfAnyInRange('\uD800', '\uDFFF');
            if (i < 0)
                return true;
            if (!char.IsHighSurrogate(text[i]) || i + 1 >= text.Length || !char.IsLowSurrogate(text[i + 1]))
                return false;
            text = text[(i + 2)..];
        }
    }
}
