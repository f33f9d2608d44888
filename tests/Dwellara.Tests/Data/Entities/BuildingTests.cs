/*
 * Pins how Building joins a BuildingStaticModel, the template with its per-level tables, to a
 * BuildingDynamicModel, the state of one building. The tests cover lookups whose level is clamped
 * into a table, errors when a table or model is missing, integer flags read as booleans, and
 * properties that read through to the models. House supplies the filled template; tests of missing
 * data use a nearly empty one or no models at all.
 */
using System;
using System.IO;
using Dwellara.Data.Entities;
using Dwellara.Shared.Rules.Buildings;
using Xunit;

namespace Dwellara.Tests.Data.Entities;

public sealed class BuildingTests
{
    /// <summary>
    /// Returns a new template on each call, so a change in one test cannot reach another. The
    /// tables hold between one and five entries, which lets the same level be valid in one table
    /// and past the end of another.
    /// </summary>
    private static BuildingStaticModel House() => new()
    {
        id = "house",
        name = "House",
        width = 2,
        height = 3,
        category = "home",
        worker_required = "builder",
        build_duration = new[] { 10, 20, 30, 40, 50 },
        build_resource_1 = new[] { "wood", "stone" },
        build_cost_1 = new[] { 5, 15 },
        build_resource_2 = new[] { "gold" },
        build_cost_2 = new[] { 7 },
        experience_reward = new[] { 1, 2 },
        main_building_requeriment = new[] { 0, 1 },
        max_per_main_building_level = new[] { 1, 2, 4 },
        resource_produced = new[] { "food" },
        resource_production = new[] { 3, 6 },
        resource_storage = new[] { 100, 200 },
        boost_cost = new[] { 9 },
        boost_duration = 60,
        boost_factor = 1.5,
    };

    [Fact]
    public void MaxLevel_IsTheNumberOfBuildDurationsMinusOne()
    {
        // Five durations cover levels 0 to 4, so the highest level is 4.
        Assert.Equal(4, new Building(House(), new BuildingDynamicModel()).MaxLevel);
    }

    /// <summary>
    /// The valid indices are 0 to 4: level -3 is raised to 0 and reads 10, and level 99 is lowered
    /// to 4 and reads 50.
    /// </summary>
    [Theory]
    [InlineData(-3, 10)]
    [InlineData(0, 10)]
    [InlineData(2, 30)]
    [InlineData(4, 50)]
    [InlineData(99, 50)]
    public void GetBuildDuration_ClampsTheLevelIntoTheTable(int level, int duration)
    {
        Assert.Equal(duration, new Building(House(), new BuildingDynamicModel()).GetBuildDuration(level));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(7)]
    public void ResourceIndexBeyondTheSecond_GivesNoneAndZero_WhateverTheLevel(int level)
    {
        // This template has no build tables, so the calls can succeed only if the resource index
        // is judged before a table is read. Indices 0 and 1 are the two real resources; 2 and -1
        // fall outside.
        var building = new Building(new BuildingStaticModel { id = "bare" }, new BuildingDynamicModel());

        Assert.Equal(0, building.GetBuildCost(level, 2));
        Assert.Equal("none", building.GetBuildResource(level, 2));
        Assert.Equal("none", building.GetBuildResource(level, -1));
    }

    [Fact]
    public void PerLevelLookups_ReadTheirOwnTables()
    {
        var building = new Building(House(), new BuildingDynamicModel());

        // At level 1 the first resource reads the second entry of its tables, stone and 15. The
        // second resource has one-entry tables, so the level is lowered to 0 and gives gold and 7.
        Assert.Equal(("stone", 15, "gold", 7), (building.GetBuildResource(1, 0), building.GetBuildCost(1, 0),
            building.GetBuildResource(1, 1), building.GetBuildCost(1, 1)));
        // The levels are mixed on purpose of coverage: reward level 5 is lowered to 1 and gives 2,
        // and boost level 3 is lowered to 0 and gives 9. The others are in range and read 1, 4, 6
        // and 200.
        Assert.Equal(new[] { 2, 1, 4, 6, 200, 9 }, new[]
        {
            building.GetExperienceReward(5), building.GetMainBuildingRequirement(1), building.GetMaxPerMainBuildingLevel(2),
            building.GetResourceProduction(1), building.GetResourceStorage(1), building.GetBoostCost(3),
        });
        Assert.Equal("food", building.GetResourceProduced(8));
    }

    [Fact]
    public void ALookupOnAnEmptyTable_NamesTheTable()
    {
        // build_duration is left unset and boost_cost is an empty array, so both forms of a
        // missing table are tried. Clamping has no entry to fall back on here, so the lookup
        // throws and names the table.
        var building = new Building(new BuildingStaticModel { id = "bare", boost_cost = Array.Empty<int>() },
            new BuildingDynamicModel());

        Assert.Contains("bare has no build_duration", Assert.Throws<InvalidDataException>(() => building.GetBuildDuration(0)).Message);
        Assert.Contains("boost_cost", Assert.Throws<InvalidDataException>(() => building.GetBoostCost(0)).Message);
    }

    /// <summary>
    /// The flags are compared with zero and not with one, so 2 and -1 count as set too.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(-1, true)]
    public void IsBuildingAndIsBoosted_AreTrueForAnyNonZeroFlag(int flag, bool expected)
    {
        var building = new Building(House(), new BuildingDynamicModel { bIsBuilding = flag, bIsBoosted = flag });

        Assert.Equal(expected, building.IsBuilding);
        Assert.Equal(expected, building.IsBoosted);
    }

    [Fact]
    public void Properties_ReadThroughToTheModels_HeldByReference()
    {
        var data = new BuildingDynamicModel
        {
            id = "b1", level = 2, storedResources = 40, lastProductionTime = 100, startBuildTime = 90, boostStartTime = 95,
        };
        var building = new Building(House(), data);

        // Changed after the building was made: reading level 3 below shows that the constructor
        // kept the reference and took no copy of the values.
        data.level = 3;

        Assert.Equal(("b1", "house", 3, 40, 100, 90, 95), (building.Id, building.TemplateId, building.Level,
            building.StoredResources, building.LastProductionTime, building.StartBuildTime, building.BoostStartTime));
        Assert.Equal(("House", 2, 3, "home", "builder", 60, 1.5), (building.Name, building.Width, building.Height,
            building.Category, building.WorkerRequired, building.BoostDuration, building.BoostFactor));
    }

    [Fact]
    public void Factory_MakesABuildingOfBothModels_AndInitAgainIsHarmless()
    {
        var template = House();
        var data = new BuildingDynamicModel { id = "b1" };

        var building = new Building.Factory().Create(template, data);
        // Create has already supplied both models; a further Init with the same pair must neither
        // throw nor leave different ones in place.
        building.Init(template, data);

        Assert.Same(template, building.Template);
        Assert.Same(data, building.Data);
    }

    [Fact]
    public void EmptyBuilding_HasNoIds_AndReadingItsStateIsAClearError()
    {
        // Without models the two ids give null, so an empty building can still be asked for its
        // identity. Level and Name throw instead, and the message tells whether the state or the
        // template is missing.
        var building = new Building();

        Assert.Null(building.Id);
        Assert.Null(building.TemplateId);
        Assert.Contains("no state", Assert.Throws<InvalidOperationException>(() => building.Level).Message);
        Assert.Contains("no template", Assert.Throws<InvalidOperationException>(() => building.Name).Message);
    }
}
