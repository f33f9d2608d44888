/*
 * Checks the reference hooks of concrete registries: what an entity is linked to, and what happens
 * while the target is missing. Tests build the registries by hand and pass one into another where
 * a hook needs it, as players need characters and seasons need rewards. They register entities,
 * run a resolving pass, and compare the links made and often the number still pending. An entity
 * with a missing target makes the pass return false and stays queued, yet keeps the links already
 * found. The last test leaves registries aside and covers how a quest reads the contexts of its
 * goals.
 */
using System.Collections.Generic;
using System.Linq;
using Dwellara.Data.Entities;
using Dwellara.Data.Models;
using Dwellara.Data.Quests;
using Dwellara.Data.Registries;
using Dwellara.Template.Sales;
using Dwellara.Template.Seasons;
using Dwellara.Tests.Data.Entities;
using Dwellara.Tests.Kernel.TestDoubles;
using Xunit;

namespace Dwellara.Tests.Data.Registries;

public sealed class RegistryHooksTests
{
    private readonly CapturingLog _log = new();

    private Character NewCharacter(string id, string templateId, string? evolutionTarget = null) =>
        EntityFixtures.Character(id, templateId, _log, evolutionTarget);

    [Fact]
    public void CharacterRegistry_EvolutionTargetRegisteredLater_IsResolvedInTheFirstPass()
    {
        var characters = new CharacterWarehouse(_log);
        var knight = NewCharacter("knight_1", "knight", "paladin");
        var paladin = NewCharacter("paladin", "paladin");
        // The knight goes in before its target, so the pass has to find a character that was
        // registered after the one asking. The paladin has no target and resolves with null.
        characters.Register("knight_1", knight);
        characters.Register("paladin", paladin);

        Assert.True(characters.ResolvePending());

        Assert.Same(paladin, knight.EvolutionTarget);
        Assert.Null(paladin.EvolutionTarget);
    }

    [Fact]
    public void CharacterRegistry_MissingEvolutionTarget_KeepsTheCharacterQueued()
    {
        var characters = new CharacterWarehouse(_log);
        var knight = NewCharacter("knight_1", "knight", "dragon");
        characters.Register("knight_1", knight);

        // "dragon" is never registered, so the pass reports failure and the knight waits for a
        // later one.
        Assert.False(characters.ResolvePending());

        Assert.Null(knight.EvolutionTarget);
        Assert.Equal(1, characters.PendingCount);
    }

    [Fact]
    public void PlayerRegistry_OwnedCharacterMissing_StaysQueued_AndRetriesNeverListACharacterTwice()
    {
        var characters = new CharacterWarehouse(_log);
        var a = NewCharacter("a", "knight");
        characters.Register("a", a);
        var players = new PlayerWarehouse(characters, _log);
        // Owns "a" and "b", but just "a" is registered: the hook lists what it finds and still
        // reports failure.
        var player = new Player(new PlayerDynamicModel { ownedCharactersId = new List<string> { "a", "b" } });
        players.Register("p", player);

        Assert.False(players.ResolvePending());
        Assert.Equal(new[] { a }, player.OwnedCharacters);
        // Visits the half-filled player again. The hook must not append "a" a second time, since
        // the retries work on the same list.
        Assert.False(players.ResolveAllReferences());
        Assert.Equal(new[] { a }, player.OwnedCharacters);

        var b = NewCharacter("b", "knight");
        characters.Register("b", b);
        // With "b" registered, an ordinary pass is enough to complete the queued player, and the
        // list follows the order of ownedCharactersId.
        Assert.True(players.ResolvePending());
        Assert.Equal(new[] { a, b }, player.OwnedCharacters);
        Assert.Equal(0, players.PendingCount);
    }

    /// <summary>
    /// The test works through InAppId and InApp. The other members return fixed values, and
    /// AssociateWith throws so that an unexpected call would fail the test.
    /// </summary>
    private sealed class FakeSale : ISale
    {
        public string? InAppId { get; init; }
        public InAppStaticModel? InApp { get; set; }
        public SaleDynamicModel? Data => null;
        public string? Id { get; set; }
        public int StartTime => 0;
        public int EndTime => 0;
        public float Price => 0;
        public bool IsWarehouseFilled(string resource) => false;
        public void AssociateWith(SaleDynamicModel data) => throw new System.NotSupportedException();
    }

    [Fact]
    public void SalesRegistry_ResolvesTheStorePurchaseFromTheGameData()
    {
        var services = new ModelServices();
        var gameData = services.Static();
        var gems = new InAppStaticModel { id = "gems_small" };
        gameData.SetInApp("gems_small", gems);
        var sales = new SalesWarehouse(gameData, _log);
        var plain = new FakeSale();
        var offered = new FakeSale { InAppId = "gems_small" };
        // A purchase linked earlier. The lookup of "gone" fails, and the hook must then leave this
        // link as it was instead of clearing it.
        var stale = new InAppStaticModel { id = "old" };
        var unknown = new FakeSale { InAppId = "gone", InApp = stale };
        sales.Register("plain", plain);
        sales.Register("offered", offered);
        sales.Register("unknown", unknown);

        // False because of "unknown" alone: "plain" has no purchase id and counts as resolved, and
        // "offered" finds its definition.
        Assert.False(sales.ResolveAllReferences());

        Assert.Null(plain.InApp);
        Assert.Same(gems, offered.InApp);
        Assert.Same(stale, unknown.InApp);
        Assert.Equal(1, sales.PendingCount);
        // Checks the content of the reports, not their number, because a failing entity may be
        // looked up more than once in a pass.
        Assert.All(services.Analytics.Sent, e => Assert.Equal("Missing static of type InApp with id gone", e.Message));
    }

    /// <summary>
    /// The prefix may occur anywhere in the id: "s1_" takes "x_s1_gem" as well as "s1_gold". A
    /// prefix that matches nothing, such as "s3", still resolves, with an empty season.
    /// </summary>
    [Theory]
    [InlineData("s1_", new[] { "s1_gold", "x_s1_gem" })]
    [InlineData("", new[] { "s1_gold", "s2_gold", "x_s1_gem" })]
    [InlineData("s3", new string[0])]
    public void SeasonsRegistry_TakesEveryRewardWhoseIdContainsThePrefix_Once(string prefix, string[] expected)
    {
        var rewards = new SeasonRewardsWarehouse(_log);
        foreach (var id in new[] { "s1_gold", "s2_gold", "x_s1_gem" })
            rewards.Register(id, new SeasonRewardFactory().Create(new SeasonRewardStaticModel { id = id }));
        var seasons = new SeasonsWarehouse(rewards, _log);
        var season = new Season();
        season.AssociateWith(new SeasonStaticModel { prizes_prefix = prefix });
        seasons.Register("season", season);

        Assert.True(seasons.ResolvePending());
        // Runs the hook again on a season that is already filled; the exact comparison below fails
        // if rewards were added twice.
        Assert.True(seasons.ResolveAllReferences());

        Assert.Equal(expected, season.Select(r => r.Id));
    }

    [Fact]
    public void QuestGroupsRegistry_FillsTheGroupsQuests_EachOnce()
    {
        var quests = new QuestsWarehouse(_log);
        var q1 = new Quest(new QuestStaticModel { id = "t1" }, new QuestDynamicModel { id = "q1" });
        quests.Register("q1", q1);
        var groups = new QuestsGroupsWarehouse(quests, _log);
        // Lists "q1" twice on purpose. The group's quests are keyed by id, so the repeat must
        // neither throw nor add an entry.
        var group = new QuestGroup(new QuestGroupStaticModel(), new QuestGroupDynamicModel { id = "g", quests = new List<string> { "q1", "q1" } });
        // "q9" is never registered, so this group receives "q1", remains queued and makes the
        // whole pass return false.
        var waiting = new QuestGroup(new QuestGroupStaticModel(), new QuestGroupDynamicModel { id = "w", quests = new List<string> { "q1", "q9" } });
        groups.Register("g", group);
        groups.Register("w", waiting);

        Assert.False(groups.ResolvePending());

        Assert.Equal(new[] { "q1" }, group.Quests!.Keys);
        Assert.Same(q1, group.Quests["q1"]);
        Assert.Equal(new[] { "q1" }, waiting.Quests!.Keys);
        Assert.Equal(1, groups.PendingCount);
    }

    /// <summary>
    /// Case is ignored and an unknown name gives NONE. The "1" row matters because Enum.TryParse
    /// accepts numeric text, which must not pass for a context here.
    /// </summary>
    [Theory]
    [InlineData("GLOBAL", Quest.EContext.GLOBAL)]
    [InlineData("global", Quest.EContext.GLOBAL)]
    [InlineData("LOCAL", Quest.EContext.LOCAL)]
    [InlineData("QUEST", Quest.EContext.NONE)]
    [InlineData("1", Quest.EContext.NONE)]
    public void Quest_GoalContexts_AreReadByName(string text, Quest.EContext expected)
    {
        var quest = new Quest(new QuestStaticModel { goal_context = new List<string> { text }, goal_check = new List<string> { "CHECK_STATISTIC" } },
            new QuestDynamicModel());

        Assert.Equal(new[] { expected }, quest.GoalContext);
        Assert.Equal(new[] { "CHECK_STATISTIC" }, quest.GoalCheck);
    }
}
