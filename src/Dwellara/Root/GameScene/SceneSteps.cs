using System;
using Dwellara.Engine.Objects;
using Dwellara.Kernel.Tasks;

namespace Dwellara.Root.GameScene;

/// <summary>
/// The game scene's enter graph as the kernel made it: the graph's object, the step that publishes the scene's
/// context (what most steps wait for) and the scene controller.
/// </summary>
public sealed record SceneSteps(GameObject EnterGraph, TaskSetSceneContext SetContext, SceneController Controller)
{
    public static SceneSteps Of(GameObject enterGraph)
    {
        ArgumentNullException.ThrowIfNull(enterGraph);
        var setContext = enterGraph.GetComponentInChildren<TaskSetSceneContext>(includeInactive: true)
                         ?? throw new InvalidOperationException("The enter graph does not publish the scene's context.");
        var controller = enterGraph.GetComponentInParent<SceneController>(includeInactive: true)
                         ?? throw new InvalidOperationException("The enter graph is not under a scene controller.");
        return new SceneSteps(enterGraph, setContext, controller);
    }

    public static void DependsOn(Task task, Task dependency) => (task.dependencies ??= new()).Add(dependency);
}
