using System;
using System.IO;
using System.Linq;
using Dwellara.Desktop.Tests.Support;
using Dwellara.Engine.Time;
using Dwellara.Game.Tutorials;
using Dwellara.Home.Decorations;
using Xunit;

namespace Dwellara.Desktop.Tests.Game;

/// <summary>The tutorials played in the real game, headless on the manual clock, by a player who only follows them.</summary>
[Collection(DesktopRunCollection.Name)]
public sealed class TutorialWalkTests : IDisposable
{
    private static readonly ETutorial[] FirstFive =
        { ETutorial.CreateCharacter, ETutorial.SelectCareer, ETutorial.ImproveCareer, ETutorial.BuyBed, ETutorial.DecorateRoom };

    private readonly string _data = Path.Combine(Path.GetTempPath(), "dwellara-tutorial-walk-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        foreach (var folder in new[] { _data, _data + "-second" })
        {
            if (Directory.Exists(folder))
                Directory.Delete(folder, recursive: true);
        }
    }

    private static ManualClock Clock() => new(new DateTime(2026, 3, 10, 10, 0, 0, DateTimeKind.Utc));

    private static bool Done(ETutorial tutorial) =>
        TutorialPlayer.Tutorials() is { } t && t.IsCompleted(tutorial) && !t.IsAnyTutorialRunning;

    [Fact]
    public void AFreshGame_IsLedFromTheGrandmasWelcomeToThePlacedBed_AndTheServerKeepsTheProgress()
    {
        var console = new StringWriter();
        using (var game = TutorialPlayer.Start(_data, console, Clock()))
        {
            TutorialPlayer.PlayUntil(game, () => Done(ETutorial.DecorateRoom), () => "the first five tutorials did not end:\n" + Tail(console));

            var tutorials = TutorialPlayer.Tutorials()!;
            foreach (var tutorial in FirstFive)
            {
                var record = tutorials.Find(tutorial)!;
                Assert.True(record.IsCompleted, tutorial.ToString());
                Assert.Contains("#Analytics# ", console.ToString());
                Assert.Contains("Progress/Set", console.ToString());
            }
            var decorations = HeadlessGame.Resolve<DecorationSystem>();
            Assert.True(decorations.HasDecoration(TutorialSystem.BasicBed));
            var bed = Assert.Single(decorations.Decorations.Values, d => d.StaticId == TutorialSystem.BasicBed);
            Assert.False(bed.InStorage, "the bed was not placed");
            Assert.False(tutorials.IsAnyTutorialRunning);
        }

        // Started again: nothing of the first five replays, and the server holds each at its last step.
        using (var again = TutorialPlayer.Start(_data, console, Clock()))
        {
            HeadlessGame.StepUntil(again, () => TutorialPlayer.Tutorials() is not null, () => "the game did not start again:\n" + Tail(console));
            for (var i = 0; i < 120; i++)
                HeadlessGame.Step(again);
            var tutorials = TutorialPlayer.Tutorials()!;
            Assert.False(tutorials.IsAnyTutorialRunning, "a tutorial started again: " + tutorials.Controller.CurrentTutorial);
            foreach (var tutorial in FirstFive)
                Assert.Equal(tutorials.Find(tutorial)!.Steps, tutorials.FindProgress(tutorial));
        }
    }

    // The tutorials' and the screens' own lines, the last of them: what the player was led through before it stopped.
    private static string Tail(StringWriter console)
    {
        var lines = console.ToString().Split('\n')
            .Where(l => (l.Contains("#Tutorial# ") || l.Contains("#Input# ") || l.Contains("#UI# ") || l.Contains("Exception"))
                && !l.Contains(" is not yet completed."))
            .ToArray();
        return string.Join("\n", lines.Skip(Math.Max(0, lines.Length - 80)));
    }
}
