using System;
using System.Collections.Generic;
using System.Text;

namespace Dwellara.Engine.Web;

/// <summary>The standard URL-encoded form body, as every transport writes it.</summary>
public static class WebForm
{
    public const string ContentType = "application/x-www-form-urlencoded";

    /// <summary>"name=value" pairs joined by "&amp;", in order; spaces as "+", everything else unreserved percent-encoded.</summary>
    public static string Encode(IReadOnlyList<KeyValuePair<string, string>> fields)
    {
        ArgumentNullException.ThrowIfNull(fields);
        var body = new StringBuilder();
        foreach (var (name, value) in fields)
        {
            ArgumentNullException.ThrowIfNull(name);
            if (body.Length > 0)
                body.Append('&');
            body.Append(EncodePart(name)).Append('=').Append(EncodePart(value ?? ""));
        }
        return body.ToString();
    }

    /// <summary>The fields of a body written by <see cref="Encode"/>, in order.</summary>
    public static IReadOnlyList<KeyValuePair<string, string>> Decode(string body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var fields = new List<KeyValuePair<string, string>>();
        if (body.Length == 0)
            return fields;
        foreach (var pair in body.Split('&'))
        {
            var at = pair.IndexOf('=');
            var name = at < 0 ? pair : pair[..at];
            var value = at < 0 ? "" : pair[(at + 1)..];
            fields.Add(new(DecodePart(name), DecodePart(value)));
        }
        return fields;
    }

    private static string EncodePart(string text) => Uri.EscapeDataString(text).Replace("%20", "+", StringComparison.Ordinal);

    private static string DecodePart(string text) => Uri.UnescapeDataString(text.Replace('+', ' '));
}
