/*
 * Runs the game as a separate process in a real window, with a script that takes a picture,
 * presses a consent button and takes another picture. Nothing is shared with that process but the
 * files in the test's folder: the script goes in, and the pictures, the preferences and the
 * consent journal come out. They are therefore read after the process has ended.
 */
using System;
using System.IO;
using Dwellara.Desktop.Tests.Support;
using Dwellara.Engine.Devices.Consent;
using Dwellara.Engine.Raylib.StandIns;
using Xunit;
using RColor = Raylib_cs.Color;

namespace Dwellara.Desktop.Tests.Game;

/// <summary>
/// The real game's first launch in the window: the ads consent form stands over the game until the player presses one
/// of its buttons with the mouse; the answer is kept and the form goes.
/// </summary>
[Collection(DesktopRunCollection.Name)]
public sealed class ConsentFormWindowTests : IDisposable
{
    private const int Width = 540;
    private const int Height = 960;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "dwellara-consent-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    private string Shot(string name) => Path.Combine(_folder, "shots", name + ".png");

    /// <summary>
    /// Pairs the index of a button in the layout with the answer its press must store.
    /// </summary>
    [WindowTheory]
    [InlineData(0, SimulatedConsent.ConsentButton)]
    [InlineData(1, SimulatedConsent.DeclineButton)]
    public void AFirstLaunch_ShowsTheConsentFormOverTheGame_AndAClickOnAButtonClosesIt_AndKeepsThatAnswer(int button, string answer)
    {
        // Worked out from the same size the process gets through --size. With another size the
        // press and the sampled pixels would miss the form.
        var layout = StandInLayout.For(Width, Height, 2, fullScreen: false, countdown: false);
        var pressed = layout.Buttons[button];
        // Aims at the middle of the button: one at X 100 with a width of 60 is pressed at 130.
        var press = $"drag @{(int)(pressed.X + pressed.Width / 2)},{(int)(pressed.Y + pressed.Height / 2)} 0 0 1";
        var script = Path.Combine(_folder, "consent.script");
        Directory.CreateDirectory(_folder);
        File.WriteAllLines(script, new[]
        {
            "wait-exists " + Dwellara.UI.UiNames.UISystem + " 3000",
            "wait 2",
            "screenshot " + Shot("form"),
            press,
            "wait 2",
            "screenshot " + Shot("answered"),
        });
        var data = Path.Combine(_folder, "data");

        var result = DesktopProcess.Run(new[]
        {
            "--dev", "--script", script, "--size", $"{Width}x{Height}", "--data", data, "--culture", "en-US",
        }, TimeSpan.FromMinutes(3), consentForm: true);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Errors}");
        var form = PngImage.Read(Shot("form"));
        // Samples lie four pixels inside the panel's corner and the buttons' left edges, so the
        // outermost pixels do not decide the result.
        AssertColour(form, (int)layout.Panel.X + 4, (int)layout.Panel.Y + 4, RaylibStandInPresenter.PanelColour, "the form's panel");
        foreach (var each in layout.Buttons)
            AssertColour(form, (int)each.X + 4, (int)(each.Y + each.Height / 2f), RaylibStandInPresenter.ButtonColour, "a form button");

        var answered = PngImage.Read(Shot("answered"));
        // The same pixel that proved the panel was there must now show another colour.
        Assert.False(Near(answered[(int)layout.Panel.X + 4, (int)layout.Panel.Y + 4], RaylibStandInPresenter.PanelColour),
            "the form is still shown after its answer");
        var preferences = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(data, "preferences.json")))!;
        Assert.Equal(answer, (string?)preferences[SimulatedConsent.AnswerKey]?["string"]);
        var journal = File.ReadAllLines(Path.Combine(data, "ads", "consent.jsonl"));
        // Both texts must be in the same journal line, so a finished form that was not shown does
        // not count.
        Assert.Contains(journal, l => l.Contains("\"operation\":\"consentFormFinished\"", StringComparison.Ordinal) && l.Contains("\"formShown\":true", StringComparison.Ordinal));
    }

    /// <summary>
    /// Allows a difference of 3 per channel and ignores alpha: an expected 100 accepts 97 to 103.
    /// Byte differences are computed as int, so they can go below zero without wrapping.
    /// </summary>
    private static bool Near((byte R, byte G, byte B, byte A) seen, RColor expected) =>
        Math.Abs(seen.R - expected.R) <= 3 && Math.Abs(seen.G - expected.G) <= 3 && Math.Abs(seen.B - expected.B) <= 3;

    private static void AssertColour(PngImage image, int x, int y, RColor expected, string what) =>
        Assert.True(Near(image[x, y], expected), $"{what} at ({x}, {y}): saw {image[x, y]}, expected ({expected.R}, {expected.G}, {expected.B})");
}
