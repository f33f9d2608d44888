using System;
using System.Text;

namespace Dwellara.Engine.Assets;

/// <summary>
/// The rule for resource names, which are partly built from downloaded data: a name is a relative path with '/'
/// separators; one holding "..", a root, a drive, a backslash or a control character is refused.
/// </summary>
public static class AssetNames
{
    /// <summary>Why the name is refused, or null when it is acceptable.</summary>
    public static string? Refusal(string? name)
    {
        if (string.IsNullOrWhiteSpace(name))
            return "the name is empty";
        if (name.Contains("..", StringComparison.Ordinal))
            return "it contains \"..\"";
        if (name.Contains('\\'))
            return "it contains a backslash";
        if (name[0] == '/')
            return "it is rooted";
        if (name.Contains(':'))
            return "it names a drive or a scheme";
        foreach (var c in name)
        {
            if (char.IsControl(c))
                return "it contains a control character";
        }
        return null;
    }

    public static bool IsSafe(string? name) => Refusal(name) is null;

    /// <summary>The name with control characters escaped, fit for one log line.</summary>
    public static string ForLog(string? name)
    {
        if (name is null)
            return "(null)";
        var sb = new StringBuilder(name.Length + 8);
        foreach (var c in name)
        {
            if (char.IsControl(c))
                sb.Append("\\u").Append(((int)c).ToString("X4", System.Globalization.CultureInfo.InvariantCulture));
            else
                sb.Append(c);
        }
        return sb.ToString();
    }
}
