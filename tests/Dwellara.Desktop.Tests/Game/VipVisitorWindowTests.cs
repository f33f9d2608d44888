using System;
using System.IO;
using Dwellara.Desktop.Tests.Support;
using Dwellara.Engine.Time;
using Dwellara.Home.World;
using Xunit;

namespace Dwellara.Desktop.Tests.Game;

/// <summary>
/// The real game in the window on a fixed-step clock (each frame a 60th of a second of game time, however loaded the
/// machine): after the first wait the VIP visitor stands in the house under her gold sparkles, which were
/// not there before.
/// </summary>
[Collection(DesktopRunCollection.Name)]
public sealed class VipVisitorWindowTests : IDisposable
{
    private const int Width = 540;
    private const int Height = 960;

    /// <summary>The last picture stays here to be looked at.</summary>
    public static readonly string ShotPath = Path.Combine(Path.GetTempPath(), "dwellara-vip-window-" + Environment.ProcessId + ".png");

    public static readonly string BeforePath = Path.Combine(Path.GetTempPath(), "dwellara-vip-window-before-" + Environment.ProcessId + ".png");

    private readonly string _data = Path.Combine(Path.GetTempPath(), "dwellara-vip-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_data))
            Directory.Delete(_data, recursive: true);
    }

    [WindowFact]
    public void AfterTheFirstWait_TheVisitorStandsInTheHouse_UnderGoldSparklesThatWereNotThereBefore()
    {
        CareerSave.Make(_data, clock: new ManualClock());
        foreach (var path in new[] { ShotPath, BeforePath })
        {
            if (File.Exists(path))
                File.Delete(path);
        }
        var script = Path.Combine(_data, "vip.script");
        // Game time runs fast until she comes (a touch keeps the inactivity check quiet), then slower while she walks in:
        // the main screen's VIP button sends her away 20 s after it shows, and the walk from the street takes most of that.
        File.WriteAllLines(script, new[]
        {
            "wait-exists " + Dwellara.UI.UiNames.HeaderMoneyLabel + " 3000", "wait 1", "screenshot " + BeforePath,
            "timescale 20", "wait 40", "drag @270,420 0 0 1", "wait-interactable MainMenu.VipCta 3000",
            "timescale 2", "wait 18.6", "timescale 1", "screenshot " + ShotPath,
        });

        // The clock starts a minute after the save and moves one frame's time a frame, whatever the machine's load.
        var start = (ManualClock.DefaultStartUtc + TimeSpan.FromMinutes(1)).ToString("o", System.Globalization.CultureInfo.InvariantCulture);
        var result = DesktopProcess.Run(new[]
        {
            "--dev", "--script", script, "--clock-start", start, "--size", $"{Width}x{Height}", "--data", _data, "--culture", "en-US",
        }, TimeSpan.FromMinutes(3));

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Errors}");
        var before = PngImage.Read(BeforePath);
        var after = PngImage.Read(ShotPath);
        var (earlier, _, _) = Find(before, IsSparkle, GroundFloor(before));
        var (sparkles, left, right) = Find(after, IsSparkle, GroundFloor(after));
        Assert.True(earlier < 10, $"gold in the ground floor before she came: {earlier} pixels");
        Assert.True(sparkles >= 40, $"her sparkles (and the gold of her) show in {sparkles} pixels of the ground floor; before: {earlier}");
        // One figure inside the house: the gold is narrow, and clear of the window's sides where the street runs past.
        Assert.True(right - left < Width / 5 && left > Width / 10 && right < Width - Width / 10, $"gold columns {left}-{right}");
    }

    /// <summary>The rows of the ground floor: from the middle of the picture (under the upper storey) down to the road.</summary>
    private static (int From, int To) GroundFloor(PngImage image) => (image.Height / 2, HighestWideRow(image, HomePalette.Road));

    /// <summary>The gold of her sparkles: bright red and green, little blue.</summary>
    private static bool IsSparkle((byte R, byte G, byte B, byte A) p) => p.R >= 200 && p.G >= 150 && p.B <= 100 && p.R - p.B >= 120;

    /// <summary>The pixels that pass, with the leftmost and rightmost column among them.</summary>
    private static (int Count, int Left, int Right) Find(PngImage image, Func<(byte R, byte G, byte B, byte A), bool> test, (int From, int To) rows)
    {
        var n = 0;
        var left = int.MaxValue;
        var right = -1;
        for (var y = rows.From; y < Math.Min(rows.To, image.Height); y++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                if (!test(image[x, y]))
                    continue;
                n++;
                left = Math.Min(left, x);
                right = Math.Max(right, x);
            }
        }
        return (n, left, right);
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
