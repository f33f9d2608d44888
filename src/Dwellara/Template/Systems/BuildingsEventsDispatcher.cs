using System;
using System.Collections.Generic;
using Dwellara.Data.Entities;
using Dwellara.Data.Registries;
using Dwellara.Engine.Injection;
using Dwellara.Kernel.Messaging;
using Dwellara.Server;

namespace Dwellara.Template.Systems;

/// <summary>A building entered the registry since the last check.</summary>
public readonly record struct BuildingCreatedEvent(Building building) : IMessageBusEvent;

/// <summary>A building's construction ended since the last check, or the dispatcher finished it.</summary>
public readonly record struct BuildingFinishedEvent(Building building) : IMessageBusEvent;

/// <summary>
/// Checks the building registry every <see cref="checkCycle"/> seconds while enabled: posts an event for each
/// building added or finished since the last check and finishes a construction whose time has run out.
/// </summary>
public class BuildingsEventsDispatcher : IInitializable, ITickable
{
    private readonly IWarehouse<Building> _buildings;
    private readonly IMessageBus _bus;
    private readonly BuildingSystem _buildingSystem;
    private Dictionary<string, BuildingStateNode> _buildingsStateHistory = new();
    private bool _isInitialized;
    private bool _isEnabled;
    private float _timeElapsed;

    public BuildingsEventsDispatcher(IWarehouse<Building> buildings, IMessageBus bus, BuildingSystem buildingSystem)
    {
        _buildings = buildings ?? throw new ArgumentNullException(nameof(buildings));
        _bus = bus ?? throw new ArgumentNullException(nameof(bus));
        _buildingSystem = buildingSystem ?? throw new ArgumentNullException(nameof(buildingSystem));
    }

    /// <summary>Seconds between two checks.</summary>
    public float checkCycle { get; set; } = 1;

    public bool IsEnabled => _isEnabled;

    /// <summary>Takes the buildings present now as known; none of them gets an event.</summary>
    public void Initialize()
    {
        if (_isInitialized)
            return;
        _isInitialized = true;
        _timeElapsed = 0;
        _buildingsStateHistory = new Dictionary<string, BuildingStateNode>();
        Remember();
    }

    public void Tick()
    {
        if (!_isEnabled || !_isInitialized)
            return;
        if (_timeElapsed >= checkCycle)
        {
            _timeElapsed = 0;
            Check();
        }
        else
        {
            _timeElapsed += Dwellara.Engine.Time.Time.deltaTime;
        }
    }

    public void Enable()
    {
        _timeElapsed = 0;
        _isEnabled = true;
    }

    public void Disable() => _isEnabled = false;

    /// <summary>One check over every registered building, in registry order.</summary>
    public void Check()
    {
        foreach (var building in _buildings)
        {
            var id = building.Id ?? "";
            if (!_buildingsStateHistory.TryGetValue(id, out var node))
            {
                _bus.Notify(new BuildingCreatedEvent(building));
            }
            else if (node.isBuilding && !building.IsBuilding)
            {
                _bus.Notify(new BuildingFinishedEvent(building));
            }
            else if (building.IsBuilding && _buildingSystem.CalculateBuildRemainingTime(id, building.Level) <= 0)
            {
                // Posted whatever the finish answered, so a finish that keeps failing is tried again at every check.
                _buildingSystem.FinishBuild(id, true);
                _bus.Notify(new BuildingFinishedEvent(building));
            }
        }

        Remember();
    }

    // Nodes of buildings that left the registry stay.
    private void Remember()
    {
        foreach (var building in _buildings)
        {
            var id = building.Id ?? "";
            if (!_buildingsStateHistory.TryGetValue(id, out var node))
                _buildingsStateHistory[id] = node = new BuildingStateNode();
            node.isBuilding = building.IsBuilding;
        }
    }

    /// <summary>A building's construction flag at the last check.</summary>
    public sealed class BuildingStateNode
    {
        public string id = "";
        public bool isBuilding;
    }
}
