/*
 * Starts the game twice as a separate process over one data folder and judges it by its
 * screenshots. RunScript writes the commands to a file, runs the process and demands exit code 0.
 * Rects then reads the element rectangles from the JSON beside each shot, Inside and Track pick
 * one pixel of an element, and AssertNear compares it with a theme colour. The order matters: the
 * save is made before the first run, and the second run checks the music choice that the first one
 * left in the data folder.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Text.Json;
using Dwellara.Desktop.Tests.Support;
using Dwellara.Engine.Mathematics;
using Dwellara.UI.Look;
using Xunit;

namespace Dwellara.Desktop.Tests.Screens;

/// <summary>
/// The real game in the window from a save whose character has a career, driven with the mouse: the main screen's
/// offer column, the settings screen and its audio switches (the choice outlives the run), and the boost screen.
/// </summary>
[Collection(DesktopRunCollection.Name)]
public sealed class OffersAndSettingsWindowTests : WindowRunFolder
{
    public OffersAndSettingsWindowTests() : base("offers")
    {
    }

    /// <summary>
    /// Handed over for each process run, so a test with two runs may take up to twice this.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(3);

    /// <summary>
    /// The name becomes the script's file name, so runs with different names keep separate scripts
    /// in the folder.
    /// </summary>
    private DesktopProcess.Result RunScript(string name, IEnumerable<string> lines)
    {
        var script = Path.Combine(_folder, name + ".script");
        File.WriteAllLines(script, lines);
        var result = DesktopProcess.Run(new[] { "--dev", "--script", script, "--data", Data, "--culture", "en-US" }, Timeout);
        // On failure the message carries the process's output and errors, the only view the test
        // has into the other process.
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Errors}");
        return result;
    }

    [WindowFact]
    public void TheSettingsSwitches_MuteTheMusic_AndTheChoiceIsThereInTheNextRun_AndTheBoostButtonOpensTheBoostScreen()
    {
        // File.WriteAllLines does not create folders, so this one has to exist before RunScript
        // writes the script into it.
        Directory.CreateDirectory(_folder);
        Directory.CreateDirectory(ShotFolder);
        CareerSave.Make(Data);

        // Each screenshot follows a pause, because the checks below read single pixels and a
        // screen still moving or fading would give other colours. The names after a shot's path
        // are the elements whose rectangles can be looked up afterwards.
        RunScript("first", new[]
        {
            "wait-exists MainMenu.Settings 3000",
            "wait 1",
            $"screenshot {Shot("main")} MainMenu.VideoPowerUp MainMenu.Robot MainMenu.Settings",
            "tap MainMenu.Settings",
            "wait-interactable SettingsMenu.MusicSwitch 300",
            "wait 0.8",
            $"screenshot {Shot("settings")} SettingsMenu.Body SettingsMenu.MusicSwitch SettingsMenu.SoundSwitch",
            "tap SettingsMenu.MusicSwitch",
            "wait 0.5",
            $"screenshot {Shot("settings-music-off")} SettingsMenu.MusicSwitch SettingsMenu.SoundSwitch",
            "tap SettingsMenu.Close",
            "wait 0.8",
            "tap MainMenu.VideoPowerUp",
            "wait-interactable VideoX2Menu.Close 300",
            "wait 0.8",
            $"screenshot {Shot("boost")} VideoX2Menu.Body VideoX2Menu.Campaign.Ticks VideoX2Menu.Close",
            "key Escape",
            "wait 0.8",
            $"screenshot {Shot("back")} VideoX2Menu.Body MainMenu.VideoPowerUp",
        });

        var main = Rects(Shot("main"));
        var mainImage = PngImage.Read(Shot("main"));
        // The offer column on the right under the header: the boost button in its green, the robot's in yellow.
        AssertNear(Inside(mainImage, main["MainMenu.VideoPowerUp"]!.Value), UiTheme.Positive, "boost button");
        AssertNear(Inside(mainImage, main["MainMenu.Robot"]!.Value), UiTheme.Warning, "robot button");
        // Compares the button's left edge with the middle of the image, so the whole button has to
        // lie in the right half.
        Assert.True(main["MainMenu.VideoPowerUp"]!.Value.X > mainImage.Width / 2f, "the boost button sits on the right");

        var settings = Rects(Shot("settings"));
        var settingsImage = PngImage.Read(Shot("settings"));
        AssertNear(Track(settingsImage, settings["SettingsMenu.MusicSwitch"]!.Value), UiTheme.Positive, "music switch on");
        AssertNear(Track(settingsImage, settings["SettingsMenu.SoundSwitch"]!.Value), UiTheme.Positive, "sound switch on");
        var off = Rects(Shot("settings-music-off"));
        var offImage = PngImage.Read(Shot("settings-music-off"));
        // Only the music switch was tapped between the two shots, so its track must change colour
        // while the sound switch keeps the one it had.
        AssertNear(Track(offImage, off["SettingsMenu.MusicSwitch"]!.Value), UiTheme.Disabled, "music switch off");
        AssertNear(Track(offImage, off["SettingsMenu.SoundSwitch"]!.Value), UiTheme.Positive, "sound switch still on");

        var boost = Rects(Shot("boost"));
        var boostImage = PngImage.Read(Shot("boost"));
        var body = boost["VideoX2Menu.Body"]!.Value;
        // The middle of the panel is sampled here, at X + W/2 and Y + H/2, unlike Inside, which
        // stays near the left end.
        AssertNear(boostImage[(int)(body.X + body.W / 2), (int)(body.Y + body.H * 0.5f)], UiTheme.Paper, "boost screen body");
        Assert.NotNull(boost["VideoX2Menu.Campaign.Ticks"]);
        // The body was asked for in this shot too, so its name is in the JSON with a null value,
        // which shows that Escape closed the screen.
        Assert.Null(Rects(Shot("back"))["VideoX2Menu.Body"]);

        // A new run reads the saved choice: the music switch opens off.
        RunScript("second", new[]
        {
            "wait-exists MainMenu.Settings 3000",
            "wait 1",
            "tap MainMenu.Settings",
            "wait-interactable SettingsMenu.MusicSwitch 300",
            "wait 0.8",
            $"screenshot {Shot("settings-next-run")} SettingsMenu.MusicSwitch SettingsMenu.SoundSwitch",
        });
        var next = Rects(Shot("settings-next-run"));
        var nextImage = PngImage.Read(Shot("settings-next-run"));
        // Nothing in the second script taps a switch, so the colour can only come from what the
        // first run stored.
        AssertNear(Track(nextImage, next["SettingsMenu.MusicSwitch"]!.Value), UiTheme.Disabled, "music switch off in the next run");
        AssertNear(Track(nextImage, next["SettingsMenu.SoundSwitch"]!.Value), UiTheme.Positive, "sound switch on in the next run");
    }

    // A point of the element's own colour: near its left end, halfway down, clear of the caption and the switch's mark.
    private static (byte R, byte G, byte B, byte A) Inside(PngImage image, (float X, float Y, float W, float H) rect) =>
        image[(int)(rect.X + Math.Max(6f, rect.W * 0.08f)), (int)(rect.Y + rect.H / 2)];

    // A switch's track shows at its middle, where the mark never sits.
    private static (byte R, byte G, byte B, byte A) Track(PngImage image, (float X, float Y, float W, float H) rect) =>
        image[(int)(rect.X + rect.W / 2), (int)(rect.Y + rect.H / 2)];

    /// <summary>
    /// Maps each element named in the shot's JSON to its rectangle, or to null where the JSON holds
    /// null. A name that was never asked for is not in the map, and indexing it throws instead of
    /// giving null.
    /// </summary>
    private static Dictionary<string, (float X, float Y, float W, float H)?> Rects(string shot)
    {
        using var json = JsonDocument.Parse(File.ReadAllText(shot + ".json"));
        var result = new Dictionary<string, (float, float, float, float)?>();
        foreach (var element in json.RootElement.GetProperty("elements").EnumerateObject())
        {
            result[element.Name] = element.Value.ValueKind == JsonValueKind.Null
                ? null
                : (element.Value.GetProperty("x").GetSingle(), element.Value.GetProperty("y").GetSingle(),
                    element.Value.GetProperty("width").GetSingle(), element.Value.GetProperty("height").GetSingle());
        }
        return result;
    }

    /// <summary>
    /// Theme colours run from 0 to 1 and are scaled to 255 before comparing. Each of red, green and
    /// blue may differ by up to 10, and alpha is ignored: an expected 0.5 is 127.5, so 118 to 137
    /// pass.
    /// </summary>
    private static void AssertNear((byte R, byte G, byte B, byte A) seen, Color expected, string what) =>
        Assert.True(Math.Abs(seen.R - expected.r * 255f) <= 10 && Math.Abs(seen.G - expected.g * 255f) <= 10 && Math.Abs(seen.B - expected.b * 255f) <= 10,
            string.Format(CultureInfo.InvariantCulture, "{0}: saw {1}, expected {2}", what, seen, expected));
}
