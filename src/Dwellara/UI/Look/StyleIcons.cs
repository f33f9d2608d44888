/*
 * Paints party style icons by describing each one as a list of coloured shapes and passing that
 * list to LayeredIcon.Paint. Get normalises the style id, Layers picks the matching list, and
 * Paint blends it texel by texel into a sprite registered under the given name. Registration goes
 * by name alone, so a name painted once keeps its first picture even if a later call passes
 * another style. Callers therefore need a distinct name for each style.
 */
using System;
using System.Collections.Generic;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Rendering;
using static Dwellara.UI.Look.LayeredIcon;

namespace Dwellara.UI.Look;

/// <summary>
/// The party styles' icons, painted: a T-shirt for casual, a bow tie for elegant, a party hat with confetti for
/// festive, a ball for sporty, and a plain tag for a style the game does not know.
/// </summary>
public static class StyleIcons
{
    /// <summary>
    /// The coordinates in Layers are written for a 64-texel square, so changing this alone crops or
    /// offsets the pictures instead of scaling them.
    /// </summary>
    public const int Size = 64;

    /// <summary>
    /// Also tints the confetti of the festive icon.
    /// </summary>
    public static readonly Color Casual = new(0.2f, 0.7f, 0.66f);
    public static readonly Color Elegant = new(0.22f, 0.24f, 0.42f);
    public static readonly Color Festive = new(0.92f, 0.36f, 0.6f);
    public static readonly Color Sporty = new(0.96f, 0.55f, 0.2f);
    private static readonly Color Gold = new(1f, 0.8f, 0.25f);
    private static readonly Color White = new(1f, 1f, 1f);
    private static readonly Color Ink = new(0.16f, 0.17f, 0.22f);
    private static readonly Color Tag = new(0.6f, 0.6f, 0.66f);

    /// <summary>The icon of a style (its upper-case id) under the sprite name the screens ask for.</summary>
    public static Sprite? Get(string name, string? style)
    {
        // A null style matches no named case and gets the fallback tag, while a null name throws.
        ArgumentNullException.ThrowIfNull(name);
        return Paint(name, Size, Layers((style ?? "").ToUpperInvariant()));
    }

    /// <summary>
    /// Layers run back to front, so later entries cover earlier ones. Union merges shapes and
    /// Math.Min intersects them: the casual collar ring is cut by 52 - y, which at y = 54.5 gives
    /// -2.5 and paints nothing.
    /// </summary>
    private static List<(Func<float, float, float> Shape, Color Color)> Layers(string style) => style switch
    {
        "CASUAL" => new()
        {
            ((x, y) => Union(Box(x, y, 18, 6, 46, 50), Triangle(x, y, 18, 50, 4, 38, 12, 30), Triangle(x, y, 18, 50, 12, 30, 18, 34),
                Triangle(x, y, 46, 50, 60, 38, 52, 30), Triangle(x, y, 46, 50, 52, 30, 46, 34), Box(x, y, 18, 44, 46, 54)), Casual),
            ((x, y) => Math.Min(Ring(x, y, 32, 55, 7, 3), 52f - y), White),
            ((x, y) => Box(x, y, 26, 20, 38, 24), White),
        },
        "ELEGANT" => new()
        {
            ((x, y) => Union(Triangle(x, y, 30, 32, 6, 48, 6, 16), Triangle(x, y, 34, 32, 58, 48, 58, 16)), Elegant),
            ((x, y) => RoundBox(x, y, 26, 24, 38, 40, 3), Gold),
            ((x, y) => Union(Stroke(x, y, 12, 40, 22, 34, 1.2f), Stroke(x, y, 52, 40, 42, 34, 1.2f)), White),
        },
        "FESTIVE" => new()
        {
            ((x, y) => Triangle(x, y, 14, 8, 50, 8, 32, 54), Festive),
            ((x, y) => Math.Min(Triangle(x, y, 14, 8, 50, 8, 32, 54), Union(Box(x, y, 0, 18, 64, 23), Box(x, y, 0, 32, 64, 36))), Gold),
            ((x, y) => Disc(x, y, 32, 56, 5), Gold),
            ((x, y) => Union(Disc(x, y, 8, 50, 3), Disc(x, y, 56, 44, 3), Box(x, y, 52, 56, 58, 60), Box(x, y, 6, 28, 10, 34)), Casual),
        },
        "SPORTY" => new()
        {
            ((x, y) => Disc(x, y, 32, 32, 25), Sporty),
            ((x, y) => Math.Min(Disc(x, y, 32, 32, 25), Union(Stroke(x, y, 32, 4, 32, 60, 1.5f), Stroke(x, y, 4, 32, 60, 32, 1.5f),
                Ring(x, y, 4, 32, 20, 3), Ring(x, y, 60, 32, 20, 3))), Ink),
        },
        _ => new()
        {
            ((x, y) => Union(RoundBox(x, y, 14, 10, 50, 46, 6), Triangle(x, y, 14, 46, 50, 46, 32, 58)), Tag),
            ((x, y) => Disc(x, y, 32, 46, 4), White),
        },
    };
}
