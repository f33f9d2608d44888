/*
 * Runs quests through a QuestFixture and checks how progress, completion and reporting come out. A
 * test first defines quests, their states and the group that lists them, then sets statistics, and
 * only then calls Start, because set-up already reads the statistics and can complete a quest.
 * Later changes take effect on a refresh for local quests and on SyncWithServer for server ones. A
 * separate class checks how GoalStatisticChecker turns a statistic into an integer.
 */
using System.Collections.Generic;
using System.Linq;
using Dwellara.Data.Quests;
using Dwellara.Tests.Kernel.TestDoubles;
using Xunit;

namespace Dwellara.Tests.Data.Quests;

public sealed class QuestControllerTests
{
    [Fact]
    public void LocalProgress_FollowsTheStatistic_CompletesOnce_AndIsNeverTakenBack()
    {
        using var f = new QuestFixture();
        f.Define("q", new[] { 10 }, new[] { "QUEST" }, new[] { "money" });
        f.State("g.q", "q", 1);
        f.GroupState(QuestFixture.Group, "g.q");
        // Must be set before Start: a QUEST goal takes its start amount from the statistic at that
        // moment, here 2.
        f.Statistics.Ints["money"] = 2;
        var group = f.Start();
        var state = group.Quests["g.q"].GetDynamicModel();

        var seen = new List<(float, string, bool)>();
        // Progress is (statistic - 2) / 10. 7 gives 0.5; 15 gives 13, capped at 10; 4 gives 0.2; 1
        // gives -0.1, since there is no lower cap. The completed flag stays set after the drop,
        // and the listener hears of it once.
        foreach (var money in new[] { 7, 15, 4, 1 })
        {
            f.Statistics.Ints["money"] = money;
            f.System.RefreshById(QuestFixture.Group);
            seen.Add((state.progress![0], state.visual_progress![0], state.is_completed));
        }

        Assert.Equal(new[] { (0.5f, "5/10", false), (1f, "10/10", true), (0.2f, "2/10", true), (-0.1f, "-1/10", true) }, seen);
        Assert.Equal(new[] { "g.q" }, f.Listener.Completed);
    }

    /// <summary>
    /// QUEST starts from the current statistic and GLOBAL from 0, while LOCAL keeps the start
    /// amount in the state. The match is case-sensitive, so "quest" falls through to the same
    /// result as LOCAL.
    /// </summary>
    [Theory]
    [InlineData("QUEST", 9, 40, 40)]
    [InlineData("GLOBAL", 9, 40, 0)]
    [InlineData("LOCAL", 9, 40, 9)]
    [InlineData("quest", 9, 40, 9)]
    public void StartAmounts_OfANewLocalQuest_FollowItsContext(string context, int serverStart, int statistic, int expectedStart)
    {
        using var f = new QuestFixture();
        f.Define("q", new[] { 100 }, new[] { context }, new[] { "money" });
        f.State("g.q", "q", 1, start: serverStart);
        f.GroupState(QuestFixture.Group, "g.q");
        f.Statistics.Ints["money"] = statistic;

        var state = f.Start().Quests["g.q"].GetDynamicModel();

        Assert.Equal(expectedStart, state.goal_start_amount![0]);
        // The subtraction runs before the text is joined, so the LOCAL case expects "31/100".
        Assert.Equal(statistic - expectedStart + "/100", state.visual_progress![0]);
    }

    [Fact]
    public void ALocalQuestWithASavedState_IgnoresTheServersState_AndGoesOnFromTheSavedOne()
    {
        using var f = new QuestFixture();
        f.Define("q", new[] { 10 }, new[] { "QUEST" }, new[] { "money" });
        var server = f.State("g.q", "q", 1, start: 0);
        f.GroupState(QuestFixture.Group, "g.q");
        var saved = new QuestDynamicModel
        {
            id = "g.q", template_id = "q", progress = new List<float> { 0.3f }, visual_progress = new List<string> { "3/10" },
            goal_start_amount = new List<int> { 20 }, goal_completed = new List<bool> { false },
        };
        // The saved object itself becomes the live state. Its start amount of 20 is kept although
        // the context is QUEST, and the stale 0.3 is recomputed as (26 - 20) / 10 = 0.6. The
        // server's object is left untouched.
        f.Store.Saved["g.q"] = saved;
        f.Statistics.Ints["money"] = 26;

        var controller = f.Start().Quests["g.q"];

        Assert.Same(saved, controller.GetDynamicModel());
        Assert.Equal((20, 0.6f, "6/10"), (saved.goal_start_amount[0], saved.progress[0], saved.visual_progress[0]));
        Assert.Equal((0, 0f), (server.goal_start_amount![0], server.progress![0]));
    }

    [Fact]
    public void EveryGoalIsRefreshed_AndTheQuestCompletesOnlyWhenAllAreMet()
    {
        using var f = new QuestFixture();
        f.Define("q", new[] { 5, 3 }, stats: new[] { "a", "b" });
        f.State("g.q", "q", 2);
        f.GroupState(QuestFixture.Group, "g.q");
        f.Statistics.Ints["a"] = 1;
        f.Statistics.Ints["b"] = 9;
        var controller = f.Start().Quests["g.q"];
        var state = controller.GetDynamicModel();

        // The unmet first goal does not stop the second from being evaluated, and 9 is capped to
        // its target of 3.
        Assert.Equal(new[] { "1/5", "3/3" }, state.visual_progress);
        Assert.False(controller.IsCompleted);

        f.Statistics.Ints["a"] = 5;
        f.System.RefreshAllGroups();

        Assert.True(controller.IsCompleted);
        Assert.Equal(new[] { "g.q" }, f.Listener.Completed);
    }

    [Fact]
    public void AQuestWhoseGoalsAreMetAtSetUp_CompletesAndIsReportedDuringSetUp()
    {
        using var f = new QuestFixture();
        f.Define("q", new[] { 3 }, stats: new[] { "a" });
        // A local quest with no goals has nothing left to meet, so it completes during set-up as
        // well.
        f.Define("none", new int[0]);
        f.State("g.q", "q", 1);
        f.State("g.none", "none", 0);
        f.GroupState(QuestFixture.Group, "g.q", "g.none");
        f.Statistics.Ints["a"] = 3;

        f.Start();

        Assert.Equal(new[] { "g.q", "g.none" }, f.Listener.Completed);
    }

    [Fact]
    public void WithoutAListener_ACompletionOnlySetsTheFlag()
    {
        // With no listener bound, completing must neither throw nor depend on one to set the flag.
        using var f = new QuestFixture(bindListener: false);
        f.Define("q", new[] { 1 }, stats: new[] { "a" });
        f.State("g.q", "q", 1);
        f.GroupState(QuestFixture.Group, "g.q");
        f.Statistics.Ints["a"] = 1;

        Assert.True(f.Start().Quests["g.q"].IsCompleted);
    }

    [Fact]
    public void AServerQuestThatArrivesCompleted_IsNotReported_OneThatCompletesLater_IsReportedOnce()
    {
        using var f = new QuestFixture();
        f.Define("s", new[] { 1 }, server: true);
        f.State("g.done", "s", 1, completed: true);
        var later = f.State("g.later", "s", 1);
        f.GroupState(QuestFixture.Group, "g.done", "g.later");
        var group = f.Start();
        // A quest that is already completed on arrival is the starting point, not a change, so
        // nothing is reported.
        Assert.Empty(f.Listener.Completed);

        // Stores a new state object under the same id. SyncWithServer has to swap the controller
        // over to it; the second sync shows that an unchanged completed state is not reported
        // again.
        var next = f.State("g.later", "s", 1, completed: true);
        group.SyncWithServer();
        group.SyncWithServer();

        Assert.Equal(new[] { "g.later" }, f.Listener.Completed);
        Assert.Same(next, group.Quests["g.later"].GetDynamicModel());
        Assert.NotSame(later, next);
        Assert.True(group.Quests["g.later"].RefreshProgress(0));
    }

    [Fact]
    public void AServerQuest_IsNeverCompletedByTheDevice_EvenWithoutGoals()
    {
        using var f = new QuestFixture();
        // The counterpart of the local quest without goals: there an empty goal list completes the
        // quest, here only the server's flag could.
        f.Define("s", new int[0], server: true);
        f.State("g.s", "s", 0);
        f.GroupState(QuestFixture.Group, "g.s");

        var controller = f.Start().Quests["g.s"];
        f.System.RefreshAllGroups();

        Assert.False(controller.IsCompleted);
        Assert.Empty(f.Listener.Completed);
    }

    [Fact]
    public void AGoalWhoseCheckerIsNotBound_IsLogged_AndNeverMet()
    {
        using var f = new QuestFixture();
        f.Define("q", new[] { 1, 1 }, stats: new[] { "a", "b" });
        // Changed before Start, because checkers are looked up during set-up. Goal 1 then has no
        // checker, its text stays "", and it blocks completion although b is 5 against a target of
        // 1.
        f.Link.Static.GetQuest("q")!.goal_check![1] = "CHECK_LEVEL";
        f.State("g.q", "q", 2);
        f.GroupState(QuestFixture.Group, "g.q");
        f.Statistics.Ints["a"] = 5;
        f.Statistics.Ints["b"] = 5;

        var controller = f.Start().Quests["g.q"];

        var error = Assert.Single(f.Errors);
        // Only the start is compared, as the exception's own text follows.
        Assert.StartsWith("QuestController GoalChecker CHECK_LEVEL can't be initialized (not found?), in quest q Exception ", error);
        Assert.Equal(new[] { "1/1", "" }, controller.GetDynamicModel().visual_progress);
        Assert.False(controller.IsCompleted);
    }

    [Fact]
    public void VisualProgress_UsesTheCurrentCultureAndSevenSignificantDigits()
    {
        using var f = new QuestFixture(cultures: new FixedCultureProvider("de-DE"));
        f.Define("q", new[] { 123456789 }, stats: new[] { "a" });
        f.State("g.q", "q", 1);
        f.GroupState(QuestFixture.Group, "g.q");
        f.Statistics.Ints["a"] = 1500;

        var state = f.Start().Quests["g.q"].GetDynamicModel();

        // German culture gives the decimal comma. 123456789 has nine digits, so seven significant
        // ones turn it into exponent form, while 1500 is printed without a group separator.
        Assert.Equal("1500/1,234568E+08", state.visual_progress![0]);
    }

    [Fact]
    public void StateListsShorterThanTheGoals_AreAClearError()
    {
        using var f = new QuestFixture();
        f.Define("q", new[] { 4, 4 }, stats: new[] { "a", "b" });
        // The state has room for one goal and the definition has two, so index 1 is the first
        // without an entry, and the error has to name it.
        f.State("g.q", "q", 1);
        f.GroupState(QuestFixture.Group, "g.q");

        var error = Assert.Throws<System.IO.InvalidDataException>(() => f.Start());

        Assert.Contains("goal 1", error.Message);
    }
}

public sealed class GoalStatisticCheckerTests
{
    /// <summary>
    /// A zero integer falls through to the float, and a zero float to the double. Fractions are cut
    /// towards zero, so -5.99 gives -5. Values beyond the int range stop at its limits, as 1e12
    /// does at int.MaxValue, and NaN gives 0.
    /// </summary>
    [Theory]
    [InlineData(7, 2.9f, 5.5, 7)]
    [InlineData(0, 2.9f, 5.5, 2)]
    [InlineData(0, -2.9f, 5.5, -2)]
    [InlineData(0, 0f, 5.99, 5)]
    [InlineData(0, 0f, -5.99, -5)]
    [InlineData(0, 0f, 1e12, int.MaxValue)]
    [InlineData(0, 0f, -1e12, int.MinValue)]
    [InlineData(0, 3e10f, 0, int.MaxValue)]
    [InlineData(0, 0f, double.NaN, 0)]
    [InlineData(0, 0f, 0, 0)]
    public void TheIntegerStatistic_ThenTheFloat_ThenTheDouble_TruncatedAndSaturated(int integer, float single, double @double, int expected)
    {
        var statistics = new TableStatistics();
        statistics.Ints["s"] = integer;
        statistics.Floats["s"] = single;
        statistics.Doubles["s"] = @double;

        Assert.Equal(expected, new GoalStatisticChecker(statistics).GetActualValue("s"));
    }
}
