/*
 * Counts the pixels of a decoded picture that match an engine colour, comparing red, green and
 * blue in byte levels and leaving alpha out.
 */
using System;
using Dwellara.Engine.Mathematics;

namespace Dwellara.Desktop.Tests.Support;

/// <summary>How much of a picture shows a colour, within a few levels per channel (the window's colours are flat).</summary>
public static class PixelCount
{
    public const int Tolerance = 4;

    public static int Count(this PngImage image, Color colour)
    {
        ArgumentNullException.ThrowIfNull(image);
        var n = 0;
        for (var y = 0; y < image.Height; y++)
            for (var x = 0; x < image.Width; x++)
                if (IsNear(image[x, y], colour))
                    n++;
        return n;
    }

    public static bool IsNear((byte R, byte G, byte B, byte A) seen, Color expected)
    {
        // The colour's channels are floats from 0 to 1, so each is clamped and scaled to a byte
        // level first: 0.5 gives 127.5, rounds to 128, and then accepts 124 to 132.
        var r = (int)MathF.Round(Math.Clamp(expected.r, 0f, 1f) * 255f);
        var g = (int)MathF.Round(Math.Clamp(expected.g, 0f, 1f) * 255f);
        var b = (int)MathF.Round(Math.Clamp(expected.b, 0f, 1f) * 255f);
        return Math.Abs(seen.R - r) <= Tolerance && Math.Abs(seen.G - g) <= Tolerance && Math.Abs(seen.B - b) <= Tolerance;
    }
}
