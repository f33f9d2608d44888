/*
 * Turns a sprite name into a list of coloured shapes and has it painted. Get passes the name to
 * Layers, which picks Skill or Badge by its prefix; a name that fits nothing comes back as null
 * and is not painted. The small builders each return a fresh list, which Join and Scaled combine
 * into larger pictures. List order is paint order, so later layers cover earlier ones. Coordinates
 * run over a square of Size, with y growing upwards.
 */
using System;
using System.Collections.Generic;
using Dwellara.Engine.Assets;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Rendering;
using static Dwellara.UI.Look.LayeredIcon;

namespace Dwellara.UI.Look;

/// <summary>
/// The career screens' pictures, painted in code under the sprite names the game data gives: a skill's picture by
/// what it improves ("icon_skill_" + the stat), a job's and a tier tab's by its career with its rank in dots
/// ("icon_job_AREA_JOB", "icon_tab_AREA" + the tier), a career's still life ("icon_still_life_AREA").
/// </summary>
public static class CareerIcons
{
    /// <summary>
    /// The shape coordinates below are written for 96, so changing this does not rescale them.
    /// Scaled also uses its half as the middle of the CareerAreaIcons pictures, so both Size
    /// constants have to agree.
    /// </summary>
    public const int Size = 96;
    public const string SkillPrefix = "icon_skill_";
    public const string JobPrefix = "icon_job_";
    public const string TabPrefix = "icon_tab_";
    public const string StillLifePrefix = "icon_still_life_";

    private static readonly Color Gold = new(1f, 0.78f, 0.22f);
    private static readonly Color GoldDark = new(0.78f, 0.55f, 0.12f);
    private static readonly Color Rise = new(0.3f, 0.72f, 0.38f);
    private static readonly Color Sale = new(0.9f, 0.3f, 0.3f);
    private static readonly Color Paper = new(1f, 1f, 1f);
    private static readonly Color Wood = new(0.62f, 0.42f, 0.26f);
    private static readonly Color Roof = new(0.78f, 0.32f, 0.28f);
    private static readonly Color Wall = new(0.96f, 0.9f, 0.78f);
    private static readonly Color Shirt = new(0.3f, 0.55f, 0.9f);
    private static readonly Color Gift = new(0.95f, 0.55f, 0.2f);
    private static readonly Color Ribbon = new(0.86f, 0.24f, 0.36f);
    private static readonly Color Skin = new(0.95f, 0.78f, 0.64f);
    private static readonly Color PersonA = new(0.45f, 0.4f, 0.8f);
    private static readonly Color PersonB = new(0.25f, 0.65f, 0.6f);
    private static readonly Color Night = new(0.25f, 0.28f, 0.5f);
    private static readonly Color Moon = new(1f, 0.92f, 0.6f);
    private static readonly Color Heart = new(0.92f, 0.3f, 0.45f);
    private static readonly Color Play = new(0.88f, 0.26f, 0.26f);
    private static readonly Color Key = new(0.85f, 0.68f, 0.2f);

    /// <summary>The badges behind a job, lighter for the first ranks, deeper for the last.</summary>
    private static readonly Color[] Ranks =
    {
        new(0.78f, 0.88f, 0.95f), new(0.66f, 0.85f, 0.72f), new(0.98f, 0.86f, 0.55f), new(0.98f, 0.7f, 0.5f),
        new(0.9f, 0.55f, 0.6f), new(0.7f, 0.55f, 0.85f), new(0.45f, 0.45f, 0.6f),
    };

    /// <summary>
    /// The picture painted for the name the first time; null for a name this does not paint. A job's rank is asked
    /// of <paramref name="jobRank"/> (its tier, from 0), by its id in capitals.
    /// </summary>
    public static Sprite? Get(string name, Func<string, int?>? jobRank = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        // No library lookup happens here: the layers are built anew on each call, and the name
        // itself is what Paint receives.
        var layers = Layers(name, jobRank);
        return layers is null ? null : Paint(name, Size, layers);
    }

    /// <summary>
    /// Prefixes are matched by exact case, and none of them begins another, so the order of the
    /// tests does not affect the result.
    /// </summary>
    private static List<(Func<float, float, float> Shape, Color Color)>? Layers(string name, Func<string, int?>? jobRank)
    {
        if (name.StartsWith(SkillPrefix, StringComparison.Ordinal))
            return Skill(name[SkillPrefix.Length..]);
        // A null rank gives the neutral badge without dots, unlike rank 0, which gives the first
        // rank's colour and one dot.
        if (name.StartsWith(StillLifePrefix, StringComparison.Ordinal))
            return Badge(name[StillLifePrefix.Length..], null);
        if (name.StartsWith(JobPrefix, StringComparison.Ordinal))
        {
            var job = name[JobPrefix.Length..];
            // For "icon_job_KITCHEN_COOK" the cut is at 7: the area is "KITCHEN", while the rank
            // is asked for the whole "KITCHEN_COOK". A missing underscore (-1) or a leading one
            // (0) leaves no area, so nothing is painted.
            var cut = job.IndexOf('_', StringComparison.Ordinal);
            if (cut <= 0)
                return null;
            // Without a lookup, or when it does not know the job, the rank falls back to 0.
            return Badge(job[..cut], jobRank?.Invoke(job.ToUpperInvariant()) ?? 0);
        }
        if (name.StartsWith(TabPrefix, StringComparison.Ordinal))
        {
            var tab = name[TabPrefix.Length..];
            // Walks back over the trailing digits until it holds the index where they start:
            // "KITCHEN2" stops at 7, leaving area "KITCHEN" and tier 2.
            var digits = tab.Length;
            while (digits > 0 && char.IsAsciiDigit(tab[digits - 1]))
                digits--;
            // Refuses a name without a number, one made only of digits, and a number too large for
            // an int.
            if (digits == tab.Length || digits == 0 || !int.TryParse(tab[digits..], out var tier))
                return null;
            // Tiers in tab names count from 1 and ranks from 0, so tier 2 becomes rank 1 and shows
            // two dots. Tier 0 is treated like tier 1.
            return Badge(tab[..digits], Math.Max(0, tier - 1));
        }
        return null;
    }

    // The career's picture, smaller, on a round badge; a rank adds its dots along the bottom.
    private static List<(Func<float, float, float> Shape, Color Color)>? Badge(string area, int? rank)
    {
        // Capitals are needed because LayersOf matches exactly. An unknown area ends here with
        // null, which travels up to Get.
        if (CareerAreaIcons.LayersOf(area.ToUpperInvariant()) is not { } picture)
            return null;
        // Ranks outside the palette take its nearest end, so rank 9 gets the seventh colour.
        var back = rank is { } r ? Ranks[Math.Clamp(r, 0, Ranks.Length - 1)] : new Color(0.93f, 0.89f, 0.82f);
        var layers = new List<(Func<float, float, float>, Color)> { ((x, y) => Disc(x, y, 48, 48, 46), back) };
        // At 0.72 the square's height becomes 69.12; centred on 54 it starts at about 19.4, just
        // above the dots, whose rings reach up to 18.5.
        layers.AddRange(Scaled(picture, 48f, 54f, 0.72f));
        if (rank is { } n)
        {
            var dots = Math.Clamp(n + 1, 1, Ranks.Length);
            // Centres the row on 48 with dots 11 apart. Three dots start at 48 - 2 * 5.5 = 37 and
            // stand at 37, 48 and 59; the full seven run from 15 to 81.
            var first = 48f - (dots - 1) * 5.5f;
            for (var i = 0; i < dots; i++)
            {
                // Declared inside the loop so that each shape captures its own centre. The shapes
                // are evaluated later, and a shared variable would put every dot at the last
                // position.
                var cx = first + i * 11f;
                // Ringed in white, so they show on the deepest badge too.
                layers.Add(((x, y) => Disc(x, y, cx, 13, 5.5f), Paper));
                layers.Add(((x, y) => Disc(x, y, cx, 13, 4f), new Color(0.2f, 0.22f, 0.3f)));
            }
        }
        return layers;
    }

    /// <summary>
    /// The stat must match exactly, and an unknown one gives null. Marks such as Percent, Bow and
    /// Mini come second in Join so that they lie over the main picture. The rising arrow goes on
    /// last: "status_bonus_office_perc" gets it, "house_reduction_perc" keeps only its price-cut
    /// disc.
    /// </summary>
    private static List<(Func<float, float, float> Shape, Color Color)>? Skill(string stat)
    {
        var layers = stat switch
        {
            "work_bonus_perc" => Coin(40, 48, 30),
            "global_work_bonus_perc" => Join(Coin(34, 36, 22), Coin(50, 60, 22)),
            "decoration_reduction_perc" => Join(Chair(), Percent()),
            "clothes_reduction_perc" => Join(ShirtShape(Shirt), Percent()),
            "house_reduction_perc" => Join(House(), Percent()),
            "get_decoration" => GiftBox(Gift),
            "get_customization" => Join(ShirtShape(Shirt), Bow()),
            "global_characters_unlocked" => People(),
            "house_unlocked" => Join(House(), KeyShape()),
            "outofgame_improvement" => MoonShape(),
            "popularity_bonus_perc" => HeartShape(),
            "video_currency_bonus_perc" => PlayShape(),
            "status_bonus_perc" => StarShape(Gold),
            "status_bonus_kitchen_perc" => Join(StarShape(Gold), Mini("KITCHEN")),
            "status_bonus_office_perc" => Join(StarShape(Gold), Mini("OFFICE")),
            "status_bonus_studio_perc" => Join(StarShape(Gold), Mini("STUDIO")),
            _ => null,
        };
        // Has to return before the arrow is added, since Join cannot take a null part.
        if (layers is null)
            return null;
        // A bonus in per cent rises: an arrow up on the right.
        if (stat.EndsWith("_perc", StringComparison.Ordinal) && !stat.Contains("reduction", StringComparison.Ordinal))
            layers = Join(layers, Arrow());
        return layers;
    }

    // A picture of the full square drawn smaller, its middle moved to (cx, cy).
    private static IEnumerable<(Func<float, float, float>, Color)> Scaled(
        IEnumerable<(Func<float, float, float> Shape, Color Color)> picture, float cx, float cy, float scale)
    {
        // Works backwards, from a point of the target to the point of the full picture. With cx 48
        // and scale 0.72, x = 66 looks up 18 / 0.72 + 48 = 73. Multiplying the result by the scale
        // brings it back to the target's units.
        foreach (var (shape, color) in picture)
            yield return ((x, y) => shape((x - cx) / scale + Size / 2f, (y - cy) / scale + Size / 2f) * scale, color);
    }

    private static List<(Func<float, float, float>, Color)> Join(params List<(Func<float, float, float>, Color)>[] parts)
    {
        // A new list is filled, so the parts stay unchanged, and their order decides what covers
        // what.
        var all = new List<(Func<float, float, float>, Color)>();
        foreach (var part in parts)
            all.AddRange(part);
        return all;
    }

    /// <summary>
    /// The face and the ring follow the radius, but the ring's thickness stays 2.5: radius 30 gives
    /// a face of 25.2 and a ring at 16.5.
    /// </summary>
    private static List<(Func<float, float, float>, Color)> Coin(float cx, float cy, float r) => new()
    {
        ((x, y) => Disc(x, y, cx, cy, r), GoldDark),
        ((x, y) => Disc(x, y, cx, cy, r * 0.84f), Gold),
        ((x, y) => Ring(x, y, cx, cy, r * 0.55f, 2.5f), GoldDark),
    };

    /// <summary>
    /// The same arrow twice, a larger white one beneath the green. The white that shows around the
    /// edge, 2.5 wide along the shaft, sets it apart from the picture it covers.
    /// </summary>
    private static List<(Func<float, float, float>, Color)> Arrow() => new()
    {
        ((x, y) => Union(Triangle(x, y, 62, 58, 92, 58, 77, 84), Box(x, y, 71, 26, 83, 60)), Color.white),
        ((x, y) => Union(Triangle(x, y, 65, 60, 89, 60, 77, 80), Box(x, y, 73.5f, 29, 80.5f, 61)), Rise),
    };

    // A price cut: a red disc with a per-cent sign, at the lower right.
    private static List<(Func<float, float, float>, Color)> Percent() => new()
    {
        ((x, y) => Disc(x, y, 70, 26, 22), Sale),
        ((x, y) => Union(Stroke(x, y, 61, 15, 79, 37, 2.5f), Ring(x, y, 62, 33, 4.5f, 3f), Ring(x, y, 78, 19, 4.5f, 3f)), Paper),
    };

    // A chair seen from the side: its back on the left, the seat's cushion, two legs.
    private static List<(Func<float, float, float>, Color)> Chair() => new()
    {
        ((x, y) => Union(Box(x, y, 16, 38, 62, 46), Box(x, y, 16, 10, 24, 84), Box(x, y, 54, 10, 62, 42)), Wood),
        ((x, y) => Union(RoundBox(x, y, 22, 44, 62, 53, 3), RoundBox(x, y, 20, 54, 29, 80, 3)), new Color(0.86f, 0.4f, 0.32f)),
    };

    /// <summary>
    /// The collar is not cut out but painted over the shirt in white, so it has to stay after the
    /// body.
    /// </summary>
    private static List<(Func<float, float, float>, Color)> ShirtShape(Color color) => new()
    {
        ((x, y) => Union(RoundBox(x, y, 26, 14, 66, 70, 5), Triangle(x, y, 26, 72, 10, 56, 22, 46), Triangle(x, y, 66, 72, 82, 56, 70, 46),
            Box(x, y, 22, 58, 70, 74)), color),
        ((x, y) => Triangle(x, y, 38, 74, 54, 74, 46, 62), Paper),
    };

    private static List<(Func<float, float, float>, Color)> House() => new()
    {
        ((x, y) => Box(x, y, 16, 12, 64, 50), Wall),
        ((x, y) => Triangle(x, y, 8, 48, 72, 48, 40, 80), Roof),
        ((x, y) => Box(x, y, 34, 12, 46, 34), Wood),
    };

    /// <summary>
    /// Stands at the right edge of the house, over part of its wall and roof. The two boxes are the
    /// teeth, both starting from the shaft's line at x = 74.
    /// </summary>
    private static List<(Func<float, float, float>, Color)> KeyShape() => new()
    {
        ((x, y) => Union(Ring(x, y, 74, 58, 9, 5f), Stroke(x, y, 74, 48, 74, 14, 3f), Box(x, y, 74, 16, 84, 21), Box(x, y, 74, 25, 82, 30)), Key),
    };

    private static List<(Func<float, float, float>, Color)> GiftBox(Color color) => new()
    {
        ((x, y) => Box(x, y, 16, 10, 80, 56), color),
        ((x, y) => Box(x, y, 12, 54, 84, 66), color),
        ((x, y) => Union(Box(x, y, 43, 10, 53, 66), Box(x, y, 12, 56, 84, 62)), Ribbon),
        ((x, y) => Union(Ellipse(x, y, 38, 74, 10, 7), Ellipse(x, y, 58, 74, 10, 7)), Ribbon),
    };

    private static List<(Func<float, float, float>, Color)> Bow() => new()
    {
        ((x, y) => Union(Ellipse(x, y, 62, 26, 10, 7), Ellipse(x, y, 82, 26, 10, 7), Disc(x, y, 72, 26, 5)), Ribbon),
    };

    /// <summary>
    /// The person behind is painted first so the front one overlaps. Each face is a smaller disc
    /// set 2 higher than the coloured one beneath, which leaves a rim of that colour around it.
    /// </summary>
    private static List<(Func<float, float, float>, Color)> People() => new()
    {
        ((x, y) => Union(Disc(x, y, 62, 58, 13), Ellipse(x, y, 62, 22, 20, 18)), PersonB),
        ((x, y) => Disc(x, y, 62, 60, 10), Skin),
        ((x, y) => Union(Disc(x, y, 36, 52, 14), Ellipse(x, y, 36, 16, 22, 18)), PersonA),
        ((x, y) => Disc(x, y, 36, 54, 11), Skin),
    };

    /// <summary>
    /// The crescent is one disc minus another: shape values are higher inside, so negating the
    /// second disc and taking the minimum keeps only what lies outside it. The added 1 shifts that
    /// inner edge slightly into the second disc.
    /// </summary>
    private static List<(Func<float, float, float>, Color)> MoonShape() => new()
    {
        ((x, y) => Disc(x, y, 48, 48, 40), Night),
        ((x, y) => Math.Min(Disc(x, y, 44, 48, 24), -Disc(x, y, 56, 56, 20) + 1f), Moon),
        ((x, y) => Star(x, y, 70, 30, 8), Moon),
    };

    /// <summary>
    /// Two discs form the lobes and a triangle pointing down to y = 16 the rest, all in one union,
    /// so the single colour shows no seams.
    /// </summary>
    private static List<(Func<float, float, float>, Color)> HeartShape() => new()
    {
        ((x, y) => Union(Disc(x, y, 32, 56, 16), Disc(x, y, 56, 56, 16), Triangle(x, y, 17, 52, 71, 52, 44, 16)), Heart),
    };

    private static List<(Func<float, float, float>, Color)> PlayShape() => new()
    {
        ((x, y) => RoundBox(x, y, 10, 22, 66, 70, 10), Play),
        ((x, y) => Triangle(x, y, 30, 34, 30, 58, 50, 46), Paper),
    };

    // The career's picture, small, on a white disc at the lower left.
    private static List<(Func<float, float, float>, Color)> Mini(string area)
    {
        // The area must already be in capitals, as nothing converts it here; one without a picture
        // leaves just the white disc. At 0.42 the square is about 40 wide, against the disc's 44.
        var layers = new List<(Func<float, float, float>, Color)> { ((x, y) => Disc(x, y, 24, 24, 22), Paper) };
        layers.AddRange(Scaled(CareerAreaIcons.LayersOf(area) ?? new(), 24f, 24f, 0.42f));
        return layers;
    }

    /// <summary>
    /// The smaller star is white at 0.45 opacity, so it lightens the middle of whatever colour is
    /// passed in.
    /// </summary>
    private static List<(Func<float, float, float>, Color)> StarShape(Color color) => new()
    {
        ((x, y) => Star(x, y, 40, 48, 34), color),
        ((x, y) => Star(x, y, 40, 48, 18), new Color(1f, 1f, 1f, 0.45f)),
    };
}
