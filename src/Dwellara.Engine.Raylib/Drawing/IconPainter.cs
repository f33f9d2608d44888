/*
 * Draws icon shapes in code, pixel by pixel, with soft edges. Prepare is the cached way in: it
 * asks the library for a sprite's icon, has Paint fill the sprite's texture on the first request,
 * and afterwards answers from memory. Paint first has BuildPolygon lay out the outline, then puts
 * several points per pixel through Coverage and turns the hits into colour and alpha. The outline
 * lives in one list shared by the whole instance, so it must be rebuilt before Coverage runs for
 * another shape, and two paints on one instance must not overlap.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Dwellara.Engine.Assets;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Rendering;

namespace Dwellara.Engine.Raylib.Drawing;

/// <summary>
/// Paints the shapes of generated icons into their textures, once per sprite (the texture cache then uploads the new
/// pixels). Initials are not painted: the walk draws them as text over the tile, sharp at any size.
/// </summary>
public sealed class IconPainter
{
    /// <summary>
    /// Sample points along each side of a pixel: 4 gives a 4 x 4 grid, so edge alpha moves in steps
    /// of 1/16.
    /// </summary>
    private const int Samples = 4;

    /// <summary>
    /// Keyed by object identity, not equality. A null value means the sprite was already looked up
    /// and has no generated icon, so the library is not asked again.
    /// </summary>
    private readonly Dictionary<Sprite, GeneratedIcon?> _seen = new(ReferenceEqualityComparer.Instance);
    private readonly List<Vector2> _polygon = new(16);

    /// <summary>The icon a sprite shows (painting it the first time), or null for a sprite that is not generated.</summary>
    public GeneratedIcon? Prepare(Sprite sprite, SpriteLibrary? library)
    {
        if (_seen.TryGetValue(sprite, out var icon))
            return icon;
        icon = library is not null && library.IconOf(sprite, out var found) ? found : null;
        if (icon is not null)
            Paint(icon, sprite.texture);
        // Recorded only after painting, so if Paint throws, the next call tries again.
        _seen[sprite] = icon;
        return icon;
    }

    /// <summary>Paints an icon's shape over a whole texture (transparent around it) and applies it.</summary>
    public void Paint(GeneratedIcon icon, Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(icon);
        ArgumentNullException.ThrowIfNull(texture);
        int w = texture.width, h = texture.height;
        // The shorter side sets the scale, which keeps shapes undistorted: a 64 x 32 texture gets
        // a 32-unit shape centred at (32, 16).
        var size = MathF.Min(w, h);
        var centre = new Vector2(w / 2f, h / 2f);
        BuildPolygon(icon.Shape, centre, size);
        var rim = new Color(icon.Color.r * 0.7f, icon.Color.g * 0.7f, icon.Color.b * 0.7f, icon.Color.a);
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                int inside = 0, onRim = 0;
                for (var sy = 0; sy < Samples; sy++)
                {
                    for (var sx = 0; sx < Samples; sx++)
                    {
                        // Samples sit mid-cell, at 0.125, 0.375, 0.625 and 0.875 of the pixel on
                        // each axis.
                        var p = new Vector2(x + (sx + 0.5f) / Samples, y + (sy + 0.5f) / Samples);
                        switch (Coverage(icon.Shape, p, centre, size))
                        {
                            case 1:
                                inside++;
                                break;
                            case 2:
                                onRim++;
                                break;
                        }
                    }
                }
                var total = inside + onRim;
                if (total == 0)
                {
                    texture.SetPixel(x, y, Color.clear);
                    continue;
                }
                // A tie goes to the body colour. Only alpha carries the coverage: 12 hits of 16
                // scale the icon's own alpha by 0.75.
                var c = onRim > inside ? rim : icon.Color;
                c.a *= total / (float)(Samples * Samples);
                texture.SetPixel(x, y, c);
            }
        }
        texture.Apply();
    }

    // 0 outside, 1 the body, 2 the coin's rim.
    private int Coverage(IconShape shape, Vector2 p, Vector2 centre, float size)
    {
        switch (shape)
        {
            case IconShape.Swatch:
                return 1;
            case IconShape.Initials:
                return InRoundedSquare(p, centre, size * 0.47f, size * 0.16f) ? 1 : 0;
            case IconShape.Coin:
            {
                var d = Vector2.Distance(p, centre);
                if (d > size * 0.45f)
                    return 0;
                return d > size * 0.35f ? 2 : 1;
            }
            case IconShape.Spinner:
            {
                // A ring open over its top-right quarter.
                var offset = p - centre;
                var d = offset.Length();
                if (d > size * 0.44f || d < size * 0.3f)
                    return 0;
                return offset.X > 0f && offset.Y > 0f ? 0 : 1;
            }
            default:
                return InPolygon(p) ? 1 : 0;
        }
    }

    private static bool InRoundedSquare(Vector2 p, Vector2 centre, float half, float radius)
    {
        // Measures how far the point lies beyond an inner square of half-width half - radius;
        // clamping negatives to zero makes the sides straight and the corners round. With half 47
        // and radius 16, offset (40, 40) leaves (9, 9), length 12.7, inside; (45, 45) leaves (14,
        // 14), length 19.8, outside.
        var q = Vector2.Abs(p - centre) - new Vector2(half - radius);
        return Vector2.Max(q, Vector2.Zero).Length() <= radius;
    }

    /// <summary>
    /// Even-odd rule: each edge crossed to the right of the point flips the answer. An empty
    /// outline contains nothing.
    /// </summary>
    private bool InPolygon(Vector2 p)
    {
        var inside = false;
        for (int i = 0, j = _polygon.Count - 1; i < _polygon.Count; j = i++)
        {
            Vector2 a = _polygon[i], b = _polygon[j];
            // The first test skips horizontal edges, so the division never meets a zero height.
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X)
                inside = !inside;
        }
        return inside;
    }

    // Outlines in units of the icon's size around its centre, +Y up.
    private void BuildPolygon(IconShape shape, Vector2 centre, float size)
    {
        _polygon.Clear();
        switch (shape)
        {
            case IconShape.Gem:
                Add(centre, size, -0.25f, 0.32f, 0.25f, 0.32f, 0.44f, 0.1f, 0f, -0.42f, -0.44f, 0.1f);
                break;
            case IconShape.Check:
                Add(centre, size, -0.42f, 0.02f, -0.28f, 0.16f, -0.12f, 0f, 0.3f, 0.38f, 0.44f, 0.24f, -0.12f, -0.3f);
                break;
            case IconShape.Play:
                Add(centre, size, -0.3f, 0.4f, 0.42f, 0f, -0.3f, -0.4f);
                break;
            case IconShape.Star:
                for (var i = 0; i < 10; i++)
                {
                    // Starts at the top and steps 36 degrees, alternating tips and notches.
                    var angle = MathF.PI / 2f + i * MathF.PI / 5f;
                    var r = (i % 2 == 0 ? 0.46f : 0.19f) * size;
                    _polygon.Add(centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * r);
                }
                break;
            case IconShape.ArrowRight or IconShape.ArrowLeft or IconShape.ArrowUp or IconShape.ArrowDown:
                Add(centre, size, -0.42f, -0.12f, 0.05f, -0.12f, 0.05f, -0.34f, 0.44f, 0f, 0.05f, 0.34f, 0.05f, 0.12f, -0.42f, 0.12f);
                var turn = shape switch
                {
                    IconShape.ArrowUp => MathF.PI / 2f,
                    IconShape.ArrowLeft => MathF.PI,
                    IconShape.ArrowDown => -MathF.PI / 2f,
                    _ => 0f,
                };
                // The outline points right and turns about the centre; a quarter turn moves its
                // tip from (0.44, 0) to (0, 0.44).
                var rotation = Matrix3x2.CreateRotation(turn, centre);
                for (var i = 0; i < _polygon.Count; i++)
                    _polygon[i] = Vector2.Transform(_polygon[i], rotation);
                break;
        }
    }

    private void Add(Vector2 centre, float size, params float[] xy)
    {
        for (var i = 0; i + 1 < xy.Length; i += 2)
            _polygon.Add(centre + new Vector2(xy[i], xy[i + 1]) * size);
    }
}
