/*
 * Covers the tutorial controller and its actions on small graphs written in JSON and on the
 * shipped sample: which rows are sent, where a tutorial resumes, how input is filtered, and how it
 * finishes, is skipped or is stopped. A test usually stores levels, makes a controller through the
 * fixture, enables it, drives the graph by an event or a reported tap, and compares the fixture's
 * trace. Two chapters are involved: one for the progress a tutorial resumes from, the other for
 * the analytics steps already sent. An absent row reads as -1 and 100000 marks completion. The
 * last test loads the shipped tutorial files themselves.
 */
using System;
using System.Linq;
using Dwellara.Engine.StateMachines;
using Dwellara.Shared.Tutorials;
using Dwellara.Template.Tutorials;
using Xunit;

namespace Dwellara.Tests.Template.Tutorials;

public sealed class TutorialControllerTests : IDisposable
{
    private const string Progress = TutorialController.ProgressPrefix + TemplateTutorialFixture.Id;
    private const string Tracking = TutorialController.TrackingPrefix + TemplateTutorialFixture.Id;

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each starts with an empty
    /// trace and no stored rows.
    /// </summary>
    private readonly TemplateTutorialFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>A graph that waits in an action-less first state; "GO" leads to the state of the given actions.</summary>
    private static string WaitingThen(string actionsJson, string more = "") =>
        "{ \"name\": \"t\", \"states\": [ { \"name\": \"Wait\", \"transitions\": [ { \"event\": \"GO\", \"to\": \"Do\" } ] }, "
        + "{ \"name\": \"Do\", \"actions\": [ " + actionsJson + " ], \"transitions\": [ { \"event\": \"AGAIN\", \"to\": \"Do\" } ] }" + more + " ] }";

    /// <summary>
    /// With 40 stored, 40 is not sent but 50 is. Without a row the level reads as -1, so even 0 is
    /// above it. Once 100000 is stored, neither a repeat nor a lower level goes out.
    /// </summary>
    [Theory]
    [InlineData(40, 30, false)]
    [InlineData(40, 40, false)]
    [InlineData(40, 50, true)]
    [InlineData(40, 100000, true)]
    [InlineData(100000, 100000, false)]
    [InlineData(100000, 50, false)]
    [InlineData(null, 0, true)]
    public void SetProgress_SendsOnlyAboveTheStoredLevel_And100000UnlessStored(int? stored, int level, bool sends)
    {
        if (stored is { } s)
            _f.Holds(Progress, s);
        // With the replies off, the last check shows that SetProgress does not change the stored
        // level by itself.
        _f.ServerAnswers = false;
        // The graph is never started; it is here because a controller needs one.
        var controller = _f.Controller(WaitingThen("{ \"type\": \"UnfilterInput\" }"));

        var sent = controller.SetProgress(level);

        Assert.Equal(sends, sent);
        Assert.Equal(sends ? new[] { "Progress/Set " + Progress + " " + level } : Array.Empty<string>(), _f.Trace);
        Assert.Equal(stored ?? -1, controller.GetProgress());
    }

    /// <summary>
    /// With 2 tracked, entering step 5 catches up with 3, 4 and 5 and then records 5 once. Without
    /// a row the tracked level is -1, so step 1 sends 0 and 1. With 7 tracked, step 5 sends nothing
    /// and the row stays at 7.
    /// </summary>
    [Theory]
    [InlineData(2, 5, new[] { "3", "4", "5" })]
    [InlineData(null, 1, new[] { "0", "1" })]
    [InlineData(5, 5, new string[0])]
    [InlineData(7, 5, new string[0])]
    public void TrackTutorialStep_SendsEachStepAfterTheTrackedOne_ThenRecordsIt_AndASecondEntrySendsNothing(int? tracked, int step, string[] events)
    {
        if (tracked is { } t)
            _f.Holds(Tracking, t);
        var controller = _f.Controller(WaitingThen("{ \"type\": \"TrackTutorialStep\", \"tutorialStep\": " + step + " }"));
        controller.Enable();

        // Enable has settled in Wait, the one state without actions. GO enters Do and runs its
        // action, and AGAIN leads from Do back into Do, which runs it a second time.
        controller.fsm!.Machine!.SendEvent("GO");
        // A copy is needed, because the fixture goes on adding to the same list.
        var first = _f.Trace.ToList();
        controller.fsm.Machine.SendEvent("AGAIN");

        var expected = events.Select(e => "design " + e + " [Tutorial," + TemplateTutorialFixture.Id + "] 0").ToList();
        if (events.Length > 0)
            expected.Add("Progress/Set " + Tracking + " " + step);
        Assert.Equal(expected, first);
        // Still the same entries after the second entry: the reply to the first had already raised
        // the tracked level to the step, so there was nothing left to catch up on.
        Assert.Equal(expected, _f.Trace);
        Assert.Equal(Math.Max(step, tracked ?? -1), controller.GetTrackingProgress());
    }

    /// <summary>
    /// States are looked at in graph order and the last one that qualifies is the start. A state
    /// without actions qualifies because no action of it objects.
    /// </summary>
    [Theory]
    // Every state has actions that never resume: nothing is chosen, so the tutorial completes at once.
    [InlineData("[ { \"name\": \"A\", \"actions\": [ { \"type\": \"UnfilterInput\" } ] }, { \"name\": \"End\", \"actions\": [ { \"type\": \"FinishTutorial\" } ] } ]", null)]
    // The base resumable step never resumes.
    [InlineData("[ { \"name\": \"A\", \"actions\": [ { \"type\": \"ResumableTutorialStep\", \"tutorialStep\": 1 } ] } ]", null)]
    // A state without actions is chosen; a later one without actions wins.
    [InlineData("[ { \"name\": \"A\" }, { \"name\": \"B\", \"actions\": [ { \"type\": \"UnfilterInput\" } ] }, { \"name\": \"C\" } ]", "C")]
    // Resuming steps: each is compared with the step chosen before it (3, then not 5, then 1).
    [InlineData("[ { \"name\": \"A\", \"actions\": [ { \"type\": \"ProgressResumableStep\", \"tutorialStep\": 3 } ] }, "
        + "{ \"name\": \"B\", \"actions\": [ { \"type\": \"ProgressResumableStep\", \"tutorialStep\": 5 } ] }, "
        + "{ \"name\": \"C\", \"actions\": [ { \"type\": \"ProgressResumableStep\", \"tutorialStep\": 1 } ] } ]", "C")]
    // A state is chosen only when every action of it resumes.
    [InlineData("[ { \"name\": \"A\", \"actions\": [ { \"type\": \"ProgressResumableStep\", \"tutorialStep\": 3 } ] }, "
        + "{ \"name\": \"B\", \"actions\": [ { \"type\": \"ProgressResumableStep\", \"tutorialStep\": 1 }, { \"type\": \"UnfilterInput\" } ] } ]", "A")]
    public void Enable_StartsInTheChosenState_OrWithoutOneCompletesAtOnce(string states, string? chosen)
    {
        var controller = _f.Controller("{ \"name\": \"t\", \"states\": " + states + " }");
        var finished = 0;
        controller.finishCallback = () => finished++;

        controller.Enable();

        if (chosen is null)
        {
            // The row goes out before the completion event. The fixture's reply stores it at once,
            // which is why IsTutorialCompleted holds a few lines below.
            Assert.Equal(new[] { "Progress/Set " + Progress + " 100000", "completed " + TemplateTutorialFixture.Id + " True" }, _f.Trace);
            Assert.Equal((1, false, false), (finished, controller.isRunning, _f.User.isTutorialRunning));
            Assert.True(controller.IsTutorialCompleted());
            Assert.False(controller.fsm!.Machine!.IsRunning);
            return;
        }
        // The action-less chosen states raise FINISHED, which these graphs do not follow: they stay there.
        Assert.Equal(chosen, TemplateTutorialFixture.CurrentState(controller));
        Assert.Equal((0, true, true, TemplateTutorialFixture.Id), (finished, controller.isRunning, _f.User.isTutorialRunning, _f.User.currentTutorialId));
        // Choosing a state and entering it left no row and no event in these graphs, so resuming
        // is not recorded by itself.
        Assert.Empty(_f.Trace);
    }

    [Fact]
    public void Enable_WithoutAChosenState_AndCompletionStored_SendsNothing_ButStillFinishes()
    {
        // Nothing is sent over a stored 100000, and the completion event is left out as well. The
        // finish callback does not depend on either, so whoever waits for it is still released.
        _f.Holds(Progress, 100000);
        var controller = _f.Controller("{ \"name\": \"t\", \"states\": [ { \"name\": \"A\", \"actions\": [ { \"type\": \"UnfilterInput\" } ] } ] }");
        var finished = 0;
        controller.finishCallback = () => finished++;

        Assert.False(controller.CanBeEnabled());
        // Enable goes ahead although CanBeEnabled has just said no, so a caller that wants to hold
        // a completed tutorial back has to ask first.
        controller.Enable();

        Assert.Empty(_f.Trace);
        Assert.Equal(1, finished);
    }

    /// <summary>
    /// Level 1 is the row the graph sends after the tap. A stored 0 therefore still waits at the
    /// tap, while a stored 1 starts behind it and runs to the end inside Enable, leaving no current
    /// state.
    /// </summary>
    [Theory]
    [InlineData(null, "TapSales")]
    [InlineData(0, "TapSales")]
    [InlineData(1, "(none)")]
    public void TheSampleGraph_ResumesAtTheFirstStepNotReached(int? stored, string state)
    {
        if (stored is { } s)
            _f.Holds(Progress, s);
        var controller = _f.Controller(TemplateTutorialFixture.SampleGraph);
        var finished = 0;
        controller.finishCallback = () => finished++;

        controller.Enable();

        Assert.Equal(state, TemplateTutorialFixture.CurrentState(controller));
        if (stored == 1)
        {
            // Resumed after the tap: it records completion and finishes without asking for the tap again.
            Assert.Equal(new[] { "Progress/Set " + Progress + " 100000", "completed " + TemplateTutorialFixture.Id + " True" }, _f.Trace);
            Assert.Equal((1, false, false), (finished, controller.isRunning, _f.User.isTutorialRunning));
        }
        else
        {
            // Holds for a stored 0 too: that level is in the progress chapter, while the tracking
            // chapter is still empty, so both steps are sent.
            Assert.Equal(new[] { "design 0 [Tutorial,sample] 0", "design 1 [Tutorial,sample] 0", "Progress/Set " + Tracking + " 1" }, _f.Trace);
            Assert.Equal("ExampleNavigationMenu.Sales", _f.Module.clickableObject);
        }
    }

    [Fact]
    public void TheInputFilter_IsSetForTheTap_ReportsTapsToTheGraph_AndIsClearedAfterIt()
    {
        var controller = _f.Controller(TemplateTutorialFixture.SampleGraph);
        controller.Enable();
        // Drops what Enable recorded, so the list below holds the effects of the tap alone.
        _f.Trace.Clear();

        Assert.Equal(("ExampleNavigationMenu.Sales", 0), (_f.Module.clickableObject, _f.Module.clickableWithoutCallbackObjects!.Length));
        Assert.True(_f.Module.isFilterEnabled);
        // A touch elsewhere is reported too, but it does not move the graph off the tap step.
        _f.Module.onTouchUnhandled!();
        Assert.Equal("TapSales", TemplateTutorialFixture.CurrentState(controller));
        // The rest of the graph runs inside this callback; no frame is stepped before the checks.
        _f.Module.onTouchHandled!();

        // The casts give the tuples an element type, which bare nulls cannot supply.
        Assert.Equal((null, null, null, null), ((object?)_f.Module.clickableObject, (object?)_f.Module.clickableWithoutCallbackObjects, (object?)_f.Module.onTouchHandled, (object?)_f.Module.onTouchUnhandled));
        // Progress 1 is sent before the completion row, so a player who leaves between the two
        // resumes behind the tap.
        Assert.Equal(new[]
        {
            "sound ui_pop",
            "Progress/Set " + Progress + " 1",
            "design 2 [Tutorial,sample] 0",
            "Progress/Set " + Tracking + " 2",
            "Progress/Set " + Progress + " 100000",
            "completed sample True",
        }, _f.Trace);
        Assert.Equal((false, ""), (_f.User.isTutorialRunning, _f.User.currentTutorialId));
        Assert.False(controller.isRunning);
    }

    [Fact]
    public void FilterInput_CopiesItsListOfNamesWithoutCallback()
    {
        var controller = _f.Controller(WaitingThen(
            "{ \"type\": \"FilterInput\", \"clickableObject\": \"A\", \"clickableWithoutCallbackObjects\": [ \"B\", \"C\" ] }"));
        controller.Enable();
        controller.fsm!.Machine!.SendEvent("GO");
        var action = controller.ActionsOf<FilterInput>().Single();

        // Changed after the state was entered: the module must go on allowing B, which it does
        // because it holds its own list.
        action.clickableWithoutCallbackObjects[0] = "changed";

        Assert.Equal(new[] { "B", "C" }, _f.Module.clickableWithoutCallbackObjects);
        // C is listed as clickable without callback, so the click is allowed, but the out value is
        // false because the object with the callback is A.
        Assert.True(_f.Module.IsClickable(new Dwellara.Engine.Objects.GameObject("C"), true, true, out var main));
        Assert.False(main);
    }

    /// <summary>
    /// An action with no names given still switches the filter on, and with nothing on its lists no
    /// object passes. Leaving the fields out is thus not the same as not filtering.
    /// </summary>
    [Fact]
    public void ADefaultFilter_BlocksEveryObject()
    {
        var controller = _f.Controller(WaitingThen("{ \"type\": \"FilterInput\" }"));
        controller.Enable();

        controller.fsm!.Machine!.SendEvent("GO");

        Assert.False(_f.Module.IsClickable(new Dwellara.Engine.Objects.GameObject("Play"), true, true, out _));
    }

    /// <summary>
    /// The setting counts when the application also reports a debug build; in a release build it is
    /// ignored and the tutorial runs.
    /// </summary>
    [Theory]
    [InlineData(true, true, false)]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    [InlineData(false, false, true)]
    public void TutorialDisabled_HoldsTheStartUpTaskBackOnlyInADevelopmentBuild(bool development, bool disabled, bool runs)
    {
        _f.Application.isDebugBuild = development;
        _f.Settings.TUTORIAL_DISABLED = disabled;
        var controller = _f.Controller(TemplateTutorialFixture.SampleGraph);
        var task = _f.InitTask(controller);

        task.WaitDependencies();

        Assert.Equal(runs, controller.CanBeEnabled());
        // The task is the mirror of the tutorial: held back, it completes at once so that start-up
        // goes on; running, it stays open until the finish.
        Assert.Equal((!runs, runs, runs), (task.IsCompleted, controller.isRunning, _f.User.isTutorialRunning));
        Assert.Equal(runs ? "TapSales" : "(none)", TemplateTutorialFixture.CurrentState(controller));
    }

    [Fact]
    public void TheStartUpTask_CompletesWhenTheTutorialFinishes()
    {
        var controller = _f.Controller(TemplateTutorialFixture.SampleGraph);
        var task = _f.InitTask(controller);

        task.WaitDependencies();
        // Frames alone do not complete the task; the step waits for the tap however long it takes.
        _f.Step(3);
        Assert.False(task.IsCompleted);
        _f.Module.onTouchHandled!();

        Assert.True(task.IsCompleted);
        Assert.True(controller.IsTutorialCompleted());
        Assert.False(controller.fsm!.enabled);
        // Once completed it is not offered again.
        Assert.False(controller.CanBeEnabled());
        // A second task over the completed controller finds nothing to run and completes inside
        // WaitDependencies. Let makes that void call and hands the task back for the check.
        Assert.True(_f.InitTask(controller).Let(t => t.WaitDependencies()).IsCompleted);
    }

    [Fact]
    public void ACondition_HoldsTheTutorialBack()
    {
        var controller = _f.Controller(TemplateTutorialFixture.SampleGraph);
        // The condition is found on the controller's own game object and is asked again at each
        // call, so changing Allowed takes effect without enabling anything anew. It starts out
        // false.
        var condition = controller.gameObject.AddComponent<Condition>();

        Assert.False(controller.CanBeEnabled());
        condition.Allowed = true;
        Assert.True(controller.CanBeEnabled());
    }

    [Fact]
    public void StopAllTutorials_StopsTheRunningOne_AndFreesTheUserRecord()
    {
        var controller = _f.Controller(TemplateTutorialFixture.SampleGraph);
        var task = _f.InitTask(controller);
        task.WaitDependencies();
        // The stop task is handed no controller; finding the running tutorial is part of what is
        // tested.
        var stop = new Dwellara.Engine.Objects.GameObject(nameof(TaskStopAllTutorials)).AddComponent<TaskStopAllTutorials>();
        _f.Container.Inject(stop);

        stop.WaitDependencies();

        Assert.True(stop.IsCompleted);
        Assert.Equal((false, false, ""), (controller.isRunning, _f.User.isTutorialRunning, _f.User.currentTutorialId));
        Assert.False(controller.fsm!.Machine!.IsRunning);
    }

    [Fact]
    public void Skip_RecordsTheStepsFromTheOneItWouldResumeAt_AndFinishesAsTheGraphDoes()
    {
        var controller = _f.Controller(TemplateTutorialFixture.SampleGraph);
        var finished = 0;
        controller.finishCallback = () => finished++;
        controller.Enable();
        _f.Trace.Clear();

        controller.SkipTutorial();

        // From a fresh start the skip sends rows 1 and 2 and the completion event. The sound, the
        // design events and the 100000 row of a played run do not appear.
        Assert.Equal(new[] { "Progress/Set " + Progress + " 1", "Progress/Set " + Progress + " 2", "completed sample True" }, _f.Trace);
        Assert.Equal((1, false, false, (string?)null), (finished, controller.isRunning, _f.User.isTutorialRunning, _f.Module.clickableObject));
        Assert.False(controller.fsm!.Machine!.IsRunning);
    }

    [Fact]
    public void TheShippedTemplateTutorials_LoadWithTheTemplatesActions_EndInAFinish_AndAreBoundByTheirProgressIds()
    {
        var files = TemplateTutorialFiles.ReadFolder(System.IO.Path.Combine(Dwellara.Tests.Data.Save.RepositoryPaths.Root, "content", "template", "tutorials"));
        // Guards the loop below, which would pass without checking anything if the folder gave no
        // files.
        Assert.Contains(files, file => file.Id == "example_sales");

        var installer = DITutorialControllersInstaller.FromFiles(files);
        using var scene = new Dwellara.Tests.Data.User.InstalledScene(installer);

        // The installer keeps the order of the files and takes each tutorial's id from its file.
        Assert.Equal(files.Select(file => file.Id), installer.tutorials.Select(t => t.tutorialId));
        foreach (var controller in installer.tutorials)
        {
            // A state counts as an end when at least one of its actions is FinishTutorial.
            var graph = controller.fsm!.Machine!.Graph;
            // A resumed tutorial may start in any state, so each must lead to a finish; reachability from the first is not asked.
            var problems = FsmGraphValidator.Validate(graph, state => state.Actions.Any(a => a is FinishTutorial))
                .Where(p => !p.Contains("cannot be reached", StringComparison.Ordinal));
            Assert.Empty(problems);
            // The container must give back the very same controller under its progress chapter
            // name, not merely one with an equal id.
            Assert.Same(controller, scene.Container.ResolveId<TutorialController>(TutorialController.ProgressPrefix + controller.tutorialId));
        }
    }

    private sealed class Condition : Dwellara.Engine.Objects.Behaviour, ITutorialCondition
    {
        public bool Allowed;

        public bool CanEnableTutorial() => Allowed;
    }
}

/// <summary>
/// Lets a test call a void method on a value and go on using the value in the same expression.
/// </summary>
internal static class LetExtensions
{
    public static T Let<T>(this T value, Action<T> action)
    {
        action(value);
        return value;
    }
}
