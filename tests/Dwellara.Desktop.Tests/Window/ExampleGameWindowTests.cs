/*
 * Plays the example game in a real window by script and checks the screenshots by element places
 * and colour counts. Each test hands its switches and steps to RunScript, which starts the game at
 * 540x960 and returns only if the process exited with 0; the shots are read after that. The
 * scripts take a portrait shot, resize to 1280x720 and take another, so the same assertions can
 * run over both shapes. Colour thresholds are mostly shares of an element's area, which lets them
 * hold at either size.
 */
using System;
using System.IO;
using Dwellara.Desktop.Tests.Support;
using Dwellara.UI.Look;
using Xunit;

namespace Dwellara.Desktop.Tests.Window;

/// <summary>The template's example game in a window: its navigation menu, and the inventory sample after a scripted drag, portrait and landscape.</summary>
[Collection(WindowCollection.Name)]
public sealed class ExampleGameWindowTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(3);
    /// <summary>
    /// A fresh name for each test instance keeps script, save data and shots apart. RunScript
    /// creates the folder, and Dispose removes it with all its contents.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "dwellara-example-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    private string Shot(string name) => Path.Combine(_folder, "shots", name + ".png");

    /// <summary>
    /// Writes the steps one to a line, runs the game on them and fails with the process's output
    /// and errors if the exit code is not 0. The caller's switches follow the common ones and
    /// choose what the game opens.
    /// </summary>
    private void RunScript(string[] switches, params string[] steps)
    {
        Directory.CreateDirectory(_folder);
        var script = Path.Combine(_folder, "example.script");
        File.WriteAllLines(script, steps);
        var args = new System.Collections.Generic.List<string> { "--dev", "--script", script, "--size", "540x960", "--data", Path.Combine(_folder, "data"), "--culture", "en-US" };
        args.AddRange(switches);
        var result = DesktopProcess.Run(args.ToArray(), Timeout);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Errors}");
    }

    [WindowFact]
    public void TheNavigationMenu_ShowsItsSampleButtonsOverTheMainMenu_InBothShapes()
    {
        // These are object paths, used both as targets in the script and as keys into the recorded
        // rectangles, so the two uses must match exactly.
        const string Gacha = "ExampleNavigationMenu/Panel/GachaButton";
        const string Levels = "ExampleNavigationMenu/Panel/LevelButton";
        const string Band = "ExampleMainMenu/TitleBand";
        const string Settings = "ExampleNavigationMenu/Panel/SettingsButton";
        const string TemplateMain = "ExampleNavigationMenu/Panel/TemplateMainMenuButton";
        const string Video = "TemplateMainMenu/Content/VideoButton";
        // Tapping the template's menu button comes last because it opens another menu, and the two
        // shots before it need the navigation menu in view.
        RunScript(new[] { "--example-game" },
            "wait-interactable " + Gacha + " 3000",
            "wait 1",
            "screenshot " + Shot("portrait") + " " + Gacha + " " + Levels + " " + Band + " " + Settings,
            "resize 1280x720",
            "wait 1",
            "screenshot " + Shot("landscape") + " " + Gacha + " " + Levels + " " + Band + " " + Settings,
            "tap " + TemplateMain,
            "wait 1",
            "screenshot " + Shot("template-main") + " " + Video);

        // The name picks the shot and the width is the window's at that moment, needed for the
        // centring and full-width checks.
        foreach (var (name, width) in new[] { ("portrait", 540), ("landscape", 1280) })
        {
            var image = PngImage.Read(Shot(name));
            var rects = ShotElements.Rects(Shot(name));
            // Value throws if the element had no place in the shot, so a missing button fails here
            // before any pixel is counted.
            var gacha = rects[Gacha]!.Value;
            var levels = rects[Levels]!.Value;
            var band = rects[Band]!.Value;
            // The buttons are the accent colour, one above the other inside the window, with their captions and icons.
            Assert.True(ShotElements.Pixels(image, gacha, UiTheme.Accent) > gacha.W * gacha.H * 0.6, name + ": the gacha button is drawn");
            // A plain accent rectangle would pass the check above; more than 50 pixels in the
            // colour used on top of it show that something is written or drawn there.
            Assert.True(ShotElements.Pixels(image, gacha, UiTheme.OnAccent) > 50, name + ": the gacha button has its caption and icon");
            Assert.True(levels.Y > gacha.Y + gacha.H && levels.Y + levels.H <= image.Height, name + ": the level button is below, inside the window");
            // The button's centre may be 4 pixels off the window's middle: 266 to 274 at width
            // 540, 636 to 644 at 1280.
            Assert.InRange(gacha.X + gacha.W / 2, width / 2 - 4, width / 2 + 4);
            // The main menu's title band runs across the top.
            Assert.Equal((0f, (float)width), (band.X, band.W));
            // Up to 40 percent of the band may be other colours, which leaves room for the title
            // on it.
            Assert.True(ShotElements.Pixels(image, (band.X, band.Y, band.W, band.H), UiTheme.BarColor, 12) > band.W * band.H * 0.6, name + ": the title band");
            // The seventh row, the template's settings, still fits the panel inside the window.
            var settings = rects[Settings]!.Value;
            Assert.True(settings.Y > levels.Y + levels.H && settings.Y + settings.H <= image.Height, name + ": the settings button is below the levels, inside the window");
            Assert.True(ShotElements.Pixels(image, settings, UiTheme.Accent) > settings.W * settings.H * 0.6, name + ": the settings button is drawn");
        }
        // The template's main menu opens from its row, with its Video button.
        var main = PngImage.Read(Shot("template-main"));
        // The video button was asked for only in this last shot, so its rectangle must come from
        // there.
        var video = ShotElements.Rects(Shot("template-main"))[Video]!.Value;
        Assert.True(ShotElements.Pixels(main, video, UiTheme.Accent) > video.W * video.H * 0.6, "the video button is drawn");
        Assert.True(ShotElements.Pixels(main, video, UiTheme.OnAccent) > 50, "the video button has its caption and icon");
    }

    [WindowFact]
    public void TheInventorySample_AfterADrag_ShowsTheItemInItsNewSlot_InBothShapes()
    {
        // The drag's 196 pixels are two steps of 98 to the right, which takes the item from Slot2
        // to Slot4. Another window width would change the scale and so the distance.
        const string From = "BaseInventory/Slots/Slot2";
        const string To = "BaseInventory/Slots/Slot4";
        // At 540 wide the canvas is half scale: a slot and its gap are 98 pixels.
        RunScript(new[] { "--sample", "inventory" },
            "wait-exists " + From + "/ItemTemplate(Clone) 3000",
            "wait 1",
            "screenshot " + Shot("before") + " " + From + " " + To,
            "drag " + From + " 196 0 12",
            "wait 1",
            "screenshot " + Shot("portrait") + " " + From + " " + To,
            "resize 1280x720",
            "wait 1",
            "screenshot " + Shot("landscape") + " " + From + " " + To);

        // The middle half of a slot: the item's card when it holds one, else the slot's own shade.
        static (float X, float Y, float W, float H) Inner((float X, float Y, float W, float H) r) => (r.X + r.W / 4, r.Y + r.H / 4, r.W / 2, r.H / 2);
        var before = PngImage.Read(Shot("before"));
        var beforeRects = ShotElements.Rects(Shot("before"));
        // Before, the sword's card is in the third slot and the fifth is empty.
        Assert.True(ShotElements.Pixels(before, Inner(beforeRects[From]!.Value), UiTheme.Paper, 6) > 200, "the item's card in its slot");
        // The target must hold no card colour at first, or finding it there later would prove
        // nothing about the drag.
        Assert.Equal(0, ShotElements.Pixels(before, Inner(beforeRects[To]!.Value), UiTheme.Paper, 6));
        // The landscape shot follows a resize without another drag, so it shows that the item
        // keeps its new slot when the layout changes.
        foreach (var name in new[] { "portrait", "landscape" })
        {
            var image = PngImage.Read(Shot(name));
            var rects = ShotElements.Rects(Shot(name));
            // Only the middle is measured, which keeps borders and neighbours out: a slot at X 100
            // with W 80 is read from 120 to 160.
            var from = Inner(rects[From]!.Value);
            var to = Inner(rects[To]!.Value);
            Assert.Equal(0, ShotElements.Pixels(image, from, UiTheme.Paper, 6));
            // Having no card colour is not enough, since something else could cover the slot; at
            // least nine tenths must be the slot's own shade.
            Assert.True(ShotElements.Pixels(image, from, UiTheme.PaperShade, 6) > from.W * from.H * 0.9, name + ": the old slot is empty");
            // A fifth is enough because the item's picture covers part of the card. The next check
            // closes the gap by allowing less than a tenth of the slot's shade.
            Assert.True(ShotElements.Pixels(image, to, UiTheme.Paper, 6) > to.W * to.H * 0.2, name + ": the item's card is in the new slot");
            Assert.True(ShotElements.Pixels(image, to, UiTheme.PaperShade, 6) < to.W * to.H * 0.1, name + ": the card covers the slot");
        }
    }
}
