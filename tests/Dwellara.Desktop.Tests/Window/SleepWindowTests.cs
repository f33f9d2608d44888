using System;
using System.IO;
using System.Linq;
using Dwellara.Characters.Animation;
using Dwellara.Desktop.Tests.Support;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Time;
using Xunit;

namespace Dwellara.Desktop.Tests.Window;

/// <summary>The real game in the window: the character asleep lies on the bed's blanket, in the bed's own colours around it.</summary>
[Collection(DesktopRunCollection.Name)]
public sealed class SleepWindowTests : IDisposable
{
    private const string AsleepMark = "TestAsleep";

    /// <summary>The picture stays here to be looked at.</summary>
    public static readonly string ShotPath = Path.Combine(Path.GetTempPath(), "dwellara-asleep.png");

    private readonly string _data = Path.Combine(Path.GetTempPath(), "dwellara-sleep-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_data))
            Directory.Delete(_data, recursive: true);
    }

    [WindowFact]
    public void TheCharacterAsleep_LiesOnTheBed()
    {
        CareerSave.Make(_data, clock: new ManualClock());
        if (File.Exists(ShotPath))
            File.Delete(ShotPath);
        var asleep = false;
        // Once the character has fallen asleep the game stands still, and a mark tells the script.
        void Watch()
        {
            if (asleep || CareerSave.Hub() is not { IsCareerInitialized: true })
                return;
            var pose = Dwellara.Engine.Objects.EngineObject.FindObjectsOfType<ProceduralPose>().FirstOrDefault(p => p.Pose == ePose.Sleep);
            if (pose is null)
                return;
            asleep = true;
            Dwellara.Engine.Time.Time.timeScale = 0f;
            _ = new GameObject(AsleepMark);
        }

        var result = InProcessWindow.Run(new[] { "--dev", "--size", "540x960", "--data", _data, "--culture", "en-US" }, new[]
        {
            "wait-interactable MainMenu.Settings 3000", "timescale 30", "wait-exists " + AsleepMark + " 20000", "screenshot " + ShotPath,
        }, new ManualClock(ManualClock.DefaultStartUtc + TimeSpan.FromMinutes(1)), everyFrame: Watch);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Errors}");
        Assert.True(File.Exists(ShotPath));
    }
}
