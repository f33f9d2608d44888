using System;
using System.Text;

namespace Dwellara.Kernel.Utils;

/// <summary>Text helpers: word splitting with underscores, and enumeration names.</summary>
public static class StringExtensions
{
    /// <summary>
    /// "HelloWorld" and "Hello World" both give "Hello_World": an inner capital after a small letter, or an inner
    /// blank, becomes a "_" break. The first and last characters are copied as they are.
    /// </summary>
    public static string ToDashSeparated(this string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length <= 1)
        {
            return text;
        }

        var builder = new StringBuilder(text.Length + 4);
        builder.Append(text[0]);
        for (var i = 1; i < text.Length - 1; i++)
        {
            var c = text[i];
            var blank = char.IsWhiteSpace(c);
            if ((char.IsUpper(c) && char.IsLower(text[i - 1])) || blank)
            {
                builder.Append('_');
            }

            if (!blank)
            {
                builder.Append(c);
            }
        }

        builder.Append(text[^1]);
        return builder.ToString();
    }

    /// <summary>
    /// The constant named by the text, tried as given, upper-cased and lower-cased; the default when none is a
    /// defined name (or the text is null).
    /// </summary>
    public static T ToEnum<T>(this string? strEnumValue, T defaultValue) where T : struct, Enum
    {
        if (strEnumValue == null)
        {
            return defaultValue;
        }

        foreach (var candidate in new[] { strEnumValue, strEnumValue.ToUpperInvariant(), strEnumValue.ToLowerInvariant() })
        {
            if (Enum.IsDefined(typeof(T), candidate))
            {
                return Enum.Parse<T>(candidate, ignoreCase: true);
            }
        }

        return defaultValue;
    }
}
