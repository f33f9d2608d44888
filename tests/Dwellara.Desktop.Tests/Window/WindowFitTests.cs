using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Text.RegularExpressions;
using Dwellara.Desktop.Tests.Screens;
using Dwellara.Desktop.Tests.Support;
using Dwellara.Engine.Raylib;
using Dwellara.Engine.Time;
using Dwellara.Home.World;
using Dwellara.Screens.Main;
using Dwellara.UI;
using Dwellara.UI.Look;
using Xunit;

namespace Dwellara.Desktop.Tests.Window;

/// <summary>
/// The window on a desktop screen, under Xvfb with screens of given sizes: the default window fits the monitor, the
/// last size and place come back at the next start while they fit, and the main screen in windows of four shapes.
/// </summary>
[Collection(DesktopRunCollection.Name)]
public sealed class WindowFitTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(3);
    private readonly string _data = Path.Combine(Path.GetTempPath(), "dwellara-fit-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_data))
            Directory.Delete(_data, recursive: true);
    }

    private string PlacePath => Path.Combine(_data, WindowPlaceFile.FileName);

    /// <summary>The test scene for a few frames in a window of the default size on a screen of the given size.</summary>
    private (DesktopProcess.Result Result, PngImage Shot, (int Width, int Height) Monitor) DefaultWindow(string screen, string name)
    {
        var shot = Path.Combine(_data, name + ".png");
        var result = DesktopProcess.Run(new[] { "--test-scene", "--screenshot", shot, "--frames", "5", "--data", _data, "--culture", "en-US" },
            Patience, screenSize: screen + "x24", ownScreen: true);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Errors}");
        var monitor = Regex.Match(result.Output, @"#Window# Sized \d+x\d+ at -?\d+,-?\d+ (?:to fit the (\d+)x(\d+) monitor|as the last run left it)");
        Assert.True(monitor.Success, "no placement line:\n" + result.Output);
        var size = monitor.Groups[1].Success ? (int.Parse(monitor.Groups[1].Value), int.Parse(monitor.Groups[2].Value)) : (0, 0);
        return (result, PngImage.Read(shot), size);
    }

    [WindowTheory]
    [InlineData(1920, 1080)]
    [InlineData(1366, 768)]
    public void TheDefaultWindow_IsPortrait_AndNoTallerThanTheScreen(int screenWidth, int screenHeight)
    {
        var (result, shot, monitor) = DefaultWindow($"{screenWidth}x{screenHeight}", "default");

        // Under Xvfb the monitor is the virtual screen; without xvfb-run, whatever monitor the window opened on.
        if (DesktopProcess.XvfbRunPath is not null)
            Assert.Equal((screenWidth, screenHeight), monitor);
        Assert.True(shot.Height <= monitor.Height && shot.Width <= monitor.Width, $"{shot.Width}x{shot.Height} on {monitor}\n{result.Output}");
        Assert.InRange(shot.Height, (int)(monitor.Height * 0.85f), (int)(monitor.Height * 0.9f));
        Assert.Equal(WindowOptions.DefaultWidth / (float)WindowOptions.DefaultHeight, shot.Width / (float)shot.Height, 2);
        Assert.Contains($"#Window# Opened {shot.Width}x{shot.Height}", result.Output);
    }

    [WindowFact]
    public void TheLastSizeAndPlace_AreUsedAtTheNextStart_WhileTheyStillFitAMonitor()
    {
        var (first, shot, monitor) = DefaultWindow("1366x768", "first");
        var kept = WindowPlaceFile.Read(PlacePath, out var problem);
        Assert.True(kept is not null, problem ?? "no place was kept\n" + first.Output);
        Assert.Equal((shot.Width, shot.Height), (kept!.Width, kept.Height));

        // The player made it smaller and moved it; it still lies on the screen.
        Assert.True(WindowPlaceFile.Write(PlacePath, new WindowPlace(400, 600, 30, 40), out problem), problem);
        var (second, moved, _) = DefaultWindow("1366x768", "second");
        Assert.Contains("#Window# Sized 400x600 at 30,40 as the last run left it", second.Output);
        Assert.Equal((400, 600), (moved.Width, moved.Height));

        // A place on a monitor that is gone (or a screen now smaller): the default for this screen instead.
        Assert.True(WindowPlaceFile.Write(PlacePath, new WindowPlace(400, 600, 1700, 40), out problem), problem);
        var (third, fitted, _) = DefaultWindow("1366x768", "third");
        Assert.DoesNotContain("as the last run left it", third.Output);
        Assert.Equal((shot.Width, shot.Height), (fitted.Width, fitted.Height));
    }

    [WindowFact]
    public void ASizeOnTheCommandLine_StillWins()
    {
        var shot = Path.Combine(_data, "sized.png");
        WindowPlaceFile.Write(PlacePath, new WindowPlace(400, 600, 30, 40), out _);

        var result = DesktopProcess.Run(new[] { "--test-scene", "--screenshot", shot, "--frames", "5", "--size", "1280x900", "--data", _data },
            Patience, screenSize: "1366x768x24", ownScreen: true);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Errors}");
        var image = PngImage.Read(shot);
        Assert.Equal((1280, 900), (image.Width, image.Height));
    }

    /// <summary>The last main-screen pictures stay here to be looked at, one a window shape.</summary>
    public static string MainScreenShot(int width, int height) => Path.Combine(Path.GetTempPath(), $"dwellara-main-{width}x{height}.png");

    [WindowTheory]
    [InlineData(540, 1170)]
    [InlineData(360, 640)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void TheMainScreen_InAWindowOfEachShape_ShowsTheHeaderTheHouseAndTheBar(int width, int height)
    {
        // Saved just now: the game opens on the main screen, not on the welcome back.
        CareerSave.Make(_data, clock: new ManualClock(DateTime.UtcNow));
        var shot = MainScreenShot(width, height);
        if (File.Exists(shot))
            File.Delete(shot);
        var script = Path.Combine(_data, "main.script");
        var names = WindowShapeLayoutTests.MainScreenElements;
        File.WriteAllLines(script, new[]
        {
            "wait-exists " + UiNames.UISystem + " 3000", "wait-interactable MainMenu.FurnitureShop 3000", "wait 2",
            "screenshot " + shot + " " + string.Join(' ', names),
        });

        var result = DesktopProcess.Run(new[] { "--dev", "--script", script, "--size", $"{width}x{height}", "--data", _data, "--culture", "en-US" },
            Patience, screenSize: "2000x1300x24");

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Errors}");
        AssertMainScreen(shot, width, height);
    }

    [WindowFact]
    public void AResizeFromPortraitToLandscape_InTheRunningGame_RelaysTheCanvases()
    {
        CareerSave.Make(_data, clock: new ManualClock(DateTime.UtcNow));
        var portrait = Path.Combine(_data, "portrait.png");
        var landscape = MainScreenShot(1280, 720).Replace(".png", "-resized.png", StringComparison.Ordinal);
        var names = string.Join(' ', WindowShapeLayoutTests.MainScreenElements);
        var script = Path.Combine(_data, "resize.script");
        File.WriteAllLines(script, new[]
        {
            "wait-exists " + UiNames.UISystem + " 3000", "wait-interactable MainMenu.FurnitureShop 3000", "wait 2",
            "screenshot " + portrait + " " + names,
            "resize 1280x720", "wait 1", "wait-interactable MainMenu.FurnitureShop 300",
            "screenshot " + landscape + " " + names,
        });

        var result = DesktopProcess.Run(new[] { "--dev", "--script", script, "--size", "540x1170", "--data", _data, "--culture", "en-US" },
            Patience, screenSize: "2000x1300x24");

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Errors}");
        Assert.Contains("#Window# Resized to 1280x720 by the driver", result.Output);
        AssertMainScreen(portrait, 540, 1170);
        AssertMainScreen(landscape, 1280, 720);
        // Matching the height now: the bar is its 320 units of a 1920-unit-high canvas, not of a 1080-unit-wide one.
        Assert.Equal(720f * MainMenu.BarHeight / UiTheme.ReferenceHeight, ShotElements.Rects(landscape)["MainMenu.BottomBar"]!.Value.H, 1);
    }

    /// <summary>The picture's header tabs, bar and furniture button where their rectangles say, and the roof between them.</summary>
    private static void AssertMainScreen(string shot, int width, int height)
    {
        var image = PngImage.Read(shot);
        Assert.Equal((width, height), (image.Width, image.Height));
        var rects = ShotElements.Rects(shot);
        var bar = rects["MainMenu.BottomBar"]!.Value;
        var header = WindowShapeLayoutTests.HeaderElements.Select(n => rects[n]!.Value).ToArray();
        var headerBottom = header.Max(r => r.Y + r.H);
        var what = $"{width}x{height}: bar {bar}, header bottom {headerBottom}";

        // The bar's strip fills the bottom band around its buttons, the length of the window.
        Assert.True(ShotElements.Pixels(image, bar, MainMenu.BarColor, 6) > bar.W * bar.H / 5, what);
        Assert.Equal(width, bar.W, 0);
        Assert.Equal(height, bar.Y + bar.H, 0);
        // The header's money and gems tabs are drawn where their rectangles say, on the paper colour.
        foreach (var tab in new[] { UiNames.HeaderMoney, UiNames.HeaderGems })
        {
            var r = rects[tab]!.Value;
            Assert.True(ShotElements.Pixels(image, r, UiTheme.Paper, 10) > r.W * r.H / 3, $"{tab} {r}: {what}");
        }
        // The furniture button shows its green on the bar.
        var furniture = rects["MainMenu.FurnitureShop"]!.Value;
        Assert.True(ShotElements.Pixels(image, furniture, UiTheme.Positive, 10) > furniture.W * furniture.H / 3, what);
        // The house's roof shows, all of it under the header and above the bar, away from the window's sides.
        var ui = rects.Values.Where(r => r is not null).Select(r => r!.Value).ToArray();
        var (roof, top, bottom, left, right) = Roof(image, ui);
        what += $", roof {roof} pixels in rows {top}-{bottom}, columns {left}-{right}";
        Assert.True(roof > width * height / 200, what);
        Assert.True(top >= headerBottom && bottom < bar.Y, what);
        Assert.True(left > 0 && right < width - 1, what);
    }

    /// <summary>The roof's pixels among those no UI element covers.</summary>
    private static (int Count, int Top, int Bottom, int Left, int Right) Roof(PngImage image, (float X, float Y, float W, float H)[] ui)
    {
        int count = 0, top = int.MaxValue, bottom = -1, left = int.MaxValue, right = -1;
        for (var y = 0; y < image.Height; y++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                if (!ShotElements.Close(image[x, y], HomePalette.Roof, 24)
                    || ui.Any(r => x >= r.X - 1 && x <= r.X + r.W + 1 && y >= r.Y - 1 && y <= r.Y + r.H + 1))
                    continue;
                count++;
                top = Math.Min(top, y);
                bottom = Math.Max(bottom, y);
                left = Math.Min(left, x);
                right = Math.Max(right, x);
            }
        }
        return (count, top, bottom, left, right);
    }
}
