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

    public static string AreaKey(string areaId) => AreaColorPrefix + areaId;

    public static ColorLibrary Library { get; } = new()
    {
        defaultColor = UiTheme.Secondary,
        colors = new ColorLibraryNode[]
        {
            new(AreaKey(General), UiTheme.Secondary),
            new(AreaKey("KITCHEN"), UiTheme.Warning),
            new(AreaKey("OFFICE"), UiTheme.Positive),
            new(AreaKey("STUDIO"), UiTheme.Danger),
        },
    };
}
