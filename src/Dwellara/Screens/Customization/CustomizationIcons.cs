/*
 * Paints 64 by 64 icons from simple shape functions and registers them in the current sprite
 * library. The public methods choose a name, a tint and a shape, and all of them end in Paint,
 * which returns the registered sprite if the name is known and otherwise paints it texel by texel.
 * A shape function answers with a signed depth, positive inside and negative outside, that Paint
 * clamps to an alpha. Union and Cut combine such values, so complex silhouettes are built from
 * boxes, discs and strokes.
 */
using System;
using Dwellara.Characters.Views;
using Dwellara.Engine.Assets;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Rendering;
using Dwellara.Game.GameData;

namespace Dwellara.Screens.Customization;

/// <summary>
/// The customization icons, painted in code: a silhouette per part type (white for the tabs, to be tinted; in the
/// part's own colour for a part), registered under the sprite names the screens ask for.
/// </summary>
public static class CustomizationIcons
{
    /// <summary>
    /// The shapes below use fixed coordinates on a 64 grid with its centre at 32, so changing this
    /// alone would not scale them.
    /// </summary>
    public const int Size = 64;
    public const string MoneyIcon = "icon_money";
    public const string GemIcon = "icon_gem";
    public const string HeadIcon = "icon_edithead";
    public const string ClothesIcon = "icon_editclothes";
    public const string VideoIcon = "icon_video";
    public const string TickIcon = "icon_tick";
    public const string CartIcon = "icon_cart";
    public const string RandomIcon = "icon_random";

    private static readonly Color HairTone = new(0.42f, 0.27f, 0.16f);
    private static readonly Color SkinTone = new(0.95f, 0.8f, 0.66f);
    private static readonly Color EyeTone = new(0.23f, 0.44f, 0.66f);

    /// <summary>
    /// FACE_MARK, for example, gives "tab_face_mark_icon".
    /// </summary>
    public static string TabIconName(CustomPartStaticModel.eType type) => "tab_" + type.ToString().ToLowerInvariant() + "_icon";

    public static Sprite? TabIcon(CustomPartStaticModel.eType type) => Painted(TabIconName(type), type, "", Color.white);

    /// <summary>The part's icon under its icon name (the part id's name when it has none), in the colour it is drawn in.</summary>
    public static Sprite? PartIcon(CustomPartStaticModel part)
    {
        ArgumentNullException.ThrowIfNull(part);
        var id = part.id ?? "";
        // The name is also the key under which the sprite is kept, so parts with the same icon
        // name share one picture.
        var name = string.IsNullOrEmpty(part.iconName) ? "icon_part_" + id.ToLowerInvariant() : part.iconName;
        // Hair, eyes and skin parts have fixed tones. Any other type takes the cloth colour worked
        // out from the part id.
        var tint = part.type switch
        {
            CustomPartStaticModel.eType.HAIR => HairTone,
            CustomPartStaticModel.eType.EYES => EyeTone,
            CustomPartStaticModel.eType.HEAD or CustomPartStaticModel.eType.HANDS or CustomPartStaticModel.eType.EARS => SkinTone,
            _ => ProceduralPartModels.ClothColorOf(id),
        };
        return Painted(name, part.type, id, tint);
    }

    /// <summary>The switch button's icon: a head for the head page, a shirt for the clothes page.</summary>
    public static Sprite? SwitchIcon(string name) =>
        Painted(name, name == HeadIcon ? CustomPartStaticModel.eType.HAIR : CustomPartStaticModel.eType.TORSO, "", Color.white);

    /// <summary>Small marks: a tick, a play triangle, a basket, two dice.</summary>
    public static Sprite? Mark(string name) => Paint(name, Color.white, (x, y) => name switch
    {
        TickIcon => Tick(x, y),
        VideoIcon => Triangle(x, y),
        CartIcon => Cart(x, y),
        RandomIcon => Dice(x, y),
        _ => Disc(x, y, 32, 32, 24),
    });

    private static Sprite? Painted(string name, CustomPartStaticModel.eType type, string id, Color tint)
    {
        // Styles come from the part id. Tabs and the switch button pass an empty id and get the
        // plain shirt or hair style 0 instead, as chosen below.
        var torso = ProceduralPartModels.TorsoStyleOf(id);
        var hair = ProceduralPartModels.HairStyleOf(id);
        return Paint(name, tint, (x, y) => type switch
        {
            CustomPartStaticModel.eType.TORSO => Torso(x, y, id.Length == 0 ? ProceduralPartModels.TorsoStyle.Shirt : torso),
            CustomPartStaticModel.eType.LEGS => Legs(x, y),
            CustomPartStaticModel.eType.FEET => Shoe(x, y),
            CustomPartStaticModel.eType.HAIR => Hair(x, y, id.Length == 0 ? 0 : hair),
            CustomPartStaticModel.eType.EYES => Eyes(x, y),
            CustomPartStaticModel.eType.FACE_MARK => Face(x, y),
            CustomPartStaticModel.eType.PROP => Glasses(x, y),
            _ => Disc(x, y, 32, 32, 22),
        });
    }

    private static Sprite? Paint(string name, Color tint, Func<float, float, float> coverage)
    {
        var library = AssetLibrary.Current.Sprites;
        // The first sprite registered under a name stays in use. Later calls get it back whatever
        // tint or shape they ask for, so a different look needs a different name.
        if (library.IsRegistered(name))
            return library.Get(name);
        var texture = new Texture2D(Size, Size) { name = name };
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                // Samples the middle of the texel, hence the 0.5. For a box edge at x = 18, the
                // texel centred on 18.5 gives 0.5 + 0.5 = 1 and the one on 17.5 gives 0, so edges
                // on whole numbers come out sharp.
                var a = Math.Clamp(coverage(x + 0.5f, y + 0.5f), 0f, 1f);
                // The shape goes into the alpha only. The tint fills the whole square, clear
                // texels included.
                texture.SetPixel(x, y, new Color(tint.r, tint.g, tint.b, a));
            }
        }
        texture.Apply();
        var sprite = Sprite.Create(texture, new Rect(0f, 0f, Size, Size), new System.Numerics.Vector2(0.5f, 0.5f));
        sprite.name = name;
        library.Register(name, sprite);
        return sprite;
    }

    // Shapes in texels, y up; each answers how much of the texel is inside (soft one-texel edges).
    private static float Box(float x, float y, float x0, float y0, float x1, float y1) =>
        Math.Min(Math.Min(x - x0, x1 - x), Math.Min(y - y0, y1 - y)) + 0.5f;

    /// <summary>
    /// Exactly on the circle the value is 0.5, and it falls from 1 to 0 over one texel across the
    /// rim.
    /// </summary>
    private static float Disc(float x, float y, float cx, float cy, float r) =>
        r - MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) + 0.5f;

    /// <summary>
    /// The deepest value wins. Starting from 0 means the result is never negative, even far outside
    /// the shapes.
    /// </summary>
    private static float Union(params float[] parts)
    {
        var best = 0f;
        foreach (var p in parts)
            best = Math.Max(best, p);
        return best;
    }

    /// <summary>
    /// The hole is clamped first, so a full hole leaves at most 0 and a hole value of 0.25 leaves
    /// at most 0.75.
    /// </summary>
    private static float Cut(float shape, float hole) => Math.Min(shape, 1f - Math.Clamp(hole, 0f, 1f));

    private static float Torso(float x, float y, ProceduralPartModels.TorsoStyle style)
    {
        var neck = Disc(x, y, 32, 54, 6);
        switch (style)
        {
            case ProceduralPartModels.TorsoStyle.Dress:
            {
                // Narrow at the chest, flaring to the hem.
                var t = Math.Clamp((52f - y) / 46f, 0f, 1f);
                // Half the width of the dress at this height: 9 at y = 52, 17.5 at y = 29 and 26
                // from y = 6 down.
                var half = 9f + t * 17f;
                var body = Box(x, y, 32 - half, 4, 32 + half, 52);
                var straps = Union(Box(x, y, 22, 44, 26, 56), Box(x, y, 38, 44, 42, 56));
                return Cut(Union(body, straps), neck);
            }
            case ProceduralPartModels.TorsoStyle.Hoodie:
            {
                var body = Box(x, y, 16, 6, 48, 48);
                var sleeves = Union(Box(x, y, 4, 14, 16, 44), Box(x, y, 48, 14, 60, 44));
                var hood = Disc(x, y, 32, 50, 12);
                var pocket = Box(x, y, 22, 12, 42, 22);
                // The larger of the two holes counts. Depths are not clamped yet, so the 0.6 shows
                // at the pocket's rim: a texel centre half a unit inside gives 1 * 0.6 and keeps
                // 0.4, while deeper ones are cut away.
                return Cut(Union(body, sleeves, hood), Math.Max(Disc(x, y, 32, 50, 6), pocket * 0.6f));
            }
            default:
            {
                var body = Box(x, y, 18, 6, 46, 52);
                var sleeves = Union(Box(x, y, 6, 36, 18, 52), Box(x, y, 46, 36, 58, 52));
                return Cut(Union(body, sleeves), neck);
            }
        }
    }

    private static float Legs(float x, float y) => Union(Box(x, y, 16, 46, 48, 56), Box(x, y, 16, 6, 30, 48), Box(x, y, 34, 6, 48, 48));

    private static float Shoe(float x, float y) => Union(Box(x, y, 8, 14, 54, 26), Disc(x, y, 50, 20, 8), Box(x, y, 12, 24, 30, 42));

    private static float Hair(float x, float y, int style)
    {
        var crown = Disc(x, y, 32, 30, 24);
        // The opening for the face. It is cut out last in each style, so long sides or a flat top
        // cannot cover it.
        var face = Disc(x, y, 32, 24, 17);
        return style switch
        {
            // Long: down past the shoulders.
            1 => Cut(Union(crown, Box(x, y, 8, 2, 20, 32), Box(x, y, 44, 2, 56, 32)), face),
            // Flat top.
            2 => Cut(Union(Box(x, y, 10, 26, 54, 56), Box(x, y, 8, 20, 56, 30)), face),
            // Bun on top.
            3 => Cut(Union(crown, Disc(x, y, 32, 58, 7)), face),
            _ => Cut(crown, face),
        };
    }

    private static float Eyes(float x, float y) =>
        Cut(Union(Disc(x, y, 20, 32, 11), Disc(x, y, 44, 32, 11)), Math.Max(Disc(x, y, 20, 32, 4), Disc(x, y, 44, 32, 4)) * 0.6f);

    private static float Face(float x, float y) =>
        Cut(Disc(x, y, 32, 32, 26), Union(Disc(x, y, 22, 36, 4), Disc(x, y, 42, 36, 4), Box(x, y, 24, 20, 40, 24)));

    /// <summary>
    /// Each lens is a ring, a disc of radius 12 with one of radius 8 cut out. The box from 29 to 35
    /// overlaps both rings and joins them.
    /// </summary>
    private static float Glasses(float x, float y) =>
        Union(Cut(Disc(x, y, 19, 32, 12), Disc(x, y, 19, 32, 8)), Cut(Disc(x, y, 45, 32, 12), Disc(x, y, 45, 32, 8)), Box(x, y, 29, 32, 35, 36));

    private static float Tick(float x, float y)
    {
        // Two strokes: down to the bottom point, then up to the right.
        var a = Stroke(x, y, 12, 34, 26, 18, 5);
        // Starts at the point where the first stroke ends, so the two meet without a gap.
        var b = Stroke(x, y, 26, 18, 52, 48, 5);
        return Math.Max(a, b);
    }

    /// <summary>
    /// Depth inside a line with round ends. The width is measured from the middle line to one side,
    /// so 5 draws a stroke 10 texels thick. The two end points must differ, as their squared
    /// distance is the divisor.
    /// </summary>
    private static float Stroke(float x, float y, float ax, float ay, float bx, float by, float width)
    {
        var dx = bx - ax;
        var dy = by - ay;
        // How far along the line the nearest point lies, 0 at the start and 1 at the end. The
        // clamp keeps it on the segment, which is what rounds the ends.
        var t = Math.Clamp(((x - ax) * dx + (y - ay) * dy) / (dx * dx + dy * dy), 0f, 1f);
        var px = ax + t * dx - x;
        var py = ay + t * dy - y;
        return width - MathF.Sqrt(px * px + py * py) + 0.5f;
    }

    private static float Triangle(float x, float y)
    {
        // Pointing right: inside the three edges.
        var left = x - 18f;
        // The upper edge falls 14 over a run of 32, from (18, 46) to the tip at (50, 32). The
        // lower edge mirrors it from (18, 18).
        var top = (46f - y) - (x - 18f) * 14f / 32f;
        var bottom = (y - 18f) - (x - 18f) * 14f / 32f;
        return Math.Min(left, Math.Min(top, bottom)) + 0.5f;
    }

    private static float Cart(float x, float y) =>
        Union(Box(x, y, 12, 22, 52, 44), Box(x, y, 4, 42, 16, 48), Disc(x, y, 20, 12, 6), Disc(x, y, 44, 12, 6));

    /// <summary>
    /// Two overlapping squares with the pips cut out of their union, two on the lower die and three
    /// on the upper, each set on a falling diagonal.
    /// </summary>
    private static float Dice(float x, float y) =>
        Cut(Union(Box(x, y, 6, 6, 36, 36), Box(x, y, 28, 28, 58, 58)),
            Union(Disc(x, y, 14, 28, 3), Disc(x, y, 28, 14, 3), Disc(x, y, 36, 50, 3), Disc(x, y, 50, 36, 3), Disc(x, y, 43, 43, 3)));
}
