using System;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Logging;
using Dwellara.Engine.StateMachines;
using Dwellara.Game.Hub;
using Dwellara.Game.Ports;
using Dwellara.Game.Tasks;

namespace Dwellara.Game.Tutorials.Actions;

/// <summary>Opens the new character's first customization menu (the start-up task leaves it to the tutorial); finishes at once.</summary>
public sealed class OpenFirstCustomizationMenu : UIAction
{
    private IFirstCustomizationScreen? _screen;
    private ILog? _log;

    [Inject]
    public void InjectScreens(ILog log, IFirstCustomizationScreen? screen = null)
    {
        _log = log;
        _screen = screen;
    }

    public override void OnEnter()
    {
        _log?.Info(TaskCustomCharacter.WaitingLine);
        _screen?.ShowFirstCustomization(() => { });
        Finish();
    }
}

/// <summary>Opens the career selector; the chosen career goes to the hub. Finishes at once, before the choice.</summary>
public sealed class OpenCareerSelectorMenu : UIAction
{
    private ICareerSelectorScreen? _screen;
    private GameplaySystem? _hub;
    private ILog? _log;

    [Inject]
    public void InjectScreens(GameplaySystem hub, ILog log, ICareerSelectorScreen? screen = null)
    {
        _hub = hub;
        _log = log;
        _screen = screen;
    }

    public override void OnEnter()
    {
        var hub = _hub ?? throw new InvalidOperationException($"{nameof(OpenCareerSelectorMenu)} was not injected.");
        _log?.Info(TaskChooseCareer.WaitingLine);
        _screen?.ShowCareerSelector(areaId =>
        {
            if (!hub.IsCareerInitialized)
                hub.SelectCareer(areaId);
        });
        Finish();
    }
}
