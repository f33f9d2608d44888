using System;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Tweening;
using Dwellara.Game.Hub;
using Dwellara.Kernel.Tasks;

namespace Dwellara.Game.Tasks;

/// <summary>When the game scene is left: every running tween is killed without completing, and the hub is disposed.</summary>
public class TaskDisableSelectSystem : Task
{
    private GameplaySystem? _gameplaySystem;

    [Inject]
    private void InjectDisable(GameplaySystem gameplaySystem) => _gameplaySystem = gameplaySystem;

    public override void DoStart()
    {
        Tweens.KillAll(false);
        var hub = _gameplaySystem ?? throw new InvalidOperationException($"Task '{name}' ({nameof(TaskDisableSelectSystem)}) was not injected.");
        if (hub.IsInitialized)
            hub.Dispose();
        Complete();
    }
}
