using System;
using System.Collections;
using System.Collections.Generic;
using System.Text;
using System.Text.RegularExpressions;

namespace Dwellara.Engine.Devices;

/// <summary>
/// Masks secrets before they are journalled, written or logged: any argument whose name holds one of the words
/// session, receipt, key, signature, token, idfa, gaid, advertising, password or secret (in any case, split at
/// '_', '-', '.', spaces and camel-case humps), and the same members inside JSON text values.
/// </summary>
public static partial class SecretRedactor
{
    public const string Mask = "***";

    private static readonly HashSet<string> SecretWords = new(StringComparer.Ordinal)
    {
        "session", "receipt", "key", "signature", "token", "idfa", "gaid", "advertising", "password", "secret",
    };

    /// <summary>True when the name marks a secret: "session", "receipt_data", "appKey", "IDFA", "pushToken".</summary>
    public static bool IsSecretName(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return false;
        }
        foreach (string word in Words(name))
        {
            if (SecretWords.Contains(word))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>A deep copy with every secret masked. Null and empty values stay as they are: they hide nothing.</summary>
    public static DeviceArgs Redact(DeviceArgs args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var copy = new DeviceArgs();
        foreach (DeviceArg arg in args)
        {
            copy.Add(arg.Name, IsSecretName(arg.Name) ? MaskValue(arg.Value) : RedactValue(arg.Value));
        }
        return copy;
    }

    /// <summary>A secret's stand-in: null and "" as they are, anything else "***".</summary>
    public static object? MaskValue(object? value) => value is null or "" ? value : Mask;

    /// <summary>
    /// The text with the values of secret members of any JSON object in it masked:
    /// <c>{"session":"abc","id":"7"}</c> becomes <c>{"session":"***","id":"7"}</c>.
    /// </summary>
    public static string ScrubText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.IndexOf('"') < 0)
        {
            return text;
        }
        return JsonMember().Replace(text, match =>
            IsSecretName(match.Groups["name"].Value) && !(match.Groups["text"].Success && match.Groups["text"].Length == 0)
                ? match.Groups["head"].Value + "\"" + Mask + "\""
                : match.Value);
    }

    private static object? RedactValue(object? value) => value switch
    {
        string text => ScrubText(text),
        DeviceArgs map => Redact(map),
        null => null,
        _ when DeviceArgs.IsScalar(value) => value,
        IEnumerable list => RedactList(list),
        _ => value,
    };

    private static List<object?> RedactList(IEnumerable list)
    {
        var copy = new List<object?>();
        foreach (object? element in list)
        {
            copy.Add(RedactValue(element));
        }
        return copy;
    }

    private static IEnumerable<string> Words(string name)
    {
        var word = new StringBuilder();
        for (int i = 0; i < name.Length; i++)
        {
            char c = name[i];
            if (!char.IsLetterOrDigit(c))
            {
                if (word.Length > 0)
                {
                    yield return word.ToString();
                    word.Clear();
                }
                continue;
            }
            bool hump = word.Length > 0 && char.IsUpper(c) &&
                (char.IsLower(name[i - 1]) || char.IsDigit(name[i - 1]) || (i + 1 < name.Length && char.IsLower(name[i + 1])));
            if (hump)
            {
                yield return word.ToString();
                word.Clear();
            }
            word.Append(char.ToLowerInvariant(c));
        }
        if (word.Length > 0)
        {
            yield return word.ToString();
        }
    }

    // "name": "text" or "name": number/true/false/null; the value is replaced, the name and colon kept.
    [GeneratedRegex("""(?<head>"(?<name>[^"\\]{1,64})"\s*:\s*)(?:"(?<text>(?:[^"\\]|\\.)*)"|(?<bare>-?[0-9][0-9.eE+-]*|true|false))""")]
    private static partial Regex JsonMember();
}
