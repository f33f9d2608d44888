/*
 * Runs the desktop game as a separate process with a script of steps, then judges the run from its
 * exit code, its output and the screenshots the script took. One test opens the development menu
 * by key, closes it by a tap and compares three shots; the other gives a step that cannot succeed
 * and checks how it is reported. The script must be on disk before the process starts, and the
 * shots are read only after it has ended. Rects gives the places of named elements in a shot, and
 * Close is the colour comparison beneath both AssertNear and InkPixels.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Text.Json;
using Dwellara.Desktop.Tests.Support;
using Dwellara.Engine.Mathematics;
using Dwellara.UI;
using Dwellara.UI.Look;
using Xunit;

namespace Dwellara.Desktop.Tests.Window;

/// <summary>
/// A window script in the real game: the development menu opens over the world by its key, its close button is tapped
/// by name, and the screenshots before, during and after are checked by their pixels.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class DevelopmentMenuScriptTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(3);
    /// <summary>
    /// The random part gives each test instance its own folder, so saves and shots of one test
    /// cannot leak into another. Only the name is made here; each test creates the folder itself,
    /// which is why Dispose checks for it first.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "dwellara-script-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    private string Shot(string name) => Path.Combine(_folder, "shots", name + ".png");

    [WindowFact]
    public void Script_OpensTheMenuOverTheWorld_AndItsCloseButtonClosesIt()
    {
        var script = Path.Combine(_folder, "menu.script");
        Directory.CreateDirectory(_folder);
        // The first-look steps go ahead of the menu's own, so the menu steps start from the state
        // those leave. Element names after a screenshot's path ask for their places in that shot,
        // which Rects reads later.
        File.WriteAllLines(script, System.Linq.Enumerable.ToArray(System.Linq.Enumerable.Concat(FirstLookScript.Steps, new[]
        {
            "# The game scene is up once its UI system is; the boot splash fades out once the scene has entered.",
            "wait-exists " + UiNames.UISystem + " 3000",
            "wait 1",
            "screenshot " + Shot("world"),
            "key F1",
            "wait-interactable " + UiNames.DevelopmentMenuClose + " 120",
            "expect-text " + UiNames.DevelopmentMenuTitle + " " + Dwellara.UI.Development.DevelopmentMenu.TitleText,
            $"screenshot {Shot("open")} {UiNames.DevelopmentMenuPanel} {UiNames.DevelopmentMenuClose} {UiNames.DevelopmentMenuTitle}",
            "tap " + UiNames.DevelopmentMenuClose,
            "wait 0.5",
            $"screenshot {Shot("closed")} {UiNames.DevelopmentMenuPanel}",
        })));

        var result = DesktopProcess.Run(new[]
        {
            "--dev", "--script", script, "--data", Path.Combine(_folder, "data"), "--culture", "en-US",
        }, Timeout);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Errors}");
        // Ten is the number of menu steps in the script, its # line not being counted, and the
        // first-look part counts one less than its length. Adding or removing a step above means
        // changing the ten.
        Assert.Contains($"#Script# Finished {10 + FirstLookScript.Steps.Length - 1} steps", result.Output);
        Assert.Contains("#INPUT# hiding menu DevelopmentMenu", result.Output);

        var open = Rects(Shot("open"));
        // A name the shot recorded as null makes Value throw, so these three lines also prove that
        // the elements were on screen.
        var panel = open[UiNames.DevelopmentMenuPanel]!.Value;
        var close = open[UiNames.DevelopmentMenuClose]!.Value;
        var title = open[UiNames.DevelopmentMenuTitle]!.Value;
        var world = PngImage.Read(Shot("world"));
        var shown = PngImage.Read(Shot("open"));
        var closed = PngImage.Read(Shot("closed"));
        // Halfway across the panel and 30 pixels below its top edge. The same point is read in all
        // three shots, so it must show plain paper when the menu is open.
        var panelInside = ((int)(panel.X + panel.W / 2), (int)(panel.Y + 30));
        // Just inside the left edge at mid height, to read the button's fill rather than its
        // caption.
        var closeInside = ((int)(close.X + 12), (int)(close.Y + close.H / 2));
        var outside = (10, 10);

        // Before: what the fresh game shows behind (the new character's career selector over the menu background), nothing of the menu.
        AssertNear(world[panelInside.Item1, panelInside.Item2], UiTheme.PaperShade, "the career selector's background at the panel");
        // Open: the paper panel, the accent close button, the title's ink, the shade over the world around it.
        AssertNear(shown[panelInside.Item1, panelInside.Item2], UiTheme.Paper, "panel");
        AssertNear(shown[closeInside.Item1, closeInside.Item2], UiTheme.Accent, "close button");
        // The shade is translucent, so the expected colour is computed from the world's own pixel
        // at the same point in the earlier shot.
        AssertNear(shown[outside.Item1, outside.Item2], Blend(UiTheme.Shade, world[outside.Item1, outside.Item2]), "shade");
        Assert.True(InkPixels(shown, title) > 50, "the title is written");
        // Closed: the panel is gone and the world shows again where it stood.
        Assert.Null(Rects(Shot("closed"))[UiNames.DevelopmentMenuPanel]);
        // Exact equality with the shot taken before the menu opened, without the tolerance of
        // AssertNear: whatever lies behind these two points has to stand still between the shots.
        Assert.Equal(world[panelInside.Item1, panelInside.Item2], closed[panelInside.Item1, panelInside.Item2]);
        Assert.Equal(world[outside.Item1, outside.Item2], closed[outside.Item1, outside.Item2]);
    }

    [WindowFact]
    public void Script_WithAFailingStep_LogsItAndExitsWithItsOwnCode()
    {
        var script = Path.Combine(_folder, "fail.script");
        Directory.CreateDirectory(_folder);
        // The second step allows only 5 frames and nothing has opened the menu, so its close
        // button cannot become interactable in time.
        File.WriteAllLines(script, new[]
        {
            "wait-exists " + UiNames.UISystem + " 3000",
            "wait-interactable " + UiNames.DevelopmentMenuClose + " 5",
        });

        var result = DesktopProcess.Run(new[]
        {
            "--dev", "--script", script, "--data", Path.Combine(_folder, "data"), "--culture", "en-US",
        }, Timeout);

        // Exit code 4 is the failed step's own result, distinct from the 0 of a script that
        // finished.
        Assert.Equal(4, result.ExitCode);
        // The step is reported by its place in the script file, counted from 1, with its full text
        // and the reason, on the error stream.
        Assert.Contains("#Script# Step failed at line 2: wait-interactable DevelopmentMenu.Close 5: not interactable within 5 frames", result.Errors);
    }

    /// <summary>
    /// Reads the JSON written beside the screenshot, at the shot's path plus .json. A null entry
    /// stays null, meaning the element was asked for but had no place in the shot; a name never
    /// asked for is missing from the dictionary, and looking it up throws.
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
    /// Counts pixels near the ink colour inside the rectangle. Edges are cut to whole pixels and
    /// the far edge is left out: Y 10.6 with H 5 covers rows 10 to 14. The wide tolerance of 40
    /// also takes in slightly blended letter edges.
    /// </summary>
    private static int InkPixels(PngImage image, (float X, float Y, float W, float H) rect)
    {
        var count = 0;
        for (var y = (int)rect.Y; y < (int)(rect.Y + rect.H); y++)
        {
            for (var x = (int)rect.X; x < (int)(rect.X + rect.W); x++)
            {
                if (Close(image[x, y], UiTheme.Ink, 40))
                    count++;
            }
        }
        return count;
    }

    private static bool IsDark((byte R, byte G, byte B, byte A) seen) => seen.R < 40 && seen.G < 40 && seen.B < 40;

    /// <summary>
    /// Ordinary "over" blending by the upper colour's alpha, with the byte channels brought to 0..1
    /// first. Black at alpha 0.5 over a channel of 200 gives about 0.39, which is 100 in bytes.
    /// </summary>
    private static Color Blend(Color over, (byte R, byte G, byte B, byte A) under) =>
        new(over.r * over.a + under.R / 255f * (1f - over.a), over.g * over.a + under.G / 255f * (1f - over.a), over.b * over.a + under.B / 255f * (1f - over.a));

    /// <summary>
    /// Every colour channel must lie within the tolerance on its own; alpha is not compared. An
    /// expected 0.5 is 127.5, so a tolerance of 6 accepts 122 to 133.
    /// </summary>
    private static bool Close((byte R, byte G, byte B, byte A) seen, Color expected, int tolerance) =>
        Math.Abs(seen.R - expected.r * 255f) <= tolerance && Math.Abs(seen.G - expected.g * 255f) <= tolerance && Math.Abs(seen.B - expected.b * 255f) <= tolerance;

    private static void AssertNear((byte R, byte G, byte B, byte A) seen, Color expected, string what) =>
        Assert.True(Close(seen, expected, 6), string.Format(CultureInfo.InvariantCulture, "{0}: saw {1}, expected {2}", what, seen, expected));
}
