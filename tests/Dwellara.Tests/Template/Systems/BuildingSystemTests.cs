/*
 * Checks that each building operation changes balances, experience and building state at once on
 * the client, and then sends one matching command to a scripted server. World prepares the saved
 * buildings, initialises the system and sets the reply; a test calls an operation, checks the
 * local effect, and runs the link until idle to see the requests and analytics. A refusal by the
 * rules stops before anything is sent, whereas a failed reply is reported without undoing the
 * local change. Resource events wait for the reply and depend on the state it leaves.
 */
using System.Collections.Generic;
using System.Linq;
using Dwellara.Shared.Protocol;
using Dwellara.Template.Systems;
using Xunit;
using static Dwellara.Tests.Template.Systems.TemplateWorld;

namespace Dwellara.Tests.Template.Systems;

public sealed class BuildingSystemTests
{
    private const string Ok = "{\"result\":1}";

    /// <summary>The main building at level 0 and a farm at level 0, both standing; each row's own state on top.</summary>
    private static (TemplateFixture F, BuildingSystem System) World(System.Action<TemplateFixture>? more = null)
    {
        var f = Create();
        Saved(f, Main, Main, 0);
        Saved(f, "f1", "farm", 0);
        more?.Invoke(f);
        var system = f.Get<BuildingSystem>();
        system.Init();
        AnswerAll(f, Ok);
        return (f, system);
    }

    /// <summary>
    /// The balances start at 500 gold, 50 gems and 0 experience, so each row shows a cost or
    /// refund: creating a farm takes 50 gold, building takes 100, cancelling gives 100 back and a
    /// boost takes 10 gems. Experience comes only with a completed level. A null templateId means
    /// the command must not carry one.
    /// </summary>
    public static IEnumerable<object?[]> Operations() => new[]
    {
        // operation, command, templateId sent, gold after, gems after, xp after
        new object?[] { "create", "BuildingService/Create", "farm", 450, 50, 0 },
        // The rules record no experience for an instant creation.
        new object?[] { "create instantly", "/BuildingService/CreateInstantly", "farm", 500, 49, 0 },
        new object?[] { "build", "/BuildingService/LevelUp", null, 400, 50, 0 },
        new object?[] { "build instantly", "/BuildingService/LevelUpInstantly", null, 500, 48, 5 },
        new object?[] { "cancel", "/BuildingService/CancelLevelUp", null, 600, 50, 0 },
        new object?[] { "finish", "/BuildingService/FinishLevelUp", null, 500, 50, 5 },
        new object?[] { "finish instantly", "/BuildingService/FinishLevelUpInstantly", null, 500, 49, 5 },
        new object?[] { "boost", "/BuildingService/Boost", null, 500, 40, 0 },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void EachOperation_AppliesItsCostsAndExperienceAtOnce_AndMirrorsItWithItsCommand(string operation, string command, string? templateId, int gold, int gems, int xp)
    {
        var (f, system) = World(w =>
        {
            // The world's time is 1000, as the requests below show. A start at 900 is 100 old and
            // can be finished normally; a start at 990 is only 10 old, so finishing it instantly
            // still costs a gem.
            if (operation is "cancel" or "finish")
                Saved(w, Main, Main, 0, building: true, startBuildTime: 900);
            if (operation is "finish instantly")
                Saved(w, Main, Main, 0, building: true, startBuildTime: 990);
        });
        using var _ = f;

        var code = operation switch
        {
            "create" => system.Create("f2", "farm", true),
            "create instantly" => system.CreateInstantly("f2", "farm", true),
            "build" => system.Build(Main, 0, true),
            "build instantly" => system.BuildInstantly(Main, 0, true),
            "cancel" => system.CancelBuild(Main),
            "finish" => system.FinishBuild(Main, true),
            "finish instantly" => system.FinishBuildInstantly(Main, true),
            _ => system.BoostProduction("f1"),
        };

        Assert.Equal(ErrorCodes.BuildingsNone, code);
        // Compared before the link runs, so these amounts cannot come from the server's reply.
        Assert.Equal((gold, gems, xp), (f.Link.UserController.GetResourceAmount("gold"), f.Link.UserController.GetResourceAmount("gems"), Xp(f)));
        f.Link.RunUntilIdle();
        var sent = Assert.Single(f.Link.Scripted.Requests);
        // Some commands are listed with a leading slash and some without; trimming it lets both
        // match the same form of address.
        Assert.EndsWith("index.php/" + command.TrimStart('/'), sent.Url);
        var data = TemplateFixture.Data(sent);
        Assert.Equal(operation.StartsWith("create") ? "f2" : operation == "boost" ? "f1" : Main, (string?)data["Id"]);
        Assert.Equal("1000", (string?)data["Time"]);
        Assert.Equal(templateId, (string?)data["templateId"]);
        Assert.NotNull(data["session"]);
        Assert.DoesNotContain(f.Link.Analytics.Errors, e => e.Name.StartsWith("BUILDING_"));
    }

    /// <summary>
    /// Starts from Create and not World, because World already has a main building. The new id for
    /// this template is the template's own name, so there can be just one, while each farm gets a
    /// fresh id.
    /// </summary>
    [Fact]
    public void CreatingTheMainBuildingTemplate_UsesItsOwnIdAndTheMainBuildingCommand_WithoutATemplateId()
    {
        var f = Create();
        using var _ = f;
        var system = f.Get<BuildingSystem>();
        system.Init();
        AnswerAll(f, Ok);
        var id = system.GetNewBuildingId(Main);

        Assert.Equal(ErrorCodes.BuildingsNone, system.Create(id, Main, true));
        f.Link.RunUntilIdle();

        Assert.Equal(Main, id);
        Assert.NotEqual(system.GetNewBuildingId("farm"), system.GetNewBuildingId("farm"));
        var sent = Assert.Single(f.Link.Scripted.Requests);
        Assert.EndsWith("index.php/BuildingService/CreateMainBuilding", sent.Url);
        Assert.Null(TemplateFixture.Data(sent)["templateId"]);
        // The registry and the system's list must hold the same object, not two copies that could
        // drift apart.
        Assert.Same(f.Get<Dwellara.Data.Registries.IWarehouse<Dwellara.Data.Entities.Building>>().Find(Main), system.buildings.Last());
        Assert.NotNull(f.Link.Dynamic.GetBuilding(Main));
    }

    /// <summary>
    /// The level passed in is the current one, 2, and the error message repeats it. The 200 gold is
    /// charged before the reply, and after error 202 it stays spent and the building stays under
    /// construction.
    /// </summary>
    [Fact]
    public void AnUpgradeOfLevelTwo_AsksTheRulesForLevelThree_AndAFailedReplyNamesLevelTwo_WithoutRollingBack()
    {
        var (f, system) = World(w => Saved(w, Main, Main, 2));
        using var _ = f;
        AnswerAll(f, "{\"result\":0,\"errorCode\":202}");

        Assert.Equal(ErrorCodes.BuildingsNone, system.Build(Main, 2, true));
        f.Link.RunUntilIdle();

        Assert.Equal(300, f.Link.UserController.GetResourceAmount("gold"));
        Assert.True(f.Link.Dynamic.GetBuilding(Main)!.bIsBuilding != 0);
        var error = Assert.Single(f.Link.Analytics.Errors, e => e.Name.StartsWith("BUILDING_"));
        Assert.Equal((BuildingSystem.UpgradeFailed, "Failed to upgrade building MAIN_BUILDING(MAIN_BUILDING) to level 2 with error code 202"), (error.Name, error.Message));
        Assert.Empty(f.Link.Analytics.Flows);
    }

    /// <summary>
    /// The capacity is 1000 and the refund 50. 980 + 50 = 1030 is cut to 1000, 500 becomes 550, and
    /// 1200 also ends at 1000, so a balance already above the capacity is lowered. The analytics
    /// event reports the full 50 in all three cases.
    /// </summary>
    [Theory]
    [InlineData(980, 1000)]
    [InlineData(1200, 1000)]
    [InlineData(500, 550)]
    public void ACancelsRefund_IsCappedAtTheCapacity_EvenForABalanceAboveIt(int balance, int after)
    {
        var (f, system) = World(w =>
        {
            // Replaces the farm's template before Init, giving it a known price of 50 gold to
            // refund.
            w.Link.Static.SetBuilding("farm", TemplateWorld.Template("farm", new Level("gold", 50, 30, 2, MaxQuantity: 5), new Level("gold", 50, 30, 3, MaxQuantity: 5)));
            Saved(w, "f1", "farm", 0, building: true, startBuildTime: 990);
            w.SetResource("gold", balance);
        });
        using var _ = f;

        Assert.Equal(ErrorCodes.BuildingsNone, system.CancelBuild("f1"));
        f.Link.RunUntilIdle();

        Assert.Equal(after, f.Link.UserController.GetResourceAmount("gold"));
        Assert.Equal(new[] { "Addition Cancel farm 50 gold" }, f.Link.Analytics.Flows);
    }

    [Fact]
    public void CancellingAFirstConstruction_BelowLevelZero_SendsNoResourceEvents_OnASuccessfulReply()
    {
        var (f, system) = World();
        using var _ = f;
        system.Create("f2", "farm", true);
        f.Link.RunUntilIdle();
        // Drops the events of the creation itself, so the empty list at the end speaks only for
        // the cancellation.
        f.Link.Analytics.Flows.Clear();

        Assert.Equal(ErrorCodes.BuildingsNone, system.CancelBuild("f2"));
        f.Link.RunUntilIdle();

        // The 50 gold paid for the farm is back, so the refund happens even though no event
        // reports it.
        Assert.Equal(500, f.Link.UserController.GetResourceAmount("gold"));
        Assert.EndsWith("/BuildingService/CancelLevelUp", f.Link.Scripted.Requests.Last().Url);
        Assert.Empty(f.Link.Analytics.Flows);
        Assert.Empty(f.Link.Analytics.Errors);
    }

    /// <summary>
    /// Passing false skips the spending but not the rest: the level rises to 1 and the 5 experience
    /// is added.
    /// </summary>
    [Fact]
    public void FinishBuild_WithoutSpending_ChangesNoBalance_ButAddsTheExperience()
    {
        var (f, system) = World(w => Saved(w, Main, Main, 0, building: true, startBuildTime: 900));
        using var _ = f;

        Assert.Equal(ErrorCodes.BuildingsNone, system.FinishBuild(Main, false));

        Assert.Equal((500, 50, 5), (f.Link.UserController.GetResourceAmount("gold"), f.Link.UserController.GetResourceAmount("gems"), Xp(f)));
        Assert.Equal(1, f.Link.Dynamic.GetBuilding(Main)!.level);
    }

    /// <summary>
    /// The upgrade costs 100 gold, so 99 is one short. An id with no building gets its own code.
    /// The link is still run until idle, so a request queued by mistake would be seen.
    /// </summary>
    [Fact]
    public void ARefusalOfTheRules_ReturnsItsCode_SendsNothing_AndChangesNothing()
    {
        var (f, system) = World(w => w.SetResource("gold", 99));
        using var _ = f;

        Assert.Equal(ErrorCodes.BuildingsNoResources, system.Build(Main, 0, true));
        Assert.Equal(ErrorCodes.BuildingsInvalidInstanceId, system.BoostProduction("nothing"));
        f.Link.RunUntilIdle();

        Assert.Empty(f.Link.Scripted.Requests);
        Assert.Equal((99, 0), (f.Link.UserController.GetResourceAmount("gold"), Xp(f)));
        Assert.Equal(0, f.Link.Dynamic.GetBuilding(Main)!.bIsBuilding);
    }

    [Fact]
    public void ResourceEvents_FollowOnlyAReplyWhoseStateShowsTheOperation()
    {
        var (f, system) = World();
        using var _ = f;
        system.Build(Main, 0, true);
        f.Link.RunUntilIdle();
        // This reply carries no state, so the local state, which shows the building under
        // construction, stands and the event is sent.
        Assert.Equal(new[] { "Substraction Build MAIN_BUILDING name 100 gold" }, f.Link.Analytics.Flows);

        f.Link.Analytics.Flows.Clear();
        // This reply succeeds but says that f1 is not being built. It replaces the local state, so
        // the operation no longer shows and no event follows; that is not treated as an error
        // either.
        AnswerAll(f, "{\"result\":1,\"dynamicData\":{\"buildings\":{\"f1\":{\"id\":\"f1\",\"templateId\":\"farm\",\"level\":0,\"bIsBuilding\":0}}}}");
        system.Build("f1", 0, true);
        f.Link.RunUntilIdle();

        Assert.Empty(f.Link.Analytics.Flows);
        Assert.Empty(f.Link.Analytics.Errors);
    }

    /// <summary>
    /// A last production time of 0 leaves 100 wood to produce by time 1000. The first call sends
    /// Produce and then Collect; the second finds 0 but still sends its Collect, without an event.
    /// The wood balance stays 0, because collecting does not credit it on the client.
    /// </summary>
    [Fact]
    public void CollectSendsItsCallWhatever_TheRulesCollected_AndLeavesTheBalances()
    {
        var (f, system) = World(w => w.Link.Dynamic.GetBuilding("f1")!.lastProductionTime = 0);
        using var _ = f;

        var collected = system.ProduceAndCollectResources("f1");
        var nothing = system.CollectResources("f1");
        f.Link.RunUntilIdle();

        Assert.Equal((100, 0), (collected, nothing));
        Assert.Equal(0, f.Link.UserController.GetResourceAmount("wood"));
        Assert.Equal(new[] { "BuildingService/Produce", "BuildingService/Collect", "BuildingService/Collect" },
            f.Link.Scripted.Requests.Select(r => r.Url[(r.Url.IndexOf("index.php/") + 10)..]));
        Assert.Equal(new[] { "Addition Collect farm 100 wood" }, f.Link.Analytics.Flows);
    }

    /// <summary>
    /// The results fit one premium for each 30 of time, rounded down: 90 gives 3 and 89 gives 2. A
    /// negative amount and the resource "none" both give 0.
    /// </summary>
    [Theory]
    [InlineData("time", 90, 3)]
    [InlineData("time", 89, 2)]
    [InlineData("time", -1, 0)]
    [InlineData("none", 90, 0)]
    public void ThePremiumForAResource_IsTheRulesConversion(string resource, int amount, int premium)
    {
        var (f, system) = World();
        using var _ = f;

        Assert.Equal(premium, system.GetPremiumForResource(resource, amount));
    }
}
