using System;
using System.IO;
using Dwellara.Desktop.Tests.Support;
using Dwellara.Home.World;
using Xunit;

namespace Dwellara.Desktop.Tests.Game;

/// <summary>The real game in the window: after the first wait the VIP visitor stands in the house, in her plum dress, under her gold sparkles.</summary>
[Collection(DesktopRunCollection.Name)]
public sealed class VipVisitorWindowTests : IDisposable
{
    private const int Width = 540;
    private const int Height = 960;

    /// <summary>The last picture stays here to be looked at.</summary>
    public static readonly string ShotPath = Path.Combine(Path.GetTempPath(), "dwellara-vip-window.png");

    private readonly string _data = Path.Combine(Path.GetTempPath(), "dwellara-vip-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_data))
            Directory.Delete(_data, recursive: true);
    }

    [WindowFact]
    public void AfterTheFirstWait_TheVisitorStandsInTheHouse_WithHerSparkles()
    {
        CareerSave.Make(_data);
        if (File.Exists(ShotPath))
            File.Delete(ShotPath);
        var script = Path.Combine(_data, "vip.script");
        // Game time runs fast until she has come and walked in; a touch now and then keeps the inactivity check quiet.
        File.WriteAllLines(script, new[]
        {
            "timescale 20", "wait 40", "drag @270,420 0 0 1", "wait 40", "drag @270,420 0 0 1", "wait 14",
            "timescale 1", "wait 0.5", "screenshot " + ShotPath,
        });

        var result = DesktopProcess.Run(new[]
        {
            "--dev", "--script", script, "--size", $"{Width}x{Height}", "--data", _data, "--culture", "en-US",
        }, TimeSpan.FromMinutes(3));

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Errors}");
        var image = PngImage.Read(ShotPath);
        var (dress, dressTop, dressBottom) = Find(image, IsDress);
        var (sparkles, sparkleTop, _) = Find(image, IsSparkle);
        Assert.True(dress >= 80, $"her dress shows in {dress} pixels");
        Assert.True(sparkles >= 15, $"her sparkles show in {sparkles} pixels");
        // The sparkles float over her head, and she stands above the road.
        Assert.True(sparkleTop < dressTop, $"sparkles from row {sparkleTop}, dress rows {dressTop}-{dressBottom}");
        Assert.True(dressBottom < HighestWideRow(image, HomePalette.Road), $"dress rows {dressTop}-{dressBottom}");
    }

    /// <summary>The plum of her dress, lit or shaded: red and blue well above green.</summary>
    private static bool IsDress((byte R, byte G, byte B, byte A) p) => p.R - p.G >= 55 && p.B - p.G >= 50 && p.R >= 90 && p.G <= 90;

    /// <summary>The gold of her sparkles: bright red and green, little blue.</summary>
    private static bool IsSparkle((byte R, byte G, byte B, byte A) p) => p.R >= 200 && p.G >= 150 && p.B <= 100 && p.R - p.B >= 120;

    private static (int Count, int Top, int Bottom) Find(PngImage image, Func<(byte R, byte G, byte B, byte A), bool> test)
    {
        var n = 0;
        var top = int.MaxValue;
        var bottom = -1;
        for (var y = 0; y < image.Height; y++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                if (!test(image[x, y]))
                    continue;
                n++;
                top = Math.Min(top, y);
                bottom = Math.Max(bottom, y);
            }
        }
        return (n, top, bottom);
    }

    /// <summary>The first row at least half of whose width has the colour: the road spans the window.</summary>
    private static int HighestWideRow(PngImage image, Dwellara.Engine.Mathematics.Color colour)
    {
        var r = (int)MathF.Round(colour.r * 255f);
        var g = (int)MathF.Round(colour.g * 255f);
        var b = (int)MathF.Round(colour.b * 255f);
        for (var y = 0; y < image.Height; y++)
        {
            var n = 0;
            for (var x = 0; x < image.Width; x++)
            {
                var p = image[x, y];
                if (Math.Abs(p.R - r) <= 4 && Math.Abs(p.G - g) <= 4 && Math.Abs(p.B - b) <= 4)
                    n++;
            }
            if (n * 2 >= image.Width)
                return y;
        }
        return int.MaxValue;
    }
}
