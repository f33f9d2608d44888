using Dwellara.Engine.Injection;

namespace Dwellara.Kernel.Tasks;

/// <summary>Makes a scene's container the process-wide one (<see cref="InjectionSystem"/>); once per object life.</summary>
public class TaskSetSceneContext : TaskCacheable
{
    /// <summary>The context to publish; when not set, the context of the scene this task lives in.</summary>
    public ISceneContext? context;

    public override void DoStartCache()
    {
        InjectionSystem.UpdateContext(context ?? gameObject.scene.context);
        Complete();
    }
}
