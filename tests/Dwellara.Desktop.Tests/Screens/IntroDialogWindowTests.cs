using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Text.Json;
using System.Text.Json.Nodes;
using Dwellara.Desktop.Tests.Support;
using Dwellara.Engine.Mathematics;
using Dwellara.Screens.Dialog;
using Dwellara.UI.Look;
using Xunit;

namespace Dwellara.Desktop.Tests.Screens;

/// <summary>
/// The real game in the window from a save whose character has a career but has not been greeted yet (a save from
/// before the greeting): the dialog box rises with the grandma's line over the dimmed house, and taps with the mouse
/// go through the lines until it is gone.
/// </summary>
[Collection(DesktopRunCollection.Name)]
public sealed class IntroDialogWindowTests : WindowRunFolder
{
    public IntroDialogWindowTests() : base("intro")
    {
    }

    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(3);

    [WindowFact]
    public void AnUngreetedCharacter_IsWelcomedInTheDialogBox_AndMouseTapsGoThroughTheLinesUntilItCloses()
    {
        MakeUngreetedSave();

        var script = Path.Combine(_folder, "intro.script");
        var lines = new List<string>
        {
            "wait-exists MainMenu.Settings 3000",
            "wait-exists DialogBox.TextTab 300",
            "wait 3",
            $"screenshot {Shot("first-line")} DialogBox.Content DialogBox.TextTab DialogBox.Speaker DialogBox.Name DialogBox.Text MainMenu.Settings",
        };
        // One tap a line: each has finished typing by the time of the tap, so the tap goes on.
        for (var i = 0; i < IntroDialog.Lines.Count; i++)
        {
            lines.Add("tap DialogBox.Background");
            lines.Add("wait 2.5");
            if (i == IntroDialog.Lines.Count - 2)
                lines.Add($"screenshot {Shot("clerk-line")} DialogBox.Content DialogBox.Name DialogBox.Speaker");
        }
        lines.Add("wait 1");
        lines.Add($"screenshot {Shot("closed")} DialogBox.Content MainMenu.Settings");
        File.WriteAllLines(script, lines);

        var result = DesktopProcess.Run(new[] { "--dev", "--script", script, "--data", Data, "--culture", "en-US" }, Timeout);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Errors}");

        var first = Rects(Shot("first-line"));
        var image = PngImage.Read(Shot("first-line"));
        var tab = first["DialogBox.TextTab"]!.Value;
        var text = first["DialogBox.Text"]!.Value;
        var speaker = first["DialogBox.Speaker"]!.Value;
        // The box sits in the lower part of the screen on its paper, the line written in ink and the name in the accent.
        Assert.True(tab.Y > image.Height / 2f, $"text tab at {tab}");
        AssertNear(image[(int)(tab.X + 10), (int)(tab.Y + tab.H - 10)], UiTheme.Paper, "text tab");
        Assert.True(Count(image, text, UiTheme.Ink, 40) > 150, "the line is written");
        Assert.True(Count(image, first["DialogBox.Name"]!.Value, UiTheme.Accent, 40) > 40, "the speaker's name is written");
        // The grandma's portrait: her lilac clothes and her skin.
        Assert.True(Count(image, speaker, new Color(0.62f, 0.42f, 0.72f), 12) > 400, "the grandma's clothes");
        Assert.True(Count(image, speaker, new Color(0.96f, 0.8f, 0.69f), 12) > 400, "the grandma's face");
        // The house and the main screen are dimmed behind the box.
        var settings = first["MainMenu.Settings"]!.Value;
        var dimmed = image[(int)(settings.X + 8), (int)(settings.Y + settings.H / 2)];
        Assert.True(dimmed.R < UiTheme.InkSoft.r * 255f - 25, $"the settings button is dimmed: {dimmed}");

        var clerk = Rects(Shot("clerk-line"));
        var clerkImage = PngImage.Read(Shot("clerk-line"));
        Assert.True(Count(clerkImage, clerk["DialogBox.Speaker"]!.Value, UiTheme.Secondary, 12) > 400, "the clerk's teal clothes");

        var closed = Rects(Shot("closed"));
        Assert.Null(closed["DialogBox.Content"]);
        var closedImage = PngImage.Read(Shot("closed"));
        var button = closed["MainMenu.Settings"]!.Value;
        AssertNear(closedImage[(int)(button.X + 8), (int)(button.Y + button.H / 2)], UiTheme.InkSoft, "the settings button, no longer dimmed");
    }

    [WindowFact]
    public void InALandscapeWindow_TheBoxStandsInTheBottomLeftCorner_AtTheSizeItHasStandingUp_WithThePortraitOnItsCorner()
    {
        MakeUngreetedSave();
        var script = Path.Combine(_folder, "intro-landscape.script");
        File.WriteAllLines(script, new[]
        {
            "wait-exists MainMenu.Settings 3000",
            "wait-exists DialogBox.TextTab 300",
            "wait 3",
            $"screenshot {Shot("landscape-line")} DialogBox.TextTab DialogBox.Speaker DialogBox.Text",
        });

        var result = DesktopProcess.Run(new[] { "--dev", "--script", script, "--size", "1280x720", "--data", Data, "--culture", "en-US" }, Timeout);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Errors}");

        var rects = Rects(Shot("landscape-line"));
        var image = PngImage.Read(Shot("landscape-line"));
        var tab = rects["DialogBox.TextTab"]!.Value;
        var speaker = rects["DialogBox.Speaker"]!.Value;
        // A third of the window wide and more (a tab of the portrait's width), on the bottom edge, on the left.
        Assert.True(tab.W > image.Width / 3.5f && tab.X < 40 && tab.Y + tab.H > image.Height - 40 && tab.X + tab.W < image.Width / 2f,
            $"text tab at {tab} in {image.Width}x{image.Height}");
        // The portrait stands on the tab's upper left corner.
        Assert.True(speaker.X >= tab.X - 1 && speaker.X + speaker.W < tab.X + tab.W / 2f && Math.Abs(speaker.Y + speaker.H - tab.Y) < tab.H / 2f,
            $"portrait at {speaker}, text tab at {tab}");
        // The line is written at a size that reads: many ink pixels, not a smudge.
        Assert.True(Count(image, rects["DialogBox.Text"]!.Value, UiTheme.Ink, 40) > 150, "the line is written");
        Assert.True(Count(image, speaker, new Color(0.62f, 0.42f, 0.72f), 12) > 400, "the grandma's clothes");
    }

    private void MakeUngreetedSave()
    {
        Directory.CreateDirectory(ShotFolder);
        CareerSave.Make(Data);
        // The career was chosen in the save's own run, which greeted it; this save forgets that, as one made before would.
        var preferencesFile = Path.Combine(Data, "preferences.json");
        var preferences = JsonNode.Parse(File.ReadAllText(preferencesFile))!.AsObject();
        Assert.True(preferences.Remove(IntroDialog.GreetedKey("slot_0")), "the save's run did not keep its greeting");
        File.WriteAllText(preferencesFile, preferences.ToJsonString());
    }

    private static int Count(PngImage image, (float X, float Y, float W, float H) rect, Color color, int tolerance)
    {
        var count = 0;
        for (var y = Math.Max(0, (int)rect.Y); y < Math.Min(image.Height, (int)(rect.Y + rect.H)); y++)
        {
            for (var x = Math.Max(0, (int)rect.X); x < Math.Min(image.Width, (int)(rect.X + rect.W)); x++)
            {
                var p = image[x, y];
                if (Math.Abs(p.R - color.r * 255f) <= tolerance && Math.Abs(p.G - color.g * 255f) <= tolerance && Math.Abs(p.B - color.b * 255f) <= tolerance)
                    count++;
            }
        }
        return count;
    }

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

    private static void AssertNear((byte R, byte G, byte B, byte A) seen, Color expected, string what) =>
        Assert.True(Math.Abs(seen.R - expected.r * 255f) <= 10 && Math.Abs(seen.G - expected.g * 255f) <= 10 && Math.Abs(seen.B - expected.b * 255f) <= 10,
            string.Format(CultureInfo.InvariantCulture, "{0}: saw {1}, expected {2}", what, seen, expected));
}
