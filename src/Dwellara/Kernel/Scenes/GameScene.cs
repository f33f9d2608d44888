using System;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Scenes;
using Dwellara.Kernel.Tasks;

namespace Dwellara.Kernel.Scenes;

/// <summary>
/// The game scene. Its enter graph publishes the scene's container and switches the inactivity check on (each load
/// of the scene makes a new task, so every entry into the game switches it on); the game systems add their tasks here.
/// </summary>
public sealed class GameScene : ISceneDefinition
{
    public const string SceneName = "Game";
    public const string ControllerName = "GameSceneController";

    private readonly Action<SceneBuilder, GameObject>[] _parts;

    /// <summary>Each part adds its objects to the scene and its steps under the enter graph's object, in order.</summary>
    public GameScene(params Action<SceneBuilder, GameObject>[] parts) => _parts = parts ?? Array.Empty<Action<SceneBuilder, GameObject>>();

    public string Name => SceneName;

    public void Build(SceneBuilder scene)
    {
        var controller = scene.CreateRoot(ControllerName).AddComponent<SceneController>();
        var enter = SceneObjects.Add<TaskManager>(controller.gameObject, "EnterTasks");
        enter.taskContainer = enter.gameObject;
        controller.enterTasks = enter;

        SceneObjects.Add<TaskSetSceneContext>(enter.gameObject, nameof(TaskSetSceneContext)).isBoot = true;
        SceneObjects.Add<TaskEnableInactivityCheck>(enter.gameObject, nameof(TaskEnableInactivityCheck));
        foreach (var part in _parts)
            part(scene, enter.gameObject);
    }
}
