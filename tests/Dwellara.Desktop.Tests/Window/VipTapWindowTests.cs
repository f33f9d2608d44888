/*
 * Makes a saved career, then runs a script in the game's window that waits for the VIP button,
 * taps it once and answers the modal which that tap should open. The exit code shows that the
 * script got through, and the log line shows that a modal was there to answer.
 */
using System;
using System.IO;
using Dwellara.Desktop.Tests.Support;
using Dwellara.Engine.Time;
using Xunit;

namespace Dwellara.Desktop.Tests.Window;

/// <summary>The VIP visitor's button in the real game's window: its first tap plays the rewarded video.</summary>
[Collection(DesktopRunCollection.Name)]
public sealed class VipTapWindowTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "dwellara-vip-tap-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_data))
            Directory.Delete(_data, recursive: true);
    }

    [WindowFact]
    public void TheFirstTapOnTheVipButton_PlaysTheVideo()
    {
        // The save has to be in the folder before the game starts on it; the run's clock begins
        // one minute after the default start time.
        CareerSave.Make(_data, clock: new ManualClock());
        var result = InProcessWindow.Run(new[] { "--dev", "--size", "540x960", "--data", _data, "--culture", "en-US" }, new[]
        {
            "wait-interactable MainMenu.Settings 3000", "timescale 20", "wait 40", "drag @270,420 0 0 1",
            "wait-interactable MainMenu.VipCta 3000", "timescale 1", "tap MainMenu.VipCta", "answer-standin 120",
        }, new ManualClock(ManualClock.DefaultStartUtc + TimeSpan.FromMinutes(1)));

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Errors}");
        Assert.Contains("#Script# Answered a device stand-in's modal", result.Output, StringComparison.Ordinal);
    }
}
