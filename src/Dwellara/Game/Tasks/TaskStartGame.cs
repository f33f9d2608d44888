using System;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Scenes;
using Dwellara.Game.Hub;
using Dwellara.Kernel.Tasks;

namespace Dwellara.Game.Tasks;

/// <summary>Makes the game scene the active one and starts the hub; on a second run of its graph it completes at once.</summary>
public class TaskStartGame : TaskCacheable
{
    public const string GameSceneName = "Game";

    private GameplaySystem? _gameplaySystem;

    [Inject]
    private void InjectStartGame(GameplaySystem gameplaySystem) => _gameplaySystem = gameplaySystem;

    public override void DoStartCache()
    {
        var hub = _gameplaySystem ?? throw new InvalidOperationException($"Task '{name}' ({nameof(TaskStartGame)}) was not injected.");
        if (gameObject.scene.name == GameSceneName)
            SceneManager.SetActiveScene(gameObject.scene);
        hub.Initialize();
        Complete();
    }
}
