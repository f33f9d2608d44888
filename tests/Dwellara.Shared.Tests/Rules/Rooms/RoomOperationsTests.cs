using System.Collections.Generic;
using Dwellara.Shared.Rules.Buildings;
using Dwellara.Shared.Rules.Resources;
using Dwellara.Shared.Rules.Rooms;
using Xunit;

namespace Dwellara.Shared.Tests.Rules.Rooms;

public class RoomOperationsTests
{
    private const string Main = "MAIN_BUILDING";

    /// <summary>The main building as a room: 60 "Gold" per hour, storage 999999, finished at clock 0.</summary>
    private static BuildingsController Room(int storage = 999999, bool produceWhenFull = true, int upgradeDuration = 60)
    {
        var template = new BuildingStaticModel
        {
            id = Main,
            worker_required = "none",
            build_resource_1 = ["Gold", "Gold"],
            build_cost_1 = [0, 0],
            build_resource_2 = ["Wood", "Wood"],
            build_cost_2 = [0, 0],
            build_duration = [0, upgradeDuration],
            experience_reward = [0, 0],
            max_per_main_building_level = [1, 1],
            resource_produced = ["Gold", "Gold"],
            resource_production = [60, 120],
            resource_storage = [storage, storage],
            boost_cost = [0, 0],
            boost_factor = 1,
            produce_when_full = produceWhenFull,
        };
        var controller = new BuildingsController { resources = new ResourcesWarehouse() };
        controller.SetTemplates([template]);
        Assert.True(controller.Create(Main, Main));
        Assert.Equal(0, controller.GetData(Main)!.level);
        return controller;
    }

    private static int Stored(BuildingsController controller) => controller.GetData(Main)!.storedResources;

    private static Worker[] Workers(params double[] factors)
    {
        var workers = new Worker[factors.Length];
        for (int i = 0; i < factors.Length; i++)
            workers[i] = new Worker("character_" + i, factors[i]);
        return workers;
    }

    [Fact]
    public void MissingArguments_GiveZeroAndProduceNothing()
    {
        BuildingsController controller = Room();
        controller.UpdateTime(3600);
        Assert.Equal(0, RoomOperations.ProduceResourcesClient(controller, null, null));
        Assert.Equal(0, RoomOperations.ProduceResourcesClient(controller, Main, null));
        Assert.Equal(0, RoomOperations.ProduceResourcesClient(null, Main, Workers()));
        Assert.Equal(0, RoomOperations.ProduceResources(controller, Main, null));
        Assert.Equal(0, Stored(controller));
    }

    [Theory]
    [InlineData(0, new double[0], 0)]
    [InlineData(3600, new double[0], 60)]
    [InlineData(3600, new[] { 0.1 }, 66)]
    [InlineData(3600, new[] { 0.1, 0.2, 0.3 }, 96)]
    public void WorkerBonus_IsShareOfBaseProductionRoundedDown(int clock, double[] factors, int expected)
    {
        BuildingsController client = Room();
        client.UpdateTime(clock);
        Assert.Equal(expected, RoomOperations.ProduceResourcesClient(client, Main, Workers(factors)));
        Assert.Equal(expected, Stored(client));

        BuildingsController dynamic = Room();
        dynamic.UpdateTime(clock);
        Assert.Equal(expected, RoomOperations.ProduceResources(dynamic, Main, new List<Worker?>(Workers(factors))));
        Assert.Equal(expected, Stored(dynamic));
    }

    [Fact]
    public void WorkerBonus_SkipsMissingEntries()
    {
        BuildingsController controller = Room();
        controller.UpdateTime(3600);
        Assert.Equal(66, RoomOperations.ProduceResourcesClient(controller, Main, [null, new Worker("a", 0.1), null]));
    }

    [Fact]
    public void WorkerBonus_AddsOnlyThisCallsProduction()
    {
        BuildingsController controller = Room();
        controller.UpdateTime(3600);
        Assert.Equal(66, RoomOperations.ProduceResourcesClient(controller, Main, Workers(0.1)));
        controller.UpdateTime(7200);
        Assert.Equal(66, RoomOperations.ProduceResourcesClient(controller, Main, Workers(0.1)));
        Assert.Equal(132, Stored(controller));
    }

    [Fact]
    public void StorageFilledByBase_BonusAddsNothing()
    {
        BuildingsController controller = Room(storage: 60);
        controller.UpdateTime(7200);
        Assert.Equal(60, RoomOperations.ProduceResourcesClient(controller, Main, Workers(0.5)));
        Assert.Equal(60, Stored(controller));
    }

    [Fact]
    public void StorageCap_LimitsTheBonus()
    {
        BuildingsController controller = Room(storage: 70);
        controller.UpdateTime(3600);
        Assert.Equal(70, RoomOperations.ProduceResourcesClient(controller, Main, Workers(0.5)));
    }

    [Fact]
    public void UnderUpgrade_GivesZeroAndProducesNothing()
    {
        BuildingsController controller = Room();
        Assert.True(controller.Build(Main, 1));
        controller.UpdateTime(30);
        Assert.Equal(0, RoomOperations.ProduceResourcesClient(controller, Main, Workers(0.5)));
        Assert.Equal(0, Stored(controller));
        Assert.Equal(0, controller.GetData(Main)!.lastProductionTime);
    }

    [Fact]
    public void LevelBelowZero_GivesZero()
    {
        BuildingsController controller = Room();
        controller.GetData(Main)!.level = -1;
        controller.UpdateTime(3600);
        Assert.Equal(0, RoomOperations.ProduceResourcesClient(controller, Main, Workers(0.5)));
        Assert.Equal(0, Stored(controller));
    }

    [Fact]
    public void UnknownRoomOrTemplate_GivesMinusOne()
    {
        BuildingsController controller = Room();
        Assert.Equal(-1, RoomOperations.ProduceResourcesClient(controller, "nope", Workers()));
        controller.SetData([new BuildingDynamicModel { id = "ghost", templateId = "GONE", level = 0 }]);
        Assert.Equal(-1, RoomOperations.ProduceResourcesClient(controller, "ghost", Workers()));
        Assert.Equal(-1, RoomOperations.ProduceResourcesCombinedClient(controller, "ghost", Workers()));
    }

    [Fact]
    public void Combined_UsesCombinedProductionThenAddsBonus()
    {
        BuildingsController controller = Room(storage: 100, produceWhenFull: false);
        controller.resources.Set("Gold", 10);
        controller.UpdateTime(3600);
        Assert.Equal(66, RoomOperations.ProduceResourcesCombinedClient(controller, Main, Workers(0.1)));
        Assert.Equal(66, Stored(controller));
    }

    [Fact]
    public void Combined_OnOwnStorageTemplate_ProducesNothing()
    {
        BuildingsController controller = Room();
        controller.UpdateTime(3600);
        Assert.Equal(0, RoomOperations.ProduceResourcesCombined(controller, Main, new List<Worker?>(Workers(0.5))));
        Assert.Equal(0, Stored(controller));
    }

    [Fact]
    public void OverfullRoom_WorkersNeverTakeUnitsAway()
    {
        BuildingsController controller = Room(storage: 100, produceWhenFull: false);
        controller.GetData(Main)!.storedResources = 90;
        controller.resources.Set("Gold", 50);
        controller.UpdateTime(3600);
        Assert.Equal(0, RoomOperations.ProduceResourcesCombinedClient(controller, Main, Workers(0.5)));
        Assert.Equal(90, Stored(controller));
    }
}
