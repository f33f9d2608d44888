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
using Xunit.Abstractions;

namespace Dwellara.Desktop.Tests.Tools;

/// <summary>The scene the frame measurements time, the drawn-frame run's two pictures of it, and the boot run's figures.</summary>
[Collection(DesktopRunCollection.Name)]
public sealed class FrameRunsTests : IDisposable
{
    private readonly ITestOutputHelper _output;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "dwellara-frame-runs-test-" + Guid.NewGuid().ToString("N"));

    public FrameRunsTests(ITestOutputHelper output) => _output = output;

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

        var run = SteadyFrames.Measure(house, frames: 3000, warmUp: 300);
        _output.WriteLine(run.Describe());

        // Fifty seconds of play: the walkers ask for paths and get them, the second's tick and the day go on, the header
        // and the screens stay up. Only the autosave (the whole save document) and frames where the game starts
        // something new (a tween, a character's next state or event, a clip event) may allocate; each frame else once
        // made tens to hundreds of bytes.
        var steady = run.AllocatingSteadyFrames.ToArray();
        Assert.True(steady.Length == 0, run.Describe());
        var quietWalks = Enumerable.Range(0, run.Bytes.Count).Where(i => run.Walks[i] > 0 && !run.Events[i] && !run.Autosave[i]).ToArray();
        Assert.True(quietWalks.Length >= 30, $"{quietWalks.Length} frames asked for paths outside event frames; " + run.Describe());
        // Event frames are the exception: a count that rose every frame would excuse every frame.
        Assert.True(run.Events.Count(e => e) < run.Bytes.Count / 10, run.Describe());
        Assert.Single(run.AutosaveFrames);
        var sorted = run.Bytes.OrderBy(b => b).ToArray();
        Assert.True(sorted[sorted.Length / 2] == 0, run.Describe());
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
