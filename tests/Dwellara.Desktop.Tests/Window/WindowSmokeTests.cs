/*
 * Checks what the program draws and logs when it runs with a real window. The picture tests let
 * the program save a screenshot, then load the same scene in a headless host in the test and ask
 * its camera and draw list where things belong, so the renderer is compared with the engine's own
 * arithmetic. The other tests read the exit code and the log lines for start order, allocations
 * and a clean close. Colours are compared through Near, which allows for small rounding
 * differences.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Numerics;
using Dwellara.Desktop.Tests.Support;
using Dwellara.Engine.Globalization;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Raylib;
using Dwellara.Engine.Raylib.Diagnostics;
using Dwellara.Engine.Rendering;
using Dwellara.Engine.UI;
using Xunit;

namespace Dwellara.Desktop.Tests.Window;

/// <summary>Runs the real window (under xvfb-run when there is no display) and looks at what it drew.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowSmokeTests : IDisposable
{
    /// <summary>
    /// The size asked of the program, checked again on the saved picture before positions in it are
    /// trusted to match.
    /// </summary>
    private const int Width = 540;
    private const int Height = 960;
    private const int Frames = 30;
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(3);

    /// <summary>
    /// A new folder for each test, since xUnit makes a new instance each time; the game's data,
    /// scripts and pictures all go below it.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "dwellara-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    // Each check: an object of the test scene, a point in its own space, and the colour expected there.
    public static IEnumerable<(string Name, Vector3 Local, Color Colour)> Checks() => new[]
    {
        ("Red Box", Vector3.Zero, PrimitivesScene.RedBoxColour),
        ("Green Box", Vector3.Zero, PrimitivesScene.GreenBoxColour),
        ("Blue Sphere", Vector3.Zero, PrimitivesScene.BlueSphereColour),
        ("Yellow Cylinder", Vector3.Zero, PrimitivesScene.CylinderColour),
        ("Purple Capsule", Vector3.Zero, PrimitivesScene.CapsuleColour),
        // The turned bar's two ends: a rotation drawn the wrong way round misses both.
        ("Bar", new Vector3(PrimitivesScene.BarCheckOffset, 0f, 0f), PrimitivesScene.BarColour),
        ("Bar", new Vector3(-PrimitivesScene.BarCheckOffset, 0f, 0f), PrimitivesScene.BarColour),
        ("Floor", new Vector3(-1.5f, 0f, -4f), PrimitivesScene.FloorColour),
        ("Glass Pane", Vector3.Zero, Blend(PrimitivesScene.PaneColour, PrimitivesScene.Background)),
    };

    /// <summary>
    /// The window's picture and the headless scene are tied together only by the scene class and
    /// the screen size. An object drawn in the wrong place, or with a wrong rotation, shows another
    /// colour at the point the camera projects.
    /// </summary>
    [WindowFact]
    public void TestScene_Screenshot_ShowsEachPrimitiveWhereTheEngineCameraProjectsIt()
    {
        // Nothing here creates the shots folder, so the program has to make it before it writes
        // the picture.
        var shot = Path.Combine(_folder, "shots", "test-scene.png");

        var result = DesktopProcess.Run(new[]
        {
            "--test-scene", "--screenshot", shot, "--frames", Frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--size", $"{Width}x{Height}", "--data", Path.Combine(_folder, "data"), "--culture", "en-US",
        }, Timeout);

        // The program's output goes into the message, as it is the only trace of why a run failed.
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Errors}");
        var image = PngImage.Read(shot);
        Assert.Equal((Width, Height), (image.Width, image.Height));
        // Comes before the point checks, so an empty picture is reported as such and not as a list
        // of wrong colours.
        AssertNotBlank(image);

        using var host = new HeadlessHost(new Log(CultureProvider.EnUs, new CaptureLogSink()));
        // Set before the scene loads and steps: the projection depends on the screen's size, and
        // another size would move each expected point.
        ScreenState.Of(host.Engine).SetSize(image.Width, image.Height);
        host.Engine.Scenes.Register(new PrimitivesScene());
        host.Engine.Scenes.LoadScene(PrimitivesScene.SceneName);
        host.Step();
        var camera = RenderWorld.Of(host.Engine).MainCamera;
        Assert.NotNull(camera);
        // Misses are gathered rather than asserted one at a time, so a single run names each
        // object that is wrong.
        var misses = new List<string>();
        foreach (var (name, local, colour) in Checks())
        {
            // The point goes through the object's transform, so its position, rotation and scale
            // all take part in the check.
            var world = GameObject.Find(name)!.transform.TransformPoint(local);
            var screen = camera!.WorldToScreenPoint(world);
            // Floor picks the pixel that holds the point. In a picture 960 high, a screen Y of 0.5
            // becomes row 959 and 959.5 becomes row 0.
            var x = (int)MathF.Floor(screen.X);
            // The engine's screen rows run up from the bottom; the picture's down from the top.
            var row = image.Height - 1 - (int)MathF.Floor(screen.Y);
            // A point outside the picture means the scene or the camera has changed; it fails
            // here, before the pixel is read.
            Assert.InRange(x, 0, image.Width - 1);
            Assert.InRange(row, 0, image.Height - 1);
            var seen = image[x, row];
            if (!Near(seen, colour))
                misses.Add($"{name} {local} at ({x}, {row}): saw {seen}, expected {Bytes(colour)}");
        }
        Assert.True(misses.Count == 0, string.Join("\n", misses));
    }

    /// <summary>
    /// The same comparison for the canvas: the headless host's draw list gives the rectangles, and
    /// the window's picture must show the button and the text inside them.
    /// </summary>
    [WindowFact]
    public void TestScene_Screenshot_ShowsTheCanvasButtonAndLabelWhereTheToolkitPlacesThem()
    {
        var shot = Path.Combine(_folder, "shots", "ui.png");

        var result = DesktopProcess.Run(new[]
        {
            "--test-scene", "--screenshot", shot, "--frames", "10", "--size", $"{Width}x{Height}",
            "--data", Path.Combine(_folder, "data"), "--culture", "en-US",
        }, Timeout);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Errors}");
        var image = PngImage.Read(shot);
        using var host = new HeadlessHost(new Log(CultureProvider.EnUs, new CaptureLogSink()));
        ScreenState.Of(host.Engine).SetSize(image.Width, image.Height);
        host.Engine.Scenes.Register(new PrimitivesScene());
        host.Engine.Scenes.LoadScene(PrimitivesScene.SceneName);
        host.Step();
        host.Step();

        // Turned into top-left rows, so the rectangle can index the picture directly.
        var button = ScreenRect(host, PrimitivesScene.ButtonName, UiDrawKind.Image, image.Height);
        var centre = image[(int)button.center.X, (int)button.center.Y];
        Assert.True(Near(centre, PrimitivesScene.ButtonColour), $"button centre {button.center}: saw {centre}, expected {Bytes(PrimitivesScene.ButtonColour)}");
        // Just outside the button is the camera's background again.
        Assert.True(Near(image[(int)button.x - 4, (int)button.center.Y], PrimitivesScene.Background));

        // This is the text's laid-out run, whose width is compared with what was drawn.
        var label = ScreenRect(host, PrimitivesScene.UiLabelName, UiDrawKind.Text, image.Height);
        // Counts of pixels that differ from the background: in the whole run, in its left and
        // right halves, and in a band past its right end.
        int lit = 0, litLeft = 0, litRight = 0, outside = 0;
        for (var y = (int)label.y; y < (int)label.yMax; y++)
        {
            for (var x = (int)label.x; x < (int)label.xMax; x++)
            {
                var p = image[x, y];
                // Anything not close to the background counts as text, so the softened edges of
                // letters count too.
                if (Near(p, PrimitivesScene.Background))
                    continue;
                lit++;
                if (x < label.center.X)
                    litLeft++;
                else
                    litRight++;
            }
            // Past the laid-out run's end nothing of the text shows (the drawn width matches the metric).
            for (var x = (int)label.xMax + 4; x < (int)label.xMax + 40; x++)
            {
                // The band covers 36 columns, from 4 to 39 pixels past the end; the gap of 4
                // leaves room for a soft edge on the last letter.
                if (!Near(image[x, y], PrimitivesScene.Background))
                    outside++;
            }
        }
        var area = label.width * label.height;
        // Too few pixels mean the text is missing or far too small, too many mean a filled block.
        // A run of 1000 square pixels must have between 50 and 600 lit.
        Assert.InRange(lit, (int)(area * 0.05f), (int)(area * 0.6f));
        Assert.True(litLeft > 0 && litRight > 0, $"text pixels left {litLeft}, right {litRight}");
        // A single pixel in the band fails the test, as the text was then drawn wider than it was
        // measured.
        Assert.Equal(0, outside);
    }

    // The rect a named graphic's first item of a kind was drawn at, in the picture's top-left rows.
    private static Rect ScreenRect(HeadlessHost host, string name, UiDrawKind kind, int height)
    {
        // The first match in draw order wins. The kind is part of the match because one name can
        // stand for graphics of different kinds.
        foreach (var item in UiToolkit.For(host.Engine).DrawList.Items)
        {
            if (item.kind == kind && item.source.name == name)
                return UiDrawItem.TopLeft(item.rect, height);
        }
        // A graphic that was not drawn fails the test by name, instead of giving an empty
        // rectangle that would be compared with the wrong pixels.
        throw new Xunit.Sdk.XunitException($"{name} drew no {kind}.");
    }

    [WindowFact]
    public void TestScene_DrawWalk_AllocatesNothingOnceWarm()
    {
        // The run has to be longer than the 30 frames the program measures; 40 leaves ten for
        // warming up.
        var result = DesktopProcess.Run(new[]
        {
            "--test-scene", "--frames", "40", "--size", "320x480", "--data", Path.Combine(_folder, "data"), "--culture", "en-US",
        }, Timeout);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Errors}");
        // The whole line must match, so one allocated byte or another number of measured frames
        // fails.
        Assert.Contains("[Info] #Window# Draw walk allocated 0 bytes over 30 frames once warm", result.Output.Split('\n').Select(l => l.TrimEnd('\r')));
    }

    /// <summary>
    /// Calls the program's entry in the test's own process, which is what lets the test ask Raylib
    /// afterwards whether a window is still open.
    /// </summary>
    [WindowFact]
    public void WindowedRun_ThatCannotBePutTogether_ClosesTheWindowOpenedMeanwhile_AndSaysWhy()
    {
        // Needed first, because the window opens in this process and not through DesktopProcess.
        Assert.True(VirtualDisplay.Ensure(), "No display for the program's window.");
        var errors = new StringWriter();

        // The culture does not exist, so putting the game together fails while the rest of the
        // command line is valid.
        var code = Program.Run(new[] { "--size", "200x300", "--data", Path.Combine(_folder, "data"), "--culture", "xx-nowhere" }, new StringWriter(), errors);

        Assert.Equal(2, code);
        // Only the first line is compared; what follows it is left open.
        Assert.Equal("Unknown culture \"xx-nowhere\".", errors.ToString().Split(Environment.NewLine)[0]);
        Assert.False(Raylib_cs.Raylib.IsWindowReady(), "The window opened while the game was put together is still open.");
    }

    [WindowFact]
    public void GameRun_InAWindow_BootsAndClosesCleanly()
    {
        var result = DesktopProcess.Run(new[]
        {
            "--frames", "60", "--size", "360x780", "--data", Path.Combine(_folder, "data"), "--culture", "en-US",
        }, Timeout);

        // Carriage returns are trimmed so that whole-line comparisons also hold where lines end in
        // CR LF.
        var lines = result.Output.Split('\n').Select(l => l.TrimEnd('\r')).ToArray();
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Errors}");
        Assert.Contains(lines, l => l.StartsWith("[Info] #Window# Opened 360x780, font ", StringComparison.Ordinal));
        Assert.Contains("[Info] #Kernel# Starting kernel initial tasks.", lines);
        Assert.DoesNotContain(lines, l => l.StartsWith("[Exception]", StringComparison.Ordinal));

        // The embedded server comes up while the window opens; the game starts on it once the window is open.
        var serverBegun = Array.IndexOf(lines, "[Info] #Desktop# Starting the embedded game server");
        var opened = Array.FindIndex(lines, l => l.StartsWith("[Info] #Window# Opened ", StringComparison.Ordinal));
        var serverTaken = Array.FindIndex(lines, l => l.StartsWith("[Info] #Desktop# Game server http://127.0.0.1:", StringComparison.Ordinal) && l.EndsWith(" (embedded)", StringComparison.Ordinal));
        // A line that was not found has index -1. The first condition catches a missing start, and
        // the chain catches the others: with the window's line missing, serverBegun < -1 is false.
        Assert.True(serverBegun >= 0 && serverBegun < opened && opened < serverTaken, string.Join("\n", lines));
    }

    [WindowFact]
    public void GameRun_Screenshot_ShowsTheCareerSelector_ForTheNewCharacterWaitingForItsCareer()
    {
        var shot = Path.Combine(_folder, "game.png");
        var script = Path.Combine(_folder, "game.script");
        // The script is written before the program runs, so the test has to make the folder
        // itself.
        Directory.CreateDirectory(_folder);
        // The shared first steps bring the game to the screen, then it waits a little before the
        // picture is taken.
        File.WriteAllLines(script, FirstLookScript.Steps.Concat(new[] { "wait 4", "screenshot " + shot }));
        var result = DesktopProcess.Run(new[]
        {
            "--dev", "--script", script, "--size", "360x780", "--data", Path.Combine(_folder, "data"), "--culture", "en-US",
        }, Timeout);

        var lines = result.Output.Split('\n').Select(l => l.TrimEnd('\r')).ToArray();
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Errors}");
        // Shows that the game is really waiting for a career, so the picture is of that state and
        // not of a passing one.
        Assert.Contains("[Info] " + Dwellara.Game.Tasks.TaskCustomCharacter.WaitingLine, lines);
        var image = PngImage.Read(shot);
        // The selector stands over the menu background, its wave along the bottom, until the character has a career.
        var background = Dwellara.UI.Look.UiTheme.PaperShade;
        var wave = Dwellara.UI.Frame.BackgroundController.AreaColorGeneral;
        // Both points lie 10 pixels in from a corner of the 360 by 780 window, the top left one
        // and the bottom right one. Theme colours run from 0 to 1 and are scaled to bytes here.
        foreach (var (x, y, colour, what) in new[] { (10, 10, background, "the menu background"), (350, 770, wave, "the background's wave") })
        {
            var p = image[x, y];
            Assert.True(Math.Abs(p.R - colour.r * 255) <= 3 && Math.Abs(p.G - colour.g * 255) <= 3 && Math.Abs(p.B - colour.b * 255) <= 3,
                $"({x}, {y}) is {p}, not {what}");
        }
        var cards = 0;
        for (var y = 0; y < image.Height; y++)
            for (var x = 0; x < image.Width; x++)
                if (PixelCount.IsNear(image[x, y], Dwellara.UI.Look.UiTheme.Paper))
                    cards++;
        // At least a twentieth of the picture must be paper: 360 * 780 / 20 is 14040 pixels.
        Assert.True(cards > image.Width * image.Height / 20, "the selector's paper cards are drawn");
    }

    /// <summary>
    /// Looks at each fourth pixel of each fourth row. A real picture has at least eight colours and
    /// shows some background, but not mostly background.
    /// </summary>
    private static void AssertNotBlank(PngImage image)
    {
        var colours = new HashSet<(byte, byte, byte)>();
        var backgroundPixels = 0;
        for (var y = 0; y < image.Height; y += 4)
        {
            for (var x = 0; x < image.Width; x += 4)
            {
                var p = image[x, y];
                colours.Add((p.R, p.G, p.B));
                if (Near(p, PrimitivesScene.Background))
                    backgroundPixels++;
            }
        }
        // The number of samples, rounded up on both axes because the loops start at 0. For 540 by
        // 960 that is 135 * 240 = 32400, so at most 19440 may be background.
        var sampled = (image.Height + 3) / 4 * ((image.Width + 3) / 4);
        Assert.True(colours.Count >= 8, $"only {colours.Count} colours");
        Assert.InRange(backgroundPixels, 1, sampled * 6 / 10);
    }

    /// <summary>
    /// The usual blend by the upper colour's alpha: with alpha 0.25, a channel of 1 over 0 gives
    /// 0.25. It gives the colour expected where the glass pane lies over the plain background.
    /// </summary>
    private static Color Blend(Color over, Color under) =>
        new(over.r * over.a + under.r * (1f - over.a), over.g * over.a + under.g * (1f - over.a), over.b * over.a + under.b * (1f - over.a));

    /// <summary>
    /// Rounded rather than cut off, so 0.5 gives 128 and not 127.
    /// </summary>
    private static (int, int, int) Bytes(Color c) => ((int)MathF.Round(c.r * 255f), (int)MathF.Round(c.g * 255f), (int)MathF.Round(c.b * 255f));

    /// <summary>
    /// Up to 3 steps of difference are allowed in each channel, which takes in rounding on the way
    /// through the renderer. Alpha is ignored.
    /// </summary>
    private static bool Near((byte R, byte G, byte B, byte A) seen, Color expected)
    {
        var (r, g, b) = Bytes(expected);
        return Math.Abs(seen.R - r) <= 3 && Math.Abs(seen.G - g) <= 3 && Math.Abs(seen.B - b) <= 3;
    }
}

/// <summary>Window runs go one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    /// <summary>
    /// Test classes join the collection through this constant; xUnit runs the classes of one
    /// collection one after another, and the disabled parallelization keeps other collections from
    /// running beside it.
    /// </summary>
    public const string Name = "Window";
}
