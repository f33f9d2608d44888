/*
 * Covers the tasks that act on the restart manager and the graphs built from them. The first tests
 * run a single task by hand with DoStart and look at its effect on the manager or keeper; the next
 * inspects the graphs that KernelObjects builds. The last boots the whole game, sends a sync error
 * and follows the restart through the boot graph until a new game scene is active.
 */
using System.Collections.Generic;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Scenes;
using Dwellara.Kernel.Scenes;
using Dwellara.Kernel.Tasks;
using Dwellara.Kernel;
using Dwellara.Kernel.Messaging;
using Dwellara.Root;
using Dwellara.Tests.Kernel.Scenes;
using Dwellara.Tests.Kernel.TestDoubles;
using Xunit;

namespace Dwellara.Tests.Kernel.Tasks;

public sealed class RestartTasksTests
{
    [Fact]
    public void TaskRestart_RestartsThroughTheManager_AndCompletes()
    {
        using var f = new RestartManagerFixture();
        // This line and the next set both flags to the opposite of what a restart leaves, so each
        // check below proves a change.
        f.Manager.EnableRestart();
        f.Manager.isMinimizedCheckDisabled = true;
        var task = f.Engine.Object("Restart").AddComponent<TaskRestart>();
        task.restartManager = f.Manager;
        f.Engine.Container.Inject(task);

        task.DoStart();

        Assert.True(task.IsCompleted);
        Assert.Equal(1, f.Restarts);
        Assert.False(f.Manager.isMinimizedCheckDisabled);
        Assert.True(f.Manager.isInactivityCheckDisabled);
    }

    [Fact]
    public void TaskEnableInactivityCheck_SwitchesTheCheckOnOnlyOnItsFirstRun()
    {
        using var f = new RestartManagerFixture();
        var task = f.Engine.Object("EnableInactivity").AddComponent<TaskEnableInactivityCheck>();
        task.restartManager = f.Manager;
        f.Engine.Container.Inject(task);
        f.Advance(1f);

        task.DoStart();
        Assert.True(task.IsCompleted);
        Assert.False(f.Manager.isInactivityCheckDisabled);
        Assert.Equal(f.Now, f.Manager.LastTouchTime);

        // A restart switches the inactivity check off, and a second run of the task must leave it
        // so.
        f.Manager.Restart();
        // Clears the completed state of the first run, so that IsCompleted below can only come
        // from the second DoStart.
        task.StopTask();
        task.DoStart();

        Assert.True(task.IsCompleted);
        Assert.True(f.Manager.isInactivityCheckDisabled);
    }

    [Fact]
    public void TaskKeepProgress_HasTheKeeperSave_AndCompletes()
    {
        using var f = new RestartManagerFixture();
        var keeper = new CountingKeeper();
        var task = f.Engine.Object("Keep").AddComponent<TaskKeepProgress>();
        task.keeper = keeper;
        f.Engine.Container.Inject(task);

        task.DoStart();

        Assert.True(task.IsCompleted);
        Assert.Equal(1, keeper.Kept);
    }

    [Fact]
    public void TheRestartGraph_KeepsTheProgressBeforeTheKernelStops_AndTheInactivityGraphOnlyKeepsIt()
    {
        using var f = new RestartManagerFixture();
        // Builds the game's own graphs instead of using the fixture's, as it is their wiring that
        // is tested.
        var manager = KernelObjects.CreateRestartManager(f.Engine.Object("KernelRoot"));

        var restart = manager.restartTasks!.GetComponentsInChildren<Task>(includeInactive: true);
        var keep = Assert.Single(restart, t => t is TaskKeepProgress);
        var stop = Assert.Single(restart, t => t is TaskStopKernel);
        // The dependency is what guarantees the order: position in the container alone would not
        // make the stop wait for the saved progress.
        Assert.Contains(keep, stop.dependencies!);
        var idle = manager.inactivityTasks!.GetComponentsInChildren<Task>(includeInactive: true);
        Assert.IsType<TaskKeepProgress>(Assert.Single(idle));
    }

    private sealed class CountingKeeper : IProgressKeeper
    {
        public int Kept { get; private set; }

        public void KeepProgress() => Kept++;
    }

    /// <summary>
    /// Classes in one xUnit collection do not run in parallel with each other, which matters as
    /// this test boots a complete game.
    /// </summary>
    [Collection(InjectionSystemCollection.Name)]
    public sealed class InTheGame
    {
        [Fact]
        public void ASyncError_RunsTheRestartGraph_WhichRunsTheBootAgainAndReEntersTheGame()
        {
            using var host = new KernelTestHost(localization: new DictionaryLocalization());
            // Assigned in the callback during Boot. It sits in the boot graph as a boot task, so
            // its starts count the boot runs.
            RecordingTask login = null!;
            var kernel = DwellaraRoot.Boot(host.Engine, host.Contexts, GameScenes.CreateKernelSettings(), new GameSettings(), bootGraph =>
            {
                login = SceneObjects.Add<RecordingTask>(bootGraph, "Login");
                login.isBoot = true;
            });
            // All three conditions are needed: a change sets currentScene at its beginning, so the
            // id alone would match before the scene is loaded and entered.
            bool InGame() => kernel.currentScene?.id == GameScenes.GameSceneId && !kernel.changingMainScene
                && SceneManager.GetActiveScene().name == GameScene.SceneName;
            host.Host.RunUntil(InGame, maxFrames: 30);
            var manager = KernelObjects.FindRestartManager(kernel)!;
            Assert.Same(manager, host.Contexts.Container.Resolve<RestartManager>());
            Assert.Same(manager, host.Contexts.Container.Resolve<Dwellara.Kernel.Tasks.IRestartSwitch>());
            // Kept for comparison, since the reloaded game scene has the same name and only the
            // scene object tells them apart.
            var firstGame = SceneManager.GetActiveScene();
            // Entering the game switched the inactivity check on.
            Assert.False(manager.isInactivityCheckDisabled);
            // Subscribed after the first entry, so the list holds only loading ends that the
            // restart causes.
            var ends = new List<LoadingEndEvent>();
            host.Bus.Subscribe<LoadingEndEvent>(e => ends.Add((LoadingEndEvent)e));
            // Shows that the sync error gets past switched-off checks, and makes the two flag
            // checks at the end meaningful.
            manager.DisableRestart();

            host.Contexts.Container.Resolve<IMessageBusGlobalSubscriber>().Notify(new SyncErrorEvent(7));
            // Waiting for InGame alone could stop at the old game; the second login and the
            // different scene rule that out.
            host.Host.RunUntil(() => login.Starts == 2 && kernel.tasks!.bootCompleted && InGame() && SceneManager.GetActiveScene() != firstGame, maxFrames: 60);

            Assert.Equal(2, login.Starts);
            Assert.Contains(ends, e => e.scene == BootScene.SceneName);
            Assert.True(ends.Count >= 2);
            // One line from the first boot and one from the restart: the kernel's initial tasks
            // ran a second time.
            Assert.Equal(2, host.Lines(LogLevel.Info, "#Kernel# Starting kernel initial tasks.").Count);
            Assert.Equal(new[] { "Sync Error event received" }, host.Lines(LogLevel.Error));
            Assert.False(manager.isMinimizedCheckDisabled);
            // The new game scene's own task switched the inactivity check on again.
            Assert.False(manager.isInactivityCheckDisabled);
        }
    }
}
