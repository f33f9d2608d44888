using System;
using System.IO;
using Dwellara.Desktop.Tests.Support;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Time;
using Dwellara.Game.Tutorials;
using Dwellara.UI;
using Dwellara.UI.Look;
using Xunit;

namespace Dwellara.Desktop.Tests.Window;

/// <summary>A first boot in the window, played by a player who follows the tutorials: the grandma met in the street once
/// a career is chosen, then the hand over the main screen's Career button.</summary>
[Collection(WindowCollection.Name)]
public sealed class FirstBootTutorialWindowTests : IDisposable
{
    private const string MeetingMark = "FirstBootTutorialWindowTests.Meeting";
    private const string PointerMark = "FirstBootTutorialWindowTests.Pointer";

    private static readonly string Shots = Path.Combine(AppContext.BaseDirectory, "TestResults", "first-boot-tutorial");

    private readonly string _data = Path.Combine(Path.GetTempPath(), "dwellara-first-boot-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_data))
            Directory.Delete(_data, recursive: true);
    }

    private static string Shot(string name) => Path.Combine(Shots, name + ".png");

    private static bool AtTheMeeting(TutorialSystem t) =>
        t.Controller.CurrentTutorial == ETutorial.SelectCareer && t.FindCheckpoint(ETutorial.SelectCareer) == 2
        && t.Controller.RenderController is { IsRenderShown: true, Grandma: not null, RenderAlpha: >= 1f };

    private static bool AtTheCareerButton(TutorialSystem t) =>
        t.Controller.CurrentTutorial == ETutorial.ImproveCareer && t.FindCheckpoint(ETutorial.ImproveCareer) == 1
        && t.Controller.Pointer is { IsShown: true, Alpha: >= 1f };

    // One first boot played in the window: a mark at each moment for the script's screenshot, the player holding still
    // a few frames for it, and for good at the last.
    private void Play(int width, int height)
    {
        Directory.CreateDirectory(Shots);
        foreach (var name in new[] { Meeting(width, height), Pointer(width, height) })
        {
            if (File.Exists(Shot(name)))
                File.Delete(Shot(name));
        }
        Directory.CreateDirectory(_data);
        DesktopProcess.WithoutBanner(_data);
        var meeting = false;
        var pointer = false;
        var holdUntil = 0;
        var frame = 0;
        var result = InProcessWindow.Run(new[] { "--dev", "--size", $"{width}x{height}", "--data", _data, "--culture", "en-US" }, new[]
        {
            "wait-exists " + MeetingMark + " 20000", "wait 0.2",
            "screenshot " + Shot(Meeting(width, height)) + " " + TutorialRenderController.RenderGroupName,
            "wait-exists " + PointerMark + " 20000", "wait 0.2",
            "screenshot " + Shot(Pointer(width, height)) + " " + UiNames.MainMenuCareer + " " + TutorialsController.PointerName + " " + UiNames.MainMenuFurnitureShop,
        }, new ManualClock(new DateTime(2026, 3, 10, 10, 0, 0, DateTimeKind.Utc)), settings: TutorialsSkipped.Played,
            everyFrameOf: game =>
            {
                var play = TutorialPlayer.InFrames(game.Engine, () => !pointer && frame >= holdUntil);
                return () =>
                {
                    frame++;
                    if (TutorialPlayer.Tutorials() is { } tutorials)
                    {
                        if (!meeting && AtTheMeeting(tutorials))
                        {
                            meeting = true;
                            holdUntil = frame + 30;
                            _ = new GameObject(MeetingMark);
                        }
                        else if (meeting && !pointer && AtTheCareerButton(tutorials))
                        {
                            pointer = true;
                            _ = new GameObject(PointerMark);
                        }
                    }
                    play();
                };
            });

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Errors}");
    }

    private static string Meeting(int width, int height) => $"meeting-{width}x{height}";

    private static string Pointer(int width, int height) => $"career-pointer-{width}x{height}";

    // The portrait window's first boot is the playthrough's (its intro and hand screenshots are checked there).
    [WindowTheory]
    [InlineData(1280, 720)]
    public void AFirstBoot_MeetsTheGrandmaInTheStreet_ThenLeadsToTheHandOverTheCareerButton(int width, int height)
    {
        Play(width, height);

        CheckMeeting(Shot(Meeting(width, height)), width, height);
        var shot = Shot(Pointer(width, height));
        CheckPointer(shot);
        // Only the career button of the bar is revealed yet: the furniture button is not drawn.
        Assert.Null(ShotElements.Rects(shot)[UiNames.MainMenuFurnitureShop]);
    }

    /// <summary>The grandma's meeting: the render over the whole screen, the pavement below, somebody in the middle.</summary>
    public static void CheckMeeting(string meeting, int width, int height)
    {
        var image = PngImage.Read(meeting);
        var render = ShotElements.Rects(meeting)[TutorialRenderController.RenderGroupName]!.Value;
        Assert.Equal((0f, 0f, (float)width, (float)height), render);
        var lower = (0f, height * 0.5f, (float)width, height * 0.5f);
        var share = width * height * 0.5f * 0.03f;
        Assert.True(ShotElements.Pixels(image, lower, Dwellara.Home.World.HomePalette.Sidewalk, 12) > share, "no pavement in the lower half");
        Assert.True(ShotRegions.Distinct(image, (width * 0.4f, height * 0.25f, width * 0.2f, height * 0.5f)) >= 6, "nobody stands in the middle of the street");
    }

    /// <summary>The hand beside the Career button, drawn.</summary>
    public static void CheckPointer(string shot)
    {
        var image = PngImage.Read(shot);
        var rects = ShotElements.Rects(shot);
        var career = rects[UiNames.MainMenuCareer]!.Value;
        var hand = rects[TutorialsController.PointerName]!.Value;
        var (cx, cy) = (career.X + career.W / 2f, career.Y + career.H / 2f);
        var (px, py) = (hand.X + hand.W / 2f, hand.Y + hand.H / 2f);
        Assert.True(Math.Abs(px - cx) < hand.W && Math.Abs(py - cy) < hand.H, $"the pointer ({px}, {py}) is not beside the career button ({cx}, {cy})");
        Assert.True(ShotElements.Pixels(image, hand, UiTheme.Paper, 18) > hand.W * hand.H * 0.06, "the pointer shows no hand");
    }
}
