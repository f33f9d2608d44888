/*
 * Checks how a building turns elapsed clock seconds into stored units, and how those units are
 * boosted, collected, removed and counted towards capacity. The pure formulas are tested through
 * static calculation methods, the rest through a controller whose clock moves only when a test
 * calls UpdateTime. The usual path is to create a building, advance the clock, produce into the
 * building's own store, then collect into the controller's resources. Operations leave their
 * outcome in lastOperation, so a test has to inspect it before the next operation runs. Rates are
 * per hour, so 10 per hour is one unit every 360 seconds.
 */
using Dwellara.Shared.Protocol;
using Dwellara.Shared.Rules.Buildings;
using Xunit;
using static Dwellara.Shared.Tests.Rules.Buildings.BuildingFixture;

namespace Dwellara.Shared.Tests.Rules.Buildings;

public class BuildingsControllerProductionTests
{
    private const string Mine = "MINE";

    /// <summary>A producing building of one level that stands at level 0 from clock 0.</summary>
    private static BuildingsController Standing(int perHour, int storage, bool produceWhenFull = true, int duration = 0)
    {
        // With the default duration of 0 the building is finished at once, so production time
        // counts from clock 0. A positive duration leaves it under construction instead. The boost
        // cost of 3 matters only to the boost tests.
        BuildingStaticModel template = Template(Mine, new Level(Produced: "gold", Production: perHour, Storage: storage, Duration: duration, BoostCost: 3));
        // This flag decides which operation the building accepts: true for ProduceResources, false
        // for ProduceCombinedResources.
        template.produce_when_full = produceWhenFull;
        BuildingsController controller = Controller(template);
        Assert.True(controller.Create("m", Mine));
        return controller;
    }

    /// <summary>
    /// Reads the building's own store, which is separate from the gold held in
    /// controller.resources.
    /// </summary>
    private static int Stored(BuildingsController controller) => controller.GetData("m")!.storedResources;

    /// <summary>
    /// Looks only at the latest operation record, so call it straight after the operation that
    /// should have been refused.
    /// </summary>
    private static void AssertRefused(BuildingsController controller, int code)
    {
        Assert.False(controller.lastOperation!.success);
        Assert.Equal(code, controller.lastOperation.errorCode);
    }

    /// <summary>
    /// The result is rate times elapsed seconds divided by 3600, so 360 seconds at 10 per hour give
    /// 10 * 360 / 3600 = 1. Only the span between the two clocks counts, not their absolute values.
    /// </summary>
    [Theory]
    [InlineData(0, 3600, 10.0)]
    [InlineData(0, 7200, 20.0)]
    [InlineData(3600, 7200, 10.0)]
    [InlineData(0, 0, 0.0)]
    [InlineData(0, 360, 1.0)]
    public void RegularProduction_TenPerHour(int from, int to, double expected)
    {
        Assert.Equal(expected, BuildingsController.CalculateRegularProduction(10, from, to));
    }

    /// <summary>
    /// Expects only the extra units from the boost, not the regular ones. What counts is the
    /// overlap of the production span with the window boostStart to boostStart + 3600: from 1800 to
    /// 10000 with a boost at 0, the overlap is 1800 seconds, so 5 extra units. Without overlap the
    /// result is 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 3600, 10.0)]
    [InlineData(0, 0, 3601, 10.0)]
    [InlineData(0, 0, 1800, 5.0)]
    [InlineData(0, 1800, 2160, 1.0)]
    [InlineData(0, 1800, 10000, 5.0)]
    [InlineData(0, 4000, 10000, 0.0)]
    [InlineData(7200, 0, 3600, 0.0)]
    public void BoostedProduction_TenPerHourFactorTwoForAnHour(int boostStart, int from, int to, double expected)
    {
        // The argument order differs from the test data: the start of production comes before the
        // start of the boost.
        Assert.Equal(expected, BuildingsController.CalculateBoostedProduction(10, from, boostStart, 3600, 2, to));
    }

    /// <summary>
    /// Regular and boosted parts are added together, with the boost running from 1800 to 3600. For
    /// 0 to 5400 that is 15 regular plus 5 extra, so 20. A span starting at 3600 gets nothing from
    /// the boost.
    /// </summary>
    [Theory]
    [InlineData(0, 1800, 5.0)]
    [InlineData(0, 3600, 15.0)]
    [InlineData(0, 5400, 20.0)]
    [InlineData(0, 7200, 25.0)]
    [InlineData(1800, 3600, 10.0)]
    [InlineData(1800, 7200, 20.0)]
    [InlineData(3600, 7200, 10.0)]
    public void Production_WithHalfHourBoostFromHalfHour(int from, int to, double expected)
    {
        Assert.Equal(expected, BuildingsController.CalculateProduction(10, from, 1800, 1800, 2, to));
    }

    [Fact]
    public void ProduceAndCollect_TenPerHourStorageTwenty_OverTime()
    {
        // The steps share one controller, so each row depends on the production time left behind
        // by the row before it.
        BuildingsController controller = Standing(10, 20);
        (int clock, int produced, int collected)[] steps =
        [
            (0, 0, 0),
            (1800, 5, 5),
            (3600, 5, 5),
            (18000, 20, 20), // capped by the storage
            (18360, 1, 1), // collecting the full building restarted production at 18000
        ];
        foreach ((int clock, int produced, int collected) step in steps)
        {
            controller.UpdateTime(step.clock);
            int produced = controller.ProduceResources("m");
            int collected = controller.CollectResources("m");
            // Comparing whole tuples puts the clock into the failure message, which shows the step
            // that broke.
            Assert.Equal(step, (step.clock, produced, collected));
            Assert.Equal(0, Stored(controller));
        }
        // Collected units add up in the warehouse, which has no gold at the start.
        Assert.Equal(5 + 5 + 20 + 1, controller.resources.Get("gold"));
    }

    [Fact]
    public void Production_FractionStaysAsProductionTime()
    {
        // At 2 per hour one unit takes 1800 seconds, so 2700 seconds are worth 1.5 units.
        BuildingsController controller = Standing(2, 10);
        controller.UpdateTime(2700);
        Assert.Equal(1, controller.ProduceResources("m"));
        // Production time advances only by the 1800 seconds paid out as a whole unit. The
        // remaining 900 seconds count later; moving it to 2700 would leave just half a unit at
        // 3600 and the next call would give 0.
        Assert.Equal(1800, controller.GetData("m")!.lastProductionTime);
        controller.UpdateTime(3600);
        Assert.Equal(1, controller.ProduceResources("m"));
        Assert.Equal(2, Stored(controller));
    }

    [Fact]
    public void Production_HeldBackByStorage_StaysPendingUntilCollected()
    {
        BuildingsController controller = Standing(10, 20);
        // 18000 seconds are worth 50 units, but only 20 fit.
        controller.UpdateTime(18000);
        Assert.Equal(20, controller.ProduceResources("m"));
        // The 20 stored units use up 20 * 360 = 7200 seconds. The time after that stays pending
        // rather than being dropped while the building is full.
        Assert.Equal(7200, controller.GetData("m")!.lastProductionTime);
        controller.UpdateTime(18360);
        Assert.Equal(0, controller.ProduceResources("m"));
        Assert.Equal(20, Stored(controller));
    }

    [Fact]
    public void CombinedProduction_SharesStorageWithWarehouse()
    {
        // In combined mode the storage of 5 is a shared limit: the room is 5 minus the building's
        // units minus the gold in the warehouse.
        BuildingsController controller = Standing(2, 5, produceWhenFull: false);
        controller.resources.Set("gold", 5);

        controller.UpdateTime(1800);
        Assert.Equal(0, controller.ProduceCombinedResources("m"));
        // With no room the production time stays at 0, so the unit earned by 1800 is still there
        // once the warehouse is emptied, without the clock moving.
        Assert.Equal(0, controller.GetData("m")!.lastProductionTime);

        controller.resources.Set("gold", 0);
        Assert.Equal(1, controller.ProduceCombinedResources("m"));
        Assert.Equal(ErrorCodes.BuildingsNone, controller.lastOperation!.errorCode);
        Assert.Equal(1, controller.CollectResources("m"));

        controller.UpdateTime(3600);
        Assert.Equal(1, controller.ProduceCombinedResources("m"));
        Assert.Equal(1, controller.CollectResources("m"));
        Assert.Equal(2, controller.resources.Get("gold"));

        controller.UpdateTime(18000);
        // Four hours at 2 per hour earn 8 units, but the warehouse already holds 2, which leaves
        // room for 3.
        Assert.Equal(3, controller.ProduceCombinedResources("m"));
        Assert.Equal(3, controller.CollectResources("m"));
        Assert.Equal(5, controller.resources.Get("gold"));
    }

    [Fact]
    public void CombinedProduction_FullWarehouse_GivesNothing()
    {
        BuildingsController controller = Standing(30, 60, produceWhenFull: false);
        controller.UpdateTime(3600);
        Assert.Equal(30, controller.ProduceCombinedResources("m"));
        Assert.Equal(30, controller.CollectResources("m"));

        // The warehouse alone now reaches the limit of 60, so the extra 180 seconds, worth 1.5
        // units, add nothing either.
        controller.resources.Set("gold", 60);
        Assert.Equal(0, controller.ProduceCombinedResources("m"));
        controller.UpdateTime(3780);
        Assert.Equal(0, controller.ProduceCombinedResources("m"));
        Assert.Equal(0, Stored(controller));
    }

    [Fact]
    public void CombinedProduction_WarehouseAtStorage_CollectingNothingRestartsProductionTime()
    {
        BuildingsController controller = Standing(30, 60, produceWhenFull: false);
        controller.resources.Set("gold", 60);
        controller.UpdateTime(3600);
        Assert.Equal(0, controller.ProduceCombinedResources("m"));
        // Collecting moves no units here but still sets the production time to the current clock,
        // which discards the 30 units earned so far.
        Assert.Equal(0, controller.CollectResources("m"));
        Assert.Equal(3600, controller.GetData("m")!.lastProductionTime);

        Assert.True(controller.resources.Spend("gold", 3));
        // Three units of room are free again, yet nothing is produced because no time has passed
        // since the collection. Without the restart, pending units would fill that room.
        Assert.Equal(0, controller.ProduceCombinedResources("m"));
    }

    [Fact]
    public void CombinedProduction_OverfullStorage_ReturnsNegativeRoomAndRecordsZero()
    {
        BuildingsController controller = Standing(30, 60, produceWhenFull: false);
        // Writing to the object from GetData changes the controller's own state, which lets the
        // test set up an amount that production would not reach.
        controller.GetData("m")!.storedResources = 50;
        controller.resources.Set("gold", 20);
        controller.UpdateTime(3600);
        // The room is 60 - 50 - 20 = -10, and this is returned as it is. The store keeps its 50
        // units and the record shows 0, so the return value and the recorded amount differ in this
        // case.
        Assert.Equal(-10, controller.ProduceCombinedResources("m"));
        Assert.Equal(50, Stored(controller));
        Assert.Equal(["gold"], controller.lastOperation!.resources);
        Assert.Equal([0], controller.lastOperation.amounts);
    }

    /// <summary>
    /// Calling the operation that doesn't fit the template returns 0, as an empty production does.
    /// Only the record tells a refusal from a production with no result.
    /// </summary>
    [Fact]
    public void ProductionOperation_MustMatchProduceWhenFull()
    {
        BuildingsController combined = Standing(10, 20, produceWhenFull: false);
        Assert.Equal(0, combined.ProduceResources("m"));
        AssertRefused(combined, ErrorCodes.BuildingsInvalidOperation);

        BuildingsController own = Standing(10, 20, produceWhenFull: true);
        Assert.Equal(0, own.ProduceCombinedResources("m"));
        AssertRefused(own, ErrorCodes.BuildingsInvalidOperation);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Production_UnderConstruction_IsInvalidState(bool produceWhenFull)
    {
        // The clock stops at 30 of 60 seconds, so the first level is still being built in both
        // modes.
        BuildingsController controller = Standing(10, 20, produceWhenFull, duration: 60);
        controller.UpdateTime(30);
        int result = produceWhenFull ? controller.ProduceResources("m") : controller.ProduceCombinedResources("m");
        Assert.Equal(0, result);
        AssertRefused(controller, ErrorCodes.BuildingStateInvalid);
    }

    [Fact]
    public void Production_LevelMinusOneNotMarkedBuilding_IsInvalidState()
    {
        BuildingsController controller = Standing(60, 60, duration: 60);
        // Clearing the flag by hand does not complete the level. Production must still be refused,
        // or the hour at 60 per hour would pay out 60 units.
        controller.GetData("m")!.bIsBuilding = 0;
        controller.UpdateTime(3600);
        Assert.Equal(0, controller.ProduceResources("m"));
        AssertRefused(controller, ErrorCodes.BuildingStateInvalid);
    }

    /// <summary>
    /// A rate of 0 is a refusal, not a successful production of 0 units, and restarting the
    /// production time is refused in the same way.
    /// </summary>
    [Fact]
    public void Production_ZeroRate_IsNoProduction()
    {
        BuildingsController controller = Standing(0, 20);
        Assert.Equal(0, controller.ProduceResources("m"));
        AssertRefused(controller, ErrorCodes.BuildingsNoProduction);
        Assert.False(controller.UpdateLastProductionTime("m"));
        AssertRefused(controller, ErrorCodes.BuildingsNoProduction);
    }

    [Fact]
    public void Production_MissingInstanceOrTemplate_IsRefused()
    {
        BuildingsController controller = Standing(10, 20);
        Assert.Equal(0, controller.ProduceResources("nope"));
        AssertRefused(controller, ErrorCodes.BuildingsInvalidInstanceId);
        // This instance can be found by its id but names a template the controller doesn't have,
        // so it gets past the instance check and fails at the template check.
        controller.SetData([new BuildingDynamicModel { id = "ghost", templateId = "GONE" }]);
        Assert.Equal(0, controller.ProduceResources("ghost"));
        AssertRefused(controller, ErrorCodes.BuildingsInvalidTemplateId);
        Assert.Equal(0, controller.CollectResources("ghost"));
        AssertRefused(controller, ErrorCodes.BuildingsInvalidTemplateId);
    }

    [Fact]
    public void Production_RightAfterInstantCompletion_StartsFromThatSecond()
    {
        BuildingsController controller = Standing(60, 60, duration: 60);
        controller.UpdateTime(30);
        // Grants exactly the price the controller asks at this clock, so the instant finish can be
        // paid.
        controller.resources.Set("gems", controller.CalculateFinishPremiumCost("m", 0));
        Assert.True(controller.FinishBuildInstantly("m"));
        Assert.Equal(0, controller.ProduceResources("m"));
        Assert.Equal(0, Stored(controller));
        // 1800 seconds after the finish at 30 give 30 units. Counting from the planned finish at
        // 60 would give 29.5, so only 29.
        controller.UpdateTime(1830);
        Assert.Equal(30, controller.ProduceResources("m"));
        Assert.Equal(30, Stored(controller));
    }

    /// <summary>
    /// Producing 0 because no time has passed is a success, and its record still names the
    /// resource.
    /// </summary>
    [Fact]
    public void Production_NothingYet_RecordsProducedResourceWithZero()
    {
        BuildingsController controller = Standing(10, 20);
        Assert.Equal(0, controller.ProduceResources("m"));
        BuildingOperationRecord record = controller.lastOperation!;
        Assert.True(record.success);
        Assert.Equal(["gold"], record.resources);
        Assert.Equal([0], record.amounts);
    }

    [Fact]
    public void Production_Record_CarriesUnitsAdded()
    {
        BuildingsController controller = Standing(10, 20);
        controller.UpdateTime(3600);
        Assert.Equal(10, controller.ProduceResources("m"));
        Assert.Equal("m", controller.lastOperation!.buildingDataId);
        Assert.Equal(Mine, controller.lastOperation.buildingTemplateId);
        Assert.Equal(["gold"], controller.lastOperation.resources);
        Assert.Equal([10], controller.lastOperation.amounts);
    }

    /// <summary>
    /// Restarting at 1800 gives up the 5 units earned until then, so the next half hour yields 5
    /// and not 10. The recorded amount is the hourly rate of 10, not a number of units.
    /// </summary>
    [Fact]
    public void UpdateLastProductionTime_SetsClockAndRecordsRate()
    {
        BuildingsController controller = Standing(10, 20);
        controller.UpdateTime(1800);
        Assert.True(controller.UpdateLastProductionTime("m"));
        Assert.Equal(1800, controller.GetData("m")!.lastProductionTime);
        Assert.Equal([10], controller.lastOperation!.amounts);
        controller.UpdateTime(3600);
        Assert.Equal(5, controller.ProduceResources("m"));
    }

    [Fact]
    public void Collect_RecordsAmountAndStoresIntoWarehouse()
    {
        BuildingsController controller = Standing(10, 20);
        controller.resources.Set("gold", 7);
        controller.UpdateTime(3600);
        controller.ProduceResources("m");
        Assert.Equal(10, controller.CollectResources("m"));
        Assert.Equal(17, controller.resources.Get("gold"));
        Assert.Equal(["gold"], controller.lastOperation!.resources);
        Assert.Equal([10], controller.lastOperation.amounts);
    }

    /// <summary>
    /// Ten units would push the warehouse beyond the int range. Collection is all or nothing here:
    /// it doesn't move the 5 that would fit, and the building keeps its 10.
    /// </summary>
    [Fact]
    public void Collect_WarehouseCannotTakeMore_KeepsUnitsInBuilding()
    {
        BuildingsController controller = Standing(10, 20);
        controller.resources.Set("gold", int.MaxValue - 5);
        controller.UpdateTime(3600);
        controller.ProduceResources("m");
        Assert.Equal(0, controller.CollectResources("m"));
        Assert.Equal(10, Stored(controller));
        Assert.Equal(int.MaxValue - 5, controller.resources.Get("gold"));
    }

    /// <summary>
    /// Three hours at 10 per hour fill the storage of 30. A request for 40 is cut to 30, and a
    /// request for 0 is accepted and takes nothing.
    /// </summary>
    [Theory]
    [InlineData(40, 30, 0)]
    [InlineData(100, 30, 0)]
    [InlineData(10, 10, 20)]
    [InlineData(0, 0, 30)]
    public void RemoveResources_TakesAtMostWhatIsStored(int amount, int taken, int left)
    {
        BuildingsController controller = Standing(10, 30);
        controller.UpdateTime(3 * 3600);
        Assert.Equal(30, controller.ProduceResources("m"));
        controller.resources.Set("gold", 4);

        Assert.Equal(taken, controller.RemoveResources("m", amount));

        Assert.Equal(left, Stored(controller));
        // Removed units are lost to the building and not moved to the warehouse, which keeps its 4
        // gold. The record shows them as a negative amount.
        Assert.Equal(4, controller.resources.Get("gold"));
        Assert.Equal(["gold"], controller.lastOperation!.resources);
        Assert.Equal([-taken], controller.lastOperation.amounts);
    }

    /// <summary>
    /// Subtracting a negative amount would add units, so the call is refused and the store stays at
    /// 10.
    /// </summary>
    [Fact]
    public void RemoveResources_NegativeAmount_IsRefusedAndAddsNothing()
    {
        BuildingsController controller = Standing(10, 30);
        controller.UpdateTime(3600);
        controller.ProduceResources("m");
        Assert.Equal(0, controller.RemoveResources("m", -5));
        AssertRefused(controller, ErrorCodes.BuildingsInvalidOperation);
        Assert.Equal(10, Stored(controller));
    }

    /// <summary>
    /// Gives a building that makes one unit a minute, with storage large enough that the cap plays
    /// no part. The boost lasts 1800 seconds, doubles production and costs 3 gems.
    /// </summary>
    private static BuildingsController Boostable(int gems)
    {
        BuildingsController controller = Standing(60, 1000);
        // The boost values are set after the building exists, which works because the controller
        // reads them from this same template object.
        BuildingStaticModel template = controller.GetTemplate(Mine)!;
        template.boost_duration = 1800;
        template.boost_factor = 2;
        controller.resources.Set("gems", gems);
        return controller;
    }

    [Fact]
    public void Boost_SpendsPremiumAndRaisesProductionInsideItsWindow()
    {
        BuildingsController controller = Boostable(5);
        controller.UpdateTime(600);
        Assert.True(controller.BoostProduction("m"));
        Assert.Equal(2, controller.resources.GetPremium());
        Assert.Equal(["gems"], controller.lastOperation!.resources);
        // The price is recorded as a positive amount, unlike removed units, which are recorded as
        // negative.
        Assert.Equal([3], controller.lastOperation.amounts);
        Assert.Equal(1800, controller.CalculateRemainingBoostTime("m"));

        // 60 regular over the hour + 30 more for the 1800 s boost window.
        controller.UpdateTime(3600);
        Assert.Equal(90, controller.ProduceResources("m"));
        // The boost ran from 600 to 2400, so it is over by 3600. Its extra units still have to be
        // counted for that past window even though the flag ends up cleared.
        Assert.Equal(0, controller.GetData("m")!.bIsBoosted);
        Assert.Equal(0, controller.CalculateRemainingBoostTime("m"));
    }

    [Fact]
    public void Boost_AlreadyBoosted_IsInvalidOperation()
    {
        BuildingsController controller = Boostable(10);
        Assert.True(controller.BoostProduction("m"));
        Assert.False(controller.BoostProduction("m"));
        AssertRefused(controller, ErrorCodes.BuildingsInvalidOperation);
        // One price of 3 is taken from the 10 gems; the refused second call costs nothing.
        Assert.Equal(7, controller.resources.GetPremium());
    }

    /// <summary>
    /// Two gems do not cover the price of 3, so neither the gems nor the boost flag change.
    /// </summary>
    [Fact]
    public void Boost_TooLittlePremium_IsNoResources()
    {
        BuildingsController controller = Boostable(2);
        Assert.False(controller.BoostProduction("m"));
        AssertRefused(controller, ErrorCodes.BuildingsNoResources);
        Assert.Equal(0, controller.GetData("m")!.bIsBoosted);
        Assert.Equal(2, controller.resources.GetPremium());
    }

    /// <summary>
    /// The boost starts at 100 and lasts 1800 seconds, so 1900 still counts as boosted and 1901
    /// does not.
    /// </summary>
    [Theory]
    [InlineData(1900, true)]
    [InlineData(1901, false)]
    public void UpdateBoostState_KeepsBoostThroughItsLastSecond(int clock, bool boosted)
    {
        BuildingsController controller = Boostable(5);
        controller.UpdateTime(100);
        controller.BoostProduction("m");
        controller.UpdateTime(clock);
        Assert.Equal(boosted, controller.UpdateBoostState("m"));
        Assert.Equal(boosted ? 1 : 0, controller.GetData("m")!.bIsBoosted);
        // The return value says whether the building is boosted now, not whether the call worked,
        // so false comes with a successful record.
        Assert.True(controller.lastOperation!.success);
    }

    [Fact]
    public void UpdateBoostState_UnderConstruction_EndsBoost()
    {
        BuildingsController controller = Boostable(5);
        controller.BoostProduction("m");
        // The clock is still 0, well inside the boost window, so only the construction flag can
        // end the boost here.
        controller.GetData("m")!.bIsBuilding = 1;
        Assert.False(controller.UpdateBoostState("m"));
    }

    /// <summary>
    /// No boost is bought, but the boost start stands at 0, so the window 0 to 1800 is counted: 60
    /// regular units plus 30 extra. Expect this in tests that set boost values on a template and
    /// produce from clock 0.
    /// </summary>
    [Fact]
    public void Production_NeverBoosted_UsesBoostWindowFromClockZero()
    {
        BuildingsController controller = Boostable(0);
        controller.UpdateTime(3600);
        Assert.Equal(90, controller.ProduceResources("m"));
    }

    /// <summary>
    /// A building adds to capacity only if its production rate is 0. The two silos give 2 * 60 =
    /// 120, while the mine's 500 is left out.
    /// </summary>
    [Fact]
    public void MaxCapacity_CountsOnlyPureStorageBuildings()
    {
        BuildingStaticModel silo = Template("SILO", new Level(Produced: "gold", Production: 0, Storage: 60, MaxQuantity: 5));
        BuildingStaticModel mine = Template(Mine, new Level(Produced: "gold", Production: 10, Storage: 500, MaxQuantity: 5));
        BuildingsController controller = Controller(silo, mine);
        controller.Create("s1", "SILO");
        controller.Create("s2", "SILO");
        controller.Create("m1", Mine);
        Assert.Equal(120, controller.CalculateMaxCapacity("gold"));
        Assert.Equal(0, controller.CalculateMaxCapacity("wood"));
    }

    [Fact]
    public void MaxCapacity_StorageBuildingFollowsItsStandingLevel()
    {
        BuildingStaticModel silo = Template("SILO",
            new Level(Produced: "gold", Storage: 60, Duration: 60),
            new Level(Produced: "gold", Storage: 120, Duration: 60));
        BuildingsController controller = Controller(silo);

        controller.Create("s", "SILO");
        // A first level under construction gives no capacity yet.
        Assert.Equal(0, controller.CalculateMaxCapacity("gold"));
        controller.UpdateTime(60);
        controller.FinishBuild("s");
        Assert.Equal(60, controller.CalculateMaxCapacity("gold"));
        controller.Build("s", 1);
        // During the upgrade the finished level still counts, so capacity stays at 60 until
        // FinishBuild raises it to 120.
        Assert.Equal(60, controller.CalculateMaxCapacity("gold"));
        controller.UpdateTime(120);
        controller.FinishBuild("s");
        Assert.Equal(120, controller.CalculateMaxCapacity("gold"));
    }

    /// <summary>
    /// Counts units still held in buildings, not those in the warehouse. Both mines make 10 gold,
    /// but the units from m2 have been collected, so 10 remain. The farm's wood is summed
    /// separately.
    /// </summary>
    [Fact]
    public void CurrentAmount_SumsStoredUnitsOfTheResource()
    {
        BuildingStaticModel mine = Template(Mine, new Level(Produced: "gold", Production: 10, Storage: 500, MaxQuantity: 5));
        BuildingStaticModel farm = Template("FARM", new Level(Produced: "wood", Production: 10, Storage: 500, MaxQuantity: 5));
        BuildingsController controller = Controller(mine, farm);
        controller.Create("m1", Mine);
        controller.Create("m2", Mine);
        controller.Create("f1", "FARM");
        controller.UpdateTime(3600);
        controller.ProduceResources("m1");
        controller.ProduceResources("m2");
        controller.ProduceResources("f1");
        controller.CollectResources("m2");
        Assert.Equal(10, controller.CalculateCurrentAmount("gold"));
        Assert.Equal(10, controller.CalculateCurrentAmount("wood"));
    }
}
