using System;
using Dwellara.Characters.Behaviours;
using Dwellara.Game.DayCycle;
using Dwellara.Game.Ports;

namespace Dwellara.Game.Hub;

/// <summary>The hub's mode and the day cycle's progress, as the character's behaviour reads them.</summary>
public sealed class HubCharacterWorld : ICharacterWorld
{
    private readonly GameplaySystem _hub;
    private readonly DayCycleController _dayCycle;

    public HubCharacterWorld(GameplaySystem hub, DayCycleController dayCycle)
    {
        _hub = hub ?? throw new ArgumentNullException(nameof(hub));
        _dayCycle = dayCycle ?? throw new ArgumentNullException(nameof(dayCycle));
    }

    public eGameMode CurrentMode => _hub.CurrentMode;

    public float DayProgress => _dayCycle.DayProgress;
}
