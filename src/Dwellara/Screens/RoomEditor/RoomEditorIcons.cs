using System;
using Dwellara.Engine.Assets;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Rendering;
using Dwellara.Game.GameData;
using Dwellara.Home.Decorations;
using Dwellara.Home.World;

namespace Dwellara.Screens.RoomEditor;

/// <summary>
/// The room editor's icons, painted in code and registered under the names the screens ask for: a silhouette of each
/// kind of furniture (a chair, a bed, a lamp …), a patterned wall and a tiled floor. Tab icons are white, to be tinted;
/// a decoration's icon takes its kind's colour (a covering's, its own pattern colour).
/// </summary>
public static class RoomEditorIcons
{
    public const int Size = 64;

    public static string TabIconName(DecorationStaticModel.eDecorationType type) => "icon_tab_" + type.ToString().ToLowerInvariant();

    public static Sprite? TabIcon(DecorationStaticModel.eDecorationType type) =>
        Paint(TabIconName(type), Color.white, type switch
        {
            DecorationStaticModel.eDecorationType.WALL => "WALL",
            DecorationStaticModel.eDecorationType.FLOOR => "FLOOR",
            _ => "SEAT",
        });

    /// <summary>The decoration's icon under its icon name (one made from its id when it has none).</summary>
    public static Sprite? DecorationIcon(DecorationDynamicModel decoration)
    {
        ArgumentNullException.ThrowIfNull(decoration);
        var name = string.IsNullOrEmpty(decoration.IconName) ? "icon_deco_" + decoration.StaticId.ToLowerInvariant() : decoration.IconName!;
        var (kind, tint) = decoration.DecorationType switch
        {
            DecorationStaticModel.eDecorationType.FLOOR => ("FLOOR", HomePalette.FloorPatternOf(decoration.StaticId).Dark),
            DecorationStaticModel.eDecorationType.WALL => ("WALL", HomePalette.WallPatternOf(decoration.StaticId).BackWall),
            _ => (KindOf(decoration), HomePalette.FurnitureOf(KindOf(decoration))),
        };
        return Paint(name, tint, kind);
    }

    /// <summary>The icon of a piece known by its row (a prize, an offer, a purchase), as the room editor shows it.</summary>
    public static Sprite? DecorationIcon(DecorationStaticModel decoration) =>
        DecorationIcon(new DecorationDynamicModel(decoration ?? throw new ArgumentNullException(nameof(decoration))));

    /// <summary>A filter's icon "icon_filter_" + its id: the kind's silhouette, or a set's framed picture.</summary>
    public static Sprite? FilterIcon(string filterId, Home.RoomEditor.RoomEditorFilterController.eFilterMode mode)
    {
        ArgumentNullException.ThrowIfNull(filterId);
        var kind = mode == Home.RoomEditor.RoomEditorFilterController.eFilterMode.TYPE ? filterId : "WALL_DECO";
        return Paint("icon_filter_" + filterId.ToLowerInvariant(), HomePalette.FurnitureOf(kind), kind);
    }

    public static string KindOf(DecorationDynamicModel decoration) =>
        decoration.FilterTypes.Count > 0 ? decoration.FilterTypes[0].ToString() : "OTHER";

    private static Sprite? Paint(string name, Color tint, string kind)
    {
        var library = AssetLibrary.Current.Sprites;
        if (library.IsRegistered(name))
            return library.Get(name);
        var texture = new Texture2D(Size, Size) { name = name };
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var (a, shade) = Coverage(kind, x + 0.5f, y + 0.5f);
                // What the world builds as a plant is drawn in its own leaves and pot.
                var c = IsPlant(kind) ? (y < 26 ? FurnitureShapes.PotColor : FurnitureShapes.Leaf) : Color.Lerp(tint, Color.black, shade);
                texture.SetPixel(x, y, new Color(c.r, c.g, c.b, Math.Clamp(a, 0f, 1f)));
            }
        }
        texture.Apply();
        var sprite = Sprite.Create(texture, new Rect(0f, 0f, Size, Size), new System.Numerics.Vector2(0.5f, 0.5f));
        sprite.name = name;
        library.Register(name, sprite);
        return sprite;
    }

    private static bool IsPlant(string kind) => kind is not ("BED" or "SEAT" or "TABLE" or "CARPET" or "LIGHTING" or "ELECTRONICS" or "WALL_DECO" or "WALL" or "FLOOR");

    // Shapes in texels, y up: how much of the texel is inside, and how much darker it is drawn.
    private static (float, float) Coverage(string kind, float x, float y) => kind switch
    {
        "BED" => (Union(Box(x, y, 8, 14, 56, 30), Box(x, y, 8, 14, 14, 44), Box(x, y, 14, 30, 26, 38)), Box(x, y, 14, 30, 26, 38) > 0 ? 0f : 0.15f),
        "SEAT" => (Union(Box(x, y, 18, 28, 46, 34), Box(x, y, 40, 34, 46, 56), Box(x, y, 18, 8, 23, 28), Box(x, y, 41, 8, 46, 28)), 0f),
        "TABLE" => (Union(Box(x, y, 8, 38, 56, 44), Box(x, y, 12, 8, 18, 38), Box(x, y, 46, 8, 52, 38)), 0f),
        "CARPET" => (Box(x, y, 6, 20, 58, 44), Stripe(x, 8) ? 0.2f : 0f),
        "LIGHTING" => (Union(Tri(x, y), Box(x, y, 30, 8, 34, 36), Box(x, y, 22, 6, 42, 10)), y > 36 ? 0f : 0.2f),
        "ELECTRONICS" => (Union(Box(x, y, 8, 20, 56, 54), Box(x, y, 28, 10, 36, 20), Box(x, y, 20, 6, 44, 10)), Box(x, y, 12, 24, 52, 50) > 0 ? 0.45f : 0f),
        "WALL_DECO" => (Box(x, y, 10, 14, 54, 50), Box(x, y, 16, 20, 48, 44) > 0 ? 0f : 0.35f),
        "WALL" => (Box(x, y, 6, 6, 58, 58), Brick(x, y) ? 0.18f : 0f),
        "FLOOR" => (Box(x, y, 6, 6, 58, 58), ((int)(x / 13f) + (int)(y / 13f)) % 2 == 0 ? 0.18f : 0f),
        _ => (Union(Disc(x, y, 32, 40, 16), Box(x, y, 22, 6, 42, 26)), y < 26 ? 0.25f : 0f),
    };

    private static float Box(float x, float y, float x0, float y0, float x1, float y1) =>
        Math.Min(Math.Min(x - x0, x1 - x), Math.Min(y - y0, y1 - y)) + 0.5f;

    private static float Disc(float x, float y, float cx, float cy, float r) =>
        r - MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) + 0.5f;

    private static float Tri(float x, float y) => Math.Min(y - 36f, 14f - MathF.Abs(x - 32f) * 0.9f - (y - 36f) * 0.4f) + 0.5f;

    private static bool Stripe(float x, int every) => (int)(x / every) % 2 == 0;

    private static bool Brick(float x, float y)
    {
        var row = (int)(y / 10f);
        var offset = row % 2 == 0 ? 0f : 8f;
        return y % 10f < 2f || (x + offset) % 16f < 2f;
    }

    private static float Union(params float[] parts)
    {
        var best = float.MinValue;
        foreach (var p in parts)
            best = Math.Max(best, p);
        return best;
    }
}
