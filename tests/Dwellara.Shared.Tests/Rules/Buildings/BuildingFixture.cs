/*
 * Builds the data that building tests start from: templates described level by level, a warehouse
 * with simple premium prices, and a controller ready for use. Controller ties these together by
 * registering a main building ahead of the caller's templates and creating it at once. Tests may
 * still alter a template or the stock afterwards.
 */
using System.Linq;
using Dwellara.Shared.Rules.Buildings;
using Dwellara.Shared.Rules.Resources;

namespace Dwellara.Shared.Tests.Rules.Buildings;

/// <summary>One level of a test template.</summary>
internal sealed record Level(
    string R1 = "none", int C1 = 0, string R2 = "none", int C2 = 0, int Duration = 0, int Xp = 0,
    string Produced = "none", int Production = 0, int Storage = 0, int BoostCost = 0, int MaxQuantity = 1);

/// <summary>Controller with a main building standing at level 0 and a warehouse with known prices.</summary>
internal static class BuildingFixture
{
    /// <summary>
    /// Serves as both the template id and the instance id of the main building.
    /// </summary>
    public const string Main = "MAIN_BUILDING";

    /// <summary>
    /// Spreads the levels over parallel arrays in which index equals level number, so all arrays
    /// have the same length. Passing no levels gives empty arrays. Workers and boosts are off by
    /// default; a test that needs them changes the returned template.
    /// </summary>
    public static BuildingStaticModel Template(string id, params Level[] levels)
    {
        return new BuildingStaticModel
        {
            id = id,
            worker_required = "none",
            build_resource_1 = levels.Select(l => (string?)l.R1).ToArray(),
            build_cost_1 = levels.Select(l => l.C1).ToArray(),
            build_resource_2 = levels.Select(l => (string?)l.R2).ToArray(),
            build_cost_2 = levels.Select(l => l.C2).ToArray(),
            build_duration = levels.Select(l => l.Duration).ToArray(),
            experience_reward = levels.Select(l => l.Xp).ToArray(),
            max_per_main_building_level = levels.Select(l => l.MaxQuantity).ToArray(),
            resource_produced = levels.Select(l => (string?)l.Produced).ToArray(),
            resource_production = levels.Select(l => l.Production).ToArray(),
            resource_storage = levels.Select(l => l.Storage).ToArray(),
            boost_cost = levels.Select(l => l.BoostCost).ToArray(),
            boost_duration = 0,
            boost_factor = 1,
            produce_when_full = true,
        };
    }

    /// <summary>
    /// Prices: "time" 1 gem per started minute up to 10 minutes (stepped: 1 s..59 s = 0), wood 1 gem per 100,
    /// gold 1 gem per 10; "gems" is the premium resource.
    /// </summary>
    public static ResourcesWarehouse Warehouse()
    {
        var warehouse = new ResourcesWarehouse();
        warehouse.InitWithArray(
        [
            new ResourceStaticModel
            {
                // Range and value pair up by position: 60 seconds cost 2, 120 cost 3 and 600 cost
                // 10.
                id = "time",
                premium_conversion_range = [1, 10, 20, 30, 60, 120, 600],
                premium_conversion_value = [1, 1, 1, 1, 2, 3, 10],
            },
            new ResourceStaticModel { id = "wood", premium_conversion_range = [100, 200, 300], premium_conversion_value = [1, 2, 3] },
            new ResourceStaticModel { id = "gold", premium_conversion_range = [10, 20, 50], premium_conversion_value = [1, 2, 5] },
            new ResourceStaticModel { id = "gems", premium = true },
            new ResourceStaticModel { id = "builder", is_worker = true },
        ]);
        return warehouse;
    }

    public static BuildingsController Controller(params BuildingStaticModel[] templates)
    {
        var controller = new BuildingsController { resources = Warehouse() };
        // Level 0 has no duration and level 1 takes 10 seconds, so the main building stands
        // immediately but its upgrade has to be waited for.
        controller.SetTemplates([Template(Main, new Level(MaxQuantity: 1), new Level(Duration: 10)), .. templates]);
        // This call already leaves a record in lastOperation, so a new controller does not start
        // with an empty one.
        controller.Create(Main, Main);
        return controller;
    }
}
