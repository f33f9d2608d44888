/*
 * Checks how the static InjectionSystem gets its container, first through UpdateContext directly
 * and then through a TaskSetSceneContext run by a task graph. Both tests change process-wide
 * state, so they share the collection that keeps such tests from overlapping.
 */
using Dwellara.Engine.Globalization;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Logging;
using Dwellara.Kernel.Tasks;
using Dwellara.Tests.Kernel.Scenes;
using Xunit;

namespace Dwellara.Tests.Kernel.Tasks;

[Collection(InjectionSystemCollection.Name)]
public sealed class InjectionSystemTests
{
    [Fact]
    public void UpdateContext_TakesTheContextsContainer_OrNoneWithoutAContext()
    {
        var context = new ProjectContext(new IInstaller[0], new Log(CultureProvider.EnUs, new CaptureLogSink()));
        context.Build();

        InjectionSystem.UpdateContext(context);
        Assert.Same(((ISceneContext)context).Container, InjectionSystem.Container);

        InjectionSystem.UpdateContext(null);
        Assert.Null(InjectionSystem.Container);
    }

    [Fact]
    public void TaskSetSceneContext_PublishesTheGivenContext_OnItsFirstRunOnly()
    {
        using var host = new KernelTestHost();
        var first = new ProjectContext(new IInstaller[0], host.Log);
        var second = new ProjectContext(new IInstaller[0], host.Log);
        first.Build();
        second.Build();
        var graph = new GraphScene(host, "Publish");
        var task = Dwellara.Kernel.Scenes.SceneObjects.Add<TaskSetSceneContext>(graph.Manager.gameObject, "Publish");
        // The task is added after GraphScene has already loaded its scene, so it is injected by
        // hand before the graph starts.
        host.Contexts.Container.Inject(task);
        task.context = first;

        graph.Manager.StartTasks();
        Assert.Same(((ISceneContext)first).Container, InjectionSystem.Container);
        task.context = second;
        // The second run finds the task already completed, so the changed context is ignored and
        // the first container stays published.
        graph.Manager.StartTasks();

        Assert.True(task.IsCompleted);
        Assert.Same(((ISceneContext)first).Container, InjectionSystem.Container);
    }
}
