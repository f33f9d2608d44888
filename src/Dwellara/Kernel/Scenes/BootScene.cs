using System;
using System.Collections.Generic;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Scenes;
using Dwellara.Kernel.Tasks;

namespace Dwellara.Kernel.Scenes;

/// <summary>
/// The first scene. Once the kernel's boot graph has completed, its enter graph publishes the scene's container and
/// enters the game scene.
/// </summary>
public sealed class BootScene : ISceneDefinition
{
    public const string SceneName = "Boot";
    public const string ControllerName = "BootSceneController";

    private readonly Func<IEnumerable<IInstaller>>? _installers;

    /// <param name="installers">The scene's installers, asked for each time it loads; none when null.</param>
    public BootScene(Func<IEnumerable<IInstaller>>? installers = null) => _installers = installers;

    public string Name => SceneName;

    public void Build(SceneBuilder scene)
    {
        foreach (var installer in _installers?.Invoke() ?? Array.Empty<IInstaller>())
            scene.Install(installer);
        var controller = scene.CreateRoot(ControllerName).AddComponent<SceneController>();
        var enter = SceneObjects.Add<TaskManager>(controller.gameObject, "EnterTasks");
        enter.taskContainer = enter.gameObject;
        controller.enterTasks = enter;

        var setContext = SceneObjects.Add<TaskSetSceneContext>(enter.gameObject, nameof(TaskSetSceneContext));
        setContext.isBoot = true;
        var enterGame = SceneObjects.Add<TaskEnterScene>(enter.gameObject, "TaskEnterGameScene");
        enterGame.sceneId = GameScenes.GameSceneId;
        enterGame.dependencies!.Add(setContext);
        enterGame.isBoot = true;
    }
}
