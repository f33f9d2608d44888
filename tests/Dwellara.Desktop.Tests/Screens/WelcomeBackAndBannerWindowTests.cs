using System;
using System.IO;
using Dwellara.Desktop.Tests.Support;
using Dwellara.Engine.Raylib.StandIns;
using Dwellara.Engine.Time;
using Dwellara.Screens.WelcomeBack;
using Dwellara.UI.Look;
using Xunit;

namespace Dwellara.Desktop.Tests.Screens;

/// <summary>
/// The real game in the window, two hours after its last save: welcome back with its three offers, then, once it is
/// collected, the main screen standing on the desktop's banner strip. Portrait and landscape.
/// </summary>
[Collection(DesktopRunCollection.Name)]
public sealed class WelcomeBackAndBannerWindowTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "dwellara-welcome-" + Guid.NewGuid().ToString("N"));

    /// <summary>The pictures stay here to be looked at.</summary>
    public static string ShotPath(string what, int width, int height) =>
        Path.Combine(Path.GetTempPath(), $"dwellara-{what}-{width}x{height}-{Environment.ProcessId}.png");

    public void Dispose()
    {
        if (Directory.Exists(_data))
            Directory.Delete(_data, recursive: true);
    }

    [WindowTheory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void TwoHoursAway_WelcomeBackShowsItsOffers_AndTheMainScreenStandsOnTheBannerAfterwards(int width, int height)
    {
        CareerSave.Make(_data, clock: new ManualClock());
        var welcome = ShotPath("welcome-back", width, height);
        var main = ShotPath("main-banner", width, height);
        foreach (var path in new[] { welcome, main })
        {
            if (File.Exists(path))
                File.Delete(path);
        }
        var script = Path.Combine(_data, "welcome.script");
        const string body = WelcomeBackMenu.ObjectName;
        File.WriteAllLines(script, new[]
        {
            $"wait-interactable {body}.Continue 3000", "wait 1",
            $"screenshot {welcome} {body}.Body {body}.Robot {body}.Hire {body}.Gems {body}.Video {body}.Waiting {body}.Continue",
            $"tap {body}.Continue", "wait 3",
            $"screenshot {main} MainMenu.BottomBar MainMenu.DayClock MainMenu.GamesService",
        });
        var start = (ManualClock.DefaultStartUtc + TimeSpan.FromHours(2)).ToString("o", System.Globalization.CultureInfo.InvariantCulture);

        var result = DesktopProcess.Run(new[]
        {
            "--dev", "--script", script, "--clock-start", start, "--size", $"{width}x{height}", "--data", _data, "--culture", "en-US",
        }, TimeSpan.FromMinutes(3));

        var output = $"exit {result.ExitCode}\n{result.Output}\n{result.Errors}";
        Assert.True(result.ExitCode == 0, output);
        var shot = PngImage.Read(welcome);
        var rects = ShotElements.Rects(welcome);
        // The robot's offer with its hire button, the x3 for gems, and the x2 (a video, or the wait for one).
        Assert.True(rects[$"{body}.Robot"] is not null && rects[$"{body}.Hire"] is not null, output);
        Assert.True(ShotElements.Pixels(shot, rects[$"{body}.Hire"]!.Value, UiTheme.Warning) > 200, "hire button\n" + output);
        Assert.True(rects[$"{body}.Gems"] is not null, output);
        Assert.True(rects[$"{body}.Video"] is not null || rects[$"{body}.Waiting"] is not null, "no x2 offer\n" + output);

        var after = PngImage.Read(main);
        var bar = ShotElements.Rects(main)["MainMenu.BottomBar"];
        Assert.True(bar is not null, output);
        // The strip along the bottom edge, and the main screen's bar standing above it.
        var strip = (0f, height - 6f, (float)width, 4f);
        var stripColour = new Dwellara.Engine.Mathematics.Color(RaylibStandInPresenter.StripColour.R / 255f,
            RaylibStandInPresenter.StripColour.G / 255f, RaylibStandInPresenter.StripColour.B / 255f);
        Assert.True(ShotElements.Pixels(after, strip, stripColour, 12) > width * 3, "no banner strip\n" + output);
        var barBottom = bar!.Value.Y + bar.Value.H;
        Assert.True(barBottom < height - 20, $"the bar ends at {barBottom} of {height}\n" + output);
        Assert.True(ShotElements.Rects(main)["MainMenu.DayClock"] is not null && ShotElements.Rects(main)["MainMenu.GamesService"] is not null, output);
    }
}
