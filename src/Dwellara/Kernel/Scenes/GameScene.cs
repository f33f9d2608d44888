using System;
using System.Collections.Generic;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Scenes;
using Dwellara.Kernel.Tasks;

namespace Dwellara.Kernel.Scenes;

/// <summary>
/// The game scene. Its enter graph publishes the scene's container and switches the inactivity check on (each load
/// of the scene makes a new task, so every entry into the game switches it on); the game systems add their tasks here.
/// </summary>
public sealed class GameScene : ControlledScene
{
    public const string SceneName = "Game";
    public const string ControllerName = "GameSceneController";

    private readonly Action<SceneBuilder, GameObject>[] _parts;

    /// <param name="installers">The scene's installers, asked for each time it loads; none when null.</param>
    /// <param name="parts">Each part adds its objects to the scene and its steps under the enter graph's object, in order.</param>
    public GameScene(Func<IEnumerable<IInstaller>>? installers = null, params Action<SceneBuilder, GameObject>[] parts)
        : base(ControllerName, installers)
    {
        _parts = parts ?? Array.Empty<Action<SceneBuilder, GameObject>>();
    }

    public override string Name => SceneName;

    protected override void AddEnterTasks(SceneBuilder scene, GameObject enterGraph)
    {
        SceneObjects.Add<TaskSetSceneContext>(enterGraph, nameof(TaskSetSceneContext)).isBoot = true;
        SceneObjects.Add<TaskEnableInactivityCheck>(enterGraph, nameof(TaskEnableInactivityCheck));
        foreach (var part in _parts)
            part(scene, enterGraph);
    }
}
