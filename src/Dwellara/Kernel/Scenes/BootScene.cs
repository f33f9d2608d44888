using System;
using System.Collections.Generic;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Scenes;
using Dwellara.Kernel.Tasks;

namespace Dwellara.Kernel.Scenes;

/// <summary>
/// The first scene. Once the kernel's boot graph has completed, its enter graph publishes the scene's container and
/// enters the game scene.
/// </summary>
public sealed class BootScene : ControlledScene
{
    public const string SceneName = "Boot";
    public const string ControllerName = "BootSceneController";

    /// <param name="installers">The scene's installers, asked for each time it loads; none when null.</param>
    public BootScene(Func<IEnumerable<IInstaller>>? installers = null) : base(ControllerName, installers)
    {
    }

    public override string Name => SceneName;

    protected override void AddEnterTasks(SceneBuilder scene, GameObject enterGraph)
    {
        var setContext = SceneObjects.Add<TaskSetSceneContext>(enterGraph, nameof(TaskSetSceneContext));
        setContext.isBoot = true;
        var enterGame = SceneObjects.Add<TaskEnterScene>(enterGraph, "TaskEnterGameScene");
        enterGame.sceneId = GameScenes.GameSceneId;
        enterGame.dependencies!.Add(setContext);
        enterGame.isBoot = true;
        enterGame.behindBootScreen = true;
    }
}
