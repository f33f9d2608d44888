using System;
using System.Text;

namespace Dwellara.Server;

/// <summary>
/// Hides the values of secret members ("session", "receipt", "key", "idfa", "token", in any letter case) in JSON
/// texts bound for analytics and logs. Works on broken or cut-off JSON too; everything else is kept as written.
/// </summary>
public static class CallSecrets
{
    public const string Mask = "***";

    private static readonly string[] SecretNames = { "session", "receipt", "key", "idfa", "token" };

    public static bool IsSecret(string memberName)
    {
        foreach (var name in SecretNames)
        {
            if (string.Equals(name, memberName, StringComparison.OrdinalIgnoreCase))
                return true;
        }
        return false;
    }

    /// <summary>The text with the value of every secret member, at any depth, replaced by "***".</summary>
    public static string Redact(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return text ?? "";
        StringBuilder? output = null;
        var copied = 0;
        var i = 0;
        while (i < text.Length)
        {
            if (text[i] != '"')
            {
                i++;
                continue;
            }
            var afterName = SkipString(text, i);
            var colon = SkipBlanks(text, afterName);
            if (colon >= text.Length || text[colon] != ':' || !IsSecret(Unescape(text, i + 1, afterName)))
            {
                i = afterName;
                continue;
            }
            var value = SkipBlanks(text, colon + 1);
            if (value >= text.Length)
                break;
            var afterValue = SkipValue(text, value);
            output ??= new StringBuilder(text.Length);
            output.Append(text, copied, value - copied).Append('"').Append(Mask).Append('"');
            copied = afterValue;
            i = afterValue;
        }
        if (output is null)
            return text;
        output.Append(text, copied, text.Length - copied);
        return output.ToString();
    }

    // Index just past the closing quote of the string opening at start (or the end of the text).
    private static int SkipString(string text, int start)
    {
        for (var i = start + 1; i < text.Length; i++)
        {
            if (text[i] == '\\')
                i++;
            else if (text[i] == '"')
                return i + 1;
        }
        return text.Length;
    }

    private static int SkipBlanks(string text, int i)
    {
        while (i < text.Length && char.IsWhiteSpace(text[i]))
            i++;
        return i;
    }

    private static int SkipValue(string text, int start)
    {
        var first = text[start];
        if (first == '"')
            return SkipString(text, start);
        if (first is '{' or '[')
        {
            var depth = 0;
            for (var i = start; i < text.Length; i++)
            {
                switch (text[i])
                {
                    case '"':
                        i = SkipString(text, i) - 1;
                        break;
                    case '{' or '[':
                        depth++;
                        break;
                    case '}' or ']':
                        if (--depth == 0)
                            return i + 1;
                        break;
                }
            }
            return text.Length;
        }
        var end = start;
        while (end < text.Length && text[end] is not (',' or '}' or ']') && !char.IsWhiteSpace(text[end]))
            end++;
        return end;
    }

    // The member name between the quotes, with the common escapes undone (enough to recognise a name).
    private static string Unescape(string text, int from, int afterClosingQuote)
    {
        var to = Math.Max(from, afterClosingQuote - 1);
        var raw = text.AsSpan(from, to - from);
        if (raw.IndexOf('\\') < 0)
            return raw.ToString();
        var name = new StringBuilder(raw.Length);
        for (var i = 0; i < raw.Length; i++)
        {
            if (raw[i] != '\\' || i + 1 >= raw.Length)
            {
                name.Append(raw[i]);
                continue;
            }
            var next = raw[++i];
            if (next == 'u' && i + 4 < raw.Length
                && int.TryParse(raw.Slice(i + 1, 4), System.Globalization.NumberStyles.HexNumber, null, out var code))
            {
                name.Append((char)code);
                i += 4;
            }
            else
            {
                name.Append(next);
            }
        }
        return name.ToString();
    }
}
