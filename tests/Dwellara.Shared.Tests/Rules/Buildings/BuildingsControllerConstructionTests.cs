/*
 * Exercises the life cycle of a building in BuildingsController: creating, upgrading, finishing,
 * cancelling and destroying, paid with regular resources or with premium, with or without workers.
 * Each test gets a controller holding a standing main building and a tavern template, sets the
 * stock, performs operations and moves the clock with UpdateTime. Moving the clock completes
 * nothing by itself; a finish call has to follow. Operations answer with a bool or a number and
 * usually leave a record in lastOperation, which the next recorded call replaces, so the record
 * must be checked straight after the call it belongs to.
 */
using Dwellara.Shared.Protocol;
using Dwellara.Shared.Rules.Buildings;
using Xunit;
using static Dwellara.Shared.Tests.Rules.Buildings.BuildingFixture;

namespace Dwellara.Shared.Tests.Rules.Buildings;

public class BuildingsControllerConstructionTests
{
    private const string Tavern = "TAVERN";

    /// <summary>
    /// Sets the stock after the controller has created its main building, so a test starts with
    /// exactly these amounts. Gems are not set here; tests that pay with premium set them
    /// themselves.
    /// </summary>
    private static BuildingsController WithTavern(int wood, int gold, params Level[] levels)
    {
        BuildingsController controller = Controller(Template(Tavern, levels));
        controller.resources.Set("wood", wood);
        controller.resources.Set("gold", gold);
        return controller;
    }

    /// <summary>
    /// Makes each tavern level depend on a builder. Builders are kept as a warehouse resource, so
    /// the stock of "builder" is the number of free workers.
    /// </summary>
    private static BuildingsController WithWorkerTavern(int builders, params Level[] levels)
    {
        BuildingStaticModel template = Template(Tavern, levels);
        template.worker_required = "builder";
        BuildingsController controller = Controller(template);
        controller.resources.Set("builder", builders);
        return controller;
    }

    /// <summary>
    /// Level and building flag together describe the phase: -1 while building is a first
    /// construction, 0 while building is an upgrade towards level 1, and 0 without the flag is a
    /// finished building. A missing instance fails here with a null reference.
    /// </summary>
    private static void AssertState(BuildingsController controller, string id, int level, bool building)
    {
        BuildingDynamicModel data = controller.GetData(id)!;
        Assert.Equal(level, data.level);
        Assert.Equal(building ? 1 : 0, data.bIsBuilding);
    }

    private static void AssertStock(BuildingsController controller, int wood, int gold)
    {
        Assert.Equal(wood, controller.resources.Get("wood"));
        Assert.Equal(gold, controller.resources.Get("gold"));
    }

    /// <summary>
    /// Reads the latest record, so it has to follow the refused call before another operation
    /// replaces that record.
    /// </summary>
    private static void AssertRefused(BuildingsController controller, int code)
    {
        Assert.False(controller.lastOperation!.success);
        Assert.Equal(code, controller.lastOperation.errorCode);
    }

    /// <summary>
    /// Stock and template would allow the creation, which leaves the id "01", having no letter, as
    /// the sole reason for refusal.
    /// </summary>
    [Fact]
    public void Create_IdWithoutLetter_FailsAndSpendsNothing()
    {
        BuildingsController controller = WithTavern(150, 15, new Level("wood", 100, "gold", 10));
        Assert.False(controller.Create("01", Tavern));
        AssertRefused(controller, ErrorCodes.BuildingsInvalidId);
        AssertStock(controller, 150, 15);
        Assert.Null(controller.GetData("01"));
    }

    /// <summary>
    /// MaxQuantity is 2 and the stock covers two buildings, so neither the quantity limit nor the
    /// price can hide the duplicate id check. One payment is taken: 250 - 100 = 150 wood and 25 -
    /// 10 = 15 gold.
    /// </summary>
    [Fact]
    public void Create_SameIdTwice_SecondFailsAndSpendsNothing()
    {
        BuildingsController controller = WithTavern(250, 25, new Level("wood", 100, "gold", 10, MaxQuantity: 2));
        Assert.True(controller.Create("building_01", Tavern));
        AssertStock(controller, 150, 15);
        Assert.False(controller.Create("building_01", Tavern));
        AssertRefused(controller, ErrorCodes.BuildingUsedId);
        AssertStock(controller, 150, 15);
        Assert.Equal(1, controller.QuantityOf(Tavern));
    }

    /// <summary>
    /// A level with duration 0 skips the building phase: the instance stands at level 0 straight
    /// away, and no FinishBuild is needed.
    /// </summary>
    [Fact]
    public void Create_ZeroDurationLevel_CompletesAndSpends()
    {
        BuildingsController controller = WithTavern(150, 15, new Level("wood", 100, "gold", 10, Duration: 0));
        Assert.True(controller.Create("building_01", Tavern));
        AssertState(controller, "building_01", 0, false);
        AssertStock(controller, 50, 5);
    }

    /// <summary>
    /// Follows one construction along the clock: refused at 0 and 30 seconds, accepted at 60, and
    /// refused again at 90 because nothing is under construction any more.
    /// </summary>
    [Fact]
    public void Create_SixtySecondLevel_FinishesFromItsEndSecond()
    {
        BuildingsController controller = WithTavern(150, 15, new Level("wood", 100, "gold", 10, Duration: 60));
        Assert.True(controller.Create("building_01", Tavern));
        AssertState(controller, "building_01", -1, true);
        AssertStock(controller, 50, 5);
        Assert.Equal(60, controller.CalculateBuildRemainingTime("building_01", 0));

        Assert.False(controller.FinishBuild("building_01"));
        // Finishing too early gives BuildingsInvalidOperation, which differs from the
        // BuildingStateInvalid given when no construction is running.
        AssertRefused(controller, ErrorCodes.BuildingsInvalidOperation);
        controller.UpdateTime(30);
        Assert.False(controller.FinishBuild("building_01"));
        Assert.Equal(30, controller.CalculateBuildRemainingTime("building_01", 0));

        // The end second itself counts as finished: started at 0 with a duration of 60, the
        // building can be completed at exactly 60.
        controller.UpdateTime(60);
        Assert.True(controller.FinishBuild("building_01"));
        AssertState(controller, "building_01", 0, false);
        Assert.Equal(0, controller.CalculateBuildRemainingTime("building_01", 0));

        controller.UpdateTime(90);
        Assert.False(controller.FinishBuild("building_01"));
        AssertRefused(controller, ErrorCodes.BuildingStateInvalid);
        Assert.Equal(0, controller.CalculateBuildRemainingTime("building_01", 0));
    }

    /// <summary>
    /// Both levels cost the same, so the stock of 200 wood and 20 gold is used up in two equal
    /// steps.
    /// </summary>
    [Fact]
    public void TwoLevels_CreateFinishUpgradeFinish()
    {
        Level level = new("wood", 100, "gold", 10, Duration: 60);
        BuildingsController controller = WithTavern(200, 20, level, level);

        Assert.True(controller.Create("building_01", Tavern));
        AssertStock(controller, 100, 10);
        AssertState(controller, "building_01", -1, true);

        controller.UpdateTime(60);
        Assert.True(controller.FinishBuild("building_01"));
        AssertState(controller, "building_01", 0, false);

        // The second argument is the level to reach. The current level stays 0 until the upgrade
        // is finished.
        Assert.True(controller.Build("building_01", 1));
        AssertStock(controller, 0, 0);
        AssertState(controller, "building_01", 0, true);

        // The upgrade started at second 60, so its 60 seconds end at 120.
        controller.UpdateTime(120);
        Assert.True(controller.FinishBuild("building_01"));
        AssertState(controller, "building_01", 1, false);
    }

    /// <summary>
    /// Wood and gold would pay for ten taverns, so the limit of two is what refuses the third. The
    /// stock shows two payments: 1000 - 200 = 800 and 100 - 20 = 80.
    /// </summary>
    [Fact]
    public void Create_MaxPerMainBuildingLevelTwo_ThirdFails()
    {
        BuildingsController controller = WithTavern(1000, 100, new Level("wood", 100, "gold", 10, Duration: 10, MaxQuantity: 2));
        Assert.True(controller.Create("t_1", Tavern));
        Assert.True(controller.Create("t_2", Tavern));
        controller.UpdateTime(10);
        Assert.True(controller.FinishBuild("t_1"));
        Assert.True(controller.FinishBuild("t_2"));

        Assert.False(controller.Create("t_3", Tavern));
        AssertRefused(controller, ErrorCodes.BuildingsMaxQuantityReached);
        Assert.Null(controller.GetData("t_3"));
        AssertStock(controller, 800, 80);
    }

    /// <summary>
    /// After the first Build 900 wood is left, enough for another payment, so the second call fails
    /// because of the running construction and must not charge again.
    /// </summary>
    [Fact]
    public void Build_WhileRunning_FailsWithInvalidState_AfterCompletionSucceeds()
    {
        BuildingsController controller = WithTavern(1000, 100, new Level(Duration: 10), new Level("wood", 100, Duration: 10));
        controller.Create("b", Tavern);
        controller.UpdateTime(10);
        controller.FinishBuild("b");

        Assert.True(controller.Build("b", 1));
        Assert.False(controller.Build("b", 1));
        AssertRefused(controller, ErrorCodes.BuildingStateInvalid);
        AssertStock(controller, 900, 100);
    }

    /// <summary>
    /// The price is taken when construction starts, not when it ends, and a new instance begins
    /// with nothing stored.
    /// </summary>
    [Fact]
    public void Create_SpendsCostsAndStartsAtLevelMinusOne()
    {
        BuildingsController controller = WithTavern(500, 100, new Level("wood", 100, "gold", 50, Duration: 10));
        Assert.True(controller.Create("b", Tavern));
        AssertStock(controller, 400, 50);
        AssertState(controller, "b", -1, true);
        Assert.Equal(0, controller.GetData("b")!.storedResources);

        controller.UpdateTime(10);
        Assert.True(controller.FinishBuild("b"));
        AssertState(controller, "b", 0, false);
    }

    /// <summary>
    /// The construction ended at second 2 and the clock shows 5, so no time is left to pay for and
    /// zero gems are enough.
    /// </summary>
    [Fact]
    public void CheckBuildCompletion_PastEnd_FinishInstantlyIsFree()
    {
        BuildingsController controller = WithTavern(0, 0, new Level(Duration: 2));
        controller.resources.Set("gems", 0);
        controller.Create("b", Tavern);
        controller.UpdateTime(5);

        Assert.True(controller.CheckBuildCompletion("b"));
        Assert.True(controller.FinishBuildInstantly("b"));
        BuildingDynamicModel data = controller.GetData("b")!;
        AssertState(controller, "b", 0, false);
        Assert.Equal(0, data.storedResources);
        // Production counts from the moment of finishing, 5, and not from the planned end at
        // second 2.
        Assert.Equal(5, data.lastProductionTime);
        // The record still lists the premium entry even though its amount is 0.
        Assert.Equal(0, controller.lastOperation!.amounts[0]);
    }

    /// <summary>
    /// "Not complete yet" is a valid answer and not an error, so false comes with a successful
    /// record. A caller must not read the returned bool as success or failure of the call.
    /// </summary>
    [Fact]
    public void CheckBuildCompletion_BeforeEnd_IsFalseWithSuccessRecord()
    {
        BuildingsController controller = WithTavern(0, 0, new Level(Duration: 10));
        controller.Create("b", Tavern);
        controller.UpdateTime(5);
        Assert.False(controller.CheckBuildCompletion("b"));
        Assert.True(controller.lastOperation!.success);
        Assert.Equal(ErrorCodes.BuildingsNone, controller.lastOperation.errorCode);
        AssertState(controller, "b", -1, true);
    }

    /// <summary>
    /// The two methods treat the boundary differently: at second 10 of a 10-second construction
    /// CheckBuildCompletion still says false, while FinishBuild already succeeds. One second later
    /// the check would be true as well.
    /// </summary>
    [Fact]
    public void ExactEndSecond_CheckIsFalseButFinishSucceeds()
    {
        BuildingsController controller = WithTavern(0, 0, new Level(Duration: 10));
        controller.Create("b", Tavern);
        controller.UpdateTime(10);
        Assert.False(controller.CheckBuildCompletion("b"));
        Assert.True(controller.FinishBuild("b"));
    }

    /// <summary>
    /// Repeats the past-the-end case for an upgrade, where finishing has to raise level 0 to 1
    /// instead of completing a first construction.
    /// </summary>
    [Fact]
    public void Upgrade_PastItsEnd_CheckTrueAndInstantFinishRaisesLevel()
    {
        BuildingsController controller = WithTavern(0, 0, new Level(), new Level(Duration: 10));
        controller.Create("b", Tavern);
        Assert.True(controller.Build("b", 1));
        controller.UpdateTime(20);
        Assert.True(controller.CheckBuildCompletion("b"));
        Assert.True(controller.FinishBuildInstantly("b"));
        AssertState(controller, "b", 1, false);
    }

    /// <summary>
    /// The template has a single level, so nothing remains to be built and the answer is true. This
    /// path writes no record, which is why the same record object must still be in place.
    /// </summary>
    [Fact]
    public void CheckBuildCompletion_AtLastLevelNotBuilding_IsTrueWithoutRecord()
    {
        BuildingsController controller = WithTavern(0, 0, new Level());
        controller.Create("b", Tavern);
        BuildingOperationRecord before = controller.lastOperation!;
        Assert.True(controller.CheckBuildCompletion("b"));
        Assert.Same(before, controller.lastOperation);
    }

    [Fact]
    public void PremiumPrices_ConvertDurationAndEachCostOnTheirOwn()
    {
        // 60 s = 2 gems, 100 wood = 1, 10 gold = 1; an upgrade of 20 s with 200 wood = 1 + 2.
        BuildingsController controller = WithTavern(1000, 100,
            new Level("wood", 100, "gold", 10, Duration: 60), new Level("wood", 200, Duration: 20));
        // The parts are converted one by one and then added: 2 + 1 + 1 = 4.
        Assert.Equal(4, controller.CalculateCreatePremiumCost(Tavern));
        Assert.True(controller.lastOperation!.success);
        // No instance exists when only a price for creation is asked, so the record carries the
        // template id alone.
        Assert.Null(controller.lastOperation.buildingDataId);
        Assert.Equal(Tavern, controller.lastOperation.buildingTemplateId);

        controller.Create("b", Tavern);
        Assert.Equal(3, controller.CalculateBuildPremiumCost("b", 1));
        // Level 9 is beyond the two-level template, yet the price equals that of level 1, so an
        // excessive level number does not cause a failure here.
        Assert.Equal(3, controller.CalculateBuildPremiumCost("b", 9));
        // Finishing is priced by the remaining time alone, since the resources were already paid:
        // 60 seconds cost 2, 10 seconds cost 1, and nothing is due after the end.
        Assert.Equal(2, controller.CalculateFinishPremiumCost("b", 0));

        controller.UpdateTime(50);
        Assert.Equal(1, controller.CalculateFinishPremiumCost("b", 0));
        controller.UpdateTime(70);
        Assert.Equal(0, controller.CalculateFinishPremiumCost("b", 0));
    }

    /// <summary>
    /// -1 signals failure in the price and time calculations, because 0 is a legitimate answer.
    /// </summary>
    [Fact]
    public void PremiumPrices_MissingTemplateOrInstance_AreMinusOne()
    {
        BuildingsController controller = WithTavern(0, 0, new Level());
        Assert.Equal(-1, controller.CalculateCreatePremiumCost("NOPE"));
        AssertRefused(controller, ErrorCodes.BuildingsInvalidTemplateId);
        Assert.Equal(-1, controller.CalculateBuildPremiumCost("nope", 0));
        AssertRefused(controller, ErrorCodes.BuildingsInvalidInstanceId);
        Assert.Equal(-1, controller.CalculateFinishPremiumCost("nope", 0));
        Assert.Equal(-1, controller.CalculateBuildRemainingTime("nope", 0));

        // Loads an instance whose template is not registered. The instance is found, so the error
        // names the template and not the instance.
        controller.SetData([new BuildingDynamicModel { id = "ghost", templateId = "GONE" }]);
        Assert.Equal(-1, controller.CalculateBuildPremiumCost("ghost", 0));
        AssertRefused(controller, ErrorCodes.BuildingsInvalidTemplateId);
    }

    /// <summary>
    /// Creating instantly is paid wholly in premium. Regular resources are neither needed, as the
    /// empty stock shows, nor used when they are there.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void CreateInstantly_ExactPremium_SucceedsAndLeavesRegularResources(bool regularPresent)
    {
        BuildingsController controller = WithTavern(regularPresent ? 100 : 0, regularPresent ? 10 : 0,
            new Level("wood", 100, "gold", 10, Duration: 60));
        int price = controller.CalculateCreatePremiumCost(Tavern);
        Assert.Equal(4, price);
        controller.resources.Set("gems", price);

        Assert.True(controller.CreateInstantly("b", Tavern));

        AssertState(controller, "b", 0, false);
        Assert.Equal(0, controller.resources.GetPremium());
        AssertStock(controller, regularPresent ? 100 : 0, regularPresent ? 10 : 0);
    }

    /// <summary>
    /// Three gems against a price of 4. The refusal leaves no instance, no change in quantity and
    /// no partial payment.
    /// </summary>
    [Fact]
    public void CreateInstantly_TooLittlePremium_FailsAndChangesNothing()
    {
        BuildingsController controller = WithTavern(100, 10, new Level("wood", 100, "gold", 10, Duration: 60));
        controller.resources.Set("gems", 3);
        Assert.False(controller.CreateInstantly("b", Tavern));
        AssertRefused(controller, ErrorCodes.BuildingsNoResources);
        Assert.Null(controller.GetData("b"));
        Assert.Equal(0, controller.QuantityOf(Tavern));
        Assert.Equal(3, controller.resources.GetPremium());
        AssertStock(controller, 100, 10);
    }

    /// <summary>
    /// The offset puts the gems exactly at the price or one below it, which tests both sides of the
    /// limit.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(-1, false)]
    public void BuildInstantly_AfterInstantCreation_NeedsItsPrice(int premiumOffset, bool succeeds)
    {
        BuildingsController controller = WithTavern(100, 10,
            new Level("wood", 100, "gold", 10, Duration: 60), new Level("wood", 200, Duration: 20));
        // The gems are set to the creation price, so they are used up before the upgrade is tried.
        controller.resources.Set("gems", controller.CalculateCreatePremiumCost(Tavern));
        Assert.True(controller.CreateInstantly("b", Tavern));

        // The upgrade costs 2 for 200 wood and 1 for 20 seconds, so the two cases hold 3 and 2
        // gems.
        controller.resources.Set("gems", controller.CalculateBuildPremiumCost("b", 1) + premiumOffset);
        Assert.Equal(succeeds, controller.BuildInstantly("b", 1));

        AssertState(controller, "b", succeeds ? 1 : 0, false);
        AssertStock(controller, 100, 10);
        if (succeeds)
            Assert.Equal(0, controller.resources.GetPremium());
        else
            AssertRefused(controller, ErrorCodes.BuildingsNoResources);
    }

    /// <summary>
    /// The regular creation uses up wood and gold but no gems, so all three are left for the
    /// upgrade, which costs 2 for wood plus 1 for time.
    /// </summary>
    [Fact]
    public void BuildInstantly_AfterRegularCreation_PaysWithRemainingPremium()
    {
        BuildingsController controller = WithTavern(100, 10,
            new Level("wood", 100, "gold", 10, Duration: 40), new Level("wood", 200, Duration: 20));
        controller.resources.Set("gems", 3);
        Assert.True(controller.Create("b", Tavern));
        controller.UpdateTime(40);
        Assert.True(controller.FinishBuild("b"));

        Assert.True(controller.BuildInstantly("b", 1));
        AssertState(controller, "b", 1, false);
        Assert.Equal(0, controller.resources.GetPremium());
    }

    /// <summary>
    /// A duration of 0 means the tavern already stands, so there is nothing to speed up and the ten
    /// gems must remain.
    /// </summary>
    [Fact]
    public void FinishBuildInstantly_NotBuilding_FailsAndSpendsNothing()
    {
        BuildingsController controller = WithTavern(0, 0, new Level(Duration: 0));
        controller.resources.Set("gems", 10);
        controller.Create("b", Tavern);
        Assert.False(controller.FinishBuildInstantly("b"));
        AssertRefused(controller, ErrorCodes.BuildingStateInvalid);
        Assert.Equal(10, controller.resources.GetPremium());
    }

    /// <summary>
    /// The remaining 60 seconds cost 2 gems and 1 is held. The construction keeps running and can
    /// still be finished later.
    /// </summary>
    [Fact]
    public void FinishBuildInstantly_TooLittlePremium_FailsAndKeepsBuilding()
    {
        BuildingsController controller = WithTavern(0, 0, new Level(Duration: 60));
        controller.resources.Set("gems", 1);
        controller.Create("b", Tavern);
        Assert.False(controller.FinishBuildInstantly("b"));
        AssertRefused(controller, ErrorCodes.BuildingsNoResources);
        AssertState(controller, "b", -1, true);
        Assert.Equal(1, controller.resources.GetPremium());
    }

    /// <summary>
    /// The asserted sum stands for 120 seconds, 300 wood and 50 gold in that order, 11 gems in
    /// total. With no wood or gold in stock, premium has to replace the regular costs completely.
    /// </summary>
    [Fact]
    public void BuildInstantly_PremiumSetToBuildPremiumCost_LeavesZero()
    {
        BuildingsController controller = WithTavern(0, 0, new Level(), new Level("wood", 300, "gold", 50, Duration: 120));
        controller.Create("b", Tavern);
        int price = controller.CalculateBuildPremiumCost("b", 1);
        Assert.Equal(3 + 3 + 5, price);
        controller.resources.Set("gems", price);
        Assert.True(controller.BuildInstantly("b", 1));
        Assert.Equal(0, controller.resources.GetPremium());
        AssertStock(controller, 0, 0);
    }

    /// <summary>
    /// A first construction has no finished level to fall back to, so cancelling removes the
    /// instance altogether, after which it no longer counts towards the quantity.
    /// </summary>
    [Fact]
    public void CancelBuild_FirstConstruction_RefundsAndRemovesInstance()
    {
        BuildingsController controller = WithTavern(100, 100, new Level("wood", 100, "gold", 50, Duration: 10));
        Assert.True(controller.Create("b", Tavern));
        AssertStock(controller, 0, 50);

        Assert.True(controller.CancelBuild("b"));

        AssertStock(controller, 100, 100);
        Assert.Null(controller.GetData("b"));
        Assert.Equal(0, controller.QuantityOf(Tavern));
        BuildingOperationRecord record = controller.lastOperation!;
        Assert.True(record.success);
        // For a cancellation the record lists what was given back, not what was spent.
        Assert.Equal(["wood", "gold"], record.resources);
        Assert.Equal([100, 50], record.amounts);
    }

    /// <summary>
    /// Four of the ten seconds have passed, yet the refund is complete. The building returns to its
    /// standing level 0, and premium is not touched.
    /// </summary>
    [Fact]
    public void CancelBuild_Upgrade_RefundsAndKeepsLevel()
    {
        BuildingsController controller = WithTavern(100, 50, new Level(), new Level("wood", 100, "gold", 50, Duration: 10));
        controller.resources.Set("gems", 7);
        controller.Create("b", Tavern);
        Assert.True(controller.Build("b", 1));
        AssertStock(controller, 0, 0);
        controller.UpdateTime(4);

        Assert.True(controller.CancelBuild("b"));

        AssertStock(controller, 100, 50);
        AssertState(controller, "b", 0, false);
        // Set to the time of the cancellation, so the seconds spent building are not counted as
        // production time.
        Assert.Equal(4, controller.GetData("b")!.lastProductionTime);
        Assert.Equal(7, controller.resources.GetPremium());
    }

    [Fact]
    public void CancelBuild_NotBuilding_FailsWithInvalidState()
    {
        BuildingsController controller = WithTavern(0, 0, new Level());
        controller.Create("b", Tavern);
        Assert.False(controller.CancelBuild("b"));
        AssertRefused(controller, ErrorCodes.BuildingStateInvalid);
    }

    /// <summary>
    /// Experience belongs to the level just reached: 10 for level 0 and 20 for level 1. It is found
    /// in the record, where a caller has to pick it up.
    /// </summary>
    [Fact]
    public void FinishBuild_RecordsExperienceOfTheReachedLevel()
    {
        BuildingsController controller = WithTavern(0, 0, new Level(Duration: 10, Xp: 10), new Level(Duration: 10, Xp: 20));
        controller.Create("b", Tavern);
        controller.UpdateTime(10);
        controller.FinishBuild("b");
        Assert.Equal(10, controller.lastOperation!.xp);
        // Finishing by waiting moves no resources, so the list is empty.
        Assert.Empty(controller.lastOperation.resources);

        controller.Build("b", 1);
        controller.UpdateTime(20);
        controller.FinishBuild("b");
        Assert.Equal(20, controller.lastOperation!.xp);
    }

    /// <summary>
    /// The worker is taken when construction starts and comes back with FinishBuild, not when the
    /// clock reaches the end second.
    /// </summary>
    [Fact]
    public void Worker_TakenByConstructionAndGivenBackOnCompletion()
    {
        BuildingsController controller = WithWorkerTavern(1, new Level(Duration: 10));
        Assert.True(controller.Create("b", Tavern));
        Assert.Equal(0, controller.resources.Get("builder"));
        controller.UpdateTime(10);
        Assert.True(controller.FinishBuild("b"));
        Assert.Equal(1, controller.resources.Get("builder"));
    }

    /// <summary>
    /// The wood is sufficient, so the missing worker decides. The refusal must come without the
    /// wood having been spent.
    /// </summary>
    [Fact]
    public void Worker_NoneHeld_CreationFailsAndChangesNothing()
    {
        BuildingsController controller = WithWorkerTavern(0, new Level("wood", 10, Duration: 10));
        controller.resources.Set("wood", 10);
        Assert.False(controller.Create("b", Tavern));
        AssertRefused(controller, ErrorCodes.BuildingsWorkerNotAvailable);
        Assert.Null(controller.GetData("b"));
        Assert.Equal(10, controller.resources.Get("wood"));
        Assert.Equal(0, controller.resources.Get("builder"));
    }

    /// <summary>
    /// Instant creation works even with no free builder, and the builder count must be the same
    /// afterwards. Duration 0 is included because it takes the path without a building phase.
    /// </summary>
    [Theory]
    [InlineData(1, 10)]
    [InlineData(0, 10)]
    [InlineData(1, 0)]
    [InlineData(0, 0)]
    public void CreateInstantly_WorkerTemplate_LeavesWorkerCountUnchanged(int builders, int duration)
    {
        BuildingsController controller = WithWorkerTavern(builders, new Level(Duration: duration));
        controller.resources.Set("gems", controller.CalculateCreatePremiumCost(Tavern));
        Assert.True(controller.CreateInstantly("b", Tavern));
        Assert.Equal(0, controller.resources.GetPremium());
        AssertState(controller, "b", 0, false);
        Assert.Equal(builders, controller.resources.Get("builder"));
    }

    [Theory]
    [InlineData(1, 10)]
    [InlineData(0, 10)]
    [InlineData(1, 0)]
    [InlineData(0, 0)]
    public void BuildInstantly_WorkerTemplate_LeavesWorkerCountUnchanged(int builders, int duration)
    {
        // One builder is supplied for the regular creation in every case; the count under test is
        // set after it, right before the instant upgrade.
        BuildingsController controller = WithWorkerTavern(1, new Level(), new Level(Duration: duration));
        controller.Create("b", Tavern);
        controller.resources.Set("builder", builders);
        controller.resources.Set("gems", controller.CalculateBuildPremiumCost("b", 1));
        Assert.True(controller.BuildInstantly("b", 1));
        AssertState(controller, "b", 1, false);
        Assert.Equal(builders, controller.resources.Get("builder"));
    }

    /// <summary>
    /// Runs the full worker cycle twice. Wood falls from 300 to 200 to 0, while the builder count
    /// goes from 1 to 0 and back for each level. The second construction starts at second 10 and
    /// ends at 30.
    /// </summary>
    [Fact]
    public void Worker_OverTwoTimedLevels()
    {
        BuildingsController controller = WithWorkerTavern(1, new Level("wood", 100, Duration: 10), new Level("wood", 200, Duration: 20));
        controller.resources.Set("wood", 300);

        Assert.True(controller.Create("b", Tavern));
        Assert.Equal(200, controller.resources.Get("wood"));
        Assert.Equal(0, controller.resources.Get("builder"));
        controller.UpdateTime(10);
        Assert.True(controller.FinishBuild("b"));
        Assert.Equal(1, controller.resources.Get("builder"));

        Assert.True(controller.Build("b", 1));
        Assert.Equal(0, controller.resources.Get("wood"));
        Assert.Equal(0, controller.resources.Get("builder"));
        controller.UpdateTime(30);
        Assert.True(controller.FinishBuild("b"));
        Assert.Equal(1, controller.resources.Get("builder"));
    }

    /// <summary>
    /// A worker is free but there is no wood. The failure must not leave the worker taken, as no
    /// construction would exist to give it back.
    /// </summary>
    [Fact]
    public void Build_WithoutResourcesOnWorkerTemplate_KeepsWorkerCount()
    {
        BuildingsController controller = WithWorkerTavern(1, new Level(), new Level("wood", 100, Duration: 10));
        controller.Create("b", Tavern);
        Assert.False(controller.Build("b", 1));
        AssertRefused(controller, ErrorCodes.BuildingsNoResources);
        Assert.Equal(1, controller.resources.Get("builder"));
        AssertState(controller, "b", 0, false);
    }

    /// <summary>
    /// Two levels mean that 1 is the highest level number, so a request for level 2 is refused on
    /// both the regular and the instant path.
    /// </summary>
    [Fact]
    public void Build_PastLastLevel_FailsWithMaxLevel()
    {
        BuildingsController controller = WithTavern(0, 0, new Level(), new Level());
        controller.Create("b", Tavern);
        Assert.True(controller.Build("b", 1));
        Assert.False(controller.Build("b", 2));
        AssertRefused(controller, ErrorCodes.BuildingsMaxLevelReached);
        Assert.False(controller.BuildInstantly("b", 2));
        AssertRefused(controller, ErrorCodes.BuildingsMaxLevelReached);
        AssertState(controller, "b", 1, false);
    }

    /// <summary>
    /// A negative duration is reported as an error in the template rather than treated like 0,
    /// which would complete at once.
    /// </summary>
    [Fact]
    public void Build_NegativeDuration_IsInvalidDefinition()
    {
        BuildingsController controller = WithTavern(0, 0, new Level(), new Level(Duration: -1));
        controller.Create("b", Tavern);
        Assert.False(controller.Build("b", 1));
        AssertRefused(controller, ErrorCodes.BuildingsInvalidDefinition);
        Assert.False(controller.BuildInstantly("b", 1));
        AssertRefused(controller, ErrorCodes.BuildingsInvalidDefinition);
    }

    /// <summary>
    /// The same rule applies to level 0 at creation, and no half-made instance may remain.
    /// </summary>
    [Fact]
    public void Create_NegativeFirstDuration_IsInvalidDefinition()
    {
        BuildingsController controller = WithTavern(0, 0, new Level(Duration: -5));
        Assert.False(controller.Create("b", Tavern));
        AssertRefused(controller, ErrorCodes.BuildingsInvalidDefinition);
        Assert.False(controller.CreateInstantly("b", Tavern));
        AssertRefused(controller, ErrorCodes.BuildingsInvalidDefinition);
        Assert.Null(controller.GetData("b"));
    }

    [Fact]
    public void Create_TemplateWithoutLevels_FailsAndStoresNoInstance()
    {
        BuildingStaticModel empty = Template(Tavern);
        // The empty level list would also leave the quantity limit empty. Allowing five lets the
        // call get past that limit, so the missing level is what refuses it.
        empty.max_per_main_building_level = [5];
        BuildingsController controller = Controller(empty);
        Assert.False(controller.Create("b", Tavern));
        AssertRefused(controller, ErrorCodes.BuildingsMaxLevelReached);
        // Uses a second id, so the two null checks below tell the regular and the instant path
        // apart.
        Assert.False(controller.CreateInstantly("c", Tavern));
        AssertRefused(controller, ErrorCodes.BuildingsMaxLevelReached);
        Assert.Null(controller.GetData("b"));
        Assert.Null(controller.GetData("c"));
        Assert.Equal(0, controller.QuantityOf(Tavern));
    }

    [Fact]
    public void Create_UnknownTemplate_Fails()
    {
        BuildingsController controller = Controller();
        Assert.False(controller.Create("b", "NOPE"));
        AssertRefused(controller, ErrorCodes.BuildingsInvalidTemplateId);
        // The record keeps the requested template id even though no such template exists, so a
        // caller can report what was asked for.
        Assert.Equal("NOPE", controller.lastOperation!.buildingTemplateId);
    }

    [Fact]
    public void Create_WithoutMainBuilding_FailsButMainBuildingItselfIsExempt()
    {
        // Built without the fixture's Controller method, because that one already creates the main
        // building.
        var controller = new BuildingsController();
        controller.SetTemplates([Template(Main, new Level()), Template(Tavern, new Level())]);
        Assert.False(controller.Create("b", Tavern));
        AssertRefused(controller, ErrorCodes.BuildingsMainBuildingMissing);
        // The main building cannot depend on itself, so it is exempt; once it stands, the same
        // tavern request succeeds.
        Assert.True(controller.Create(Main, Main));
        Assert.True(controller.Create("b", Tavern));
    }

    /// <summary>
    /// The requirement array is indexed by the tavern's level, and its values are main building
    /// levels. The main building starts at 0, so a requirement of 1 blocks until it has been
    /// upgraded.
    /// </summary>
    [Fact]
    public void MainBuildingLevelRequirement_GuardsCreationAndUpgrade()
    {
        BuildingStaticModel tavern = Template(Tavern, new Level(MaxQuantity: 3), new Level());
        tavern.main_building_requeriment = [0, 1];
        BuildingsController controller = Controller(tavern);
        // Changed after the controller received the template: the refusal below shows that the
        // controller reads this same object at the time of the call.
        tavern.main_building_requeriment = [1, 1];
        Assert.False(controller.Create("b", Tavern));
        AssertRefused(controller, ErrorCodes.BuildingsInvalidMainBuildingLevel);

        tavern.main_building_requeriment = [0, 1];
        Assert.True(controller.Create("b", Tavern));
        Assert.False(controller.Build("b", 1));
        AssertRefused(controller, ErrorCodes.BuildingsInvalidMainBuildingLevel);

        // Raising the main building to level 1 lifts the refusal. It has to be finished first,
        // since its level changes on completion and not at the start.
        Assert.True(controller.Build(Main, 1));
        controller.UpdateTime(10);
        Assert.True(controller.FinishBuild(Main));
        Assert.True(controller.Build("b", 1));
    }

    /// <summary>
    /// Unlike CancelBuild, Destroy gives no wood or gold back even while construction is running.
    /// The second call fails because the instance is gone.
    /// </summary>
    [Fact]
    public void Destroy_UnderConstruction_RefundsNothingAndLowersQuantity()
    {
        BuildingsController controller = WithTavern(100, 10, new Level("wood", 100, "gold", 10, Duration: 10));
        controller.Create("b", Tavern);
        Assert.True(controller.Destroy("b"));
        AssertStock(controller, 0, 0);
        Assert.Equal(0, controller.QuantityOf(Tavern));
        Assert.Null(controller.GetData("b"));
        Assert.False(controller.Destroy("b"));
        AssertRefused(controller, ErrorCodes.BuildingsInvalidInstanceId);
    }

    /// <summary>
    /// Resources are lost on destruction, but the worker is not. Otherwise the number of builders
    /// would shrink for good.
    /// </summary>
    [Fact]
    public void Destroy_UnderConstruction_GivesItsWorkerBack()
    {
        BuildingsController controller = WithWorkerTavern(1, new Level(Duration: 10));
        controller.Create("b", Tavern);
        Assert.Equal(0, controller.resources.Get("builder"));
        Assert.True(controller.Destroy("b"));
        Assert.Equal(1, controller.resources.Get("builder"));
    }

    /// <summary>
    /// The zero-duration tavern holds no worker any more, so destroying it must not add one: the
    /// count stays at 1 and does not become 2.
    /// </summary>
    [Fact]
    public void Destroy_StandingBuilding_LeavesWorkerCount()
    {
        BuildingsController controller = WithWorkerTavern(1, new Level(Duration: 0));
        controller.Create("b", Tavern);
        Assert.Equal(1, controller.resources.Get("builder"));
        Assert.True(controller.Destroy("b"));
        Assert.Equal(1, controller.resources.Get("builder"));
    }

    /// <summary>
    /// Cancelling a first construction both ends the work and removes the instance. Either step
    /// could return the worker, so the count shows that it happens once.
    /// </summary>
    [Fact]
    public void CancelBuild_FirstConstructionWithWorker_GivesOneWorkerBackNotTwo()
    {
        BuildingsController controller = WithWorkerTavern(1, new Level(Duration: 10));
        controller.Create("b", Tavern);
        Assert.True(controller.CancelBuild("b"));
        Assert.Equal(1, controller.resources.Get("builder"));
        Assert.Null(controller.GetData("b"));
    }

    [Fact]
    public void Build_StartingConstruction_EndsRunningBoost()
    {
        BuildingsController controller = WithTavern(0, 0, new Level(Produced: "gold", Production: 60, Storage: 100), new Level(Duration: 10));
        // The fixture sets the boost duration to 0, so the test gives the registered template an
        // hour before it starts the boost.
        controller.GetTemplate(Tavern)!.boost_duration = 3600;
        controller.Create("b", Tavern);
        Assert.True(controller.BoostProduction("b"));
        Assert.True(controller.Build("b", 1));
        // Starting the upgrade clears the flag although most of the boost time is still left.
        Assert.Equal(0, controller.GetData("b")!.bIsBoosted);
    }

    /// <summary>
    /// With spendResources false the empty stock is no obstacle and stays untouched. The record
    /// lists the level 0 costs all the same, so its amounts are no proof that anything was paid.
    /// </summary>
    [Fact]
    public void Create_Record_ListsLevelZeroCostsAlsoWithoutSpending()
    {
        BuildingsController controller = WithTavern(0, 0, new Level("wood", 100, "gold", 10, Duration: 10));
        controller.UpdateTime(3);
        Assert.True(controller.Create("b", Tavern, spendResources: false));
        BuildingOperationRecord record = controller.lastOperation!;
        Assert.True(record.success);
        Assert.Equal(ErrorCodes.BuildingsNone, record.errorCode);
        // The record carries the controller's clock at the moment of the call.
        Assert.Equal(3, record.time);
        Assert.Equal("b", record.buildingDataId);
        Assert.Equal(Tavern, record.buildingTemplateId);
        Assert.Equal(["wood", "gold"], record.resources);
        Assert.Equal([100, 10], record.amounts);
        AssertStock(controller, 0, 0);
    }

    /// <summary>
    /// Build differs from Create here: without spending, its record has empty lists. Code that
    /// reads costs from the record has to treat the two operations separately.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Build_Record_ListsCostsOnlyWhenSpending(bool spend)
    {
        BuildingsController controller = WithTavern(100, 10, new Level(), new Level("wood", 100, "gold", 10, Duration: 10));
        controller.Create("b", Tavern);
        Assert.True(controller.Build("b", 1, spend));
        BuildingOperationRecord record = controller.lastOperation!;
        Assert.True(record.success);
        if (spend)
        {
            Assert.Equal(["wood", "gold"], record.resources);
            Assert.Equal([100, 10], record.amounts);
            AssertStock(controller, 0, 0);
        }
        else
        {
            Assert.Empty(record.resources);
            Assert.Empty(record.amounts);
            AssertStock(controller, 100, 10);
        }
    }

    /// <summary>
    /// Shows what each instant operation records when nothing is charged. The three do not agree,
    /// so each one is checked by itself.
    /// </summary>
    [Fact]
    public void InstantOperations_WithoutSpending_RecordPremiumAmounts()
    {
        BuildingsController controller = WithTavern(0, 0,
            new Level(Duration: 60, Xp: 4), new Level("wood", 100, Duration: 20, Xp: 6), new Level(Duration: 60));
        controller.resources.Set("gems", 50);

        Assert.True(controller.CreateInstantly("b", Tavern, spendResources: false));
        Assert.Equal(["gems"], controller.lastOperation!.resources);
        // Creation records the price it would have had, 2 gems for 60 seconds.
        Assert.Equal([2], controller.lastOperation.amounts);

        Assert.True(controller.BuildInstantly("b", 1, spendResources: false));
        Assert.Equal(["gems"], controller.lastOperation!.resources);
        // The instant upgrade records 0 instead, although 100 wood and 20 seconds would cost 2;
        // the following test shows that amount when spending.
        Assert.Equal([0], controller.lastOperation.amounts);
        Assert.Equal(6, controller.lastOperation.xp);

        Assert.True(controller.Build("b", 2, spendResources: false));
        Assert.True(controller.FinishBuildInstantly("b", spendResources: false));
        Assert.Equal(["gems"], controller.lastOperation!.resources);
        // Instant finishing again records the price that was not charged, 2 gems for the 60
        // seconds left.
        Assert.Equal([2], controller.lastOperation.amounts);
        Assert.Equal(50, controller.resources.GetPremium());
    }

    /// <summary>
    /// The price is 1 for 100 wood plus 1 for 20 seconds, so 5 - 2 = 3 gems remain.
    /// </summary>
    [Fact]
    public void BuildInstantly_Spending_RecordsPriceAndExperience()
    {
        BuildingsController controller = WithTavern(0, 0, new Level(), new Level("wood", 100, Duration: 20, Xp: 6));
        controller.resources.Set("gems", 5);
        controller.Create("b", Tavern);
        Assert.True(controller.BuildInstantly("b", 1));
        Assert.Equal(["gems"], controller.lastOperation!.resources);
        Assert.Equal([2], controller.lastOperation.amounts);
        Assert.Equal(6, controller.lastOperation.xp);
        Assert.Equal(3, controller.resources.GetPremium());
    }

    /// <summary>
    /// The last argument of the Internal methods switches off the success record, so that a calling
    /// operation can keep its own. Failures are recorded regardless, because the caller needs the
    /// error code.
    /// </summary>
    [Fact]
    public void Internal_WithoutRecording_KeepsPreviousRecordOnSuccessButReplacesOnFailure()
    {
        BuildingsController controller = WithTavern(0, 0, new Level(Duration: 10));
        controller.Create("b", Tavern);
        BuildingOperationRecord previous = controller.lastOperation!;

        Assert.Equal(10, controller.CalculateBuildRemainingTimeInternal("b", 0, false));
        Assert.Same(previous, controller.lastOperation);

        Assert.False(controller.FinishBuildInternal("b", false));
        Assert.NotSame(previous, controller.lastOperation);
        AssertRefused(controller, ErrorCodes.BuildingsInvalidOperation);
    }

    /// <summary>
    /// The construction ended at 10 and the clock shows 25, so the difference of -15 is reported as
    /// 0. This path leaves the earlier record in place.
    /// </summary>
    [Fact]
    public void RemainingTime_Negative_IsZeroWithoutRecord()
    {
        BuildingsController controller = WithTavern(0, 0, new Level(Duration: 10));
        controller.Create("b", Tavern);
        controller.UpdateTime(25);
        // Puts a known record in place just before the call under test, for the identity check
        // below.
        controller.CalculateCreatePremiumCost(Tavern);
        BuildingOperationRecord previous = controller.lastOperation!;
        Assert.Equal(0, controller.CalculateBuildRemainingTime("b", 0));
        Assert.Same(previous, controller.lastOperation);
    }
}
