/*
 * Links a screenshot's JSON side file to its pixels, so that a test can look at the colours inside
 * a named element. Rects gives the rectangles, which Pixels and Centre then use to index a
 * PngImage directly, both counting y from the top. Close is the shared colour test behind the
 * pixel count and the assertion.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Text.Json;
using Dwellara.Engine.Mathematics;
using Xunit;

namespace Dwellara.Desktop.Tests.Support;

/// <summary>Reading a script's screenshot: the named elements' rectangles from its side file, and colour checks on its pixels.</summary>
public static class ShotElements
{
    /// <summary>Each named element's rectangle in window pixels (y down), or none when it was not shown.</summary>
    public static Dictionary<string, (float X, float Y, float W, float H)?> Rects(string shot)
    {
        using var json = JsonDocument.Parse(File.ReadAllText(shot + ".json"));
        var result = new Dictionary<string, (float, float, float, float)?>();
        foreach (var element in json.RootElement.GetProperty("elements").EnumerateObject())
        {
            // An element that was not shown keeps its key with a null value, so a lookup can tell
            // it from a name the side file does not list.
            result[element.Name] = element.Value.ValueKind == JsonValueKind.Null
                ? null
                : (element.Value.GetProperty("x").GetSingle(), element.Value.GetProperty("y").GetSingle(),
                    element.Value.GetProperty("width").GetSingle(), element.Value.GetProperty("height").GetSingle());
        }
        return result;
    }

    /// <summary>How many pixels of the rectangle are near the colour.</summary>
    public static int Pixels(PngImage image, (float X, float Y, float W, float H) rect, Color colour, int tolerance = 40)
    {
        var count = 0;
        // Both edges are cut to whole pixels and the far one is left out: X 10.6 with W 5 reads
        // columns 10 to 14. Nothing is clipped, so the rectangle must lie within the picture.
        for (var y = (int)rect.Y; y < (int)(rect.Y + rect.H); y++)
        {
            for (var x = (int)rect.X; x < (int)(rect.X + rect.W); x++)
            {
                if (Close(image[x, y], colour, tolerance))
                    count++;
            }
        }
        return count;
    }

    public static (byte R, byte G, byte B, byte A) Centre(PngImage image, (float X, float Y, float W, float H) rect) =>
        image[(int)(rect.X + rect.W / 2), (int)(rect.Y + rect.H / 2)];

    /// <summary>
    /// The expected level is not rounded: 0.5 is 127.5, so a tolerance of 8 accepts 120 to 135.
    /// Alpha is not compared.
    /// </summary>
    public static bool Close((byte R, byte G, byte B, byte A) seen, Color expected, int tolerance) =>
        Math.Abs(seen.R - expected.r * 255f) <= tolerance && Math.Abs(seen.G - expected.g * 255f) <= tolerance && Math.Abs(seen.B - expected.b * 255f) <= tolerance;

    public static void AssertNear((byte R, byte G, byte B, byte A) seen, Color expected, string what, int tolerance = 8) =>
        Assert.True(Close(seen, expected, tolerance), string.Format(CultureInfo.InvariantCulture, "{0}: saw {1}, expected {2}", what, seen, expected));
}
