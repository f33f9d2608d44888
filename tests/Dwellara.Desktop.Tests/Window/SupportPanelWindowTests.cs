using System;
using System.IO;
using Dwellara.Desktop.Tests.Support;
using Dwellara.Engine.Raylib.StandIns;
using Dwellara.Engine.Time;
using Xunit;

namespace Dwellara.Desktop.Tests.Window;

/// <summary>
/// The support panel in the real game's window, opened from the settings: its panel grows to hold the whole help text,
/// whose last lines are written below where a panel of the usual size would end.
/// </summary>
[Collection(DesktopRunCollection.Name)]
public sealed class SupportPanelWindowTests : IDisposable
{
    /// <summary>The pictures stay here to be looked at, one per window size.</summary>
    public static string ShotPath(int width, int height) => Path.Combine(Path.GetTempPath(), $"dwellara-support-panel-{width}x{height}.png");

    private readonly string _data = Path.Combine(Path.GetTempPath(), "dwellara-support-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_data))
            Directory.Delete(_data, recursive: true);
    }

    [WindowTheory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void TheSupportPanel_HoldsItsWholeText(int width, int height)
    {
        CareerSave.Make(_data, clock: new ManualClock());
        var shot = ShotPath(width, height);
        var result = InProcessWindow.Run(new[] { "--dev", "--size", $"{width}x{height}", "--data", _data, "--culture", "en-US" }, new[]
        {
            "wait-interactable MainMenu.Settings 3000", "tap MainMenu.Settings", "wait-interactable SettingsMenu.Contact 600",
            "tap SettingsMenu.Contact", "wait 1", "screenshot " + shot,
        }, new ManualClock(ManualClock.DefaultStartUtc + TimeSpan.FromMinutes(1)));

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Errors}");
        var image = PngImage.Read(shot);
        var usual = StandInLayout.For(width, height, 1, fullScreen: false, countdown: false);
        // The panel reaches further down than the usual one, and text is written in what it gained.
        var (panelTop, panelBottom) = RowsOfColour(image, RaylibStandInPresenter.PanelColour, width / 2);
        Assert.True(panelBottom - panelTop > usual.Panel.Height + 20, $"the panel is {panelBottom - panelTop} high; a usual one {usual.Panel.Height}");
        // Between where a usual body would end (from the panel's top) and the close button (from its bottom).
        var from = panelTop + (int)(usual.Body.Y + usual.Body.Height - usual.Panel.Y);
        var to = panelBottom - (int)(usual.Panel.Y + usual.Panel.Height - usual.Buttons[0].Y);
        var ink = 0;
        for (var y = from; y < to; y++)
        {
            for (var x = (int)usual.Body.X; x < usual.Body.X + usual.Body.Width; x++)
            {
                var p = image[x, y];
                if (p.R < 150 && p.G < 150 && p.B < 150)
                    ink++;
            }
        }
        Assert.True(ink > 60, $"{ink} ink pixels below where the usual body ends");
    }

    /// <summary>The highest and lowest rows of the column whose pixel has the colour.</summary>
    private static (int Top, int Bottom) RowsOfColour(PngImage image, Raylib_cs.Color colour, int x)
    {
        var (top, bottom) = (-1, -1);
        for (var y = 0; y < image.Height; y++)
        {
            var p = image[x, y];
            if (Math.Abs(p.R - colour.R) > 3 || Math.Abs(p.G - colour.G) > 3 || Math.Abs(p.B - colour.B) > 3)
                continue;
            if (top < 0)
                top = y;
            bottom = y;
        }
        return (top, bottom);
    }
}
