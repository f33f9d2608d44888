/*
 * Drives QuestSystem as a whole: choosing groups, saving, refreshing, disposing, and claiming a
 * quest from the server. Initialize builds a group controller from the definitions and states
 * registered on the fixture, so these have to be in place first. A claim sends a request through
 * the fixture's link, gets a scripted answer once the link is stepped, merges it into the dynamic
 * data and then rebuilds the group from it. The last class runs the same path on the repository's
 * own game data and stored server replies.
 */
using System.Linq;
using Dwellara.Data.Quests;
using Dwellara.Engine.Web;
using Dwellara.Tests.Server;
using Newtonsoft.Json.Linq;
using Xunit;

namespace Dwellara.Tests.Data.Quests;

public sealed class QuestSystemTests
{
    /// <summary>
    /// Only registers data; the caller still has to initialize. Group b mixes a local and a server
    /// quest, and definition q is shared by a.q and b.q, so tests can tell the groups and the two
    /// kinds apart.
    /// </summary>
    private static void TwoGroups(QuestFixture f)
    {
        f.Define("q", new[] { 10 }, stats: new[] { "a" });
        f.Define("s", new[] { 1 }, server: true);
        f.State("a.q", "q", 1);
        f.State("b.q", "q", 1);
        f.State("b.s", "s", 1);
        f.GroupState("a", "a.q");
        f.GroupState("b", "b.q", "b.s");
    }

    [Fact]
    public void Initialize_WithAList_SetsUpOnlyThoseGroups_WithoutOne_AllOfThem()
    {
        using var f = new QuestFixture();
        TwoGroups(f);

        // The unknown id does not keep b from being set up.
        f.System.Initialize(new[] { "b", "missing" });
        Assert.Null(f.System.GetQuestGroup("a"));
        Assert.Equal(new[] { "b.q", "b.s" }, f.System.GetQuestGroup("b")!.Quests.Keys);

        // Null means no filter, and the groups are built again from scratch.
        f.System.Initialize(null);
        Assert.Equal(1, f.System.GetQuestGroup("a")!.TotalQuests);
        Assert.Equal(new[] { "b.q", "b.s" }, f.System.GetQuestGroup("b")!.QuestsOrder);
    }

    [Fact]
    public void InitializeAgain_StartsOverWithNewControllers()
    {
        using var f = new QuestFixture();
        TwoGroups(f);
        var first = f.Start("a");

        var second = f.Start("a");

        Assert.NotSame(first, second);
        Assert.NotSame(first.Quests["a.q"], second.Quests["a.q"]);
    }

    [Fact]
    public void Save_WritesTheLocalQuestsBetweenStartAndEnd_AndNotTheServerOnes()
    {
        using var f = new QuestFixture();
        TwoGroups(f);
        f.System.Initialize(null);
        // Drops whatever set-up asked of the store, so that only the calls made by Save are
        // compared.
        f.Store.Calls.Clear();

        f.System.Save();

        Assert.Equal(new[] { "start", "save a.q", "save b.q", "end" }, f.Store.Calls);
        // The store is handed the live state object, and the server quest b.s is left out.
        Assert.Same(f.Link.Dynamic.GetQuest("a.q"), f.Store.Saved["a.q"]);
    }

    [Fact]
    public void RefreshById_AnUnknownGroup_DoesNothing_AKnownOneRefreshesOnlyIt()
    {
        using var f = new QuestFixture();
        TwoGroups(f);
        f.System.Initialize(null);
        f.Statistics.Ints["a"] = 4;

        f.System.RefreshById("nope");
        // The statistic is 4 by now, so "0/10" proves that no group was refreshed.
        Assert.Equal("0/10", f.Link.Dynamic.GetQuest("a.q")!.visual_progress![0]);

        f.System.RefreshById("b");
        Assert.Equal(("0/10", "4/10"), (f.Link.Dynamic.GetQuest("a.q")!.visual_progress![0], f.Link.Dynamic.GetQuest("b.q")!.visual_progress![0]));
        Assert.Empty(f.Errors);
    }

    /// <summary>
    /// The text selects the call and is also the wording expected inside the logged message, so the
    /// two must change together.
    /// </summary>
    [Theory]
    [InlineData("save")]
    [InlineData("refresh all groups on")]
    [InlineData("refresh one group on")]
    public void AfterDispose_SavesAndRefreshesLogTheMessage_AndChangeNothing(string action)
    {
        using var f = new QuestFixture();
        TwoGroups(f);
        f.System.Initialize(null);
        // Cleared before Dispose, so the empty check below also shows that disposing does not
        // save.
        f.Store.Calls.Clear();
        f.System.Dispose();
        f.Statistics.Ints["a"] = 4;

        switch (action)
        {
            case "save": f.System.Save(); break;
            case "refresh all groups on": f.System.RefreshAllGroups(); break;
            default: f.System.RefreshById("a"); break;
        }

        Assert.Equal("#Quests# Not an error really, but...trying to " + action + " a disposed QuestSystem. Nothing happens.", Assert.Single(f.Errors));
        Assert.Empty(f.Store.Calls);
        Assert.Equal("0/10", f.Link.Dynamic.GetQuest("a.q")!.visual_progress![0]);
        Assert.Null(f.System.GetQuestGroup("a"));
    }

    [Fact]
    public void BeforeTheFirstInitialize_TheSystemBehavesAsDisposed_AndInitializeAfterDisposeStartsAfresh()
    {
        using var f = new QuestFixture();
        TwoGroups(f);

        f.System.Save();
        Assert.Null(f.System.GetQuestGroup("a"));
        f.System.Dispose();
        f.System.Initialize(new[] { "a" });

        // The one error comes from Save; reading a group and disposing before the first Initialize
        // log nothing.
        Assert.Single(f.Errors);
        Assert.NotNull(f.System.GetQuestGroup("a"));
    }

    [Fact]
    public void MissingStates_AreLoggedAndSkipped_AndAGroupWithoutStateKeepsItsEmptyEntry()
    {
        using var f = new QuestFixture();
        f.Define("q", new[] { 10 });
        f.State("g.q", "q", 1);
        f.GroupState("g", "g.lost", "g.q");
        f.GroupState("empty");
        // The group is listed but has no state. It is logged, yet its entry stays with no quests,
        // so a lookup gives an empty group and not null.
        f.Link.Dynamic.SetQuestsGroup("gone", null);

        f.System.Initialize(null);

        // The group "empty" has a state with no quests, which is valid and logs nothing.
        Assert.Equal(new[] { "Unable to find quest g.lost defined in quest group g. Ignoring", "Unable to find gone in server data. Ignoring." }, f.Errors);
        Assert.Equal(new[] { "g.q" }, f.System.GetQuestGroup("g")!.Quests.Keys);
        Assert.Equal(0, f.System.GetQuestGroup("gone")!.TotalQuests);
        Assert.Empty(f.System.GetQuestGroup("gone")!.QuestsOrder);
    }

    [Fact]
    public void AQuestWithoutDefinition_IsReportedByTheGameData_AndSkipped()
    {
        using var f = new QuestFixture();
        f.State("g.q", "unknown", 1);
        f.GroupState("g", "g.q");

        f.System.Initialize(null);

        // The group itself survives; only the quest without a definition is left out.
        Assert.Equal(0, f.System.GetQuestGroup("g")!.TotalQuests);
    }
}

public sealed class QuestClaimTests
{
    private const string Group = QuestFixture.Group;

    /// <summary>
    /// q2 is defined but gets no state, because its state arrives with the claim reply and can only
    /// be built if the definition is already there. With the statistic at 12, q1 is past its target
    /// of 10, and q2, being a QUEST goal, will start from 12.
    /// </summary>
    private static QuestGroupController Started(QuestFixture f)
    {
        f.Define("q1", new[] { 10 }, stats: new[] { "a" });
        f.Define("q2", new[] { 20 }, new[] { "QUEST" }, new[] { "a" });
        f.State(Group + ".q1", "q1", 1);
        f.GroupState(Group, Group + ".q1");
        f.Statistics.Ints["a"] = 12;
        return f.Start();
    }

    /// <summary>
    /// The entry for q1 holds only is_claimed, so it has to be merged into the existing state
    /// instead of replacing it. The argument is spliced in front of q2 in the quest list and must
    /// therefore bring its own trailing comma.
    /// </summary>
    private static string NextQuestReply(string claimedStillListed = "") =>
        "{\"result\":1,\"player\":{\"resources\":{\"gems\":25}}," +
        "\"dynamicData\":{\"questGroups\":{\"" + Group + "\":{\"id\":\"" + Group + "\",\"template_id\":\"" + Group + "\",\"quests\":[" +
        claimedStillListed + "\"" + Group + ".q2\"]}}," +
        "\"quests\":{\"" + Group + ".q1\":{\"is_claimed\":true}," +
        "\"" + Group + ".q2\":{\"id\":\"" + Group + ".q2\",\"template_id\":\"q2\",\"start_time\":9,\"progress\":[0],\"visual_progress\":[\"0/20\"]," +
        "\"goal_start_amount\":[0],\"goal_completed\":[false],\"is_completed\":false,\"is_claimed\":false}}}," +
        "\"questGachaReward\":{\"gacha\":[]}}";

    [Fact]
    public void AClaimRoundTrip_SendsTheGroupAndQuest_AndTheMergedReplyBringsTheNextQuest()
    {
        using var f = new QuestFixture();
        var group = Started(f);
        var claimed = group.Quests[Group + ".q1"];
        f.Link.Settings.session = "S";
        f.AnswerClaim(NextQuestReply());
        QuestController? answer = null;
        var answered = 0;

        group.Claim(Group + ".q1", q =>
        {
            answered++;
            answer = q;
        });
        // The answer must not come inside Claim itself; it needs the link to run.
        Assert.Equal(0, answered);
        f.Link.RunUntilIdle();

        Assert.Equal(1, answered);
        // The callback gets the controller from before the claim, even though the group has
        // dropped it by then.
        Assert.Same(claimed, answer);
        var data = JObject.Parse(Assert.Single(f.Link.Scripted.Requests).Field("data"));
        Assert.Equal(("S", Group, Group + ".q1"), ((string)data["session"]!, (string)data["quest_group"]!, (string)data["quest_id"]!));

        Assert.Equal(new[] { Group + ".q2" }, group.Quests.Keys);
        Assert.Equal(new[] { Group + ".q2" }, group.QuestsOrder);
        var next = f.Link.Dynamic.GetQuest(Group + ".q2")!;
        Assert.Same(next, group.Quests[Group + ".q2"].GetDynamicModel());
        // The reply says start amount 0, but setting up a QUEST goal overwrites it with the
        // statistic: 12 - 12 = 0, shown as "0/20". Keeping the server's 0 would have given
        // "12/20".
        Assert.Equal((12, "0/20"), (next.goal_start_amount![0], next.visual_progress![0]));
        // The claimed quest leaves the group, but its state remains in the dynamic data.
        Assert.True(f.Link.Dynamic.GetQuest(Group + ".q1")!.is_claimed);
        Assert.Equal(25, f.Link.User.resources["gems"].Value);
    }

    [Fact]
    public void ASuccessfulClaim_RemovesTheQuest_EvenWhenTheGroupStillListsIt_AndBuildsItAnew()
    {
        using var f = new QuestFixture();
        var group = Started(f);
        var claimed = group.Quests[Group + ".q1"];
        f.AnswerClaim(NextQuestReply(claimedStillListed: "\"" + Group + ".q1\","));

        group.Claim(Group + ".q1", _ => { });
        f.Link.RunUntilIdle();

        Assert.Equal(new[] { Group + ".q1", Group + ".q2" }, group.Quests.Keys.OrderBy(k => k));
        // The reply still lists q1, so it is back under the same id, but as a new controller: the
        // old one was removed before the group was rebuilt.
        Assert.NotSame(claimed, group.Quests[Group + ".q1"]);
    }

    [Fact]
    public void ClaimingAnIdNotInTheGroup_AnswersNoneAtOnce_WithoutAServerCall()
    {
        using var f = new QuestFixture();
        var group = Started(f);
        var answers = 0;
        // Starts as a real controller, so a null afterwards can only have come from the callback.
        QuestController? answer = group.Quests.Values.First();

        group.Claim("other", q =>
        {
            answers++;
            answer = q;
        });
        // Runs the link so that a request queued by mistake would show up in the check below.
        f.Link.RunUntilIdle();

        Assert.Equal((1, null), (answers, answer));
        Assert.Empty(f.Link.Scripted.Requests);
    }

    [Fact]
    public void AFailedClaim_AnswersNone_AndChangesNothing()
    {
        using var f = new QuestFixture();
        var group = Started(f);
        var before = group.Quests[Group + ".q1"];
        f.AnswerClaim("{\"result\":0,\"errorCode\":1103}");
        var answers = 0;
        QuestController? answer = before;

        group.Claim(Group + ".q1", q =>
        {
            answers++;
            answer = q;
        });
        f.Link.RunUntilIdle();

        Assert.Equal((1, null), (answers, answer));
        // The same controller is still in place, so the claim can be tried again.
        Assert.Same(before, group.Quests[Group + ".q1"]);
        Assert.Equal(new[] { Group + ".q1" }, group.QuestsOrder);
    }

    [Fact]
    public void BetweenSendingAndTheAnswer_TheClaimedQuestStaysAndRefreshes()
    {
        using var f = new QuestFixture();
        var group = Started(f);
        // The answer takes five frames, so the single Step below leaves the claim waiting.
        f.Link.Scripted.Answer(ServerLinkFixture.Url("Quests/Claim"), ScriptedAnswer.Reply(NextQuestReply(), frames: 5));

        group.Claim(Group + ".q1", _ => { });
        f.Link.Step();
        f.Statistics.Ints["a"] = 3;
        group.Refresh();

        // The quest is not removed when the request goes out: it still follows the statistic down
        // from 12 to 3.
        Assert.Equal("3/10", group.Quests[Group + ".q1"].GetDynamicModel().visual_progress![0]);
        f.Link.RunUntilIdle();
        // Removal happens only once the successful answer has been handled.
        Assert.False(group.Quests.ContainsKey(Group + ".q1"));
    }
}

/// <summary>The content's quests with the game server's own login and claim replies, captured from the server.</summary>
public sealed class QuestServerRepliesTests
{
    private const string Group = "area_office";

    /// <summary>
    /// Fills the static data from the content file and the dynamic data from the stored login
    /// reply. Call it before Start, which builds its controllers from both.
    /// </summary>
    private static void LoadContentAndLogin(QuestFixture f)
    {
        var document = JObject.Parse(System.IO.File.ReadAllText(System.IO.Path.Combine(RepositoryRoot(), "content", "gamedata", "gamedata.json")));
        f.Link.Json.PopulateObject(document["gameData"]!.ToString(), f.Link.Static);
        f.Link.Json.PopulateObject(DataFixtures.Read("quests-login-dynamic-data.json"), f.Link.Dynamic);
    }

    /// <summary>
    /// Walks up from the test binaries' folder until it meets Dwellara.slnx, so the content is
    /// found whatever the depth of the build output. Throws when it passes the top folder without a
    /// match.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var dir = new System.IO.DirectoryInfo(System.AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (System.IO.File.Exists(System.IO.Path.Combine(dir.FullName, "Dwellara.slnx")))
                return dir.FullName;
        }
        throw new System.InvalidOperationException("Dwellara.slnx not found");
    }

    [Fact]
    public void TheServersClaimReply_MergesTheNextQuest_AndTheGroupMovesOnToIt()
    {
        using var f = new QuestFixture();
        LoadContentAndLogin(f);
        // Set as doubles only, so the checker has to fall through its integer and float reads to
        // find them.
        f.Statistics.Doubles["ACUMULATED_MONEY"] = 150;
        f.Statistics.Doubles["CURRENT_MONEY"] = 120;
        var group = f.Start(Group);
        // The first quest is already met by these statistics, so it completes during Start, before
        // the claim.
        Assert.Equal(new[] { Group + ".office_first_pay" }, f.Listener.Completed);
        f.AnswerClaim(DataFixtures.Read("quests-claim-reply.json"));
        QuestController? claimed = null;

        group.Claim(group.QuestsOrder[0], q => claimed = q);
        f.Link.RunUntilIdle();

        Assert.Equal("office_first_pay", claimed!.GetStaticModel().id);
        Assert.Equal(new[] { Group + ".office_savings" }, group.Quests.Keys);
        var next = group.Quests[Group + ".office_savings"];
        Assert.Same(f.Link.Dynamic.GetQuest(Group + ".office_savings"), next.GetDynamicModel());
        // 120 matches CURRENT_MONEY and not the 150 of the other statistic; it is short of 500, so
        // the new quest stays open.
        Assert.Equal(("120/500", false), (next.GetDynamicModel().visual_progress![0], next.IsCompleted));
        Assert.True(f.Link.Dynamic.GetQuest(Group + ".office_first_pay")!.is_claimed);
        Assert.Equal(22, f.Link.User.resources["gems"].Value);
    }
}
