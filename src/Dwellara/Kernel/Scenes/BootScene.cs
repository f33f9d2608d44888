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

    public string Name => SceneName;

    public void Build(SceneBuilder scene)
    {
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
