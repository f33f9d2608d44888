/*
 * Draws two pointer sprites pixel by pixel from signed distance functions, with no image file
 * involved. Hand and Arrow call Make on first use with a shape function and a fill colour, and
 * Make turns the distance at each pixel into colour and opacity. The shapes are unions of simple
 * primitives, and the finished sprites are cached per thread.
 */
using System;
using System.Numerics;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Rendering;
using Dwellara.UI.Look;

namespace Dwellara.Game.Tutorials;

/// <summary>
/// The tutorial's pointer pictures, rasterised in code from capsules and rounded boxes with an ink outline: a hand
/// whose index finger points left and an arrow pointing left (the pointer turns them towards their target).
/// </summary>
public static class TutorialPointerArt
{
    public const int Side = 128;

    /// <summary>
    /// Each thread has its own copy that starts as null, so the first read on a thread draws the
    /// sprite again. An initialiser here would run for one thread only.
    /// </summary>
    [ThreadStatic]
    private static Sprite? _hand;

    [ThreadStatic]
    private static Sprite? _arrow;

    public static Sprite Hand => _hand ??= Make("ui_tutorial_hand", HandDistance, UiTheme.Paper);

    public static Sprite Arrow => _arrow ??= Make("ui_tutorial_arrow", ArrowDistance, UiTheme.Warning);

    // Signed distance in units of the side (negative inside), origin at the centre, +Y up.
    private static float HandDistance(Vector2 p)
    {
        var finger = Capsule(p, new Vector2(-0.42f, 0.06f), new Vector2(0.02f, 0.06f), 0.075f);
        var palm = RoundedBox(p, new Vector2(0.16f, -0.06f), new Vector2(0.2f, 0.17f), 0.08f);
        var thumb = Capsule(p, new Vector2(0.02f, -0.22f), new Vector2(-0.14f, -0.3f), 0.06f);
        var knuckles = Math.Min(Capsule(p, new Vector2(-0.04f, -0.06f), new Vector2(0.1f, -0.06f), 0.065f),
            Capsule(p, new Vector2(-0.02f, -0.16f), new Vector2(0.1f, -0.16f), 0.06f));
        var cuff = RoundedBox(p, new Vector2(0.42f, -0.06f), new Vector2(0.06f, 0.19f), 0.03f);
        // The smallest distance wins, which merges the parts into one silhouette: ink surrounds
        // the whole hand, not each finger.
        return Math.Min(Math.Min(finger, palm), Math.Min(Math.Min(thumb, knuckles), cuff));
    }

    private static float ArrowDistance(Vector2 p)
    {
        var shaft = RoundedBox(p, new Vector2(0.14f, 0f), new Vector2(0.26f, 0.09f), 0.04f);
        // The head: a triangle with its tip at the left edge.
        var head = Triangle(p, new Vector2(-0.44f, 0f), new Vector2(-0.06f, 0.3f), new Vector2(-0.06f, -0.3f));
        return Math.Min(shaft, head);
    }

    private static Sprite Make(string name, Func<Vector2, float> distance, Color fill)
    {
        const float outline = 0.035f;
        var texture = new Texture2D(Side, Side) { name = name };
        var ink = UiTheme.Ink;
        for (var y = 0; y < Side; y++)
        {
            for (var x = 0; x < Side; x++)
            {
                // Samples pixel centres: x = 0 gives about -0.496 and x = 127 about 0.496, so the
                // grid is symmetric about the origin.
                var p = new Vector2((x + 0.5f) / Side - 0.5f, (y + 0.5f) / Side - 0.5f);
                var d = distance(p);
                var pixel = 1f / Side;
                // Opacity follows the shape grown by the outline and ramps over one pixel: 1 from
                // half a pixel inside that edge, 0.5 on it, 0 from half a pixel outside.
                var coverage = Math.Clamp(0.5f - (d - outline) / pixel, 0f, 1f);
                // The same ramp at the ungrown edge. Distances between 0 and 0.035, about 4.5
                // pixels, therefore keep the ink colour.
                var inner = Math.Clamp(0.5f - d / pixel, 0f, 1f);
                var colour = Color.Lerp(ink, fill, inner);
                texture.SetPixel(x, y, new Color(colour.r, colour.g, colour.b, coverage));
            }
        }
        texture.Apply();
        return Sprite.Create(texture, new Rect(0f, 0f, Side, Side), new Vector2(0.5f, 0.5f), 100f);
    }

    private static float Capsule(Vector2 p, Vector2 a, Vector2 b, float radius)
    {
        var ab = b - a;
        // Clamping holds the nearest point between the two ends, which rounds them. The ends must
        // differ, or this divides zero by zero.
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t) - radius;
    }

    private static float RoundedBox(Vector2 p, Vector2 centre, Vector2 half, float radius)
    {
        // Shrinks the box by the radius, which is subtracted again below. For half width 0.2 and
        // radius 0.08, a point 0.2 right of the centre has q.X = 0.08 and so distance 0, on the
        // edge.
        var q = Vector2.Abs(p - centre) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + Math.Min(Math.Max(q.X, q.Y), 0f) - radius;
    }

    private static float Triangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        // The distance to the nearest side has no sign of its own; Inside supplies it.
        var d = Math.Min(Segment(p, a, b), Math.Min(Segment(p, b, c), Segment(p, c, a)));
        return Inside(p, a, b, c) ? -d : d;
    }

    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    private static bool Inside(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Cross(Vector2 o, Vector2 u, Vector2 v) => (u.X - o.X) * (v.Y - o.Y) - (u.Y - o.Y) * (v.X - o.X);
        var s1 = Cross(a, b, p);
        var s2 = Cross(b, c, p);
        var s3 = Cross(c, a, p);
        // Accepts either winding order of the corners, and a point on a side counts as inside.
        return (s1 >= 0f && s2 >= 0f && s3 >= 0f) || (s1 <= 0f && s2 <= 0f && s3 <= 0f);
    }
}
