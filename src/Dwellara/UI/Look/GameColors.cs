using Dwellara.Engine.Mathematics;
using Dwellara.Kernel.Utils;

namespace Dwellara.UI.Look;

/// <summary>
/// The game's named colours, from the one palette: each career area's colour (the menu backgrounds' wave takes the
/// current area's), and the general colour that stands for none.
/// </summary>
public static class GameColors
{
    public const string AreaColorPrefix = "AreaColor_";
    public const string General = "GENERAL";

    public const string CareerColorPrefix = "Career_";

    public static string AreaKey(string areaId) => AreaColorPrefix + areaId;

    /// <summary>The colour an area's name is written in: a deeper shade of the area's colour, readable on paper.</summary>
    public static string CareerKey(string areaId) => CareerColorPrefix + areaId.ToUpperInvariant();

    public static ColorLibrary Library { get; } = new()
    {
        defaultColor = UiTheme.Secondary,
        colors = new ColorLibraryNode[]
        {
            new(AreaKey(General), UiTheme.Secondary),
            new(AreaKey("KITCHEN"), UiTheme.Warning),
            new(AreaKey("OFFICE"), UiTheme.Positive),
            new(AreaKey("STUDIO"), UiTheme.Danger),
            new("Research_REGULAR", UiTheme.Paper),
            new("Research_SPECIAL", new Color(1f, 0.93f, 0.76f)),
            new("Research_MULTIVERSE", new Color(0.84f, 0.95f, 0.94f)),
            new(CareerKey("KITCHEN"), new Color(0.74f, 0.45f, 0.05f)),
            new(CareerKey("OFFICE"), new Color(0.2f, 0.52f, 0.26f)),
            new(CareerKey("STUDIO"), new Color(0.74f, 0.15f, 0.32f)),
        },
    };
}
