using System;
using System.IO;
using System.Linq;
using Dwellara.Desktop.Tests.Support;
using Dwellara.Engine.Objects;
using Dwellara.Engine.StateMachines;
using Dwellara.Engine.Time;
using Dwellara.Game.Tutorials;
using Dwellara.UI.Look;
using Xunit;

namespace Dwellara.Desktop.Tests.Window;

/// <summary>
/// A test tutorial in the real game's window, portrait and landscape: its hand pointer over the main screen's Career
/// button, and its grandma meeting drawn by the intro renderer over the screen.
/// </summary>
[Collection(DesktopRunCollection.Name)]
public sealed class TutorialIntroWindowTests : IDisposable
{
    /// <summary>The pictures stay here to be looked at.</summary>
    public static readonly string Shots = Path.Combine(Path.GetTempPath(), "dwellara-tutorial-intro");

    private const string StartedMark = "Test.TutorialStarted";

    // The test tutorial: the hand over the Career button, only that button takes input; it waits there.
    private const string PointerTutorial = """
        { "name": "BuyBed", "start": "Point",
          "states": [
            { "name": "Point", "actions": [
                { "type": "LockInputToElement", "ElementName": "MainMenu.Career" },
                { "type": "ShowUiPointerOverElement", "ElementName": "MainMenu.Career", "Offset": [ 0, 0 ] } ] } ] }
        """;

    // The test tutorial: the grandma meeting; once she has arrived the render stays up and the tutorial waits.
    private const string MeetingTutorial = """
        { "name": "BuyBed", "start": "Meet",
          "states": [
            { "name": "Meet", "actions": [ { "type": "LockInput" }, { "type": "StartGrandmaMeeting" } ],
              "transitions": [ { "event": "FINISHED", "to": "Met" } ] },
            { "name": "Met" } ] }
        """;

    private readonly string _data = Path.Combine(Path.GetTempPath(), "dwellara-tutorial-intro-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_data))
            Directory.Delete(_data, recursive: true);
    }

    private static string Shot(string name) => Path.Combine(Shots, name + ".png");

    // Once the career's main screen is up, the test tutorial replaces BuyBed's machine and starts; a mark tells the script.
    private static Action StartOnMainScreen(string graph)
    {
        var started = false;
        return () =>
        {
            if (started || CareerSave.Hub() is not { IsCareerInitialized: true } || GameObject.Find("MainMenu.Career") is null)
                return;
            var tutorials = HeadlessGame.Resolve<TutorialSystem>();
            var machine = tutorials.Controller.Settings.Single(s => s.Tutorial == ETutorial.BuyBed).Controller;
            machine.SetGraph(() => new FsmGraphLoader(TutorialInstaller.Actions()).Load(graph, "BuyBed"));
            tutorials.StartTutorial(ETutorial.BuyBed, true);
            started = true;
            _ = new GameObject(StartedMark);
        };
    }

    private Dwellara.Desktop.Tests.Support.PngImage Run(string graph, string name, int width, int height, params string[] elements)
    {
        Directory.CreateDirectory(Shots);
        if (File.Exists(Shot(name)))
            File.Delete(Shot(name));
        CareerSave.Make(_data, clock: new ManualClock());
        DesktopProcess.WithoutBanner(_data);
        var result = InProcessWindow.Run(new[] { "--dev", "--size", $"{width}x{height}", "--data", _data, "--culture", "en-US" }, new[]
        {
            "wait-exists " + StartedMark + " 3000", "wait 90",
            "screenshot " + Shot(name) + " " + string.Join(' ', elements),
        }, new ManualClock(ManualClock.DefaultStartUtc + TimeSpan.FromMinutes(1)), everyFrame: StartOnMainScreen(graph));

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Errors}");
        return Dwellara.Desktop.Tests.Support.PngImage.Read(Shot(name));
    }

    [WindowTheory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void TheHandPointer_StandsOverTheCareerButton_PointingAtIt(int width, int height)
    {
        var name = $"pointer-{width}x{height}";
        var image = Run(PointerTutorial, name, width, height, "MainMenu.Career", TutorialsController.PointerName);

        var rects = ShotElements.Rects(Shot(name));
        var career = rects["MainMenu.Career"]!.Value;
        var pointer = rects[TutorialsController.PointerName]!.Value;
        // The career button sits left of the screen's centre and low: the hand stands above and to its right,
        // its fingertip reaching into the button.
        var (cx, cy) = (career.X + career.W / 2f, career.Y + career.H / 2f);
        var (px, py) = (pointer.X + pointer.W / 2f, pointer.Y + pointer.H / 2f);
        Assert.True(px > cx && py < cy, $"pointer centre ({px}, {py}) is not above and right of the career button's ({cx}, {cy})");
        Assert.True(Math.Abs(px - cx) < pointer.W && Math.Abs(py - cy) < pointer.H, "the pointer is not beside the career button");
        // Drawn: the ink outline and the paper-coloured hand.
        Assert.True(ShotRegions.InkPixels(image, pointer) > pointer.W * pointer.H * 0.04, "the pointer shows no outline");
        Assert.True(ShotElements.Pixels(image, pointer, UiTheme.Paper, 18) > pointer.W * pointer.H * 0.06, "the pointer shows no hand");
    }

    [WindowTheory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void TheGrandmaMeeting_IsDrawnOverTheScreen_WithTheGrandmaOnThePavement(int width, int height)
    {
        var name = $"meeting-{width}x{height}";
        var image = Run(MeetingTutorial, name, width, height, TutorialRenderController.RenderGroupName, "MainMenu.Career");

        var rects = ShotElements.Rects(Shot(name));
        var render = rects[TutorialRenderController.RenderGroupName]!.Value;
        Assert.Equal((0f, 0f, (float)width, (float)height), render);
        // The render covers the main screen: the bar's colour is gone from where the bar was.
        var bar = (0f, height - 40f, (float)width, 30f);
        Assert.True(ShotElements.Pixels(image, bar, UiTheme.BarColor, 10) < width * 30 * 0.05, "the main screen's bar shows through the render");
        // The close view from the road: the pavement and the road fill much of the lower half, and the grandma stands
        // in the middle of the picture.
        var lower = (0f, height * 0.5f, (float)width, height * 0.5f);
        var share = width * height * 0.5f * 0.03f;
        Assert.True(ShotElements.Pixels(image, lower, Dwellara.Home.World.HomePalette.Sidewalk, 12) > share, "no pavement in the lower half");
        Assert.True(ShotElements.Pixels(image, lower, Dwellara.Home.World.HomePalette.Road, 12) > share, "no road in the lower half");
        Assert.True(ShotRegions.Distinct(image, (width * 0.45f, height * 0.3f, width * 0.1f, height * 0.4f)) >= 6, "nobody stands in the middle of the render");
    }
}
