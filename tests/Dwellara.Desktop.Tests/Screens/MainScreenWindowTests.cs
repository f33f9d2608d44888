/*
 * Checks that the main screen's button bar is drawn along the bottom of the window for a character
 * who already has a career. The save is made first, by stepping a headless composition inside the
 * test process until the hub is ready and choosing the career there. A separate game process then
 * opens the same data folder, writes a screenshot and exits. The test classifies that picture's
 * pixels by colour and compares the counts with thresholds.
 */
using System;
using System.IO;
using System.Threading;
using Dwellara.Desktop.Tests.Support;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Scenes;
using Dwellara.Game.Hub;
using Dwellara.Kernel.Scenes;
using Dwellara.Screens.Main;
using Dwellara.UI.Look;
using Xunit;

namespace Dwellara.Desktop.Tests.Screens;

/// <summary>The real game in the window from a save whose character has a career: the main screen's bar over the house.</summary>
[Collection(DesktopRunCollection.Name)]
public sealed class MainScreenWindowTests : IDisposable
{
    private const int Width = 540;
    private const int Height = 960;
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(40);

    /// <summary>The last picture stays here to be looked at.</summary>
    public static readonly string ShotPath = Path.Combine(Path.GetTempPath(), "dwellara-main-screen-" + Environment.ProcessId + ".png");

    /// <summary>
    /// xUnit builds a new instance for each test, so each test gets its own folder, which Dispose
    /// deletes.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "dwellara-main-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_data))
            Directory.Delete(_data, recursive: true);
    }

    /// <summary>
    /// The composition is disposed when this method returns, so it has shut down before the test
    /// starts the game process on the same folder.
    /// </summary>
    private void MakeSaveWithCareer()
    {
        var options = DesktopOptions.Parse(new[] { "--headless", "--data", _data, "--culture", "en-US" });
        var console = new StringWriter();
        using var composition = DesktopComposition.Create(options, console);
        composition.Start();
        var deadline = DateTime.UtcNow + Patience;
        // Ends on readiness or at the deadline, so the assertion after it must check the hub again
        // to tell the two apart.
        while (DateTime.UtcNow < deadline && Hub() is not { IsInitialized: true })
        {
            composition.Step();
            Thread.Sleep(1);
        }
        Assert.True(Hub() is { IsInitialized: true }, "The hub did not start:\n" + console);
        Hub()!.SelectCareer("KITCHEN");
        for (var i = 0; i < 5; i++)
            composition.Step();
    }

    /// <summary>
    /// Gives null until the game scene is active and its container is built, which lets the caller
    /// poll it from the first step.
    /// </summary>
    private static GameplaySystem? Hub() =>
        SceneManager.GetActiveScene() is { name: GameScene.SceneName, context: SceneContext { IsBuilt: true } context }
            ? context.Container.TryResolve(typeof(GameplaySystem)) as GameplaySystem
            : null;

    [WindowFact]
    public void TheGameWithACareer_ShowsTheMainScreensButtonBarAlongTheBottom_OverTheHouse()
    {
        MakeSaveWithCareer();
        // Removes any earlier picture so that it can't be read as this run's result.
        if (File.Exists(ShotPath))
            File.Delete(ShotPath);

        var result = DesktopProcess.Run(new[]
        {
            "--screenshot", ShotPath, "--frames", "300", "--size", $"{Width}x{Height}", "--data", _data, "--culture", "en-US",
        }, TimeSpan.FromMinutes(3));

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Errors}");
        var image = PngImage.Read(ShotPath);
        // Scales the bar's height from reference units to window pixels; the cast drops any
        // fraction.
        var barTop = Height - (int)(MainMenu.BarHeight * Height / UiTheme.ReferenceHeight);
        int bar = 0, buttons = 0, above = 0;
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var p = image[x, y];
                // The four rows from barTop - 2 to barTop + 1 count for neither side, which leaves
                // room for rounding and blending at the edge.
                if (y >= barTop + 2 && Near(p, MainMenu.BarColor))
                    bar++;
                if (y >= barTop + 2 && (Near(p, UiTheme.Accent) || Near(p, UiTheme.Secondary) || Near(p, UiTheme.Positive)))
                    buttons++;
                if (y < barTop - 2 && Near(p, MainMenu.BarColor))
                    above++;
            }
        }
        var output = $"bar {bar}, buttons {buttons}, bar colour above {above}\n{result.Output}\n{result.Errors}";
        // The strip fills the bottom band between its buttons; the buttons sit on it; nothing of it shows higher up.
        Assert.True(bar > Width * (Height - barTop) / 4, output);
        Assert.True(buttons > 4000, output);
        Assert.True(above < 200, output);
    }

    /// <summary>
    /// Allows 4 levels per channel and ignores alpha: 0.5 becomes 128, so 124 to 132 match.
    /// </summary>
    private static bool Near((byte R, byte G, byte B, byte A) seen, Color expected)
    {
        var r = (int)MathF.Round(Math.Clamp(expected.r, 0f, 1f) * 255f);
        var g = (int)MathF.Round(Math.Clamp(expected.g, 0f, 1f) * 255f);
        var b = (int)MathF.Round(Math.Clamp(expected.b, 0f, 1f) * 255f);
        return Math.Abs(seen.R - r) <= 4 && Math.Abs(seen.G - g) <= 4 && Math.Abs(seen.B - b) <= 4;
    }
}
