using System;
using System.IO;
using Dwellara.Shared.Rules.Buildings;

namespace Dwellara.Data.Entities;

/// <summary>
/// A building of the rules library: its template and one instance's state, held by reference. Per-level lookups
/// clamp the level into the template's table (level 0 is the first entry).
/// </summary>
public class Building
{
    public Building()
    {
    }

    public Building(BuildingStaticModel template, BuildingDynamicModel data)
    {
        Init(template, data);
    }

    public BuildingStaticModel? Template { get; set; }

    public BuildingDynamicModel? Data { get; set; }

    public string? Id => Data?.id;

    public string? TemplateId => Template?.id;

    public int Level => State.level;

    public int StoredResources => State.storedResources;

    public int LastProductionTime => State.lastProductionTime;

    public int StartBuildTime => State.startBuildTime;

    public bool IsBuilding => State.bIsBuilding != 0;

    public bool IsBoosted => State.bIsBoosted != 0;

    public int BoostStartTime => State.boostStartTime;

    public string? Name => Definition.name;

    public int Width => Definition.width;

    public int Height => Definition.height;

    public string? Category => Definition.category;

    public string? WorkerRequired => Definition.worker_required;

    /// <summary>Entries of the build durations minus one.</summary>
    public int MaxLevel => (Definition.build_duration?.Length ?? 0) - 1;

    public int BoostDuration => Definition.boost_duration;

    public double BoostFactor => Definition.boost_factor;

    private BuildingStaticModel Definition => Template
        ?? throw new InvalidOperationException("Building " + Data?.id + " has no template");

    private BuildingDynamicModel State => Data
        ?? throw new InvalidOperationException("Building of template " + Template?.id + " has no state");

    public virtual void Init(BuildingStaticModel template, BuildingDynamicModel data)
    {
        Template = template;
        Data = data;
    }

    /// <summary>The resource id of the level's cost of index 0 or 1; "none" for any other index.</summary>
    public string? GetBuildResource(int level, int resourceIndex) => resourceIndex switch
    {
        0 => At(Definition.build_resource_1, level, "build_resource_1"),
        1 => At(Definition.build_resource_2, level, "build_resource_2"),
        _ => "none",
    };

    /// <summary>The level's cost of index 0 or 1; 0 for any other index.</summary>
    public int GetBuildCost(int level, int resourceIndex) => resourceIndex switch
    {
        0 => At(Definition.build_cost_1, level, "build_cost_1"),
        1 => At(Definition.build_cost_2, level, "build_cost_2"),
        _ => 0,
    };

    public int GetBuildDuration(int level) => At(Definition.build_duration, level, "build_duration");

    public int GetExperienceReward(int level) => At(Definition.experience_reward, level, "experience_reward");

    public int GetMainBuildingRequirement(int level) =>
        At(Definition.main_building_requeriment, level, "main_building_requeriment");

    public int GetMaxPerMainBuildingLevel(int mainBuildingLevel) =>
        At(Definition.max_per_main_building_level, mainBuildingLevel, "max_per_main_building_level");

    public string? GetResourceProduced(int level) => At(Definition.resource_produced, level, "resource_produced");

    public int GetResourceProduction(int level) => At(Definition.resource_production, level, "resource_production");

    public int GetResourceStorage(int level) => At(Definition.resource_storage, level, "resource_storage");

    public int GetBoostCost(int level) => At(Definition.boost_cost, level, "boost_cost");

    /// <exception cref="InvalidDataException">The template's table is absent or empty.</exception>
    private T At<T>(T[]? table, int level, string name)
    {
        if (table is null || table.Length == 0)
            throw new InvalidDataException("Building template " + Template?.id + " has no " + name + " table");
        return table[Math.Clamp(level, 0, table.Length - 1)];
    }

    /// <summary>Makes buildings from a template and a state.</summary>
    public class Factory
    {
        public virtual Building Create(BuildingStaticModel template, BuildingDynamicModel data) => new(template, data);
    }
}
