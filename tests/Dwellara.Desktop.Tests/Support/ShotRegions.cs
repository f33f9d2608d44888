using System;
using System.Collections.Generic;
using System.Linq;
using Dwellara.Engine.Mathematics;
using Xunit;

namespace Dwellara.Desktop.Tests.Support;

/// <summary>Reading a rectangle of a window picture: its pixels, how many pass a test, how varied they are.</summary>
public static class ShotRegions
{
    /// <summary>The middle 70 % of a rectangle, clear of its rounded corners and borders.</summary>
    public static (float X, float Y, float W, float H) Inner((float X, float Y, float W, float H) r) =>
        (r.X + r.W * 0.15f, r.Y + r.H * 0.15f, r.W * 0.7f, r.H * 0.7f);

    /// <summary>The rectangle's pixels that lie in the picture.</summary>
    public static IEnumerable<(byte R, byte G, byte B, byte A)> Pixels(PngImage image, (float X, float Y, float W, float H) r)
    {
        for (var y = (int)r.Y; y < (int)(r.Y + r.H); y++)
        {
            for (var x = (int)r.X; x < (int)(r.X + r.W); x++)
            {
                if (x >= 0 && y >= 0 && x < image.Width && y < image.Height)
                    yield return image[x, y];
            }
        }
    }

    public static int Count(PngImage image, (float X, float Y, float W, float H) r, Func<(byte R, byte G, byte B, byte A), bool> test) =>
        Pixels(image, r).Count(test);

    /// <summary>How many colours (16 levels a channel) the rectangle shows.</summary>
    public static int Distinct(PngImage image, (float X, float Y, float W, float H) r) =>
        Pixels(image, r).Select(p => (p.R / 16, p.G / 16, p.B / 16)).Distinct().Count();

    public static bool Near((byte R, byte G, byte B, byte A) p, Color c, int tolerance) =>
        Math.Abs(p.R - c.r * 255) <= tolerance && Math.Abs(p.G - c.g * 255) <= tolerance && Math.Abs(p.B - c.b * 255) <= tolerance;

    /// <summary>At least <paramref name="share"/> of the rectangle is near the colour.</summary>
    public static void AssertMostly(PngImage image, (float X, float Y, float W, float H) r, Color colour, double share, string what, int tolerance)
    {
        var pixels = Pixels(image, r).ToList();
        var near = pixels.Count(p => Near(p, colour, tolerance));
        Assert.True(pixels.Count > 0 && near >= share * pixels.Count, $"{what}: {near} of {pixels.Count} pixels near {colour}");
    }

    /// <summary>The dark pixels of text.</summary>
    public static int InkPixels(PngImage image, (float X, float Y, float W, float H) r) => Count(image, r, p => p.R < 110 && p.G < 110 && p.B < 110);
}
