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
    private const string Mark = "FirstBootTutorialWindowTests.Reached";

    private static readonly string Shots = Path.Combine(AppContext.BaseDirectory, "TestResults", "first-boot-tutorial");

    private readonly string _data = Path.Combine(Path.GetTempPath(), "dwellara-first-boot-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_data))
            Directory.Delete(_data, recursive: true);
    }

    private static string Shot(string name) => Path.Combine(Shots, name + ".png");

    // Plays from the first frame until the moment holds, then leaves a mark for the script and stops tapping.
    private PngImage PlayTo(Func<TutorialSystem, bool> moment, string name, int width, int height, params string[] elements)
    {
        Directory.CreateDirectory(Shots);
        if (File.Exists(Shot(name)))
            File.Delete(Shot(name));
        Directory.CreateDirectory(_data);
        DesktopProcess.WithoutBanner(_data);
        var reached = false;
        var result = InProcessWindow.Run(new[] { "--dev", "--size", $"{width}x{height}", "--data", _data, "--culture", "en-US" }, new[]
        {
            "wait-exists " + Mark + " 40000", "wait 40",
            "screenshot " + Shot(name) + " " + string.Join(' ', elements),
        }, new ManualClock(new DateTime(2026, 3, 10, 10, 0, 0, DateTimeKind.Utc)), settings: TutorialsSkipped.Played,
            everyFrameOf: game =>
            {
                var play = TutorialPlayer.InFrames(game.Engine, () => !reached);
                return () =>
                {
                    if (!reached && TutorialPlayer.Tutorials() is { } tutorials && moment(tutorials))
                    {
                        reached = true;
                        _ = new GameObject(Mark);
                    }
                    play();
                };
            });

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Errors}");
        return PngImage.Read(Shot(name));
    }

    [WindowTheory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void AFirstBoot_MeetsTheGrandmaInTheStreet_OnceTheCareerIsChosen(int width, int height)
    {
        var name = $"meeting-{width}x{height}";
        var image = PlayTo(t => t.Controller.CurrentTutorial == ETutorial.SelectCareer && t.FindCheckpoint(ETutorial.SelectCareer) == 2
                && t.Controller.RenderController is { IsRenderShown: true, Grandma: not null, RenderAlpha: >= 1f },
            name, width, height, TutorialRenderController.RenderGroupName);

        var render = ShotElements.Rects(Shot(name))[TutorialRenderController.RenderGroupName]!.Value;
        Assert.Equal((0f, 0f, (float)width, (float)height), render);
        var lower = (0f, height * 0.5f, (float)width, height * 0.5f);
        var share = width * height * 0.5f * 0.03f;
        Assert.True(ShotElements.Pixels(image, lower, Dwellara.Home.World.HomePalette.Sidewalk, 12) > share, "no pavement in the lower half");
        Assert.True(ShotRegions.Distinct(image, (width * 0.4f, height * 0.25f, width * 0.2f, height * 0.5f)) >= 6, "nobody stands in the middle of the street");
    }

    [WindowTheory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void AFirstBoot_LeadsToTheHandOverTheCareerButton(int width, int height)
    {
        var name = $"career-pointer-{width}x{height}";
        var image = PlayTo(t => t.Controller.CurrentTutorial == ETutorial.ImproveCareer && t.FindCheckpoint(ETutorial.ImproveCareer) == 1
                && t.Controller.Pointer is { IsShown: true, Alpha: >= 1f },
            name, width, height, UiNames.MainMenuCareer, TutorialsController.PointerName, UiNames.MainMenuFurnitureShop);

        var rects = ShotElements.Rects(Shot(name));
        var career = rects[UiNames.MainMenuCareer]!.Value;
        var pointer = rects[TutorialsController.PointerName]!.Value;
        var (cx, cy) = (career.X + career.W / 2f, career.Y + career.H / 2f);
        var (px, py) = (pointer.X + pointer.W / 2f, pointer.Y + pointer.H / 2f);
        Assert.True(Math.Abs(px - cx) < pointer.W && Math.Abs(py - cy) < pointer.H, $"the pointer ({px}, {py}) is not beside the career button ({cx}, {cy})");
        Assert.True(ShotElements.Pixels(image, pointer, UiTheme.Paper, 18) > pointer.W * pointer.H * 0.06, "the pointer shows no hand");
        // Only the career button of the bar is revealed yet: the furniture button is not drawn.
        Assert.Null(rects[UiNames.MainMenuFurnitureShop]);
    }
}
