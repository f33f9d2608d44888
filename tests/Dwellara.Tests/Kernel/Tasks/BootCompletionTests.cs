/*
 * Pins down when a TaskManager reports that its boot tasks are done and how it computes their
 * progress. GraphScene turns short text lines into recording tasks, and each test starts the graph
 * and then moves the manual clock, since completion is noticed only by a periodic check. Loading
 * events are read from the host's recorded list.
 */
using System.Linq;
using Dwellara.Kernel.Tasks;
using Xunit;

namespace Dwellara.Tests.Kernel.Tasks;

public sealed class BootCompletionTests
{
    [Theory]
    [InlineData("Plain")]
    [InlineData("First boot;Second boot needs:First;Plain hold")]
    public void BootCompletion_IsReportedAtTheFirstCheck_OneIntervalAfterTheStart(string specs)
    {
        using var host = new KernelTestHost();
        var graph = new GraphScene(host, "Loading", specs.Split(';'));
        // Moves the clock off zero so that the start time can be told from a default value. The
        // two 0.01 steps after the start then give an end of 0.25 + 0.02 = 0.27 and a delta of
        // 0.02.
        host.Step(0.25f);

        graph.Manager.StartTasks();
        Assert.False(graph.Manager.bootCompleted);
        host.Step(0.01f);
        Assert.False(graph.Manager.bootCompleted);
        host.Step(0.01f);

        Assert.True(graph.Manager.bootCompleted);
        var start = Assert.IsType<LoadingStartEvent>(host.Events[0]);
        var end = Assert.IsType<LoadingEndEvent>(host.Events[1]);
        Assert.Equal(2, host.Events.Count);
        Assert.Equal(0.25f, start.startTime);
        Assert.Equal(0.27f, end.endTime, 4);
        Assert.Equal(0.02f, end.delta, 4);
        Assert.Equal("Loading", end.scene);
    }

    [Fact]
    public void AnOpenBootTask_HoldsBootCompletion_UntilTheCheckAfterItCompletes()
    {
        using var host = new KernelTestHost();
        var graph = new GraphScene(host, "Loading", "Slow boot hold", "Other hold");

        graph.Manager.StartTasks();
        host.Steps(10);
        Assert.False(graph.Manager.bootCompleted);
        Assert.Empty(host.Ends);

        // Completing the task reports nothing by itself; the next frame's check does. "Other" is
        // still open then, as only boot tasks count.
        graph["Slow"].Complete();
        Assert.False(graph.Manager.bootCompleted);
        host.Step();

        Assert.True(graph.Manager.bootCompleted);
        Assert.Single(host.Ends);
        Assert.False(graph["Other"].IsCompleted);
    }

    /// <summary>
    /// The sums are divided, not the ratios averaged: 1/2 and 0/2 give (1 + 0) / (2 + 2) = 0.25.
    /// When both maxima are zero the result is 0, not NaN. The plain task's progress of 5 never
    /// enters the sum.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, 1f, 1f, 0.75f)]
    [InlineData(0f, 1f, 0f, 1f, 0f)]
    [InlineData(1f, 2f, 0f, 2f, 0.25f)]
    [InlineData(0f, 0f, 0f, 0f, 0f)]
    public void BootProgress_IsTheBootTasksProgressOverTheirMaxima(float p1, float max1, float p2, float max2, float expected)
    {
        using var host = new KernelTestHost();
        var graph = new GraphScene(host, "Loading", "One boot hold", "Two boot hold", "Plain hold");
        graph.Manager.StartTasks();
        graph["One"].Progress = p1;
        graph["One"].MaxProgress = max1;
        graph["Two"].Progress = p2;
        graph["Two"].MaxProgress = max2;
        graph["Plain"].Progress = 5f;

        Assert.Equal(expected, graph.Manager.GetBootProgress(), 5);
    }

    [Fact]
    public void StartingTwiceBeforeBootCompletion_LeavesTwoWaits_EachReportingItsOwnEnd()
    {
        using var host = new KernelTestHost();
        var graph = new GraphScene(host, "Loading", "Only boot");

        graph.Manager.StartTasks();
        // One step of 0.01 is shorter than the check interval, so the first wait is still open at
        // the second start. The three steps that follow cover the end of both.
        host.Step(0.01f);
        graph.Manager.StartTasks();
        host.Steps(3, 0.01f);

        Assert.Equal(2, host.Events.OfType<LoadingStartEvent>().Count());
        Assert.Equal(2, host.Ends.Count);
        Assert.True(graph.Manager.bootCompleted);
    }
}
