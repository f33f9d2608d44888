/*
 * Runs tutorials as state machines and checks what happens to the current one when another starts,
 * finishes or has no machine. Further tests read tutorial files, shipped or written on the spot,
 * into settings and graphs, and refuse malformed ones by name. The last test walks the start-up
 * order of Initialize, SyncWithServer, CompleteFinishedTutorials and then the start attempts. The
 * fixture supplies the machines, and its Step call advances them.
 */
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Dwellara.Engine.Logging;
using Dwellara.Game.Tutorials;
using Dwellara.Shared.Tutorials;
using Xunit;

namespace Dwellara.Tests.Game.Tutorials;

public sealed class TutorialsControllerTests
{
    [Fact]
    public void StartingBWhileARuns_StopsAsMachineFirst_LeavesAIncomplete_AndRunsB()
    {
        using var f = new TutorialFixture();
        f.System.Initialize();
        f.System.StartTutorial(ETutorial.BuyBed, false);
        // Gives the first tutorial some progress, 1 of 5 steps, to show that being replaced
        // neither loses nor completes it.
        f.System.CompleteStep(ETutorial.BuyBed, 1);

        f.System.StartTutorial(ETutorial.DecorateRoom, false);

        Assert.False(f.IsMachineActive(ETutorial.BuyBed));
        Assert.True(f.IsMachineActive(ETutorial.DecorateRoom));
        Assert.Equal(ETutorial.DecorateRoom, f.Controller.CurrentTutorial);
        Assert.Equal(1, f.System.FindCheckpoint(ETutorial.BuyBed));
        Assert.False(f.System.IsCompleted(ETutorial.BuyBed));
        // The canvas is shared by the tutorials, so stopping the old one must not leave it hidden
        // under the new one.
        Assert.True(f.Controller._tutorialCanvas!.activeSelf);
    }

    /// <summary>
    /// The controller does not compare the given id with the running tutorial. Whichever id is
    /// passed, the running machine stops and the canvas goes off, so callers must be sure which
    /// tutorial is playing.
    /// </summary>
    [Fact]
    public void FinishingATutorialThatIsNotCurrent_StillClearsTheCurrentMachineAndTutorial()
    {
        using var f = new TutorialFixture();
        f.System.StartTutorial(ETutorial.BuyBed, false);

        f.Controller.FinishTutorial(ETutorial.ShowHousesMenu);

        Assert.Equal(ETutorial.None, f.Controller.CurrentTutorial);
        Assert.Null(f.Controller.CurrentController);
        Assert.False(f.Controller.IsPlayingAnyTutorial);
        Assert.False(f.Controller._tutorialCanvas!.activeSelf);
    }

    [Fact]
    public void ATutorialWithoutAMachine_LogsItsErrorAndRunsNothing()
    {
        using var f = new TutorialFixture(new Dictionary<ETutorial, int> { [ETutorial.BuyBed] = 2 });
        f.System.StartTutorial(ETutorial.BuyBed, false);

        // The running tutorial is stopped even though its successor has no machine, so a failed
        // start ends with nothing playing.
        f.System.StartTutorial(ETutorial.DecorateRoom, false);

        Assert.Contains("#Tutorial# No controller defined for tutorial DecorateRoom in TutorialsController", f.Log.Lines(LogLevel.Error));
        Assert.Equal(ETutorial.None, f.Controller.CurrentTutorial);
        Assert.False(f.IsMachineActive(ETutorial.BuyBed));
    }

    [Fact]
    public void AMachineOfStepActions_RecordsItsSteps_AndFinishesItsTutorial_AtItsFirstUpdate()
    {
        // One state without transitions holds the three actions, which therefore run in order
        // within a single update. The graph names its own tutorial, so the same text serves any of
        // them.
        using var f = new TutorialFixture(graphs: t =>
            "{ \"name\": \"" + t + "\", \"start\": \"Steps\", \"states\": [ { \"name\": \"Steps\", \"actions\": [ " +
            "{ \"type\": \"CompleteTutorialStep\", \"tutorial\": \"" + t + "\", \"step\": 1 }, " +
            "{ \"type\": \"CompleteTutorialStep\", \"tutorial\": \"" + t + "\", \"step\": 2 }, " +
            "{ \"type\": \"FinishTutorial\", \"tutorial\": \"" + t + "\" } ] } ] }");
        f.System.Initialize();
        f.System.StartTutorial(ETutorial.CreateCharacter, false);
        // Locks the input so that the last check can show that finishing a tutorial also releases
        // it.
        f.System.LockInput("Anything");
        // Starting does not yet run the actions; they wait for the first update.
        Assert.True(f.System.IsAnyTutorialRunning);

        f.Step();

        Assert.False(f.System.IsAnyTutorialRunning);
        Assert.True(f.System.IsCompleted(ETutorial.CreateCharacter));
        Assert.Contains("Progress/Set CreateCharacter 2", f.Trace);
        Assert.Null(f.World.AllowedElement);
    }

    [Fact]
    public void TheShippedTutorialFiles_ConfigureAllTen_InIdOrder_EachWithItsOwnMachine()
    {
        var folder = Path.Combine(Dwellara.Engine.Assets.ContentRoot.TryLocate()!.Path, TutorialFiles.FolderName);
        var settings = TutorialSettings.FromFolder(folder);
        // The settings come in id order, which file names would not give: alphabetically, BuyBed
        // comes before CreateCharacter.
        Assert.Equal(Enumerable.Range(1, 10).Select(i => (ETutorial)i), settings.Tutorials.Select(t => t.Id));

        var loader = new Dwellara.Engine.StateMachines.FsmGraphLoader(TutorialInstaller.Actions());
        // Loading with the tutorials' own actions shows that the graphs can be built. The name
        // check catches a graph placed in another tutorial's file.
        foreach (var tutorial in settings.Tutorials)
            Assert.Equal(tutorial.Id.ToString(), loader.Load(tutorial.GraphJson, "").Name);
    }

    [Fact]
    public void AnEmptyFolder_ConfiguresNoTutorial_AndAFileNamingNoTutorialIsRefused()
    {
        // The random name keeps parallel or repeated runs from sharing a folder.
        var folder = Path.Combine(Path.GetTempPath(), "dwellara-tutorials-" + System.Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            Assert.Empty(TutorialSettings.FromFolder(folder).Tutorials);
            Assert.Empty(TutorialSettings.FromFolder(Path.Combine(folder, "absent")).Tutorials);

            // Steps and graph are both present here, so the refusal comes from the file name,
            // which matches no tutorial.
            File.WriteAllText(Path.Combine(folder, "Tutorial9.json"), "{ \"steps\": 1, \"graph\": { \"states\": [] } }");
            var error = Assert.Throws<InvalidDataException>(() => TutorialSettings.FromFolder(folder));
            Assert.Contains("Tutorial9", error.Message);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The cases are missing steps, zero steps, a missing graph, an unknown property and text that
    /// is not JSON. Assert.Throws wants the exact type, so a JSON error must also surface as
    /// InvalidDataException.
    /// </summary>
    [Theory]
    [InlineData("{ \"graph\": {} }")]
    [InlineData("{ \"steps\": 0, \"graph\": {} }")]
    [InlineData("{ \"steps\": 2 }")]
    [InlineData("{ \"steps\": 2, \"graph\": {}, \"extra\": 1 }")]
    [InlineData("not json")]
    public void ATutorialFileWithoutStepsOrGraph_IsRefusedByName(string json)
    {
        var error = Assert.Throws<InvalidDataException>(() => TutorialFiles.Parse("BuyBed", json));
        Assert.Contains("BuyBed", error.Message);
    }

    [Fact]
    public void ASecondInstallOnTheSameAccount_StartsNoTutorialTheServerHoldsComplete()
    {
        using var f = new TutorialFixture();
        foreach (var (tutorial, steps) in TutorialFixture.DefaultSteps)
            f.ServerHolds(tutorial, steps);
        // Without a career, CreateCharacter would start on an empty device, so the synced
        // completion is what holds it back.
        f.World.IsCareerInitialized = false;

        f.System.Initialize();
        f.System.SyncWithServer();
        f.System.CompleteFinishedTutorials();
        // ToList runs the attempts here and once. Left lazy, they would run later, inside the
        // assertion.
        var started = Dwellara.Game.Hub.GameplaySystem.StartUpTutorials.Where(t => f.System.TryToStartTutorial(t, true)).ToList();

        Assert.Empty(started);
        Assert.False(f.System.ShouldStartAnyTutorial);
        // Levels taken from the server must not be sent back to it.
        Assert.DoesNotContain(f.Trace, l => l.StartsWith("Progress/Set", System.StringComparison.Ordinal));
        Assert.Equal(5, f.Preferences.Values["BuyBed"]);
    }
}
