using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Linq;
using Dwellara.Desktop.Tests.Support;
using Dwellara.Engine.Raylib.StandIns;
using Xunit;
using RColor = Raylib_cs.Color;

namespace Dwellara.Desktop.Tests.Window;

/// <summary>
/// Runs --stand-in-demo in the real window: the rewarded ad and the purchase sheet are pressed through by injected
/// pointer events, and the screenshots show each where the presenter lays it out.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class StandInWindowTests : IDisposable
{
    /// <summary>
    /// Passed to the program as its window size and to StandInLayout for the expected positions, so
    /// both sides must use the same pair.
    /// </summary>
    private const int Width = 540;
    private const int Height = 960;
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(3);

    /// <summary>
    /// xUnit makes a new instance for each test, so each run gets its own folder and starts without
    /// data from another.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "dwellara-standins-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Runs after each test, also a failed one; the folder is checked first because deleting a
    /// missing one throws.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// The frame count decides how far the demo gets before the picture is taken. Only lines with
    /// the demo's tag are returned, in the order they were written.
    /// </summary>
    private (PngImage Image, string[] Lines) RunDemo(int frames)
    {
        var shot = Path.Combine(_folder, $"demo-{frames}.png");
        var result = DesktopProcess.Run(new[]
        {
            "--stand-in-demo", "--screenshot", shot, "--frames", frames.ToString(CultureInfo.InvariantCulture),
            "--size", $"{Width}x{Height}", "--data", Path.Combine(_folder, "data"), "--culture", "en-US",
        }, Timeout);
        // Checked before the picture is read, so a failed run reports the program's output instead
        // of a missing file.
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Errors}");
        var image = PngImage.Read(shot);
        Assert.Equal((Width, Height), (image.Width, image.Height));
        var lines = result.Output.Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.Contains("#StandInDemo#", StringComparison.Ordinal)).ToArray();
        return (image, lines);
    }

    [WindowFact]
    public void RewardedAd_ShowsFullScreenWithItsCloseButton_AndTheGameGoesToTheBackground()
    {
        // At 20 frames the ad is up and its close button has not been pressed yet.
        var (image, lines) = RunDemo(20);

        var layout = StandInLayout.For(Width, Height, 1, fullScreen: true, countdown: true);
        AssertColour(image, 6, 6, RaylibStandInPresenter.FullScreenColour, "the ad's background");
        var close = layout.Buttons[0];
        AssertColour(image, (int)close.X + 4, (int)(close.Y + close.Height / 2f), RaylibStandInPresenter.ButtonColour, "the close button");
        // The whole list is compared, so a press or an answer logged too early fails as well.
        // Focus is lost before the pause begins.
        Assert.Equal(new[]
        {
            "[Info] #StandInDemo# Showing admediation.rewarded",
            "[Info] #StandInDemo# Focus False",
            "[Info] #StandInDemo# Pause True",
        }, lines);
    }

    [WindowFact]
    public void ClosingTheAdEarly_GivesNoReward_ThenThePurchaseSheetShowsOverTheDimmedGame()
    {
        // By frame 70 the ad has been closed and the sheet opened. On the return the pair comes in
        // reverse, the pause ending before the focus is back.
        var (image, lines) = RunDemo(70);

        var layout = StandInLayout.For(Width, Height, 2, fullScreen: false, countdown: false);
        AssertColour(image, (int)layout.Panel.X + 4, (int)layout.Panel.Y + 4, RaylibStandInPresenter.PanelColour, "the sheet's panel");
        foreach (var button in layout.Buttons)
            AssertColour(image, (int)button.X + 4, (int)(button.Y + button.Height / 2f), RaylibStandInPresenter.ButtonColour, "a sheet button");
        // Comparing the full list is what shows that no reward was logged between the press on
        // close and the hidden ad.
        Assert.Equal(new[]
        {
            "[Info] #StandInDemo# Showing admediation.rewarded",
            "[Info] #StandInDemo# Focus False",
            "[Info] #StandInDemo# Pause True",
            "[Info] #StandInDemo# Pressing close of admediation.rewarded",
            "[Info] #StandInDemo# Pause False",
            "[Info] #StandInDemo# Focus True",
            "[Info] #StandInDemo# Rewarded ad hidden",
            "[Info] #StandInDemo# Showing store.purchase",
            "[Info] #StandInDemo# Focus False",
            "[Info] #StandInDemo# Pause True",
        }, lines);
    }

    [WindowFact]
    public void BuyingOnTheSheet_ClosesIt_ThenTheBannerAndAToastShow()
    {
        var (image, lines) = RunDemo(130);

        // Everything before the press on buy is dropped, as the test above covers it. If buy was
        // never pressed nothing is left, and the comparison fails.
        Assert.Equal(new[]
        {
            "[Info] #StandInDemo# Pressing buy of store.purchase",
            // The answer runs at step 3; the return pair reaches components at the next step 2.
            "[Info] #StandInDemo# Purchase sheet answered buy",
            "[Info] #StandInDemo# Pause False",
            "[Info] #StandInDemo# Focus True",
        }, lines.SkipWhile(l => !l.Contains("Pressing buy", StringComparison.Ordinal)).ToArray());
        AssertColour(image, 4, Height - 4, RaylibStandInPresenter.StripColour, "the banner strip");
        // The strip stands on the window's bottom edge, so its top row is the window's height less
        // the strip's; two rows further down is just inside it.
        var stripTop = Height - StandInLayout.StripPixels(170f, Height);
        AssertColour(image, 4, (int)stripTop + 2, RaylibStandInPresenter.StripColour, "the banner strip's top");
        var toast = image[Width / 2, 20];
        Assert.True(toast.R < 60 && toast.B > toast.R, $"no toast at the top: {toast}");
    }

    private static void AssertColour(PngImage image, int x, int y, RColor expected, string what)
    {
        // Each channel may differ by 3, so an expected 100 accepts 97 to 103. Alpha is not
        // compared.
        var seen = image[x, y];
        Assert.True(Math.Abs(seen.R - expected.R) <= 3 && Math.Abs(seen.G - expected.G) <= 3 && Math.Abs(seen.B - expected.B) <= 3,
            $"{what} at ({x}, {y}): saw {seen}, expected ({expected.R}, {expected.G}, {expected.B})");
    }
}
