/*
 * Drives the kernel through boot and scene changes frame by frame, and checks what runs in which
 * order: the old scene's exit graph, the load, the new scene's enter graph and the calls on the
 * loading screen. Each test builds its own KernelScenes, and most then boot into Alpha and call
 * EnterScene with an id: 0 is Alpha, 1 Beta, 2 Gamma, 3 Overlay, 4 Ghost. The journal is the
 * shared record of loads and task starts, cleared before a change when only that change matters.
 * Graph tasks complete at once by default; setting completeAtOnce to false holds the kernel at a
 * chosen stage.
 */
using System.Linq;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Scenes;
using Dwellara.Kernel.Tasks;
using Xunit;
using KernelRoot = Dwellara.Kernel.Tasks.Kernel;

namespace Dwellara.Tests.Kernel.Tasks;

public sealed class KernelTests
{
    [Fact]
    public void Boot_RunsTheBootGraph_ThenEntersTheActiveScenesController()
    {
        using var f = new KernelScenes();
        // Held open so that the boot wait can be seen; a task that completes at once would let
        // Alpha's enter graph follow before the checks below.
        f.BootTask.completeAtOnce = false;

        f.Host.Load("Alpha");
        f.Host.Steps(5);

        Assert.Equal(KernelRoot.TargetFrameRate, f.Host.Application.targetFrameRate);
        Assert.Same(f.Scene("Alpha"), f.Kernel.currentScene);
        // Both entries carry frame 0, and after five frames nothing has followed, so the open boot
        // task is what holds back AlphaEnter.
        Assert.Equal(new[] { ("load Alpha", 0), ("BootTask start", 0) }, f.Journal.Timed);
        f.Host.Capture.ExpectLines(LogLevel.Info,
            "#Kernel# Kernel initialized. Start tasks can now be started.",
            "#Kernel# Starting kernel initial tasks.");

        // Completed between frames 5 and 6: the graph's check sees it in frame 6 and the kernel in
        // frame 7, which gives the 7 below.
        f.BootTask.Complete();
        f.Host.Steps(2);

        // The graph reports at its next check; the kernel sees it the frame after.
        Assert.Equal(("AlphaEnter start", 7), f.Journal.Timed.Last());
        Assert.Empty(f.Host.Lines(LogLevel.Warning));
    }

    /// <summary>
    /// The array lists the progress values the screen must receive: a synchronous load reports only
    /// 1, an asynchronous one 0, 0, 0.5 and 1. The last argument is whether Alpha is still loaded
    /// afterwards, which holds for the two additive types.
    /// </summary>
    [Theory]
    [InlineData(LOAD_TYPE.SYNC, new[] { 1f }, false)]
    [InlineData(LOAD_TYPE.ADDITIVE_SYNC, new[] { 1f }, true)]
    [InlineData(LOAD_TYPE.ASYNC, new[] { 0f, 0f, 0.5f, 1f }, false)]
    [InlineData(LOAD_TYPE.ADDITIVE_ASYNC, new[] { 0f, 0f, 0.5f, 1f }, true)]
    public void MainChange_ShowsTheScreen_ExitsTheOldScene_LoadsTheNewOne_EntersIt_AndHidesTheScreen(
        LOAD_TYPE betaLoadType, float[] progress, bool alphaStaysLoaded)
    {
        using var f = new KernelScenes(betaLoadType);
        f.Boot();
        f.Journal.Clear();
        var screen = new FakeLoadingScreen(f.Kernel);

        f.Kernel.EnterScene(1, screen);

        // No frame has run yet: EnterScene itself sets both flags and moves the scene references.
        // From here currentScene names the target although Alpha is still the loaded scene.
        Assert.True(f.Kernel.changingMainScene);
        Assert.True(f.Kernel.enterMainSceneLocked);
        Assert.Same(f.Scene("Alpha"), f.Kernel.previousScene);
        Assert.Same(f.Scene("Beta"), f.Kernel.currentScene);
        Assert.Equal(new[] { "Show(False)" }, screen.Calls);

        // Nothing goes on until the screen has finished showing.
        f.Host.Steps(3);
        Assert.Empty(f.Journal.Entries);
        screen.FinishShowing();
        f.RunUntilIdle();

        Assert.Equal(new[] { "AlphaExit start", "load Beta", "BetaEnter start" }, f.Journal.Entries);
        Assert.Equal(progress, screen.ProgressValues);
        Assert.Equal(new[] { "Show(False)", "Hide(False)" }, screen.Calls);
        Assert.False(f.Kernel.enterMainSceneLocked);
        Assert.Equal(alphaStaysLoaded, SceneManager.IsLoaded("Alpha"));
        // The screen was last told 1, but the scene's own loadProgress is back at 0 once the
        // change is over, so a later entry starts from zero.
        Assert.Equal(0f, f.Scene("Beta").loadProgress);
        Assert.Empty(f.Host.Lines(LogLevel.Error));
    }

    [Fact]
    public void MainChange_WithoutLoadingScreen_ClearsTheLockOnceLoaded_ThenWaitsForTheEnterGraph()
    {
        using var f = new KernelScenes(LOAD_TYPE.ASYNC);
        f.Boot();

        f.Kernel.EnterScene(1);
        // Stops in the gap where Beta is loaded but its enter graph has not started, the moment at
        // which its task can still be told to wait.
        f.Host.Host.RunUntil(() => SceneManager.IsLoaded("Beta"), maxFrames: 10);
        f.Enter("Beta").completeAtOnce = false;
        f.Host.Host.RunUntil(() => !f.Kernel.enterMainSceneLocked, maxFrames: 10);

        // The two flags end at different times: the lock covers exit and load, while
        // changingMainScene lasts until the enter graph is complete.
        Assert.True(f.Kernel.changingMainScene);
        f.Host.Steps(5);
        Assert.True(f.Kernel.changingMainScene);

        f.Enter("Beta").Complete();
        // Completion is noticed by polling, so the change needs at least one more frame to end and
        // at most three.
        Assert.InRange(f.RunUntilIdle(), 1, 3);
    }

    [Fact]
    public void SecondMainChange_IsRefusedWhileTheFirstLoads_AndReplacesItOnceItEnters()
    {
        using var f = new KernelScenes(LOAD_TYPE.ASYNC);
        f.Boot();
        f.Kernel.EnterScene(1);

        // Beta is still loading and the lock is on, so this call only logs an error and leaves
        // currentScene at Beta.
        f.Kernel.EnterScene(2);

        Assert.Equal(new[] { "EnterScene ignored, already changing scene" }, f.Host.Lines(LogLevel.Error));
        Assert.Same(f.Scene("Beta"), f.Kernel.currentScene);

        f.Host.Host.RunUntil(() => SceneManager.IsLoaded("Beta"), maxFrames: 10);
        f.Enter("Beta").completeAtOnce = false;
        // Waits for the enter graph to be running but open. The lock is off while the change is
        // not over, the stage at which a new main change is accepted and takes the place of the
        // running one.
        f.Host.Host.RunUntil(() => f.Enter("Beta").Starts > 0, maxFrames: 10);
        Assert.True(f.Kernel.changingMainScene);
        Assert.False(f.Kernel.enterMainSceneLocked);
        f.Journal.Clear();

        f.Kernel.EnterScene(2);
        f.RunUntilIdle();

        Assert.Same(f.Scene("Beta"), f.Kernel.previousScene);
        Assert.Same(f.Scene("Gamma"), f.Kernel.currentScene);
        // Beta's exit graph runs even though its enter graph never completed.
        Assert.Equal(new[] { "BetaExit start", "load Gamma", "GammaEnter start" }, f.Journal.Entries);
        // Still only the error of the refused call, so the accepted one logged none.
        Assert.Single(f.Host.Lines(LogLevel.Error));
    }

    [Fact]
    public void ReplacedChange_LeavesItsLoadingScreenAsTheNewChangeFindsIt()
    {
        using var f = new KernelScenes(LOAD_TYPE.SYNC);
        f.Boot();
        var first = new FakeLoadingScreen(f.Kernel);
        f.Kernel.EnterScene(1, first);
        first.FinishShowing();
        f.Host.Host.RunUntil(() => SceneManager.IsLoaded("Beta"), maxFrames: 10);
        f.Enter("Beta").completeAtOnce = false;
        f.Host.Host.RunUntil(() => f.Enter("Beta").Starts > 0, maxFrames: 10);

        // The first change is replaced before it reaches its hide step, and this one brings no
        // screen of its own. Neither hides the first screen, so it stays visible until some later
        // change is given it.
        f.Kernel.EnterScene(2);
        f.RunUntilIdle();

        Assert.True(first.IsVisible);
        Assert.Equal(new[] { "Show(False)" }, first.Calls);
        Assert.Same(f.Scene("Gamma"), f.Kernel.currentScene);
    }

    /// <summary>
    /// An unlisted id such as 42 yields index 0, which is also a valid position, so only the null
    /// from GetSceneById tells that the scene is not listed.
    /// </summary>
    [Theory]
    [InlineData(1, "Beta", 1)]
    [InlineData(4, "Ghost", 4)]
    [InlineData(42, null, 0)]
    public void KernelSettings_FindScenesByIdAndName(int id, string? expectedName, int expectedIndex)
    {
        using var f = new KernelScenes();

        Assert.Equal(expectedName, f.Settings.GetSceneById(id)?.sceneName);
        Assert.Equal(expectedIndex, f.Settings.GetSceneIndexById(id));
        if (expectedName is not null)
            Assert.Same(f.Settings.GetSceneById(id), f.Settings.GetSceneByName(expectedName));
        // The lookup by name is case-sensitive: "beta" does not find "Beta".
        Assert.Null(f.Settings.GetSceneByName("beta"));
    }

    [Fact]
    public void AdditiveSceneWithoutController_LoadsBesideTheOthers_EvenWhileAMainChangeIsLocked()
    {
        using var f = new KernelScenes(LOAD_TYPE.ASYNC);
        f.Boot();
        f.Kernel.EnterScene(1);

        // Overlay has no controller and loads additively, so it does not count as a main change:
        // the lock does not refuse it, and it moves neither currentScene nor previousScene.
        f.Kernel.EnterScene(3);
        f.Host.Host.RunUntil(() => SceneManager.IsLoaded("Overlay"), maxFrames: 5);

        Assert.True(f.Kernel.enterMainSceneLocked);
        Assert.True(SceneManager.IsLoaded("Alpha"));
        Assert.Same(f.Scene("Beta"), f.Kernel.currentScene);
        f.RunUntilIdle();
        Assert.Same(f.Scene("Beta"), f.Kernel.currentScene);
        Assert.Same(f.Scene("Alpha"), f.Kernel.previousScene);
        Assert.Empty(f.Host.Lines(LogLevel.Error));
    }

    [Fact]
    public void UnknownSceneId_IsLoggedAndChangesNothing()
    {
        using var f = new KernelScenes();
        f.Boot();

        f.Kernel.EnterScene(99);

        // Checked without running a frame, because the id is rejected inside the call before any
        // flag or scene reference changes.
        Assert.Equal(new[] { "The scene doesn't exist, id: 99" }, f.Host.Lines(LogLevel.Error));
        Assert.False(f.Kernel.changingMainScene);
        Assert.Same(f.Scene("Alpha"), f.Kernel.currentScene);
    }

    [Fact]
    public void ListedSceneWithoutBuildCode_IsLogged_AndTheKernelStaysUsable()
    {
        using var f = new KernelScenes();
        f.Boot();

        // Ghost is listed in the settings, so the id is accepted and the failure comes only at the
        // load. The change must still end there, or RunUntilIdle would not return and the lock
        // would refuse Beta.
        f.Kernel.EnterScene(4);
        f.RunUntilIdle();
        f.Kernel.EnterScene(1);
        f.RunUntilIdle();

        Assert.Equal(new[] { "#Kernel# Scene Ghost can't be loaded: the engine has no scene of that name." },
            f.Host.Lines(LogLevel.Error));
        Assert.Same(f.Scene("Beta"), f.Kernel.currentScene);
        Assert.Equal(1, f.Enter("Beta").Starts);
    }

    [Fact]
    public void EnteringTheInitialScene_LoadsItWithoutRunningItsEnterGraph()
    {
        using var f = new KernelScenes(LOAD_TYPE.SYNC);
        f.Boot();
        f.Kernel.EnterScene(1);
        f.RunUntilIdle();
        f.Journal.Clear();

        f.Kernel.EnterScene(0);
        f.RunUntilIdle();

        // Alpha was the active scene at boot, which makes it the initial scene: it is loaded
        // again, but no "AlphaEnter start" follows.
        Assert.Equal(new[] { "BetaExit start", "load Alpha" }, f.Journal.Entries);
        Assert.Equal(0, f.Enter("Alpha").Starts);
    }

    [Fact]
    public void EnteringALoadedScene_SkipsTheLoad_AndSetsNoProgress()
    {
        // The additive load keeps Alpha in memory when Beta is entered, which is what makes Alpha
        // an already loaded target below.
        using var f = new KernelScenes(LOAD_TYPE.ADDITIVE_SYNC);
        f.Boot();
        f.Kernel.EnterScene(1);
        f.RunUntilIdle();
        f.Journal.Clear();
        var screen = new FakeLoadingScreen(f.Kernel);

        f.Kernel.EnterScene(0, screen);
        screen.FinishShowing();
        f.RunUntilIdle();

        Assert.Equal(new[] { "BetaExit start" }, f.Journal.Entries);
        // Progress is reported by the load step, so skipping the load leaves the screen with no
        // values, though it is still shown and hidden.
        Assert.Empty(screen.ProgressValues);
        Assert.Equal(new[] { "Show(False)", "Hide(False)" }, screen.Calls);
    }

    [Fact]
    public void AVisibleLoadingScreen_IsNotShownNorWaitedFor_AndIsHiddenAtTheEnd()
    {
        using var f = new KernelScenes(LOAD_TYPE.SYNC);
        f.Boot();
        // The screen is visible from the start, so there is no Show call and no FinishShowing is
        // needed for the change to go on.
        var screen = new FakeLoadingScreen(f.Kernel, visible: true);

        f.Kernel.EnterScene(1, screen);
        f.RunUntilIdle();

        Assert.Equal(new[] { "Hide(False)" }, screen.Calls);
        Assert.Equal(new[] { 1f }, screen.ProgressValues);
        Assert.Same(f.Scene("Beta"), f.Kernel.currentScene);
    }

    [Fact]
    public void RestartScene_DuringALoad_EntersThePreviousScene_AndLaterChangesWork()
    {
        using var f = new KernelScenes(LOAD_TYPE.ASYNC);
        f.Boot();
        f.Kernel.EnterScene(1);
        Assert.True(f.Kernel.enterMainSceneLocked);

        // Not refused by the lock, unlike EnterScene. The scene to enter is previousScene, which
        // the running change had already set to Alpha.
        f.Kernel.RestartScene();
        f.RunUntilIdle();

        Assert.Same(f.Scene("Alpha"), f.Kernel.currentScene);
        Assert.False(f.Kernel.enterMainSceneLocked);

        // Would be refused with an error if the abandoned change had left its lock behind.
        f.Kernel.EnterScene(2);
        f.RunUntilIdle();

        Assert.Same(f.Scene("Gamma"), f.Kernel.currentScene);
        Assert.Equal(1, f.Enter("Gamma").Starts);
        Assert.Empty(f.Host.Lines(LogLevel.Error));
    }

    [Fact]
    public void ActiveSceneMissingFromTheSettings_IsWarned_TheBootStillRuns_AndAMainChangeStillEnters()
    {
        // Alpha is active but absent from the settings, so the kernel has no current scene: one
        // warning comes for that, the second when it would enter the scene after the boot graph.
        using var f = new KernelScenes(LOAD_TYPE.ASYNC, listAlpha: false);

        f.Host.Load("Alpha");
        f.Host.Steps(3);

        Assert.Equal(new[]
        {
            "The initial scene isn't defined in KernelSettings. Add it to fix the error.",
            "Unable to enter current scene from kernel: The current scene is not known.",
        }, f.Host.Lines(LogLevel.Warning));
        Assert.Equal(1, f.BootTask.Starts);
        Assert.Equal(0, f.Enter("Alpha").Starts);

        f.Kernel.EnterScene(1);
        f.RunUntilIdle();

        // There was no known scene to leave, so previousScene is null and the change has to work
        // without an exit graph.
        Assert.Null(f.Kernel.previousScene);
        Assert.Same(f.Scene("Beta"), f.Kernel.currentScene);
        Assert.Equal(1, f.Enter("Beta").Starts);
    }

    [Fact]
    public void StopTasks_StopsTheBootRoutineTheBootGraphAndTheCurrentScenesGraphs()
    {
        using var f = new KernelScenes();
        f.BootTask.completeAtOnce = false;
        f.Host.Load("Alpha");
        f.Host.Step();

        f.Kernel.StopTasks();
        // Completing the task after the stop must have no effect: a boot routine still alive would
        // set bootCompleted and enter Alpha within the next five frames.
        f.BootTask.Complete();
        f.Host.Steps(5);

        Assert.False(f.BootGraph.bootCompleted);
        Assert.Equal(0, f.Enter("Alpha").Starts);
        Assert.Equal(2, f.BootTask.Stops);
    }
}
