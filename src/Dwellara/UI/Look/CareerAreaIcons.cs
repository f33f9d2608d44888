using System;
using System.Collections.Generic;
using Dwellara.Engine.Assets;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Rendering;
using static Dwellara.UI.Look.LayeredIcon;

namespace Dwellara.UI.Look;

/// <summary>
/// The careers' pictures, painted in code and registered under "icon_area_" + the area in lower case: a chef's hat
/// for the kitchen, a briefcase for the office, a dress on its hanger for the studio.
/// </summary>
public static class CareerAreaIcons
{
    public const int Size = 96;
    public const string Prefix = "icon_area_";

    private static readonly Color Hat = new(0.98f, 0.97f, 0.94f);
    private static readonly Color HatShade = new(0.82f, 0.8f, 0.76f);
    private static readonly Color Leather = new(0.55f, 0.34f, 0.2f);
    private static readonly Color LeatherDark = new(0.38f, 0.22f, 0.12f);
    private static readonly Color Brass = new(1f, 0.78f, 0.22f);
    private static readonly Color Dress = new(0.86f, 0.36f, 0.68f);
    private static readonly Color DressDark = new(0.62f, 0.22f, 0.5f);
    private static readonly Color Wire = new(0.55f, 0.63f, 0.72f);

    public static string NameOf(string areaId) => Prefix + (areaId ?? throw new ArgumentNullException(nameof(areaId))).ToLowerInvariant();

    /// <summary>The area's picture, painted the first time; null for an area without one.</summary>
    public static Sprite? Get(string areaId)
    {
        var name = NameOf(areaId);
        var library = AssetLibrary.Current.Sprites;
        if (library.IsRegistered(name))
            return library.Get(name);
        return LayersOf(areaId.ToUpperInvariant()) is { } layers ? Paint(name, Size, layers) : null;
    }

    /// <summary>The area's picture as layers of shapes on a square of <see cref="Size"/>; null for an area without one.</summary>
    public static List<(Func<float, float, float> Shape, Color Color)>? LayersOf(string areaId) => areaId switch
    {
        "KITCHEN" => new()
        {
            ((x, y) => Union(Disc(x, y, 30, 62, 16), Disc(x, y, 48, 70, 19), Disc(x, y, 66, 62, 16)), HatShade),
            ((x, y) => Union(Disc(x, y, 31, 63, 14), Disc(x, y, 48, 71, 17), Disc(x, y, 65, 63, 14)), Hat),
            ((x, y) => RoundBox(x, y, 26, 22, 70, 52, 4), Hat),
            ((x, y) => Box(x, y, 26, 22, 70, 30), HatShade),
            ((x, y) => Union(Stroke(x, y, 38, 34, 38, 48, 1.5f), Stroke(x, y, 58, 34, 58, 48, 1.5f)), HatShade),
        },
        "OFFICE" => new()
        {
            ((x, y) => Union(Stroke(x, y, 37, 60, 37, 74, 3f), Stroke(x, y, 59, 60, 59, 74, 3f), Stroke(x, y, 37, 74, 59, 74, 3f)), LeatherDark),
            ((x, y) => RoundBox(x, y, 14, 18, 82, 64, 8), Leather),
            ((x, y) => Box(x, y, 14, 40, 82, 44), LeatherDark),
            ((x, y) => RoundBox(x, y, 42, 34, 54, 48, 2), Brass),
        },
        "STUDIO" => new()
        {
            ((x, y) => Union(Stroke(x, y, 48, 80, 48, 88, 2f), Ring(x, y, 48, 90, 5, 2f)), Wire),
            ((x, y) => Union(Stroke(x, y, 48, 80, 24, 68, 2f), Stroke(x, y, 48, 80, 72, 68, 2f)), Wire),
            ((x, y) => Triangle(x, y, 22, 12, 74, 12, 48, 62), DressDark),
            ((x, y) => Union(Triangle(x, y, 25, 14, 71, 14, 48, 60), Box(x, y, 38, 48, 58, 70)), Dress),
            ((x, y) => Box(x, y, 36, 44, 60, 48), DressDark),
        },
        _ => null,
    };
}
