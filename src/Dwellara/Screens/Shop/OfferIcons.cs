/*
 * Turns a sprite name and a kind of art into a picture for an offer card. Get returns the sprite
 * already registered under the name, or has LayeredIcon.Paint build one from the pairs of shape
 * and colour that Layers lists for the art. ArtOf works out the art from the name when the caller
 * gives none. The sprite library is keyed by name alone, so the art counts just on the first
 * request for a name.
 */
using System;
using System.Collections.Generic;
using Dwellara.Engine.Assets;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Rendering;
using Dwellara.UI.Look;
using static Dwellara.UI.Look.LayeredIcon;

namespace Dwellara.Screens.Shop;

/// <summary>What an offer card's picture shows.</summary>
public enum OfferArt
{
    Robot,
    Mentor,
    NoAds,
    Combo,
    Super,
    /// <summary>
    /// The fallback of ArtOf: a name that matches none of its words is taken for a decoration set.
    /// </summary>
    DecorationSet,
    /// <summary>
    /// ArtOf never returns this, because an outfit's sprite name has no fixed word to tell it from
    /// a set's; callers pass it to Get themselves.
    /// </summary>
    Outfit,
    /// <summary>
    /// Has no arm of its own in Layers: the default arm paints it, and would paint a new member
    /// without an arm as well.
    /// </summary>
    Mannequin,
}

/// <summary>
/// The offer cards' pictures, painted in code from a few filled shapes in several colours and registered under the
/// sprite names the cards ask for: a robot, a mentor in a cap, a crossed-out screen, the three together, a crown, a
/// sofa for a decoration set, a dress on its hanger and a dress form.
/// </summary>
public static class OfferIcons
{
    /// <summary>
    /// Layers places its shapes by hand on a 96 by 96 grid centred on 48 and does not read this
    /// constant, so changing one calls for checking the other.
    /// </summary>
    public const int Size = 96;

    public static readonly Color Steel = new(0.55f, 0.63f, 0.72f);
    private static readonly Color SteelDark = new(0.36f, 0.42f, 0.5f);
    private static readonly Color Glow = new(0.35f, 0.9f, 1f);
    private static readonly Color Ink = new(0.16f, 0.17f, 0.22f);
    private static readonly Color Skin = new(0.96f, 0.8f, 0.65f);
    public static readonly Color Suit = new(0.2f, 0.26f, 0.45f);
    private static readonly Color Shirt = new(0.97f, 0.97f, 0.95f);
    public static readonly Color Red = new(0.9f, 0.22f, 0.25f);
    public static readonly Color Gold = new(1f, 0.78f, 0.22f);
    private static readonly Color GoldDark = new(0.85f, 0.55f, 0.12f);
    private static readonly Color Screen = new(0.86f, 0.9f, 0.96f);
    private static readonly Color Sofa = new(0.95f, 0.5f, 0.36f);
    private static readonly Color SofaDark = new(0.75f, 0.33f, 0.25f);
    private static readonly Color Wood = new(0.5f, 0.32f, 0.18f);
    private static readonly Color Dress = new(0.86f, 0.36f, 0.68f);
    private static readonly Color DressDark = new(0.62f, 0.22f, 0.5f);
    private static readonly Color Form = new(0.93f, 0.85f, 0.7f);

    /// <summary>The picture a card's sprite name stands for: its fixed words, else a decoration set.</summary>
    public static OfferArt ArtOf(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        // The area follows the prefix, as in "offer_combo_mentor_fashion". Left to the switch
        // below, such a name would match no word and count as a decoration set.
        if (name.StartsWith("offer_combo_mentor", StringComparison.Ordinal) || name == "offer_super")
            return OfferArt.Super;
        if (name.StartsWith("offer_mentor", StringComparison.Ordinal))
            return OfferArt.Mentor;
        if (name.StartsWith("offer_mannequin", StringComparison.Ordinal))
            return OfferArt.Mannequin;
        // Whole names only: "offer_combo" is the three advantages, while "offer_combo_loft1" falls
        // to the last arm and gives a decoration set.
        return name switch
        {
            "offer_robot" => OfferArt.Robot,
            "offer_no_ads" => OfferArt.NoAds,
            "offer_combo" => OfferArt.Combo,
            _ => OfferArt.DecorationSet,
        };
    }

    public static Sprite? Get(string name) => Get(name, ArtOf(name));

    /// <summary>The sprite registered under the name, painted with the art the first time it is asked for.</summary>
    public static Sprite? Get(string name, OfferArt art)
    {
        ArgumentNullException.ThrowIfNull(name);
        var library = AssetLibrary.Current.Sprites;
        // A name registered earlier wins, whatever art is passed, so two arts must not share one
        // name.
        if (library.IsRegistered(name))
            return library.Get(name);
        // A refused name is not painted; the library's own answer for it, which may be null, is
        // passed on.
        if (AssetNames.Refusal(name) is not null)
            return library.Get(name);
        return LayeredIcon.Paint(name, Size, Layers(art));
    }

    /// <summary>
    /// Each shape is a function of the point that is above zero inside and below zero outside, so
    /// Math.Min of two shapes keeps their overlap: the mentor's shoulders are a disc reaching y =
    /// 40, cut flat by 34 - y. Boxes are given as left, bottom, right, top, with y growing upwards.
    /// The list is in painting order, later layers covering earlier ones, so the robot's pupils
    /// must come after its eyes and the eyes after its head.
    /// </summary>
    private static List<(Func<float, float, float> Shape, Color Color)> Layers(OfferArt art) => art switch
    {
        OfferArt.Robot => new()
        {
            ((x, y) => Stroke(x, y, 48, 76, 48, 86, 2.5f), SteelDark),
            ((x, y) => Disc(x, y, 48, 88, 6), Red),
            ((x, y) => Union(Box(x, y, 14, 52, 22, 68), Box(x, y, 74, 52, 82, 68)), SteelDark),
            ((x, y) => RoundBox(x, y, 22, 42, 74, 78, 8), Steel),
            ((x, y) => Union(Disc(x, y, 37, 62, 7), Disc(x, y, 59, 62, 7)), Glow),
            ((x, y) => Union(Disc(x, y, 37, 62, 2.5f), Disc(x, y, 59, 62, 2.5f)), Ink),
            ((x, y) => Union(Box(x, y, 36, 48, 39, 53), Box(x, y, 42, 48, 45, 53), Box(x, y, 48, 48, 51, 53), Box(x, y, 54, 48, 57, 53),
                Box(x, y, 36, 48, 57, 50)), Ink),
            ((x, y) => RoundBox(x, y, 28, 6, 68, 38, 6), SteelDark),
            ((x, y) => Disc(x, y, 48, 22, 7), Gold),
        },
        OfferArt.Mentor => new()
        {
            ((x, y) => Math.Min(Disc(x, y, 48, 2, 38), 34f - y), Suit),
            ((x, y) => Triangle(x, y, 38, 34, 58, 34, 48, 14), Shirt),
            ((x, y) => Union(Triangle(x, y, 44, 33, 52, 33, 48, 28), Triangle(x, y, 45, 29, 51, 29, 48, 10)), Red),
            ((x, y) => Disc(x, y, 48, 52, 17), Skin),
            ((x, y) => Union(Disc(x, y, 42, 53, 2f), Disc(x, y, 54, 53, 2f), Stroke(x, y, 43, 45, 53, 45, 1.2f)), Ink),
            ((x, y) => Union(Triangle(x, y, 20, 74, 76, 74, 48, 86), Triangle(x, y, 20, 74, 76, 74, 48, 62), Box(x, y, 32, 64, 64, 72)), Ink),
            ((x, y) => Union(Stroke(x, y, 48, 74, 72, 70, 1.5f), Stroke(x, y, 72, 70, 72, 56, 1.5f), Disc(x, y, 72, 55, 3.5f)), Gold),
        },
        OfferArt.NoAds => new()
        {
            ((x, y) => Box(x, y, 40, 14, 56, 26), SteelDark),
            ((x, y) => RoundBox(x, y, 14, 24, 82, 76, 7), Ink),
            ((x, y) => RoundBox(x, y, 19, 29, 77, 71, 4), Screen),
            ((x, y) => Triangle(x, y, 40, 38, 40, 62, 60, 50), Ink),
            ((x, y) => Union(Ring(x, y, 48, 50, 40, 6), Stroke(x, y, 20, 78, 76, 22, 5)), Red),
        },
        OfferArt.Combo => new()
        {
            ((x, y) => Disc(x, y, 28, 62, 22), Steel),
            ((x, y) => Union(Disc(x, y, 21, 64, 4), Disc(x, y, 35, 64, 4)), Glow),
            ((x, y) => Disc(x, y, 68, 62, 22), Suit),
            ((x, y) => Disc(x, y, 68, 66, 9), Skin),
            ((x, y) => Disc(x, y, 48, 28, 22), Screen),
            ((x, y) => Union(Ring(x, y, 48, 28, 16, 4), Stroke(x, y, 37, 39, 59, 17, 3.5f)), Red),
            ((x, y) => Union(Box(x, y, 44, 46, 52, 64), Box(x, y, 39, 51, 57, 59)), Gold),
        },
        OfferArt.Super => new()
        {
            ((x, y) => Union(Box(x, y, 16, 18, 80, 40), Triangle(x, y, 16, 38, 34, 38, 18, 74), Triangle(x, y, 34, 38, 62, 38, 48, 82),
                Triangle(x, y, 62, 38, 80, 38, 78, 74)), Gold),
            ((x, y) => Box(x, y, 16, 18, 80, 25), GoldDark),
            ((x, y) => Union(Disc(x, y, 18, 76, 5), Disc(x, y, 48, 84, 5), Disc(x, y, 78, 76, 5)), Gold),
            ((x, y) => Union(Disc(x, y, 30, 31, 4.5f), Disc(x, y, 66, 31, 4.5f)), Red),
            ((x, y) => Diamond(x, y, 48, 31, 8, 10), Glow),
            ((x, y) => Union(Star(x, y, 84, 88, 7), Star(x, y, 10, 86, 5)), Gold),
        },
        OfferArt.DecorationSet => new()
        {
            ((x, y) => Union(Box(x, y, 18, 8, 24, 20), Box(x, y, 72, 8, 78, 20)), Wood),
            ((x, y) => RoundBox(x, y, 20, 38, 76, 66, 8), SofaDark),
            ((x, y) => RoundBox(x, y, 16, 18, 80, 40, 5), Sofa),
            ((x, y) => Union(RoundBox(x, y, 8, 18, 24, 50, 6), RoundBox(x, y, 72, 18, 88, 50, 6)), SofaDark),
            ((x, y) => Stroke(x, y, 48, 22, 48, 38, 1.2f), SofaDark),
            ((x, y) => Union(Star(x, y, 80, 82, 8), Star(x, y, 62, 88, 4)), Gold),
        },
        OfferArt.Outfit => new()
        {
            ((x, y) => Union(Stroke(x, y, 48, 84, 48, 78, 2f), Ring(x, y, 48, 88, 4, 2f), Stroke(x, y, 48, 78, 20, 68, 2f), Stroke(x, y, 48, 78, 76, 68, 2f),
                Stroke(x, y, 20, 68, 76, 68, 2f)), SteelDark),
            ((x, y) => DressShape(x, y), Dress),
            ((x, y) => Math.Min(DressShape(x, y), Box(x, y, 0, 44, 96, 49)), DressDark),
            ((x, y) => Star(x, y, 48, 46, 4), Gold),
        },
        _ => new()
        {
            ((x, y) => Union(Stroke(x, y, 48, 30, 48, 10, 2.5f), Box(x, y, 30, 5, 66, 10)), Wood),
            ((x, y) => Union(Ellipse(x, y, 48, 70, 17, 12), Ellipse(x, y, 48, 50, 13, 14), Ellipse(x, y, 48, 34, 18, 10)), Form),
            ((x, y) => Disc(x, y, 48, 86, 5), Wood),
            ((x, y) => Math.Min(Union(Ellipse(x, y, 48, 50, 13, 14), Ellipse(x, y, 48, 34, 18, 10)), Union(Triangle(x, y, 30, 62, 66, 62, 48, 24),
                Box(x, y, 26, 26, 70, 40))), Dress),
            ((x, y) => Math.Min(Stroke(x, y, 30, 66, 66, 44, 3f), Union(Ellipse(x, y, 48, 70, 17, 12), Ellipse(x, y, 48, 50, 13, 14))), Gold),
        },
    };

    /// <summary>
    /// Above zero inside the dress, like the shapes in Layers, which uses it twice: for the whole
    /// dress, and cut to the belt between y = 44 and 49.
    /// </summary>
    private static float DressShape(float x, float y)
    {
        // Narrow at the waist, flaring to the hem, with a bodice under the hanger.
        var t = Math.Clamp((66f - y) / 58f, 0f, 1f);
        // t runs from 0 at y = 66 to 1 at y = 8, and squaring it keeps the top slim and spreads
        // the hem: half is 10 at y = 66, 16.5 at y = 37 and 36 at y = 8, where the skirt spans x =
        // 12 to 84.
        var half = 10f + t * t * 26f;
        return Union(Box(x, y, 48 - half, 8, 48 + half, 66), Box(x, y, 36, 56, 60, 68));
    }
}
