/*
 * Plays two scripted boots in the window on one shared data folder, then checks the screenshots
 * they leave behind. The second boot continues from what the first one saved, so their order
 * matters. A boot that exits with anything but 0 stops the test before the pictures are examined.
 * The scripts and settings come from PlaythroughTests, and the closer checks of two tutorial
 * pictures from FirstBootTutorialWindowTests.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Dwellara.Desktop.Tests.Game;
using Dwellara.Desktop.Tests.Support;
using Dwellara.Engine.Time;
using Xunit;

namespace Dwellara.Desktop.Tests.Window;

/// <summary>
/// The playthrough in a real window under the virtual display: the first boot to the second house, the window closed,
/// the second boot. Its screenshots stay in TestResults/playthrough/, each checked at its named elements.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PlaythroughWindowTests : IDisposable
{
    /// <summary>
    /// Lies beside the test binaries and outside the data folder, so Dispose does not remove it.
    /// </summary>
    public static readonly string Shots = Path.Combine(AppContext.BaseDirectory, "TestResults", "playthrough");

    private readonly string _data = Path.Combine(Path.GetTempPath(), "dwellara-playthrough-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_data))
            Directory.Delete(_data, recursive: true);
    }

    private void Play(string script, DateTime at)
    {
        var lines = PlaythroughTests.Script(script, Shots);
        var result = InProcessWindow.Run(new[] { "--dev", "--size", "540x960", "--data", _data, "--culture", "en-US" }, lines,
            new ManualClock(at), consentForm: true, settings: PlaythroughTests.Settings);
        // On failure the message keeps only script steps, tutorial progress and attempts to show
        // UI, without the repeated "not yet completed" lines, and of those the last 30, which lead
        // up to the stop.
        Assert.True(result.ExitCode == 0, $"{script}: exit {result.ExitCode}\n"
            + string.Join("\n", result.Output.Split('\n').Where(l => l.Contains("#Script# ", StringComparison.Ordinal)
                || (l.Contains("#Tutorial# ", StringComparison.Ordinal) && !l.Contains(" is not yet completed.", StringComparison.Ordinal))
                || l.Contains("#UI# Trying to show", StringComparison.Ordinal)).TakeLast(30)) + "\n" + result.Errors);
    }

    [WindowFact]
    public void ThePlaythrough_InAWindow_KeepsEachKeyScreen()
    {
        Directory.CreateDirectory(Shots);
        // Pictures from an earlier run are removed first, otherwise the existence check below
        // could pass on a stale file.
        foreach (var old in Directory.GetFiles(Shots))
            File.Delete(old);
        var boot = new DateTime(2026, 3, 10, 10, 0, 0, DateTimeKind.Utc);
        Play("first-boot.script", boot);
        // The clock is set by hand, so the second boot finds a save one hour old, at 11:00 UTC,
        // without any real waiting.
        Play("second-boot.script", boot + TimeSpan.FromHours(1));

        var expected = new[] { "first-customization", "career-selector", "intro", "career-pointer", "career-menu", "shop-street", "room-editor", "new-job",
            "house-menu", "move", "main-after-reload" };
        foreach (var name in expected)
        {
            var shot = Path.Combine(Shots, name + ".png");
            Assert.True(File.Exists(shot), name + " was not kept");
            var image = PngImage.Read(shot);
            Assert.Equal((540, 960), (image.Width, image.Height));
            // An element named in the screenshot step but not found on the screen has a null
            // rectangle, and the message names both the picture and the element.
            foreach (var (element, rect) in ShotElements.Rects(shot))
                Assert.True(rect is not null, $"{name}: {element} is not on the screen");
        }
        // The portrait first boot's grandma and hand, as the landscape one's are checked.
        FirstBootTutorialWindowTests.CheckMeeting(Path.Combine(Shots, "intro.png"), 540, 960);
        FirstBootTutorialWindowTests.CheckPointer(Path.Combine(Shots, "career-pointer.png"));
    }
}
