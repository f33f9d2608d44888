/*
 * Checks the log lines written while tasks wait, start and complete, and while their dependencies
 * are edited. A test builds a host, builds a scene of tasks (GraphScene takes short specs such as
 * "Late needs:Gate"), then starts the manager or edits a task and compares the captured lines with
 * literal texts. Capture.Clear comes before the action under test where lines from the setup would
 * get into an exact comparison.
 */
using Dwellara.Engine.Logging;
using Dwellara.Kernel.Scenes;
using Dwellara.Kernel.Tasks;
using Xunit;

namespace Dwellara.Tests.Kernel.Tasks;

public sealed class TaskTraceTests
{
    /// <summary>
    /// The dependent task is listed before its dependency, so the first check of Second finds First
    /// unfinished and the trace contains a real wait.
    /// </summary>
    private static GraphScene TwoTasks(KernelTestHost host) => new(host, "Trace", "Second boot needs:First", "First");

    [Fact]
    public void TaskLogsOn_TraceTheWaitTheStartAndTheCompletion()
    {
        using var host = new KernelTestHost(taskLogs: true);
        var graph = TwoTasks(host);
        host.Steps(2, 0.25f);
        host.Capture.Clear();

        graph.Manager.StartTasks();
        host.Step(0.25f);
        host.Step(0.25f);

        // The whole sequence is compared, so order counts as well as text. Second starts one step
        // after First (0.75 against 0.5), so its total duration is 0.25 while its own duration
        // stays 0.
        Assert.Equal(new[]
        {
            "#Tasks# Task Second is now waiting for its dependencies to complete.",
            "#Tasks# Task First has not yet finished, and is a dependency for task Second",
            "#Tasks# Task Second can't start because some dependencies have not completed.",
            "#Tasks# Task First is now waiting for its dependencies to complete.",
            "#Tasks# Dependencies for task First have completed and now can start.",
            "#Tasks# First started at 0.5",
            "#Tasks# First completed. Start: 0.5 Duration:0 IsBoot: False Total duration: 0",
            "#Tasks# Dependencies for task Second have completed and now can start.",
            "#Tasks# Second started at 0.75",
            "#Tasks# Second completed. Start: 0.75 Duration:0 IsBoot: True Total duration: 0.25",
        }, host.Lines(LogLevel.Info));
    }

    [Fact]
    public void TheCantStartLine_IsWrittenOncePerWait_AndTheOpenDependencyAtEveryCheck()
    {
        using var host = new KernelTestHost(taskLogs: true);
        var graph = new GraphScene(host, "Trace", "Late needs:Gate", "Gate hold");

        graph.Manager.StartTasks();
        host.Steps(3);

        Assert.Single(host.Lines(LogLevel.Info, "#Tasks# Task Late can't start"));
        // Four lines fit one check in StartTasks plus one in each of the three steps, while the
        // can't start line above appears once for the same wait.
        Assert.Equal(4, host.Lines(LogLevel.Info, "#Tasks# Task Gate has not yet finished").Count);
    }

    [Fact]
    public void TaskLogsOff_WriteNoTraceLine()
    {
        using var host = new KernelTestHost(taskLogs: false);
        var graph = TwoTasks(host);

        graph.Manager.StartTasks();
        host.Steps(3);

        // Shows that the tasks did run, so the missing trace comes from the setting and not from
        // an idle scene.
        Assert.True(graph["Second"].IsCompleted);
        host.Capture.ExpectNoLine("#Tasks");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DependencyEditing_LogsItsLinesWhateverTheTaskLogsSetting(bool taskLogs)
    {
        using var host = new KernelTestHost(taskLogs);
        var graph = new GraphScene(host, "Editor", "Main", "Other");
        var main = graph["Main"];
        var other = graph["Other"];
        host.Capture.Clear();

        Assert.False(main.HasDependency(other));
        Assert.True(main.AddDependency(other));
        Assert.False(main.AddDependency(other));
        Assert.True(main.HasDependency(other));
        Assert.True(main.AddDependency(null));
        // Adding to the list directly goes round the duplicate check, so it now holds Other, null,
        // Other. One RemoveDependency must take out both, which leaves the single null asserted
        // below.
        main.dependencies!.Add(other);
        Assert.True(main.RemoveDependency(other));
        Assert.False(main.RemoveDependency(other));

        Assert.Equal(new Task?[] { null }, main.dependencies);
        Assert.Equal(new[]
        {
            "#Tasks# Task Main now depends on Other",
            "#Tasks# Task Main now depends on ",
            "#Tasks# Task Main no longer depends on Other",
        }, host.Lines(LogLevel.Info));
        Assert.Equal(new[]
        {
            "#Tasks Editor# Task Main already depends on Other. Ignoring dependency addition",
            "#Tasks Editor# Task Main does not depend on Other. Ignoring remove.",
        }, host.Lines(LogLevel.Warning));
    }

    [Fact]
    public void TestTask_LogsItsWakeItsStartAndItsCompletion()
    {
        using var host = new KernelTestHost();
        TaskManager manager = null!;
        host.Register("Try", scene =>
        {
            manager = scene.CreateRoot("Try").AddComponent<TaskManager>();
            manager.taskContainer = manager.gameObject;
            SceneObjects.Add<TestTask>(manager.gameObject, "Probe").id = "7";
        });
        host.Load("Try");

        // No step follows, so the task has to start and complete within this call.
        manager.StartTasks();

        host.Capture.ExpectLines(LogLevel.Info,
            "#Test# Test task Awake 7",
            "#Test# Test task DoSatart 7",
            "#Test#  Test task Complete 7");
        Assert.True(manager.tasks[0].IsCompleted);
    }
}
