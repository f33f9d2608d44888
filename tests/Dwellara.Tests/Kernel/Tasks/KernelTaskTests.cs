/*
 * Runs the tasks that drive the kernel itself: entering a scene, returning to the initial one,
 * stopping and restarting, and unloading. The tasks live in a separate "Tools" graph among the
 * project objects, because a graph inside a scene would go away with the scene it replaces. Each
 * test boots into Alpha through WithTools, starts the graph, runs frames and compares the kernel's
 * state, the journal and the error log.
 */
using System.Linq;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Scenes;
using Dwellara.Kernel.Scenes;
using Dwellara.Kernel.Tasks;
using Xunit;

namespace Dwellara.Tests.Kernel.Tasks;

public sealed class KernelTaskTests
{
    /// <summary>The kernel fixture with a graph of project tasks (which outlive every scene) made by the test.</summary>
    private static (KernelScenes Scenes, TaskManager Tools) WithTools(LOAD_TYPE betaLoadType, System.Action<GameObject> addTasks)
    {
        // Filled in by the callback, which the KernelScenes constructor invokes, so it is set
        // before Boot and the return. The caller must dispose the returned fixture.
        TaskManager tools = null!;
        var scenes = new KernelScenes(betaLoadType, projectObjects: root =>
        {
            tools = SceneObjects.Add<TaskManager>(root, "Tools");
            tools.taskContainer = tools.gameObject;
            addTasks(tools.gameObject);
        });
        scenes.Boot();
        return (scenes, tools);
    }

    /// <summary>
    /// Id 2 is Gamma, so the first row shows the name winning and the second the id used for an
    /// empty name. "Nowhere" with id 1 doesn't fall back to Beta: the kernel stays in Alpha and
    /// logs the name.
    /// </summary>
    [Theory]
    [InlineData("Beta", 2, "Beta", null)]
    [InlineData("", 2, "Gamma", null)]
    [InlineData("Nowhere", 1, "Alpha", "The scene doesn't exist, name: Nowhere")]
    [InlineData("", 42, "Alpha", "The scene doesn't exist, id: 42")]
    public void TaskEnterScene_PrefersTheName_CompletesAtOnce_AndLogsAnUnknownScene(
        string sceneName, int sceneId, string expectedScene, string? expectedError)
    {
        TaskEnterScene task = null!;
        var (f, tools) = WithTools(LOAD_TYPE.ASYNC, root =>
        {
            task = SceneObjects.Add<TaskEnterScene>(root, "EnterIt");
            task.sceneName = sceneName;
            task.sceneId = sceneId;
        });
        using var _ = f;

        tools.StartTasks();

        Assert.True(task.IsCompleted);
        // No frame has run since the start, so the current scene changes when the change is
        // requested, not when the asynchronous load ends.
        Assert.Equal(expectedScene, f.Kernel.currentScene!.sceneName);
        Assert.Equal(expectedError is null ? new string[0] : new[] { expectedError }, f.Host.Lines(LogLevel.Error));
    }

    [Fact]
    public void TaskEnterInitialScene_WaitsForTheRunningChange_EntersTheInitialScene_AndWaitsForItsEnd()
    {
        TaskEnterInitialScene task = null!;
        var (f, tools) = WithTools(LOAD_TYPE.ASYNC, root => task = SceneObjects.Add<TaskEnterInitialScene>(root, "Home"));
        using var _ = f;
        // Beta loads asynchronously, so this change is still running when the task starts, and the
        // task has to wait for it.
        f.Kernel.EnterScene(1);
        f.Journal.Clear();

        tools.StartTasks();
        Assert.False(task.IsCompleted);
        f.Host.Host.RunUntil(() => task.IsCompleted, maxFrames: 60);

        Assert.False(f.Kernel.changingMainScene);
        Assert.Same(f.Scene("Alpha"), f.Kernel.currentScene);
        // "AlphaEnter start" is missing because the task completes once the change ends, before
        // Alpha's enter graph has started.
        Assert.Equal(new[] { "load Beta", "BetaEnter start", "BetaExit start", "load Alpha" }, f.Journal.Entries);
        Assert.Empty(f.Host.Lines(LogLevel.Error));
    }

    [Fact]
    public void RestartGraph_StopsTheKernel_EntersTheInitialScene_AndStartsTheKernelAgain()
    {
        TaskStopKernel stop = null!;
        TaskEnterInitialScene home = null!;
        TaskStartKernel start = null!;
        var (f, restart) = WithTools(LOAD_TYPE.ASYNC, root =>
        {
            stop = SceneObjects.Add<TaskStopKernel>(root, "Stop");
            home = SceneObjects.Add<TaskEnterInitialScene>(root, "Home");
            start = SceneObjects.Add<TaskStartKernel>(root, "Start");
            // The dependencies force the order stop, home, start. Only start is a boot task, so
            // the graph's bootCompleted stands for the whole chain.
            home.dependencies!.Add(stop);
            start.dependencies!.Add(home);
            start.isBoot = true;
        });
        using var _ = f;
        f.Kernel.EnterScene(1);
        f.RunUntilIdle();
        // Beta's enter graph is started again with a task that stays open, so the kernel is
        // stopped while an enter graph is unfinished.
        f.Enter("Beta").completeAtOnce = false;
        f.Kernel.currentScene!.sceneController!.Enter();
        f.Journal.Clear();

        restart.StartTasks();
        f.Host.Host.RunUntil(() => restart.bootCompleted && f.Enter("Alpha").Starts > 0, maxFrames: 60);

        // The kernel's boot task runs again before Alpha's enter graph. The counts of 2 below are
        // one start from Boot and one from the restart.
        Assert.Equal(new[] { "BetaExit start", "load Alpha", "BootTask start", "AlphaEnter start" }, f.Journal.Entries);
        Assert.Equal(2, f.Host.Lines(LogLevel.Info, "#Kernel# Starting kernel initial tasks.").Count);
        Assert.Equal(2, f.BootTask.Starts);
        Assert.Same(f.Scene("Alpha"), f.Kernel.currentScene);
        Assert.True(stop.IsCompleted && home.IsCompleted && start.IsCompleted);
    }

    [Fact]
    public void TaskUnloadScene_UnloadsALoadedScene_ThenCompletesAtOnceOnLaterRuns()
    {
        TaskUnloadScene unload = null!;
        var (f, tools) = WithTools(LOAD_TYPE.ASYNC, root =>
        {
            unload = SceneObjects.Add<TaskUnloadScene>(root, "Unload");
            unload.sceneName = "Overlay";
        });
        using var _ = f;
        f.Kernel.EnterScene(3);
        f.Host.Host.RunUntil(() => SceneManager.IsLoaded("Overlay"), maxFrames: 10);

        tools.StartTasks();
        Assert.False(unload.IsCompleted);
        f.Host.Host.RunUntil(() => unload.IsCompleted, maxFrames: 10);
        Assert.False(SceneManager.IsLoaded("Overlay"));

        // Overlay is loaded again to show that a completed task does no work on a later run: after
        // five frames the scene is still there.
        f.Kernel.EnterScene(3);
        f.Host.Host.RunUntil(() => SceneManager.IsLoaded("Overlay"), maxFrames: 10);
        tools.StartTasks();
        f.Host.Steps(5);

        Assert.True(unload.IsCompleted);
        Assert.True(SceneManager.IsLoaded("Overlay"));
    }

    [Fact]
    public void TaskUnloadScene_ForASceneThatIsNotLoaded_CompletesAtOnce()
    {
        TaskUnloadScene unload = null!;
        var (f, tools) = WithTools(LOAD_TYPE.ASYNC, root =>
        {
            unload = SceneObjects.Add<TaskUnloadScene>(root, "Unload");
            unload.sceneName = "Overlay";
        });
        using var _ = f;

        tools.StartTasks();

        Assert.True(unload.IsCompleted);
        Assert.True(unload.alreadyCompleted);
    }

    [Fact]
    public void TaskUnloadScene_ForTheLastLoadedScene_LogsAndCompletes()
    {
        TaskUnloadScene unload = null!;
        var (f, tools) = WithTools(LOAD_TYPE.ASYNC, root =>
        {
            unload = SceneObjects.Add<TaskUnloadScene>(root, "Unload");
            unload.sceneName = "Alpha";
        });
        using var _ = f;

        tools.StartTasks();

        Assert.True(unload.IsCompleted);
        Assert.True(SceneManager.IsLoaded("Alpha"));
        // Alpha is the only loaded scene and can't be unloaded. The task logs that and still
        // completes, so it doesn't hold its graph open.
        Assert.StartsWith("#Kernel# Scene Alpha can't be unloaded: ", f.Host.Lines(LogLevel.Error).Single());
    }
}
