/*
 * Runs the real game in a window and judges it by counting pixels of known colours in two pictures
 * from the same run. Each test makes a career save on a ManualClock, starts the game on a clock a
 * minute later and drives it with a script of waits, taps and screenshots. The pair shows the
 * house before and after the robot is bought, or by night and by day, so a colour that was on
 * screen anyway cannot pass for the change.
 */
using System;
using System.IO;
using Dwellara.Characters.Views;
using Dwellara.Desktop.Tests.Support;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Time;
using Dwellara.Game.DayCycle;
using Dwellara.Home.World;
using Xunit;

namespace Dwellara.Desktop.Tests.Window;

/// <summary>The real game in a window: the robot bought on its menu stands in the house; at night the windows glow.</summary>
[Collection(DesktopRunCollection.Name)]
public sealed class CompanionsAndNightWindowTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "dwellara-companions-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_data))
            Directory.Delete(_data, recursive: true);
    }

    /// <summary>
    /// The size keeps the theory's cases apart and the process id keeps test processes running side
    /// by side apart. The pictures lie outside _data, so Dispose leaves them.
    /// </summary>
    private static string Shot(string what, int width, int height) =>
        Path.Combine(Path.GetTempPath(), $"dwellara-{what}-{width}x{height}-{Environment.ProcessId}.png");

    /// <summary>
    /// Starts the run later than the default start the save's own clock begins at, so the game does
    /// not open a save from its future.
    /// </summary>
    private static ManualClock ClockAfterTheSave() => new(ManualClock.DefaultStartUtc + TimeSpan.FromMinutes(1));

    private static void Delete(params string[] paths)
    {
        foreach (var path in paths)
        {
            if (File.Exists(path))
                File.Delete(path);
        }
    }

    [WindowTheory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void TheRobotBoughtOnItsMenu_StandsInTheHouse_WithItsMetalHeadAndVisor(int width, int height)
    {
        // Saved at noon: the house by day.
        CareerSave.Make(_data, "KITCHEN", c =>
        {
            ((Dwellara.Game.DayCycle.DayCycleController)c.Resolve(typeof(Dwellara.Game.DayCycle.DayCycleController))).FakeDayLight();
            return 0;
        }, new ManualClock());
        var before = Shot("robot-before", width, height);
        var after = Shot("robot-after", width, height);
        // Pictures outlive their run and a process id can come round again, so an old file of the
        // same name is removed before it could be read as this run's.
        Delete(before, after);

        // MainMenu.Settings is waited for after the purchase so that the second picture shows the
        // main screen again, as the first does, and not the robot's menu.
        var result = InProcessWindow.Run(new[] { "--dev", "--size", $"{width}x{height}", "--data", _data, "--culture", "en-US" }, new[]
        {
            "wait-interactable MainMenu.Robot 3000", "wait 1", "screenshot " + before,
            "tap MainMenu.Robot", "wait-interactable RobotMenu.Buy 600", "tap RobotMenu.Buy", "answer-standin 300",
            "wait-interactable MainMenu.Settings 1200", "wait 1", "screenshot " + after,
        }, ClockAfterTheSave());

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Errors}");
        var was = PngImage.Read(before);
        var now = PngImage.Read(after);
        var (metalBefore, visorBefore) = (was.Count(CharacterTemplates.RobotMetal), was.Count(CharacterTemplates.RobotVisor));
        var (metal, visor) = (now.Count(CharacterTemplates.RobotMetal), now.Count(CharacterTemplates.RobotVisor));
        // A few stray pixels are allowed, but the colours must be nearly absent at first, or
        // finding them after the purchase would prove nothing.
        Assert.True(metalBefore < 10 && visorBefore < 10, $"robot colours before the buy: metal {metalBefore}, visor {visorBefore}");
        Assert.True(metal > 60 && visor > 8, $"the robot after the buy: metal {metal}, visor {visor} pixels");
    }

    [WindowTheory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void AtNight_TheWindowsGlowTheLampsShineAndTheStarsAreOut_AndByDayTheyAreOut(int width, int height)
    {
        // A new career's save starts its day at midnight; the window run goes on from there on the fixed-step clock.
        CareerSave.Make(_data, clock: new ManualClock());
        var night = Shot("night", width, height);
        var day = Shot("day", width, height);
        Delete(night, day);

        // With a day of two minutes, 40 seconds are a third of it: from midnight to about eight in
        // the morning. The scale is set back to 1 before the second picture.
        var result = InProcessWindow.Run(new[] { "--dev", "--size", $"{width}x{height}", "--data", _data, "--culture", "en-US" }, new[]
        {
            "wait-interactable MainMenu.Settings 3000", "screenshot " + night,
            // Forty seconds on, of the game's two-minute days: the morning.
            "timescale 10", "wait 40", "timescale 1", "wait 0.5", "screenshot " + day,
        }, ClockAfterTheSave());

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Errors}");
        var dark = PngImage.Read(night);
        var light = PngImage.Read(day);
        var windows = (Night: dark.Count(HomePalette.LitWindow), Day: light.Count(HomePalette.LitWindow));
        var lamps = (Night: dark.Count(HomePalette.LampOn), Day: light.Count(HomePalette.LampOn));
        // Each picture is searched for its own shade of grass, so both counts must be high, unlike
        // those of the windows and lamps, which must fall by day.
        var grass = (Night: dark.Count(HomePalette.GrassNight), Day: light.Count(HomePalette.Grass));
        Assert.True(windows.Night > 400 && windows.Day < 60, $"lit window pixels: night {windows.Night}, day {windows.Day}");
        Assert.True(lamps.Night > 40 && lamps.Day < 5, $"lit lamp pixels: night {lamps.Night}, day {lamps.Day}");
        Assert.True(grass.Night > 2000 && grass.Day > 2000, $"grass: night's {grass.Night}, day's {grass.Day}");
        // The night count above would also pass if only part of the grass had changed shade; this
        // rules out leftovers of the day's.
        Assert.True(dark.Count(HomePalette.Grass) < 20, "the day's grass at night");
        var stars = (Night: dark.Count(SkyDecor.StarColour), Day: light.Count(SkyDecor.StarColour));
        var clouds = (Night: dark.Count(SkySystem.DefaultNightNearCloud), Day: light.Count(SkySystem.DefaultDayNearCloud));
        Assert.True(stars.Night > 10 && stars.Day == 0, $"star pixels: night {stars.Night}, day {stars.Day}");
        // Clouds are there at both times and only their shade changes, so, as with the grass, each
        // picture is held to its own colour.
        Assert.True(clouds.Night > 500 && clouds.Day > 500, $"near cloud pixels: night {clouds.Night}, day {clouds.Day}");
    }
}
