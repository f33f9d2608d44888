/*
 * Runs TaskInitAnalytics inside a task graph in a kernel test host, to show that analytics starts
 * once and resumes after a pause. The counting front is wrapped in an AnalyticsStartup and
 * installed before the Boot scene loads, so the task can get it from there. The graph is then
 * started twice and the host sent to the background, and the front's ordered call list is compared
 * after each stage.
 */
using System.Collections.Generic;
using Dwellara.Kernel.Scenes;
using Dwellara.Kernel.Tasks;
using Dwellara.Services.Analytics;
using Dwellara.Services.Analytics.Tasks;
using Dwellara.Tests.Kernel.Tasks;
using Dwellara.Tests.Kernel.TestDoubles;
using Xunit;

namespace Dwellara.Tests.Services.Analytics.Tasks;

public sealed class AnalyticsTaskTests
{
    /// <summary>
    /// Records calls by name in order, so a repeated or misplaced call shows up in the list; events
    /// are accepted and not recorded.
    /// </summary>
    private sealed class CountingFront : IAnalyticsProvider
    {
        public List<string> Calls { get; } = new();
        public void Initialize() => Calls.Add("Initialize");
        public void SetUserId(string userId) => Calls.Add("SetUserId");
        public void SetCurrencyCode(string currencyCode) => Calls.Add("SetCurrencyCode");
        public void Resume() => Calls.Add("Resume");
        public bool SendEvent(IEvent? analyticsEvent) => true;
    }

    [Fact]
    public void TaskInitAnalytics_InitialisesOnceAcrossGraphRuns_AndResumesTheFrontOnReturnFromPause()
    {
        var front = new CountingFront();
        using var host = new KernelTestHost();
        host.Contexts.AddInstaller(new InstanceInstaller(new AnalyticsStartup(front)));
        TaskManager graph = null!;
        TaskInitAnalytics task = null!;
        host.Register("Boot", scene =>
        {
            graph = scene.CreateRoot("Boot").AddComponent<TaskManager>();
            graph.taskContainer = graph.gameObject;
            task = SceneObjects.Add<TaskInitAnalytics>(graph.gameObject, "InitAnalytics");
        });
        host.Load("Boot");

        graph.StartTasks();
        Assert.True(task.IsCompleted);
        // The flag set by the first run is what should keep the second StartTasks below from
        // initializing the front again.
        Assert.True(task.dontRunAgain);
        graph.StartTasks();
        host.Steps(3);
        Assert.Equal(new[] { "Initialize" }, front.Calls);

        host.Host.Background(30);
        // The return from the background is noticed on a step, so Resume is checked only after
        // this one.
        host.Step();

        Assert.Equal(new[] { "Initialize", "Resume" }, front.Calls);
    }
}
