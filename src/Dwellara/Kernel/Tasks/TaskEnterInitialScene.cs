using System;
using System.Collections;
using Dwellara.Engine.Injection;

namespace Dwellara.Kernel.Tasks;

/// <summary>Waits until no main change runs, enters the initial scene, waits until that change has ended, then completes.</summary>
public class TaskEnterInitialScene : Task
{
    public Kernel? kernel;

    [Inject]
    private void InjectKernel(Kernel injected) => kernel ??= injected;

    public override void DoStart()
    {
        var owner = kernel ?? throw new InvalidOperationException($"{name} has no kernel.");
        StartCoroutine(EnterInitialScene(owner));
    }

    private IEnumerator EnterInitialScene(Kernel owner)
    {
        var initialSceneId = owner.settings.initialSceneId;
        while (owner.changingMainScene)
            yield return null;
        owner.EnterScene(initialSceneId);
        while (owner.changingMainScene)
            yield return null;
        Complete();
    }
}
