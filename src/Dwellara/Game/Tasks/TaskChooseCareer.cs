using System;
using Dwellara.Engine.Injection;
using Dwellara.Game.Hub;
using Dwellara.Game.Ports;
using Dwellara.Kernel.Tasks;

namespace Dwellara.Game.Tasks;

/// <summary>A character without a career chooses one: the task waits for the career selector's area and hands it to the hub.</summary>
public class TaskChooseCareer : Task, ICharacterStartUpTask
{
    public const string WaitingLine = "#UI# Waiting for the career selector of the character.";

    private GameplaySystem? _gameplaySystem;
    private ITutorialState? _tutorial;
    private ICareerSelectorScreen? _screen;

    [Inject]
    private void InjectChooseCareer(GameplaySystem gameplaySystem, ICareerSelectorScreen? screen = null, ITutorialState? tutorial = null)
    {
        _gameplaySystem = gameplaySystem;
        _screen = screen;
        _tutorial = tutorial;
    }

    public override void DoStart()
    {
        var hub = _gameplaySystem ?? throw new InvalidOperationException($"Task '{name}' ({nameof(TaskChooseCareer)}) was not injected.");
        // A running tutorial leads the player through the same step itself.
        if (hub.IsCareerInitialized || (_tutorial?.IsTutorialRunning ?? false))
        {
            Complete();
            return;
        }
        Log.Info(WaitingLine);
        _screen?.ShowCareerSelector(areaId =>
        {
            if (IsCompleted || hub.IsCareerInitialized)
                return;
            hub.SelectCareer(areaId);
            Complete();
        });
    }
}
