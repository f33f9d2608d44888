using System;
using Dwellara.Engine.Injection;
using Dwellara.Game.Hub;
using Dwellara.Game.Ports;
using Dwellara.Kernel.Tasks;

namespace Dwellara.Game.Tasks;

/// <summary>A character without a career first chooses its look: the task waits until the first customization menu closes.</summary>
public class TaskCustomCharacter : Task, ICharacterStartUpTask
{
    public const string WaitingLine = "#UI# Waiting for the first customization menu of the new character.";

    private GameplaySystem? _gameplaySystem;
    private ITutorialState? _tutorial;
    private IFirstCustomizationScreen? _screen;

    [Inject]
    private void InjectCustomCharacter(GameplaySystem gameplaySystem, IFirstCustomizationScreen? screen = null, ITutorialState? tutorial = null)
    {
        _gameplaySystem = gameplaySystem;
        _screen = screen;
        _tutorial = tutorial;
    }

    public override void DoStart()
    {
        var hub = _gameplaySystem ?? throw new InvalidOperationException($"Task '{name}' ({nameof(TaskCustomCharacter)}) was not injected.");
        // A running tutorial leads the player through the same step itself.
        if (hub.IsCareerInitialized || (_tutorial?.IsTutorialRunning ?? false))
        {
            Complete();
            return;
        }
        Log.Info(WaitingLine);
        _screen?.ShowFirstCustomization(() =>
        {
            if (!IsCompleted)
                Complete();
        });
    }
}
