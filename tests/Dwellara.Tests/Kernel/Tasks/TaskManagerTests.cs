/*
 * Tests how a TaskManager runs its graph: which tasks start within StartTasks, which wait for a
 * later poll, and what a second run or a stop does to them. xUnit creates a new instance for each
 * test, so the constructor's scene of seven tasks is fresh and a test may change it before it
 * calls StartTasks. Frames pass only when a test steps the host. The journal shows the order of
 * starts, and the tasks' own counters show how often they ran.
 */
using System;
using System.Linq;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Objects;
using Dwellara.Kernel.Scenes;
using Dwellara.Kernel.Tasks;
using Xunit;

namespace Dwellara.Tests.Kernel.Tasks;

public sealed class TaskManagerTests : IDisposable
{
    private readonly KernelTestHost _host = new();
    private readonly Journal _journal = new();
    /// <summary>
    /// The task fields are filled by the scene builder while the constructor loads the scene, so
    /// null! holds only until then.
    /// </summary>
    private TaskManager _manager = null!;
    private RecordingTask _a = null!, _b = null!, _c = null!, _d = null!, _once = null!;
    private RecordingCacheableTask _cache = null!;
    private TaskWait _wait = null!;

    public TaskManagerTests()
    {
        // Container order: A, C (needs B, placed before it), B, D (needs A), Once, Cache, Wait.
        _host.Register("Graph", scene =>
        {
            _manager = scene.CreateRoot("Graph").AddComponent<TaskManager>();
            _manager.taskContainer = _manager.gameObject;
            _a = Recording("A");
            _c = Recording("C");
            _b = Recording("B");
            _d = Recording("D");
            _c.dependencies!.Add(_b);
            _d.dependencies!.Add(_a);
            _once = Recording("Once");
            _once.dontRunAgain = true;
            _cache = SceneObjects.Add<RecordingCacheableTask>(_manager.gameObject, "Cache");
            _cache.journal = _journal;
            _wait = SceneObjects.Add<TaskWait>(_manager.gameObject, "Wait");
            // Half a second is about 30 frames of 1/60 s, the number the frame counts in later
            // tests rest on.
            _wait.secondsToWait = 0.5f;
        });
        _host.Load("Graph");
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Adds the task below the manager, so _manager must be set first, and the order of calls
    /// becomes the container order.
    /// </summary>
    private RecordingTask Recording(string name)
    {
        var task = SceneObjects.Add<RecordingTask>(_manager.gameObject, name);
        task.journal = _journal;
        return task;
    }

    [Fact]
    public void StartTasks_StartsReadyTasksInContainerOrder_InsideTheCall()
    {
        _manager.StartTasks();

        // D depends only on A, which completed at once, so it starts in the same call; C waits for B.
        Assert.Equal(new[] { "A start", "B start", "D start", "Cache start" }, _journal.Entries);
        // C, Once and Wait are in the list without a journal entry: C has not started, Once
        // completes without DoStart, and Wait does not write to the journal.
        Assert.Equal(new Task[] { _a, _c, _b, _d, _once, _cache, _wait }, _manager.tasks);
        Assert.All(_manager.tasks, t => Assert.Same(_manager, t.TaskManager));
        Assert.False(_c.IsCompleted);
    }

    [Fact]
    public void TaskBeforeItsDependency_WaitsOnePollOnTheFirstRun_AndNoneOnTheSecond()
    {
        _manager.StartTasks();
        Assert.Equal(0, _c.Starts);

        // B completed after C's turn had passed, so C starts at the next poll, in frame 1.
        _host.Step();
        Assert.Equal(1, _c.Starts);
        Assert.Contains(("C start", 1), _journal.Timed);

        _journal.Clear();
        _manager.StartTasks();

        // B is reset only at its own turn, after C has seen it completed.
        Assert.Equal(new[] { "A start", "C start", "B start", "D start" }, _journal.Entries);
        Assert.Equal(2, _c.Starts);
    }

    [Fact]
    public void DontRunAgain_CompletesAtEveryStartWithoutDoStart()
    {
        // Runs twice without a frame in between: the flag has to skip the work on the first start
        // as well as on a repeat, and the task must count as completed each time.
        for (var run = 0; run < 2; run++)
        {
            _manager.StartTasks();
            Assert.True(_once.IsCompleted);
            Assert.Equal(1f, _once.Progress);
        }
        Assert.Equal(0, _once.Starts);
        Assert.True(_once.dontRunAgain);
    }

    [Fact]
    public void CacheableTasks_WorkOnTheFirstRunOnly()
    {
        _manager.StartTasks();
        Assert.False(_wait.IsCompleted);
        var frames = _host.Host.RunUntil(() => _wait.IsCompleted);
        Assert.InRange(frames, 30, 31);

        // No frame follows, so Wait can only be complete because its second run skips the half
        // second.
        _manager.StartTasks();

        Assert.Equal(1, _cache.CacheStarts);
        Assert.True(_cache.IsCompleted);
        Assert.True(_wait.IsCompleted);
        Assert.True(_wait.alreadyCompleted);
    }

    [Fact]
    public void StopTasks_ResetsAndStopsEveryTask_AndKeepsBootCompleted()
    {
        _manager.StartTasks();
        _host.Step();
        // One frame is enough although Wait needs about 30, so bootCompleted does not depend on
        // it.
        Assert.True(_manager.bootCompleted);
        // Starting a graph may stop tasks too, so only the difference made by StopTasks is
        // checked.
        var stopsBefore = _a.Stops;

        _manager.StopTasks();

        Assert.All(_manager.tasks, t => Assert.False(t.IsCompleted));
        Assert.All(_manager.tasks, t => Assert.Equal(0f, t.Progress));
        Assert.Equal(stopsBefore + 1, _a.Stops);
        Assert.True(_manager.bootCompleted);
    }

    [Fact]
    public void StopTasks_StopsTheBootWaitAndTheTasksRoutines()
    {
        _manager.StartTasks();
        _manager.StopTasks();
        // Longer than the one frame C waits for B and the 31 that Wait may take, so a routine that
        // survived the stop would show.
        _host.Steps(40);

        Assert.False(_manager.bootCompleted);
        Assert.Empty(_host.Ends);
        Assert.Equal(0, _c.Starts);
        Assert.False(_wait.IsCompleted);
    }

    [Fact]
    public void EmptyAndDestroyedDependencies_NeverBlock()
    {
        var gone = SceneObjects.Add<RecordingTask>(_manager.gameObject, "Gone");
        _c.dependencies!.Clear();
        _c.dependencies.Add(null);
        _c.dependencies.Add(gone);
        // Destroying leaves a non-null reference in the list, a different case from the null entry
        // above; C must start within the call with both.
        EngineObject.Destroy(gone.gameObject);

        _manager.StartTasks();

        Assert.Equal(1, _c.Starts);
    }

    [Fact]
    public void Dependencies_MayBeAbsent()
    {
        // No list at all, as opposed to an empty one, also means nothing to wait for.
        _c.dependencies = null;

        _manager.StartTasks();

        Assert.Equal(1, _c.Starts);
    }

    [Fact]
    public void TasksOnInactiveObjects_AreLeftOutOfTheRun()
    {
        _d.gameObject.SetActive(false);

        _manager.StartTasks();

        Assert.DoesNotContain(_d, _manager.tasks);
        Assert.Equal(0, _d.Starts);
    }

    [Fact]
    public void WithoutAContainer_TheGivenListIsRun()
    {
        // With a container set, StartTasks takes its tasks from there. Without one the list
        // counts, and B before A, the reverse of the container order, proves it.
        _manager.taskContainer = null;
        _manager.tasks = new() { _b, _a };

        _manager.StartTasks();

        Assert.Equal(new[] { "B start", "A start" }, _journal.Entries);
    }
}
