/*
 * Converts between colours and HTML-style text. Parsing branches on the first character: a '#'
 * leads to hex digits, anything else to a lookup in the name table. Both routes build a Color32,
 * which converts implicitly to the caller's float colour. Formatting goes the other way, through
 * the clamping and rounding of the Color32 conversion, and writes no leading '#', so callers must
 * add one before parsing the text again.
 */
using System;
using System.Collections.Generic;

namespace Dwellara.Engine.Mathematics;

/// <summary>Parses and formats HTML colour texts.</summary>
public static class ColorUtility
{
    /// <summary>
    /// Lookup ignores case. These values are separate from the Color constants: "green" here is (0,
    /// 128, 0), while Color.green is full green, which this table calls "lime"; "yellow" differs
    /// from Color.yellow too.
    /// </summary>
    private static readonly Dictionary<string, Color32> Names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["red"] = new Color32(255, 0, 0, 255),
        ["cyan"] = new Color32(0, 255, 255, 255),
        ["aqua"] = new Color32(0, 255, 255, 255),
        ["blue"] = new Color32(0, 0, 255, 255),
        ["darkblue"] = new Color32(0, 0, 160, 255),
        ["lightblue"] = new Color32(173, 216, 230, 255),
        ["purple"] = new Color32(128, 0, 128, 255),
        ["yellow"] = new Color32(255, 255, 0, 255),
        ["lime"] = new Color32(0, 255, 0, 255),
        ["fuchsia"] = new Color32(255, 0, 255, 255),
        ["magenta"] = new Color32(255, 0, 255, 255),
        ["white"] = new Color32(255, 255, 255, 255),
        ["silver"] = new Color32(192, 192, 192, 255),
        ["grey"] = new Color32(128, 128, 128, 255),
        ["gray"] = new Color32(128, 128, 128, 255),
        ["black"] = new Color32(0, 0, 0, 255),
        ["orange"] = new Color32(255, 165, 0, 255),
        ["brown"] = new Color32(165, 42, 42, 255),
        ["maroon"] = new Color32(128, 0, 0, 255),
        ["green"] = new Color32(0, 128, 0, 255),
        ["olive"] = new Color32(128, 128, 0, 255),
        ["navy"] = new Color32(0, 0, 128, 255),
        ["teal"] = new Color32(0, 128, 128, 255),
    };

    /// <summary>
    /// Parses "#RGB", "#RGBA", "#RRGGBB", "#RRGGBBAA" or a basic colour name. On failure returns false and leaves
    /// <paramref name="color"/> as it was.
    /// </summary>
    public static bool TryParseHtmlString(string? htmlString, ref Color color)
    {
        if (string.IsNullOrEmpty(htmlString))
            return false;
        if (htmlString[0] != '#')
        {
            // The whole text must match a name; surrounding spaces aren't trimmed, so " red"
            // fails.
            if (!Names.TryGetValue(htmlString, out var named))
                return false;
            color = named;
            return true;
        }

        var hex = htmlString.AsSpan(1);
        Span<byte> channels = stackalloc byte[4];
        // Alpha starts opaque and is overwritten only by the forms with 4 or 8 digits.
        channels[3] = 255;
        switch (hex.Length)
        {
            case 3:
            case 4:
                for (var i = 0; i < hex.Length; i++)
                {
                    var d = HexDigit(hex[i]);
                    if (d < 0)
                        return false;
                    // Multiplying by 17 repeats the digit, as the short form means: 8 becomes 136,
                    // which is 0x88, and F becomes 255.
                    channels[i] = (byte)(d * 17);
                }
                break;
            case 6:
            case 8:
                for (var i = 0; i < hex.Length / 2; i++)
                {
                    // Each channel takes two digits, high one first: "A5" gives 10 * 16 + 5 = 165.
                    int hi = HexDigit(hex[2 * i]), lo = HexDigit(hex[2 * i + 1]);
                    if (hi < 0 || lo < 0)
                        return false;
                    channels[i] = (byte)(hi * 16 + lo);
                }
                break;
            default:
                return false;
        }
        // Assigned only after every digit has passed, so a bad digit late in the text can't leave
        // a half-parsed colour with the caller.
        color = new Color32(channels[0], channels[1], channels[2], channels[3]);
        return true;
    }

    /// <summary>"RRGGBB" in upper-case hex.</summary>
    public static string ToHtmlStringRGB(Color color)
    {
        // The byte conversion limits out-of-range channels, so each one always prints as exactly
        // two digits.
        Color32 c = color;
        return $"{c.r:X2}{c.g:X2}{c.b:X2}";
    }

    /// <summary>"RRGGBBAA" in upper-case hex.</summary>
    public static string ToHtmlStringRGBA(Color color)
    {
        Color32 c = color;
        return $"{c.r:X2}{c.g:X2}{c.b:X2}{c.a:X2}";
    }

    /// <summary>
    /// Returns -1 for a non-hex character, which can't be confused with a digit value of 0 to 15.
    /// </summary>
    private static int HexDigit(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };
}
