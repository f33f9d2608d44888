using System;
using Dwellara.Engine.Mathematics;
using Dwellara.UI.Look;

namespace Dwellara.Home.World;

/// <summary>
/// The colours of the home world, one palette with the screens': warm floors and pale walls that read apart at a
/// glance, a darker shell around them, and the street's greens and greys.
/// </summary>
public static class HomePalette
{
    public static readonly Color Floor = new(0.78f, 0.6f, 0.42f);
    public static readonly Color FloorTiles = new(0.85f, 0.68f, 0.5f);
    public static readonly Color Wall = UiTheme.Paper;
    public static readonly Color BackWall = UiTheme.PaperShade;
    public static readonly Color WallSeeThrough = new(0.93f, 0.89f, 0.83f, 0.35f);
    public static readonly Color Shell = new(0.55f, 0.36f, 0.3f);
    public static readonly Color Roof = new(0.72f, 0.3f, 0.27f);
    public static readonly Color Trim = UiTheme.Ink;
    public static readonly Color DoorLeaf = new(0.45f, 0.3f, 0.2f);
    public static readonly Color Grass = new(0.47f, 0.72f, 0.42f);
    public static readonly Color Road = new(0.36f, 0.38f, 0.45f);
    public static readonly Color RoadLine = UiTheme.Warning;
    public static readonly Color Sidewalk = new(0.8f, 0.78f, 0.74f);
    public static readonly Color TreeTrunk = new(0.45f, 0.32f, 0.22f);
    public static readonly Color TreeTop = new(0.3f, 0.6f, 0.35f);
    public static readonly Color Van = UiTheme.Secondary;
    public static readonly Color VanCabin = UiTheme.Paper;
    public static readonly Color Wheel = UiTheme.Ink;
    public static readonly Color Box = new(0.8f, 0.62f, 0.4f);

    // The night look: lit windows and lamps, the ground in the dark, and the day's smoke and the night's fireflies.
    public static readonly Color LitWindow = new(1f, 0.84f, 0.42f);
    public static readonly Color LampPost = new(0.22f, 0.24f, 0.3f);
    public static readonly Color LampOff = new(0.86f, 0.86f, 0.8f);
    public static readonly Color LampOn = new(1f, 0.92f, 0.55f);
    public static readonly Color LampPool = new(1f, 0.88f, 0.5f, 0.45f);
    public static readonly Color GrassNight = new(0.16f, 0.28f, 0.2f);
    public static readonly Color SidewalkNight = new(0.36f, 0.36f, 0.4f);
    public static readonly Color Smoke = new(0.92f, 0.92f, 0.94f, 0.7f);
    public static readonly Color Firefly = new(0.85f, 1f, 0.45f, 0.9f);

    /// <summary>The room editor's grid lines: plain white, found nowhere else in the world.</summary>
    public static readonly Color GridLine = new(1f, 1f, 1f, 1f);

    /// <summary>Room-specific floor tints, so neighbouring rooms read apart.</summary>
    public static Color FloorOf(string roomId) => roomId switch
    {
        "BEDROOM" => new Color(0.7f, 0.55f, 0.62f),
        "BATHROOM" => new Color(0.55f, 0.72f, 0.78f),
        "KITCHEN" => new Color(0.8f, 0.72f, 0.5f),
        "STUDY" => new Color(0.6f, 0.62f, 0.5f),
        "DINING_ROOM" => new Color(0.75f, 0.55f, 0.45f),
        _ => Floor,
    };

    /// <summary>Furniture colours by what it is.</summary>
    public static Color FurnitureOf(string? filter) => filter switch
    {
        "BED" => UiTheme.Secondary,
        "SEAT" => UiTheme.Accent,
        "TABLE" => new Color(0.55f, 0.38f, 0.25f),
        "PLANT" => UiTheme.Positive,
        "LIGHTING" => UiTheme.Warning,
        _ => UiTheme.InkSoft,
    };

    private static readonly Color[] FloorPatterns =
    {
        new(0.84f, 0.64f, 0.44f),
        new(0.72f, 0.52f, 0.36f),
        new(0.78f, 0.74f, 0.66f),
        new(0.62f, 0.7f, 0.72f),
        new(0.8f, 0.6f, 0.62f),
        new(0.6f, 0.66f, 0.52f),
    };

    /// <summary>A floor pattern's bright (tiles) and dark (base) colours, the same for the same id on every run.</summary>
    public static (Color Bright, Color Dark) FloorPatternOf(string id)
    {
        var bright = FloorPatterns[Pick(id, FloorPatterns.Length)];
        return (bright, Shade(bright, 0.8f));
    }

    // Pale paints, so furniture keeps reading against them.
    private static readonly Color[] WallPatterns =
    {
        new(0.95f, 0.9f, 0.8f),
        new(0.86f, 0.92f, 0.86f),
        new(0.86f, 0.9f, 0.96f),
        new(0.96f, 0.86f, 0.84f),
        new(0.93f, 0.88f, 0.95f),
        new(0.97f, 0.93f, 0.75f),
    };

    /// <summary>A wall pattern's paint: the side walls' colour and the back wall's, a shade darker; stable per id.</summary>
    public static (Color Wall, Color BackWall) WallPatternOf(string id)
    {
        var wall = WallPatterns[Pick(id, WallPatterns.Length)];
        return (wall, Shade(wall, 0.88f));
    }

    private static int Pick(string id, int count)
    {
        ArgumentNullException.ThrowIfNull(id);
        var hash = 0;
        foreach (var c in id)
            hash = unchecked(hash * 31 + c);
        return (int)((uint)hash % (uint)count);
    }

    private static Color Shade(Color colour, float factor) => new(colour.r * factor, colour.g * factor, colour.b * factor, 1f);
}
