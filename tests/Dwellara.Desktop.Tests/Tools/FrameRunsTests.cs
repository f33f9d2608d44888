using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Numerics;
using Dwellara.Desktop.Tests.Support;
using Dwellara.Engine.Mathematics;
using Dwellara.FrameRuns;
using Dwellara.Home.Houses;
using Dwellara.Home.World;
using Dwellara.Screens.Main;
using Xunit;

namespace Dwellara.Desktop.Tests.Tools;

/// <summary>The scene the frame measurements time, the drawn-frame run's two pictures of it, and the boot run's figures.</summary>
[Collection(DesktopRunCollection.Name)]
public sealed class FrameRunsTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "dwellara-frame-runs-test-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void ThePlayedHouse_HasFurnitureInEveryRoom_TheMainScreenAndHeaderUp_AndTenCharactersWalking()
    {
        PlayedHouse.MakeSave(_folder);
        using var house = PlayedHouse.Open(_folder, headless: true);

        Assert.True(PlayedHouse.MainScreenUp());
        var rooms = PlayedHouse.GameContainer().Resolve<HouseSystem>().GetCurrentHouse()!.GetRooms().Values.ToArray();
        Assert.True(rooms.Length >= 3, $"{rooms.Length} rooms");
        Assert.All(rooms, r => Assert.True(r.Decorations.Count >= 2, $"{r.Id} has {r.Decorations.Count} pieces"));
        Assert.Equal(rooms.Sum(r => r.Decorations.Count), house.PlacedFurniture);

        var before = house.WalkerPositions();
        var walked = new float[before.Count];
        for (var frame = 0; frame < 240; frame++)
        {
            var last = house.WalkerPositions();
            house.Step(1f / 60f);
            var now = house.WalkerPositions();
            for (var i = 0; i < now.Count; i++)
                walked[i] += Vector3.Distance(last[i], now[i]);
        }
        Assert.Equal(PlayedHouse.Walkers, before.Count);
        // Four seconds of the extra nine, sent to rooms on both storeys: every one walks a good way; the player's own may
        // stop at a piece of furniture.
        Assert.True(walked.Skip(1).All(d => d > 1f), "walked: " + string.Join(", ", walked.Select(d => d.ToString("F2"))));
    }

    [Fact]
    public void TheSteadyGameFrame_OfThePlayedHouse_AllocatesNothing()
    {
        PlayedHouse.MakeSave(_folder);
        using var house = PlayedHouse.Open(_folder, headless: true);
        for (var frame = 0; frame < 300; frame++)
            house.Step(1f / 60f);

        const int Frames = 600;
        var bytes = new long[Frames];
        var start = GC.GetAllocatedBytesForCurrentThread();
        for (var frame = 0; frame < Frames; frame++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            house.Step(1f / 60f);
            bytes[frame] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        var total = GC.GetAllocatedBytesForCurrentThread() - start;

        // A frame with nothing new to do (no path asked for, no save, no second's tick) makes no garbage in the hub, the
        // characters' behaviours and looks, the notifications, the tickables, the screens and the header: each of those
        // once made tens to hundreds of bytes every frame.
        Array.Sort(bytes);
        var median = bytes[Frames / 2];
        var zero = Array.FindAll(bytes, b => b == 0).Length;
        Assert.True(median == 0, $"median frame {median} B, {zero} of {Frames} frames without garbage, total {total} B");
    }

    [WindowFact]
    public void TheDrawnFrameRun_PrintsItsRatio_AndTheBareLoopDrawsTheGamesOwnPicture()
    {
        var shots = Path.Combine(_folder, "shots");
        var program = Path.Combine(AppContext.BaseDirectory, "Dwellara.FrameRuns.dll");

        var result = DesktopProcess.Run(new[] { "drawn", "--rounds", "1", "--frames", "10", "--shots", shots }, TimeSpan.FromMinutes(3), program: program);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Errors}");
        Assert.Contains("x issued (goal: within 1.25x)", result.Output);
        var backend = PngImage.Read(Path.Combine(shots, "backend.png"));
        var bare = PngImage.Read(Path.Combine(shots, "bare.png"));
        Assert.Equal((backend.Width, backend.Height), (bare.Width, bare.Height));
        // The game's picture: the floors of the rooms and the main screen's bar.
        var floors = Count(backend, HomePalette.FloorPatternOf("KITCHEN_BASIC_FLOOR").Bright);
        var bar = Count(backend, MainMenu.BarColor);
        Assert.True(floors > 3000 && bar > 20000, $"floors {floors}, bar {bar}");
        // The bare loop draws the same calls: the same picture but for the glyphs, which it does not shrink to the metric.
        var differing = 0;
        for (var y = 0; y < backend.Height; y++)
            for (var x = 0; x < backend.Width; x++)
                if (Distance(backend[x, y], bare[x, y]) > 24)
                    differing++;
        Assert.True(differing < backend.Width * backend.Height / 50, $"{differing} of {backend.Width * backend.Height} pixels differ");
    }

    [WindowFact]
    public void TheBootRun_PrintsBothRatios_AndTheFirstWindowFrameComesBeforeTheMainScreen()
    {
        var program = Path.Combine(AppContext.BaseDirectory, "Dwellara.FrameRuns.dll");

        var result = DesktopProcess.Run(new[] { "boot", "--runs", "1" }, TimeSpan.FromMinutes(3), program: program);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Errors}");
        var first = Milliseconds(result.Output, "first window frame");
        var main = Milliseconds(result.Output, "main screen");
        Assert.Contains("x (goal: within 1.4x)", result.Output);
        Assert.Contains("x (goal: within 2.0x)", result.Output);
        // The splash is drawn while the boot goes on: the first frame is well before the main screen.
        Assert.True(first > 0 && first < main, result.Output);
    }

    private static double Milliseconds(string output, string figure)
    {
        var line = output.Split('\n').Single(l => l.TrimStart().StartsWith(figure + " ", StringComparison.Ordinal));
        var number = line.TrimStart()[figure.Length..].TrimStart().Split(' ')[0];
        return double.Parse(number, System.Globalization.CultureInfo.InvariantCulture);
    }

    private static int Count(PngImage image, Color colour)
    {
        var n = 0;
        for (var y = 0; y < image.Height; y++)
            for (var x = 0; x < image.Width; x++)
                if (Distance(image[x, y], ((byte)MathF.Round(colour.r * 255f), (byte)MathF.Round(colour.g * 255f), (byte)MathF.Round(colour.b * 255f), (byte)255)) <= 4)
                    n++;
        return n;
    }

    private static int Distance((byte R, byte G, byte B, byte A) a, (byte R, byte G, byte B, byte A) b) =>
        Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));
}
