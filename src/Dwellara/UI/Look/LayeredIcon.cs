using System;
using System.Collections.Generic;
using Dwellara.Engine.Assets;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Rendering;

namespace Dwellara.UI.Look;

/// <summary>
/// Icons painted in code from filled shapes, each in its own colour, laid one over the other and registered under
/// a sprite name. The shapes answer how much of a texel (x, y up) is inside them, with soft one-texel edges.
/// </summary>
public static class LayeredIcon
{
    /// <summary>The sprite registered under the name, painted from the layers the first time.</summary>
    public static Sprite? Paint(string name, int size, IReadOnlyList<(Func<float, float, float> Shape, Color Color)> layers)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(layers);
        var library = AssetLibrary.Current.Sprites;
        if (library.IsRegistered(name) || AssetNames.Refusal(name) is not null)
            return library.Get(name);
        var texture = new Texture2D(size, size) { name = name };
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var px = x + 0.5f;
                var py = y + 0.5f;
                var c = new Color(0f, 0f, 0f, 0f);
                foreach (var (shape, color) in layers)
                {
                    var a = Math.Clamp(shape(px, py), 0f, 1f) * color.a;
                    if (a <= 0f)
                        continue;
                    // Source over what is painted so far.
                    var outA = a + c.a * (1f - a);
                    c = new Color(
                        (color.r * a + c.r * c.a * (1f - a)) / outA,
                        (color.g * a + c.g * c.a * (1f - a)) / outA,
                        (color.b * a + c.b * c.a * (1f - a)) / outA,
                        outA);
                }
                texture.SetPixel(x, y, c);
            }
        }
        texture.Apply();
        var sprite = Sprite.Create(texture, new Rect(0f, 0f, size, size), new System.Numerics.Vector2(0.5f, 0.5f));
        sprite.name = name;
        library.Register(name, sprite);
        return sprite;
    }

    // Shapes in texels, y up; each answers how much of the texel is inside (soft one-texel edges).
    public static float Box(float x, float y, float x0, float y0, float x1, float y1) =>
        Math.Min(Math.Min(x - x0, x1 - x), Math.Min(y - y0, y1 - y)) + 0.5f;

    public static float RoundBox(float x, float y, float x0, float y0, float x1, float y1, float r)
    {
        var cx = Math.Clamp(x, x0 + r, x1 - r);
        var cy = Math.Clamp(y, y0 + r, y1 - r);
        return Math.Min(Disc(x, y, cx, cy, r), Box(x, y, x0, y0, x1, y1));
    }

    public static float Disc(float x, float y, float cx, float cy, float r) =>
        r - MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) + 0.5f;

    public static float Ellipse(float x, float y, float cx, float cy, float rx, float ry)
    {
        var dx = (x - cx) / rx;
        var dy = (y - cy) / ry;
        return (1f - MathF.Sqrt(dx * dx + dy * dy)) * Math.Min(rx, ry) + 0.5f;
    }

    public static float Ring(float x, float y, float cx, float cy, float r, float width) =>
        width / 2f - MathF.Abs(MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r) + 0.5f;

    public static float Diamond(float x, float y, float cx, float cy, float rx, float ry) =>
        (1f - MathF.Abs(x - cx) / rx - MathF.Abs(y - cy) / ry) * Math.Min(rx, ry) + 0.5f;

    public static float Star(float x, float y, float cx, float cy, float r) =>
        Union(Diamond(x, y, cx, cy, r * 0.35f, r), Diamond(x, y, cx, cy, r, r * 0.35f));

    public static float Union(params float[] parts)
    {
        var best = 0f;
        foreach (var p in parts)
            best = Math.Max(best, p);
        return best;
    }

    public static float Stroke(float x, float y, float ax, float ay, float bx, float by, float width)
    {
        var dx = bx - ax;
        var dy = by - ay;
        var t = Math.Clamp(((x - ax) * dx + (y - ay) * dy) / (dx * dx + dy * dy), 0f, 1f);
        var px = ax + t * dx - x;
        var py = ay + t * dy - y;
        return width - MathF.Sqrt(px * px + py * py) + 0.5f;
    }

    /// <summary>Inside all three edges, whichever way round the corners are given.</summary>
    public static float Triangle(float x, float y, float ax, float ay, float bx, float by, float cx, float cy)
    {
        var e0 = Edge(x, y, ax, ay, bx, by);
        var e1 = Edge(x, y, bx, by, cx, cy);
        var e2 = Edge(x, y, cx, cy, ax, ay);
        var inside = Math.Min(e0, Math.Min(e1, e2));
        var outside = Math.Min(-e0, Math.Min(-e1, -e2));
        return Math.Max(inside, outside) + 0.5f;
    }

    public static float Edge(float x, float y, float ax, float ay, float bx, float by)
    {
        var dx = bx - ax;
        var dy = by - ay;
        var length = MathF.Sqrt(dx * dx + dy * dy);
        return ((x - ax) * dy - (y - ay) * dx) / length;
    }
}
