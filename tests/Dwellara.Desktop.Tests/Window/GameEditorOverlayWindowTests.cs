using System;
using System.IO;
using System.Linq;
using Dwellara.Desktop.Tests.Support;
using Dwellara.UI;
using Xunit;

namespace Dwellara.Desktop.Tests.Window;

/// <summary>A scripted long press in a development window shows the debug overlay's bar over the game, portrait and landscape.</summary>
[Collection(WindowCollection.Name)]
public sealed class GameEditorOverlayWindowTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(3);
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "dwellara-overlay-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    private string Shot(string name) => Path.Combine(_folder, "shots", name + ".png");

    [WindowFact]
    public void ALongPress_ShowsTheBarWithItsMenuButton_OverTheGame_InBothShapes()
    {
        var script = Path.Combine(_folder, "overlay.script");
        Directory.CreateDirectory(_folder);
        File.WriteAllLines(script, FirstLookScript.Steps.Concat(new[]
        {
            "wait-exists " + UiNames.UISystem + " 3000",
            "wait 1",
            "screenshot " + Shot("before"),
            "# Held still for 75 frames: the long press.",
            "drag @270,700 0 0 75",
            "wait 0.5",
            "screenshot " + Shot("portrait"),
            "resize 1170x540",
            "wait 0.5",
            "screenshot " + Shot("landscape"),
        }).ToArray());

        var result = DesktopProcess.Run(new[] { "--dev", "--script", script, "--data", Path.Combine(_folder, "data"), "--culture", "en-US" }, Timeout);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Errors}");
        var before = PngImage.Read(Shot("before"));
        var portrait = PngImage.Read(Shot("portrait"));
        var landscape = PngImage.Read(Shot("landscape"));
        // The bar's box across the top, the same in both shapes, and not what stood there before.
        var bar = portrait[300, 38];
        Assert.NotEqual(before[300, 38], bar);
        Assert.Equal(bar, landscape[900, 38]);
        // The menu button is drawn on the bar at its left, and its label is written.
        Assert.NotEqual(bar, portrait[14, 12]);
        Assert.True(Enumerable.Range(20, 80).Count(x => portrait[x, 20] != portrait[14, 12]) > 3, "the button's label is written");
        // Below the bar the game is as it was.
        Assert.Equal(before[300, 120], portrait[300, 120]);
    }
}
