using System;
using Dwellara.Engine.Injection;

namespace Dwellara.Kernel.Tasks;

/// <summary>
/// Enters the scene named <see cref="sceneName"/> (or, when that is empty, the one with <see cref="sceneId"/>) and
/// completes at once, without waiting for the change.
/// </summary>
public class TaskEnterScene : Task
{
    public Kernel? kernel;
    public int sceneId;
    public string sceneName = "";

    /// <summary>Enter behind the kernel's boot loading screen (the splash), when it has one.</summary>
    public bool behindBootScreen;

    [Inject]
    private void InjectKernel(Kernel injected) => kernel ??= injected;

    public override void DoStart()
    {
        var owner = kernel ?? throw new InvalidOperationException($"{name} has no kernel.");
        if (string.IsNullOrEmpty(sceneName))
        {
            owner.EnterScene(sceneId, behindBootScreen ? owner.bootLoadingScreen : null);
        }
        else
        {
            var scene = owner.settings.GetSceneByName(sceneName);
            if (scene is null)
                Log.Error("The scene doesn't exist, name: " + sceneName);
            else
                owner.EnterScene(scene);
        }
        Complete();
    }
}
