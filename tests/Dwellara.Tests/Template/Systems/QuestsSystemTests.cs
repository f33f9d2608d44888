/*
 * Exercises QuestsSystem: how a goal is measured, when a quest or a group counts as done or
 * available, and what claiming and refreshing do. World fills each source of progress with figures
 * that are easy to tell apart, so reading the wrong source gives a wrong number. The measuring
 * tests ask for a value directly. The claim tests start from Claimable and look at the state
 * before and after RunUntilIdle, and the refresh tests share RefreshThenComplete, which ends by
 * completing a quest to see whether the bus hears of it.
 */
using System.Collections.Generic;
using System.Linq;
using Dwellara.Data.Entities;
using Dwellara.Data.Quests;
using Dwellara.Data.Registries;
using Dwellara.Template.Arenas;
using Dwellara.Template.Systems;
using Dwellara.Template.Statistics;
using Dwellara.Tests.Data.Entities;
using Xunit;
using ProgressEntry = Dwellara.Template.Progress.Progress;
using ProgressRow = Dwellara.Template.Progress.ProgressDynamicModel;

namespace Dwellara.Tests.Template.Systems;

public sealed class QuestsSystemTests
{
    /// <summary>Gold 10; collected wood 7; progress TUTORIAL 3; farms at levels 0 and 2; a knight at level 4; two swords;
    /// statistic WINS 6 in the player's state; arenas [0, 100) and [100, 200) with Elo 150; quest "done" completed.</summary>
    private static TemplateFixture World(int elo = 150)
    {
        var f = new TemplateFixture();
        f.SetResource("gold", 10);
        f.Link.User.elo.Value = elo;
        var progress = f.Get<IWarehouse<ProgressEntry>>();
        // A collection goal for "wood" reads the entry "wood_COLLECTED", whereas a plain progress
        // goal uses its parameter as the id.
        progress.Register("wood_COLLECTED", new ProgressEntry(new ProgressRow { id = "wood_COLLECTED", currentLevel = 7 }));
        progress.Register("TUTORIAL", new ProgressEntry(new ProgressRow { id = "TUTORIAL", currentLevel = 3 }));
        f.AddBuilding("b1", "farm", 0);
        f.AddBuilding("b2", "farm", 2);
        // The mill's level 9 would show up at once if the check for farms didn't filter by
        // template.
        f.AddBuilding("b3", "mill", 9);
        f.AddCharacter("c1", "knight", 4);
        var items = f.Get<IWarehouse<Item>>();
        var sword = EntityFixtures.ItemDefinition("sword");
        // Five swords in one stack and a second stack: the item check answers 2, so it counts
        // registered items and not their quantities.
        EntityFixtures.Item(items, f.Link.Log, "i1", sword, quantity: 5);
        EntityFixtures.Item(items, f.Link.Log, "i2", sword);
        f.Link.Dynamic.SetStatistic("WINS", new StatisticsDynamicModel { id = "WINS", int_value = 6 });
        foreach (var (id, min, max) in new[] { ("bronze", 0, 100), ("silver", 100, 200) })
        {
            var arena = new ArenaStaticModel { id = id, min_elo = min, max_elo = max };
            f.Link.Static.SetArena(id, arena);
            f.Get<IWarehouse<Arena>>().Register(id, new Arena(arena));
        }
        // The completed quest is looked up by its own id, not by its template id, which both
        // quests share.
        f.Get<IWarehouse<Quest>>().Register("done", new Quest(new QuestStaticModel { id = "t" }, new QuestDynamicModel { id = "done", is_completed = true }));
        f.Get<IWarehouse<Quest>>().Register("open", new Quest(new QuestStaticModel { id = "t" }, new QuestDynamicModel { id = "open" }));
        return f;
    }

    /// <summary>
    /// Levels are stored from 0 and measured from 1: of the farms at 0 and 2 the higher counts,
    /// giving 3. An unknown parameter measures 0. Arena goals ignore their parameter, and quest
    /// goals ignore the target and report 0 even when met. An unknown check type is never met in
    /// these rows, although its progress of 0 equals the target of 0.
    /// </summary>
    [Theory]
    [InlineData(QuestsSystem.CheckResourceAmount, "gold", 10, 10, true)]
    [InlineData(QuestsSystem.CheckResourceAmount, "gold", 11, 10, false)]
    [InlineData(QuestsSystem.CheckResourceAmount, "unknown", 1, 0, false)]
    [InlineData(QuestsSystem.CheckResourceCollectionAmount, "wood", 7, 7, true)]
    [InlineData(QuestsSystem.CheckResourceCollectionAmount, "stone", 1, 0, false)]
    [InlineData(QuestsSystem.CheckProgressAmount, "TUTORIAL", 3, 3, true)]
    [InlineData(QuestsSystem.CheckProgressAmount, "TUTORIAL", 4, 3, false)]
    [InlineData(QuestsSystem.CheckBuildingLevel, "farm", 3, 3, true)]
    [InlineData(QuestsSystem.CheckBuildingLevel, "farm", 4, 3, false)]
    [InlineData(QuestsSystem.CheckBuildingLevel, "castle", 1, 0, false)]
    [InlineData(QuestsSystem.CheckCharacterLevel, "knight", 5, 5, true)]
    [InlineData(QuestsSystem.CheckCharacterLevel, "knight", 6, 5, false)]
    [InlineData(QuestsSystem.CheckItemQuantity, "sword", 2, 2, true)]
    [InlineData(QuestsSystem.CheckItemQuantity, "sword", 3, 2, false)]
    [InlineData(QuestsSystem.CheckStatistic, "WINS", 6, 6, true)]
    [InlineData(QuestsSystem.CheckStatistic, "LOSSES", 1, 0, false)]
    [InlineData(QuestsSystem.CheckArenaLevel, "ignored", 1, 1, true)]
    [InlineData(QuestsSystem.CheckArenaLevel, "", 2, 1, false)]
    [InlineData(QuestsSystem.CheckQuestCompleted, "done", 999, 0, true)]
    [InlineData(QuestsSystem.CheckQuestCompleted, "open", 0, 0, false)]
    [InlineData(QuestsSystem.CheckQuestCompleted, "missing", 0, 0, false)]
    [InlineData("none", "", 0, 0, false)]
    [InlineData("CHECK_SOMETHING_ELSE", "gold", 0, 0, false)]
    public void EachCheckType_MeasuresItsOwnSource(string checkType, string parameter, int target, int globalProgress, bool met)
    {
        using var f = World();
        var quests = f.Get<QuestsSystem>();

        Assert.Equal(met, quests.CheckGoal(checkType, parameter, 0, target));
        Assert.Equal(globalProgress, quests.GetCurrentProgress(checkType, Quest.EContext.GLOBAL, parameter, 0));
    }

    /// <summary>
    /// With a start amount of 5 and 9 gold, progress is 4 and the goal of 10 isn't met; with 10
    /// gold, progress is 5 and it is met. The start amount lowers the progress shown, while
    /// completion compares the full 10 with the target.
    /// </summary>
    [Theory]
    [InlineData(9, false, 4)]
    [InlineData(10, true, 5)]
    [InlineData(15, true, 10)]
    public void ALocalGoal_CountsFromItsStartAmount_AgainstAnAbsoluteTarget(int gold, bool met, int progress)
    {
        using var f = World();
        f.SetResource("gold", gold);
        var quests = f.Get<QuestsSystem>();
        var quest = new Quest(
            new QuestStaticModel { id = "t", goal_check = new() { QuestsSystem.CheckResourceAmount }, goal_context = new() { "LOCAL" }, goal_parameter = new() { "gold" }, goal_value = new() { 10 } },
            new QuestDynamicModel { id = "q", goal_start_amount = new() { 5 } });

        Assert.Equal(met, quests.CheckQuestCompletion(quest));
        Assert.Equal(progress, quests.GetCurrentProgress(QuestsSystem.CheckResourceAmount, Quest.EContext.LOCAL, "gold", 5));
        // An unknown check measures 0, and the start amount is still subtracted: the result may be
        // negative.
        Assert.Equal(-5, quests.GetCurrentProgress("none", Quest.EContext.LOCAL, "", 5));
        // CheckQuestCompletion only answers; it doesn't set the stored flag.
        Assert.False(quest.IsCompleted);
    }

    /// <summary>
    /// All goals must be met, so one "none" among them is enough to fail, and a quest without goals
    /// is complete. The last quest has 10 gold against a target of 1, yet it is resolved at the
    /// server and its stored flag isn't set, so it is open.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { QuestsSystem.CheckResourceAmount }, true)]
    [InlineData(false, new[] { QuestsSystem.CheckResourceAmount, "none" }, false)]
    [InlineData(false, new string[0], true)]
    [InlineData(true, new[] { QuestsSystem.CheckResourceAmount }, false)]
    public void AQuestsCompletion_IsItsGoals_OrForAServerQuestItsStoredFlag(bool resolvedAtServer, string[] checks, bool completed)
    {
        using var f = World();
        var quest = new Quest(new QuestStaticModel
        {
            id = "t", resolved_at_server = resolvedAtServer, goal_check = checks.ToList(), goal_context = checks.Select(_ => "GLOBAL").ToList(),
            goal_parameter = checks.Select(_ => "gold").ToList(), goal_value = checks.Select(_ => 1).ToList(),
        }, new QuestDynamicModel { id = "q" });

        Assert.Equal(completed, f.Get<QuestsSystem>().CheckQuestCompletion(quest));
    }

    /// <summary>
    /// Elo 100 belongs to silver, index 1: a band includes its lower bound and excludes its upper
    /// one. An Elo outside every band, such as 250, gives 0 as well, so 0 doesn't prove that the
    /// player is in the first arena.
    /// </summary>
    [Theory]
    [InlineData(150, 1)]
    [InlineData(250, 0)]
    [InlineData(50, 0)]
    [InlineData(100, 1)]
    public void TheArenaLevel_IsTheIndexOfTheBandHoldingTheElo(int elo, int level)
    {
        using var f = World(elo);

        Assert.Equal(level, f.Get<QuestsSystem>().GetCurrentProgress(QuestsSystem.CheckArenaLevel, Quest.EContext.GLOBAL, "", 0));
    }

    /// <summary>
    /// Group dates are plain numbers on the scale of the server clock, compared with it directly.
    /// </summary>
    [Theory]
    [InlineData(999, false)]
    [InlineData(1000, true)]
    [InlineData(2000, true)]
    [InlineData(2001, false)]
    public void AGroup_IsAvailableFromItsStartDateToItsEndDate_BothIncluded(int now, bool available)
    {
        using var f = World();
        f.SetServerTime(now);
        var group = new QuestGroup(new QuestGroupStaticModel { id = "g", start_date = 1000, end_date = 2000 }, new QuestGroupDynamicModel { id = "g" });

        Assert.Equal(available, f.Get<QuestsSystem>().IsGroupAvailable(group));
    }

    /// <summary>
    /// Sets up a quest everywhere a claim touches it: the player's state, the registry and the
    /// group's own dictionary. The template names two reward resources but only one amount, which
    /// leaves the gems without a figure.
    /// </summary>
    private static (QuestGroup Group, Quest Quest) Claimable(TemplateFixture f)
    {
        f.Link.Static.SetQuest("t_gold", new QuestStaticModel
        {
            id = "t_gold", reward_resource = new() { "gold", "gems" }, reward_amount = new() { 25 },
        });
        var data = new QuestDynamicModel { id = "q1", template_id = "t_gold" };
        f.Link.Dynamic.SetQuest("q1", data);
        var quest = new Quest(f.Link.Static.GetQuest("t_gold")!, data);
        f.Get<IWarehouse<Quest>>().Register("q1", quest);
        var group = new QuestGroup(new QuestGroupStaticModel { id = "g" }, new QuestGroupDynamicModel { id = "g1", quests = new() { "q1" } });
        // The dynamic data lists only the quest's id, so the quest object is put into the group by
        // hand.
        group.Quests!["q1"] = quest;
        return (group, quest);
    }

    [Fact]
    public void AClaim_CreditsEachRewardAtOnce_WithAMissingAmountAsZero_AndDropsTheQuestBeforeTheReply()
    {
        using var f = World();
        f.SetResource("gems", 3);
        var (group, quest) = Claimable(f);
        f.Answer("/Quests/Claim", "{\"result\":1}");

        // Both callbacks may be null. The checks that follow run before the reply is handled, so
        // they show what the claim does on its own.
        f.Get<QuestsSystem>().Claim(group, quest, null, null);

        Assert.True(quest.IsClaimed);
        // Gold goes from 10 to 35, and gems stay at 3 because the missing amount counts as 0.
        Assert.Equal((35, 3), (f.Link.UserController.GetResourceAmount("gold"), f.Link.UserController.GetResourceAmount("gems")));
        Assert.Empty(group.Quests!);
        Assert.Null(f.Get<IWarehouse<Quest>>().Find("q1"));
        Assert.Null(f.Link.Dynamic.GetQuest("q1"));
        // Analytics wait for the successful reply, unlike the rewards.
        Assert.Empty(f.Link.Analytics.Flows);

        f.Link.RunUntilIdle();

        var sent = TemplateFixture.Data(f.Link.Scripted.Requests.Single(r => r.Url.EndsWith("/Quests/Claim")));
        // The group is sent by the id of the player's record, "g1", not by the template id "g".
        Assert.Equal(("g1", "q1"), ((string?)sent["quest_group"], (string?)sent["quest_id"]));
        var design = Assert.Single(f.Link.Analytics.Designs, d => d.Name == "t_gold");
        Assert.Equal(new[] { "Quests", "Claimed" }, design.Categories);
        // The reward of 0 gems is reported too: one flow for each resource, whatever its amount.
        Assert.Equal(new[] { "Addition Quest t_gold 25 gold", "Addition Quest t_gold 0 gems" }, f.Link.Analytics.Flows);
    }

    [Fact]
    public void ARefusedClaim_ReachesOnlyTheFailCallback_AndUndoesNothingLocally()
    {
        using var f = World();
        var (group, quest) = Claimable(f);
        f.Answer("/Quests/Claim", "{\"result\":0,\"errorCode\":1102}");
        var outcome = new List<string>();

        f.Get<QuestsSystem>().Claim(group, quest, _ => outcome.Add("ok"), c => outcome.Add("fail " + c.errorCode));
        f.Link.RunUntilIdle();

        Assert.Equal(new[] { "fail 1102" }, outcome);
        // The quest stays claimed and the 25 gold stay credited after the refusal, so a caller
        // can't take the fail callback as a sign that the local state was restored.
        Assert.True(quest.IsClaimed);
        Assert.Equal(35, f.Link.UserController.GetResourceAmount("gold"));
        Assert.DoesNotContain(f.Link.Analytics.Designs, d => d.Name == "t_gold");
        Assert.Empty(f.Link.Analytics.Flows);
    }

    /// <summary>
    /// The template of "q2" is never stored, which makes it the quest that a rebuild can't create.
    /// The group refers only to "q1".
    /// </summary>
    private const string RefreshReply = "{\"result\":1,\"dynamicData\":{" +
        "\"quests\":{\"q1\":{\"id\":\"q1\",\"template_id\":\"t_gold\"},\"q2\":{\"id\":\"q2\",\"template_id\":\"t_gone\"}}," +
        "\"questGroups\":{\"g1\":{\"id\":\"g1\",\"template_id\":\"g\",\"quests\":[\"q1\"]}}}}";

    /// <summary>Refreshes once with <see cref="RefreshReply"/>, then completes "q1"; the quest ids the bus heard complete.</summary>
    private static List<string?> RefreshThenComplete(TemplateFixture f)
    {
        // Both templates have to be in place before the reply arrives, because the rebuild joins
        // each dynamic record with its template.
        f.Link.Static.SetQuest("t_gold", new QuestStaticModel { id = "t_gold" });
        f.Link.Static.SetQuestGroup("g", new QuestGroupStaticModel { id = "g" });
        var system = f.Get<QuestsSystem>();
        system.Initialize();
        var completed = new List<string?>();
        f.Link.Bus.SubscribeToGlobalBus<EventQuestCompleted>(e => completed.Add(((EventQuestCompleted)e).IdQuestCompleted));
        f.Answer("/Quests/Refresh", RefreshReply);

        system.Refresh(null, null);
        f.Link.RunUntilIdle();
        // Setting the flag on the player's record, after the reply, is what the relay has to
        // notice and pass to the global bus. It doesn't go through QuestsSystem.
        f.Link.Dynamic.GetQuest("q1")!.is_completed = true;
        return completed;
    }

    [Fact]
    public void AfterASuccessfulCall_TheRegistriesAreRebuiltFromThePlayersState_AndCompletionIsRelayed()
    {
        using var f = World();

        var completed = RefreshThenComplete(f);

        Assert.Equal(new[] { "q1" }, completed);
        var quest = f.Get<IWarehouse<Quest>>().Find("q1");
        Assert.NotNull(quest);
        // A record without a template is skipped with a log line, and the rest of the rebuild goes
        // on.
        Assert.Null(f.Get<IWarehouse<Quest>>().Find("q2"));
        Assert.Contains(f.Link.Log.Lines, l => l.Text.Contains("No template with id t_gone found for quest q2"));
        // The group holds the very object that the registry holds, so a change to the quest is
        // seen through both.
        Assert.Same(quest, f.Get<IWarehouse<QuestGroup>>().Find("g1")!.Quests!["q1"]);
    }

    [Fact]
    public void WithRebuildingDisabled_RelaysAreStillInstalled_ButTheRegistriesStayAsTheyAre()
    {
        using var f = World();
        // The setting is changed before the helper first asks for the system and refreshes.
        f.Settings.DISABLE_REBUILD_WAREHOUSES_IN_QUESTS = true;

        var completed = RefreshThenComplete(f);

        Assert.Equal(new[] { "q1" }, completed);
        Assert.Null(f.Get<IWarehouse<Quest>>().Find("q1"));
        // World registers no groups, so an empty registry shows that the refresh added none,
        // though the completion above was still relayed.
        Assert.Empty(f.Get<IWarehouse<QuestGroup>>());
    }
}
