using System;
using System.Collections.Generic;
using System.Text;
using Dwellara.Engine.Mathematics;

namespace Dwellara.Engine.Assets;

/// <summary>The shape a generated icon shows.</summary>
public enum IconShape
{
    /// <summary>A rounded tile in the name's colour with its initials.</summary>
    Initials,
    Coin,
    Gem,
    Star,
    ArrowLeft,
    ArrowRight,
    ArrowUp,
    ArrowDown,
    /// <summary>A tick.</summary>
    Check,
    /// <summary>A ring with a gap, for waiting.</summary>
    Spinner,
    /// <summary>A play triangle, for videos.</summary>
    Play,
    /// <summary>A plain tile of a named colour.</summary>
    Swatch,
}

/// <summary>
/// What to draw for a sprite name nothing registered: a shape, its colour and, for initials tiles, up to two letters.
/// A shape's name may carry its colour as a hex word ("coin_ffd166"). The same name always gives the same icon. The
/// backend rasterises it once.
/// </summary>
public sealed record GeneratedIcon(string Name, IconShape Shape, Color Color, string Initials)
{
    /// <summary>Pixels along each side of a generated icon's texture.</summary>
    public const int Size = 64;

    private static readonly HashSet<string> Noise = new(StringComparer.Ordinal) { "icon", "ico", "img", "image", "sprite", "spr", "ui", "btn" };
    private static readonly HashSet<string> SwatchWords = new(StringComparer.Ordinal) { "swatch", "color", "colour" };

    public static readonly Color CoinColor = new(1f, 0.78f, 0.2f);
    public static readonly Color GemColor = new(0.35f, 0.8f, 1f);
    public static readonly Color StarColor = new(1f, 0.88f, 0.3f);
    public static readonly Color CheckColor = new(0.4f, 0.8f, 0.45f);
    public static readonly Color SpinnerColor = new(0.55f, 0.55f, 0.6f);
    public static readonly Color PlayColor = new(1f, 1f, 1f);

    /// <summary>The name of a shape's icon in a colour: the shape word, then the colour as a hex word.</summary>
    public static string NameFor(string shapeWord, Color color)
    {
        ArgumentException.ThrowIfNullOrEmpty(shapeWord);
        return shapeWord + "_" + ColorUtility.ToHtmlStringRGBA(color).ToLowerInvariant();
    }

    /// <summary>The icon for a sprite name (its last path part decides the shape).</summary>
    public static GeneratedIcon For(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var words = Words(TemplateRegistry.LeafName(name));

        if (TrySwatch(words, out var swatch))
            return new GeneratedIcon(name, IconShape.Swatch, swatch, "");
        if (words.Contains("arrow"))
        {
            foreach (var word in words)
            {
                var shape = word switch
                {
                    "left" => IconShape.ArrowLeft,
                    "right" => IconShape.ArrowRight,
                    "up" => IconShape.ArrowUp,
                    "down" => IconShape.ArrowDown,
                    _ => IconShape.Initials,
                };
                if (shape != IconShape.Initials)
                    return new GeneratedIcon(name, shape, HashedColor(name), "");
            }
        }
        foreach (var word in words)
        {
            var (shape, color) = word switch
            {
                "coin" or "coins" or "money" or "cash" or "gold" => (IconShape.Coin, CoinColor),
                "gem" or "gems" or "diamond" or "diamonds" => (IconShape.Gem, GemColor),
                "star" or "stars" => (IconShape.Star, StarColor),
                "check" or "tick" or "done" => (IconShape.Check, CheckColor),
                "spinner" or "loading" or "waiting" => (IconShape.Spinner, SpinnerColor),
                "play" or "video" => (IconShape.Play, PlayColor),
                _ => (IconShape.Initials, default(Color)),
            };
            if (shape != IconShape.Initials)
                return new GeneratedIcon(name, shape, ColourWord(words) ?? color, "");
        }
        return new GeneratedIcon(name, IconShape.Initials, HashedColor(name), InitialsOf(words, name));
    }

    /// <summary>A colour from the name's hash: any hue, fixed saturation and brightness, so text stays readable.</summary>
    public static Color HashedColor(string name)
    {
        var hash = unchecked((uint)Fnv1a.Hash(name));
        return FromHsv((hash & 0xFFFF) / 65536f, 0.55f, 0.85f);
    }

    private static bool TrySwatch(List<string> words, out Color color)
    {
        color = default;
        var marked = words.Count == 1;
        foreach (var word in words)
            marked |= SwatchWords.Contains(word);
        if (!marked)
            return false;
        foreach (var word in words)
        {
            if (SwatchWords.Contains(word))
                continue;
            var c = default(Color);
            if (ColorUtility.TryParseHtmlString(word, ref c) || (IsHex(word) && ColorUtility.TryParseHtmlString("#" + word, ref c)))
            {
                color = c;
                return true;
            }
        }
        return false;
    }

    /// <summary>The colour of a hex word among the words, or null.</summary>
    private static Color? ColourWord(List<string> words)
    {
        foreach (var word in words)
        {
            var c = default(Color);
            if (IsHex(word) && ColorUtility.TryParseHtmlString("#" + word, ref c))
                return c;
        }
        return null;
    }

    private static bool IsHex(string word)
    {
        if (word.Length is not (6 or 8))
            return false;
        foreach (var c in word)
        {
            if (!char.IsAsciiHexDigit(c))
                return false;
        }
        return true;
    }

    private static string InitialsOf(List<string> words, string name)
    {
        var sb = new StringBuilder(2);
        foreach (var word in words)
        {
            if (Noise.Contains(word))
                continue;
            sb.Append(char.ToUpperInvariant(word[0]));
            if (sb.Length == 2)
                break;
        }
        if (sb.Length == 0)
        {
            foreach (var c in name)
            {
                if (char.IsLetterOrDigit(c))
                    return char.ToUpperInvariant(c).ToString();
            }
            return "?";
        }
        return sb.ToString();
    }

    /// <summary>Lower-case words split at '_', '-', '.', blanks and lower-to-upper case changes.</summary>
    private static List<string> Words(string leaf)
    {
        var words = new List<string>();
        var current = new StringBuilder();
        for (var i = 0; i < leaf.Length; i++)
        {
            var c = leaf[i];
            if (!char.IsLetterOrDigit(c) && c != '#')
            {
                Flush(words, current);
                continue;
            }
            if (char.IsUpper(c) && i > 0 && char.IsLower(leaf[i - 1]))
                Flush(words, current);
            if (c != '#')
                current.Append(char.ToLowerInvariant(c));
        }
        Flush(words, current);
        return words;
    }

    private static void Flush(List<string> words, StringBuilder current)
    {
        if (current.Length > 0)
            words.Add(current.ToString());
        current.Clear();
    }

    private static Color FromHsv(float h, float s, float v)
    {
        var i = (int)MathF.Floor(h * 6f);
        var f = h * 6f - i;
        var p = v * (1f - s);
        var q = v * (1f - f * s);
        var t = v * (1f - (1f - f) * s);
        return (i % 6) switch
        {
            0 => new Color(v, t, p),
            1 => new Color(q, v, p),
            2 => new Color(p, v, t),
            3 => new Color(p, q, v),
            4 => new Color(t, p, v),
            _ => new Color(v, p, q),
        };
    }
}
