/*
 * Checks the quest data types without a running quest system. Quest and QuestGroup each join a
 * definition to a state, and the tests show which side a read comes from and what an index outside
 * the lists yields. The remaining tests cover QuestDynamicModel itself: its completed and claimed
 * flags notify subscribers, InitSubscriptions turns completion into a bus message, and its JSON
 * keeps fixed keys. Definition and State build a new matching pair on each call, so a test may
 * change them freely.
 */
using System.Collections.Generic;
using Dwellara.Data.Quests;
using Dwellara.Kernel.Messaging;
using Dwellara.Kernel.Utils;
using Newtonsoft.Json;
using Xunit;

namespace Dwellara.Tests.Data.Quests;

public sealed class QuestModelTests
{
    /// <summary>
    /// Two goals but one reward: index 1 is valid for goal reads and already outside for reward
    /// reads. The goal lists run in parallel, one entry per goal at the same index. "Local" is in
    /// mixed case on purpose, to show that Quest reads the context regardless of case.
    /// </summary>
    private static QuestStaticModel Definition() => new()
    {
        id = "q_earn",
        resolved_at_server = false,
        reward_resource = new List<string> { "gems" },
        reward_amount = new List<int> { 5 },
        goal_check = new List<string> { "CHECK_STATISTIC", "CHECK_STATISTIC" },
        goal_context = new List<string> { "GLOBAL", "Local" },
        goal_parameter = new List<string> { "money", "visits" },
        goal_value = new List<int> { 10, 3 },
        reward_gacha = "none",
        reward_chest = "wooden",
    };

    /// <summary>
    /// Its lists line up by index with the two goals of Definition.
    /// </summary>
    private static QuestDynamicModel State() => new()
    {
        id = "area.q_earn",
        template_id = "q_earn",
        start_time = 1700,
        progress = new List<float> { 0.5f, 1f },
        visual_progress = new List<string> { "5/10", "3/3" },
        goal_start_amount = new List<int> { 2, 7 },
        goal_completed = new List<bool> { false, true },
    };

    /// <summary>
    /// 2 is the first index past the goal lists; -1 and int.MaxValue cover the far ends. None may
    /// throw.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    [InlineData(int.MaxValue)]
    public void IndexReadsOutsideTheLists_GiveTheirDefaults(int index)
    {
        var quest = new Quest(Definition(), State());

        Assert.Equal(0f, quest.GetProgress(index));
        Assert.Equal("", quest.GetVisualProgress(index));
        Assert.Equal("none", quest.GetCheckType(index));
        Assert.Equal(Quest.EContext.NONE, quest.GetContext(index));
        Assert.Equal("", quest.GetParameter(index));
        Assert.Equal(0, quest.GetTargetValue(index));
        Assert.Equal(0, quest.GetInitialValue(index));
        Assert.Equal("none", quest.GetResourceRewardId(index));
        Assert.Equal(0, quest.GetResourceRewardAmount(index));
    }

    [Fact]
    public void IndexReadsInsideTheLists_ComeFromTheDefinitionAndTheState()
    {
        var quest = new Quest(Definition(), State());

        // At index 1 the target 3 comes from the definition, while the progress, the text and the
        // initial value 7 come from the state.
        Assert.Equal((1f, "3/3", "CHECK_STATISTIC", Quest.EContext.LOCAL, "visits", 3, 7),
            (quest.GetProgress(1), quest.GetVisualProgress(1), quest.GetCheckType(1), quest.GetContext(1), quest.GetParameter(1),
                quest.GetTargetValue(1), quest.GetInitialValue(1)));
        Assert.Equal(("gems", 5, 1, 2), (quest.GetResourceRewardId(0), quest.GetResourceRewardAmount(0), quest.RewardsCount, quest.ChecksCount));
        Assert.Equal(("q_earn_DEFINITION", "wooden", 1700), (quest.DefinitionKey, quest.RewardChestId, quest.StartTime));
        Assert.Equal((false, true, false), (quest.IsCheckedInServer, quest.IsCheckedInClient, quest.GetIsServerQuest()));
    }

    /// <summary>
    /// Only the exact lower-case "none" means no gacha; "NONE" is taken as an ordinary id.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("none", false)]
    [InlineData("NONE", true)]
    [InlineData("gacha_gold", true)]
    public void HasRewardGacha_IsFalseOnlyForAnEmptyAbsentOrExactNoneId(string? id, bool expected)
    {
        var definition = Definition();
        definition.reward_gacha = id;

        Assert.Equal(expected, new Quest(definition, State()).HasRewardGacha);
    }

    [Fact]
    public void GoalChecks_AreCopiedAtConstruction_AndIdsWriteThroughToTheState()
    {
        var definition = Definition();
        var state = State();
        var quest = new Quest(definition, state);
        // Changed after the quest was built, so the check type read below shows whether the quest
        // still depends on the definition's list.
        definition.goal_check![0] = "CHANGED";

        // Both the property and the IModel view write to the state's id, so the later write wins.
        quest.Id = "renamed";
        ((IModel)quest).Id = "again";
        var group = new QuestGroup(new QuestGroupStaticModel(), new QuestGroupDynamicModel { id = "g" });
        ((IModel)group).Id = "g2";

        Assert.Equal("CHECK_STATISTIC", quest.GetCheckType(0));
        Assert.Equal("again", state.id);
        Assert.Equal("g2", group.Data.id);
        // The state has no id here, and the interface answers "" instead of null.
        Assert.Equal("", ((IModel)new Quest(definition, new QuestDynamicModel())).Id);
    }

    [Fact]
    public void QuestGroup_ExposesItsDefinitionAndItsState()
    {
        var group = new QuestGroup(
            new QuestGroupStaticModel { start_date = 10, end_date = 20, active_on_register = true, active_quests = 2, manager = "m", manager_parameter = "p" },
            new QuestGroupDynamicModel { start_date = 11, end_date = 19, quests = new List<string> { "a", "b", "c" } });

        // StartTime and EndTime come from the definition (10, 20), StartedTime and RefreshTime
        // from the state's start_date and end_date (11, 19).
        Assert.Equal((10, 20, 11, 19, true, 2, "m", "p"),
            (group.StartTime, group.EndTime, group.StartedTime, group.RefreshTime, group.ActiveOnRegister, group.ActiveQuests, group.ManagerId,
                group.ManagerParameter));
        // The three ids in the state do not fill this collection; a new group starts with it
        // empty, not null.
        Assert.Empty(group.Quests!);
    }

    /// <summary>
    /// Subscribes on construction and appends the id of each EventQuestCompleted to the given list,
    /// so a test can count posts and see their order.
    /// </summary>
    private sealed class Posted
    {
        public Posted(IMessageBusGlobalSubscriber bus, List<string?> into) =>
            bus.SubscribeToGlobalBus<EventQuestCompleted>(e => into.Add(((EventQuestCompleted)e).IdQuestCompleted));
    }

    [Fact]
    public void InitSubscriptions_PostsOncePerTurnToTrue_AndSubscribesOnce()
    {
        var bus = new MessageBusController(new MessageBus());
        var posted = new List<string?>();
        _ = new Posted(bus, posted);
        var state = State();

        state.InitSubscriptions(bus);
        // If the second call subscribed again, the completion below would be posted twice.
        state.InitSubscriptions(bus);
        Assert.Empty(posted);

        state.is_completed = true;
        // Assigning true over true is no change and posts nothing.
        state.is_completed = true;
        Assert.Equal(new[] { "area.q_earn" }, posted);

        // Going back to false arms the message again. The next post carries the id as it is at
        // that time, hence "renamed".
        state.is_completed = false;
        state.id = "renamed";
        state.is_completed = true;
        Assert.Equal(new[] { "area.q_earn", "renamed" }, posted);
    }

    [Fact]
    public void InitSubscriptions_OnACompletedQuest_PostsAtOnce()
    {
        var bus = new MessageBusController(new MessageBus());
        var posted = new List<string?>();
        _ = new Posted(bus, posted);
        var state = State();
        state.is_completed = true;

        // The flag was set before anyone listened, so subscribing has to post it or the completion
        // would be lost.
        state.InitSubscriptions(bus);

        Assert.Equal(new[] { "area.q_earn" }, posted);
    }

    [Fact]
    public void FlagSubscriptions_TellTheCurrentValueAtOnce_AndStopWhenDisposed()
    {
        var state = State();
        var seen = new List<string>();
        var completion = state.SubscribeToCompletion(v => seen.Add("completed " + v));
        using var claimed = state.SubscribeToClaimed(v => seen.Add("claimed " + v));

        state.is_completed = true;
        // From here on completion changes go unseen, which is why the list has no second
        // "completed False"; the claimed subscription is still live.
        completion.Dispose();
        state.is_completed = false;
        state.is_claimed = true;

        Assert.Equal(new[] { "completed False", "claimed False", "completed True", "claimed True" }, seen);
    }

    [Fact]
    public void StateJson_UsesTheWireKeys_AndAFreshStateTakesTheFlagsFromThem()
    {
        var json = "{\"id\":\"q1\",\"template_id\":\"t\",\"start_time\":5,\"progress\":[0.25],\"visual_progress\":[\"1/4\"]," +
                   "\"goal_start_amount\":[3],\"goal_completed\":[false],\"is_completed\":true,\"is_claimed\":false}";

        var state = JsonConvert.DeserializeObject<QuestDynamicModel>(json)!;
        var written = JsonConvert.SerializeObject(state);

        Assert.True(state.IsCompleted.Value);
        Assert.False(state.is_claimed);
        // The whole text is compared, so this fixes the key names, their order and the flags being
        // written as plain booleans.
        Assert.Equal(json, written);
    }
}
