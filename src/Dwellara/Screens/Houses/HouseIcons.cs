using System;
using Dwellara.Engine.Assets;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Rendering;
using Dwellara.Game.GameData;
using Dwellara.Home.World;
using Dwellara.UI.Look;

namespace Dwellara.Screens.Houses;

/// <summary>
/// The house menu's pictures, painted in code and registered under the names the rows ask for: each house of an area
/// a step up from the one before (wider, more storeys, its own walls and roof), a greyed copy for houses not owned,
/// the hidden house as a dark outline with a question mark, and a framed picture for a decoration set.
/// </summary>
public static class HouseIcons
{
    public const int Size = 128;
    public const string HideIconName = "icon_house_hidden";
    public const string GreySuffix = "_grey";

    // Walls and roofs by the house's place in its area; the roof shape changes too.
    private static readonly Color[] WallColors =
    {
        new(0.96f, 0.86f, 0.7f), new(0.62f, 0.8f, 0.86f), new(0.93f, 0.66f, 0.6f), new(0.98f, 0.95f, 0.88f), new(0.72f, 0.85f, 0.62f),
    };

    private static readonly Color[] RoofColors =
    {
        HomePalette.Roof, new(0.3f, 0.38f, 0.55f), new(0.36f, 0.5f, 0.32f), new(0.52f, 0.34f, 0.55f), new(0.55f, 0.4f, 0.28f),
    };

    /// <summary>How a house of that place in its area is drawn: width in texels, storeys, roof kind (0 gable, 1 flat, 2 hip).</summary>
    public static (int Width, int Storeys, int Roof, Color Wall, Color RoofColor) ShapeOf(int index)
    {
        var i = Math.Max(0, index);
        var width = Math.Min(44 + i * 18, 112);
        var storeys = Math.Min(1 + (i + 1) / 2, 3);
        var roof = i % 3;
        return (width, storeys, roof, WallColors[i % WallColors.Length], RoofColors[i % RoofColors.Length]);
    }

    public static string IconNameOf(HouseStaticModel house) =>
        string.IsNullOrEmpty(house.iconName) ? "icon_house_" + (house.id ?? "").ToLowerInvariant() : house.iconName!;

    /// <summary>The house's picture for its place in the area.</summary>
    public static Sprite House(HouseStaticModel house, int index) => Get(IconNameOf(house), index, grey: false);

    /// <summary>The same picture drained of colour, for a house not owned yet.</summary>
    public static Sprite GreyHouse(HouseStaticModel house, int index) => Get(IconNameOf(house) + GreySuffix, index, grey: true);

    public static bool IsGrey(Sprite? sprite) => sprite?.name?.EndsWith(GreySuffix, StringComparison.Ordinal) ?? false;

    public static Sprite Hidden() => Paint(HideIconName, (x, y) => HiddenPixel(x, y));

    public static string SetIconName(DecorationSetStaticModel set) => "icon_set_" + (set.id ?? "").ToLowerInvariant();

    /// <summary>A set's framed picture in a colour of its own.</summary>
    public static Sprite Set(DecorationSetStaticModel set)
    {
        var tint = HashedColor(set.id ?? "");
        return Paint(SetIconName(set), (x, y) => SetPixel(x, y, tint));
    }

    private static Sprite Get(string name, int index, bool grey)
    {
        var shape = ShapeOf(index);
        return Paint(name, (x, y) =>
        {
            var c = HousePixel(x, y, shape);
            if (!grey)
                return c;
            var l = c.r * 0.3f + c.g * 0.59f + c.b * 0.11f;
            return new Color(l, l, l, c.a);
        });
    }

    private static Sprite Paint(string name, Func<float, float, Color> pixel)
    {
        var library = AssetLibrary.Current.Sprites;
        if (library.IsRegistered(name) && library.Get(name) is { } known)
            return known;
        var texture = new Texture2D(Size, Size) { name = name };
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
                texture.SetPixel(x, y, pixel(x + 0.5f, y + 0.5f));
        }
        texture.Apply();
        var sprite = Sprite.Create(texture, new Rect(0f, 0f, Size, Size), new System.Numerics.Vector2(0.5f, 0.5f));
        sprite.name = name;
        library.Register(name, sprite);
        return sprite;
    }

    private static readonly Color Clear = new(0f, 0f, 0f, 0f);
    private static readonly Color Window = new(0.55f, 0.78f, 0.95f);

    // y up, texels: grass strip, walls with a door and a window per storey column, then the roof.
    private static Color HousePixel(float x, float y, (int Width, int Storeys, int Roof, Color Wall, Color RoofColor) s)
    {
        const float ground = 14f;
        const float storey = 24f;
        var half = s.Width / 2f;
        var left = 64f - half;
        var right = 64f + half;
        var top = ground + s.Storeys * storey;
        if (y < ground && y > 6f && x > 4f && x < 124f)
            return HomePalette.Grass;
        var inWalls = x >= left && x <= right && y >= ground && y <= top;
        if (inWalls)
        {
            if (Math.Abs(x - left) < 1.5f || Math.Abs(x - right) < 1.5f)
                return HomePalette.Trim;
            // The door in the middle of the ground floor.
            if (y < ground + 17f && Math.Abs(x - 64f) < 5f)
                return HomePalette.DoorLeaf;
            var row = (int)((y - ground) / storey);
            var inRowY = (y - ground) - row * storey;
            var columns = Math.Max(1, (int)(s.Width / 22f));
            var columnWidth = s.Width / (float)columns;
            var column = (int)((x - left) / columnWidth);
            var inColumnX = (x - left) - column * columnWidth;
            var isDoorColumn = row == 0 && Math.Abs(left + (column + 0.5f) * columnWidth - 64f) < columnWidth / 2f;
            if (!isDoorColumn && inRowY > 8f && inRowY < 19f && Math.Abs(inColumnX - columnWidth / 2f) < 5f)
                return Math.Abs(inColumnX - columnWidth / 2f) < 0.8f || Math.Abs(inRowY - 13.5f) < 0.8f ? UiTheme.OnAccent : Window;
            return s.Wall;
        }
        switch (s.Roof)
        {
            case 0:
                // A gable: a triangle over the walls, with a chimney.
                if (y > top && y < top + half * 0.7f + 2f && Math.Abs(x - 64f) < (half + 6f) * (1f - (y - top) / (half * 0.7f + 2f)))
                    return s.RoofColor;
                if (x > right - 16f && x < right - 9f && y > top && y < top + half * 0.55f)
                    return HomePalette.Shell;
                break;
            case 1:
                // A flat roof with a parapet and a rooftop box.
                if (y > top && y < top + 6f && x > left - 4f && x < right + 4f)
                    return s.RoofColor;
                if (y >= top + 6f && y < top + 16f && x > 64f - half * 0.4f && x < 64f + half * 0.2f)
                    return Color.Lerp(s.Wall, HomePalette.Shell, 0.3f);
                break;
            default:
                // A low hipped roof: a trapezium.
                var rise = y - top;
                if (rise > 0f && rise < 18f && Math.Abs(x - 64f) < half + 6f - rise * 1.4f)
                    return s.RoofColor;
                break;
        }
        return Clear;
    }

    private static Color HiddenPixel(float x, float y)
    {
        var dark = new Color(0.3f, 0.3f, 0.36f, 0.9f);
        // A plain house outline: body and gable.
        var inBody = x > 28f && x < 100f && y > 16f && y < 70f;
        var inRoof = y >= 70f && y < 104f && Math.Abs(x - 64f) < 42f * (1f - (y - 70f) / 34f);
        if (!inBody && !inRoof)
            return Clear;
        // A question mark in the body: an arc, a stem and a dot.
        var dx = x - 64f;
        var dy = y - 52f;
        var r = MathF.Sqrt(dx * dx + dy * dy);
        var arc = r > 7f && r < 12f && (dy > -2f || dx > 0f) && !(dy < 0f && dx < 0f);
        var stem = Math.Abs(x - 64f) < 2.5f && y > 32f && y < 42f;
        var dot = (x - 64f) * (x - 64f) + (y - 25f) * (y - 25f) < 9f;
        return arc || stem || dot ? UiTheme.Paper : dark;
    }

    private static Color SetPixel(float x, float y, Color tint)
    {
        if (x < 16f || x > 112f || y < 24f || y > 104f)
            return Clear;
        if (x < 24f || x > 104f || y < 32f || y > 96f)
            return HomePalette.Shell;
        // A hill and a sun inside the frame.
        var hill = y < 50f + 14f * MathF.Sin((x - 24f) / 80f * MathF.PI);
        var sun = (x - 84f) * (x - 84f) + (y - 78f) * (y - 78f) < 100f;
        return hill ? tint : sun ? UiTheme.Warning : UiTheme.Paper;
    }

    private static Color HashedColor(string id)
    {
        var hash = 17u;
        foreach (var c in id)
            hash = hash * 31u + c;
        var colors = new[] { UiTheme.Accent, UiTheme.Secondary, UiTheme.Positive, UiTheme.Danger, new Color(0.52f, 0.45f, 0.8f) };
        return colors[hash % (uint)colors.Length];
    }
}
