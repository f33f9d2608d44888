using System.Collections.Generic;
using System.IO;
using System.Threading;
using System;
using Dwellara.Desktop.Tests.Support;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Scenes;
using Dwellara.Engine.Time;
using Dwellara.Game.Hub;
using Dwellara.Home.Decorations;
using Dwellara.Home.World;
using Dwellara.Kernel.Scenes;
using Xunit;

namespace Dwellara.Desktop.Tests.Home;

/// <summary>The real game in the window, started from a save whose character has a career: the house with its rooms shows.</summary>
[Collection(DesktopRunCollection.Name)]
public sealed class HouseWindowTests : IDisposable
{
    private const int Width = 540;
    private const int Height = 960;

    /// <summary>The last picture stays here to be looked at.</summary>
    public static readonly string ShotPath = Path.Combine(Path.GetTempPath(), "dwellara-house-window-" + Environment.ProcessId + ".png");

    private readonly string _data = Path.Combine(Path.GetTempPath(), "dwellara-house-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_data))
            Directory.Delete(_data, recursive: true);
    }

    private static IEnumerable<(string What, Color Colour, int AtLeast)> Expected() => new[]
    {
        // Every starting room has the career's basic floor, whose pattern colours the tiles.
        ("floors", HomePalette.FloorPatternOf("KITCHEN_BASIC_FLOOR").Bright, 3300),
        // ...and the career's basic wall, whose pattern paints the walls.
        ("walls", HomePalette.WallPatternOf("KITCHEN_BASIC_WALL").Wall, 2000),
        ("back walls", HomePalette.WallPatternOf("KITCHEN_BASIC_WALL").BackWall, 2000),
        ("roof", HomePalette.Roof, 300),
        ("grass", HomePalette.Grass, 2000),
        ("road", HomePalette.Road, 2000),
        // The starting bed and chair, drawn as furniture: headboard and legs, bedding, seat (the blanket shares the van's colour).
        // A character asleep lies on the blanket and covers some of the bed's wood.
        ("dark wood", FurnitureShapes.DarkWood, 450),
        ("bedding", FurnitureShapes.Linen, 300),
        ("chair seat", HomePalette.FurnitureOf("SEAT"), 100),
    };

    private static Color Floors => HomePalette.FloorPatternOf("KITCHEN_BASIC_FLOOR").Bright;

    [WindowFact]
    public void TheGameStartedFromASaveWithACareer_ShowsTheHouseWithItsRooms_FurnitureWallsRoofAndStreet()
    {
        // Saved at noon, so the picture shows the street by day.
        CareerSave.Make(_data, "KITCHEN", c => { ((Dwellara.Game.DayCycle.DayCycleController)c.Resolve(typeof(Dwellara.Game.DayCycle.DayCycleController))).FakeDayLight(); return 0; },
            new ManualClock());
        if (File.Exists(ShotPath))
            File.Delete(ShotPath);

        var result = DesktopProcess.Run(new[]
        {
            // A fixed-step clock a minute after the save: the same 300 frames of game time however loaded the machine.
            "--dev", "--clock-start", (ManualClock.DefaultStartUtc + TimeSpan.FromMinutes(1)).ToString("o", System.Globalization.CultureInfo.InvariantCulture),
            "--screenshot", ShotPath, "--frames", "150", "--size", $"{Width}x{Height}", "--data", _data, "--culture", "en-US",
        }, TimeSpan.FromMinutes(3));

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Errors}");
        var image = PngImage.Read(ShotPath);
        var counts = new List<string>();
        var missing = new List<string>();
        foreach (var (what, colour, atLeast) in Expected())
        {
            var n = Count(image, colour);
            counts.Add($"{what}: {n}");
            if (n < atLeast)
                missing.Add($"{what}: {n} pixels, expected at least {atLeast}");
        }
        Assert.True(missing.Count == 0, string.Join("\n", missing) + "\nall: " + string.Join(", ", counts));

        // The rooms stand above the street: floors in the middle band of the picture, the road below them.
        Assert.True(LowestRow(image, HomePalette.Road) > HighestRow(image, Floors));
    }

    private static int Count(PngImage image, Color colour)
    {
        var n = 0;
        for (var y = 0; y < image.Height; y++)
            for (var x = 0; x < image.Width; x++)
                if (Near(image[x, y], colour))
                    n++;
        return n;
    }

    private static int LowestRow(PngImage image, Color colour)
    {
        for (var y = image.Height - 1; y >= 0; y--)
            for (var x = 0; x < image.Width; x++)
                if (Near(image[x, y], colour))
                    return y;
        return -1;
    }

    private static int HighestRow(PngImage image, Color colour)
    {
        for (var y = 0; y < image.Height; y++)
            for (var x = 0; x < image.Width; x++)
                if (Near(image[x, y], colour))
                    return y;
        return int.MaxValue;
    }

    private static bool Near((byte R, byte G, byte B, byte A) seen, Color expected)
    {
        var r = (int)MathF.Round(Math.Clamp(expected.r, 0f, 1f) * 255f);
        var g = (int)MathF.Round(Math.Clamp(expected.g, 0f, 1f) * 255f);
        var b = (int)MathF.Round(Math.Clamp(expected.b, 0f, 1f) * 255f);
        return Math.Abs(seen.R - r) <= 4 && Math.Abs(seen.G - g) <= 4 && Math.Abs(seen.B - b) <= 4;
    }
}
