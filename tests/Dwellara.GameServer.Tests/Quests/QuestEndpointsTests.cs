/*
 * Tests quest claims end to end: a test registers an account on a test server, claims quests and
 * reads the outcome from the reply, a later login or a dump of the database. A group hands out its
 * quests in order, and a claim pays the reward and lets the next quest in. Tests that need other
 * quest rules change a copy of the game-data document through QuestContent and must seed it into
 * the data folder before the server starts. The expected gems build on the 20 a new account has
 * and the 2 that the first office quest pays.
 */
using System;
using System.IO;
using System.Linq;
using System.Threading.Tasks;
using Dwellara.Shared.Protocol;
using Newtonsoft.Json.Linq;
using Xunit;

namespace Dwellara.GameServer.Tests.Quests;

public sealed class QuestEndpointsTests
{
    /// <summary>
    /// Quest ids are the group, a dot and the template id, so First is OFFICE.office_first_pay. The
    /// three constants follow the order in which the group hands them out.
    /// </summary>
    private const string Group = "OFFICE";
    private const string First = Group + ".office_first_pay";
    private const string Second = Group + ".office_savings";
    private const string Third = Group + ".office_big_earner";

    private static Task<JObject> Claim(TestServer server, Account account, string quest, string group = Group) =>
        server.Call("/Quests/Claim", new { session = account.Session, quest_group = group, quest_id = quest });

    private static int Gems(JObject reply) => (int)reply["player"]!["resources"]!["gems"]!;

    [Fact]
    public async Task ANewAccount_GetsTheGroupsFirstQuest_WithOneProgressEntryPerGoal()
    {
        await using var server = await TestServer.StartAsync();

        var account = await server.Register();

        var dynamicData = (JObject)account.Reply["dynamicData"]!;
        var group = (JObject)dynamicData["questGroups"]![Group]!;
        Assert.Equal((Group, Group), ((string)group["id"]!, (string)group["template_id"]!));
        Assert.Equal(new[] { First }, group["quests"]!.Values<string>());
        Assert.Equal(2000000000, (int)group["end_date"]!);
        var quest = (JObject)dynamicData["quests"]![First]!;
        Assert.Equal("office_first_pay", (string)quest["template_id"]!);
        Assert.Equal(server.Clock.Seconds, (long)quest["start_time"]!);
        // The progress fields are parallel lists with one entry per goal; this quest has one goal,
        // so each list has one element.
        Assert.Equal(new[] { "0/100" }, quest["visual_progress"]!.Values<string>());
        Assert.Equal(new[] { 0 }, quest["goal_start_amount"]!.Values<int>());
        Assert.Equal(new[] { 0f }, quest["progress"]!.Values<float>());
        Assert.Equal(new[] { false }, quest["goal_completed"]!.Values<bool>());
        Assert.False((bool)quest["is_completed"]! || (bool)quest["is_claimed"]!);
        Assert.Single(((JObject)dynamicData["quests"]!).Properties(), p => p.Name.StartsWith(Group + ".", StringComparison.Ordinal));
    }

    [Fact]
    public async Task AClaim_PaysTheReward_AndHandsOutTheNextQuest_AndTheLoginShowsIt()
    {
        await using var server = await TestServer.StartAsync();
        var account = await server.Register();

        var reply = await Claim(server, account, First);

        Assert.Equal(1, (int)reply["result"]!);
        Assert.Equal(22, Gems(reply));
        Assert.Equal(new[] { Second }, reply["dynamicData"]!["questGroups"]![Group]!["quests"]!.Values<string>());
        var quests = (JObject)reply["dynamicData"]!["quests"]!;
        // The claim's reply still lists the claimed quest beside the new one, while the login
        // below lists only the new one.
        Assert.Equal(new[] { First, Second }, quests.Properties().Select(p => p.Name));
        Assert.True((bool)quests[First]!["is_claimed"]!);
        Assert.False((bool)quests[Second]!["is_claimed"]!);
        Assert.Empty(reply["questGachaReward"]!["gacha"]!);

        var login = await server.Login(account.Id);
        Assert.Equal(new[] { Second }, login.Reply["dynamicData"]!["quests"]!.Children<JProperty>().Select(p => p.Name)
            .Where(n => n.StartsWith(Group + ".", StringComparison.Ordinal)));
        Assert.Equal(22, (int)login.Reply["player"]!["resources"]!["gems"]!);
    }

    [Fact]
    public async Task ASecondClaimOfTheSameQuest_IsRefused_AndPaysNothing()
    {
        await using var server = await TestServer.StartAsync();
        var account = await server.Register();
        await Claim(server, account, First);
        var before = server.DumpDatabase();

        var again = await Claim(server, account, First);

        Assert.Equal((0, ErrorCodes.QuestsAlreadyClaimed), ((int)again["result"]!, (int)again["errorCode"]!));
        Assert.Equal(before, server.DumpDatabase());
        // The login comes after the dumps are compared, because it opens a new session and so
        // writes to the database itself.
        Assert.Equal(22, (int)(await server.Login(account.Id)).Reply["player"]!["resources"]!["gems"]!);
    }

    [Fact]
    public async Task ClaimsMadeAtOnce_PayOnce()
    {
        await using var server = await TestServer.StartAsync();
        var account = await server.Register();

        // WhenAll enumerates the sequence and so starts the six claims before it waits for any,
        // which lets them overlap. One must win; if each had paid, the balance would be 20 + 6 × 2
        // = 32 and not 22.
        var replies = await Task.WhenAll(Enumerable.Range(0, 6).Select(_ => Claim(server, account, First)));

        Assert.Single(replies, r => (int)r["result"]! == 1);
        Assert.All(replies.Where(r => (int)r["result"]! != 1), r => Assert.Equal(ErrorCodes.QuestsAlreadyClaimed, (int)r["errorCode"]!));
        Assert.Equal(22, (int)(await server.Login(account.Id)).Reply["player"]!["resources"]!["gems"]!);
    }

    /// <summary>
    /// Second exists in the content but has not been handed out to a new account, so it counts as
    /// not found, just like an unknown id or a wrong group. Empty text gets a different code, the
    /// one for bad parameters.
    /// </summary>
    [Theory]
    [InlineData(Second, Group, ErrorCodes.QuestsNotFound)]
    [InlineData(First, "other_group", ErrorCodes.QuestsNotFound)]
    [InlineData("nope", Group, ErrorCodes.QuestsNotFound)]
    [InlineData("", Group, ErrorCodes.BadParameters)]
    [InlineData(First, "", ErrorCodes.BadParameters)]
    public async Task AClaimOfAQuestTheGroupDoesNotHold_IsRefused_AndChangesNothing(string quest, string group, int code)
    {
        await using var server = await TestServer.StartAsync();
        var account = await server.Register();
        var before = server.DumpDatabase();

        var reply = await Claim(server, account, quest, group);

        Assert.Equal((0, code), ((int)reply["result"]!, (int)reply["errorCode"]!));
        Assert.Equal(before, server.DumpDatabase());
    }

    [Fact]
    public async Task EachAccountClaimsItsOwnQuest()
    {
        await using var server = await TestServer.StartAsync();
        var first = await server.Register();
        var second = await server.Register();

        // The same quest id is claimed on two accounts, so the second claim succeeds only if
        // claims are kept per account. Claimed rows stay in the table: 2 × 3 quests at
        // registration plus 2 handed out make 8.
        await Claim(server, first, First);
        var other = await Claim(server, second, First);

        Assert.Equal(1, (int)other["result"]!);
        Assert.Equal(22, Gems(other));
        // Each account holds the first quest of each of the three career groups, and each claim hands out one more.
        Assert.Equal(8, server.Count("quests"));
        Assert.Equal(22, (int)(await server.Login(first.Id)).Reply["player"]!["resources"]!["gems"]!);
    }

    [Fact]
    public async Task OnceEveryQuestIsClaimed_TheGroupHoldsNone_AndNothingMoreCanBeClaimed()
    {
        await using var server = await TestServer.StartAsync();
        var account = await server.Register();

        // The three claims must run in this order, since each makes the next quest available.
        await Claim(server, account, First);
        await Claim(server, account, Second);
        var last = await Claim(server, account, Third);
        var again = await Claim(server, account, Third);

        // 20 at the start, 2 for the first quest and 8 for the other two together.
        Assert.Equal(30, Gems(last));
        Assert.Empty(last["dynamicData"]!["questGroups"]![Group]!["quests"]!);
        // The group no longer lists the quest, yet the code says already claimed instead of not
        // found: a claimed quest is still remembered.
        Assert.Equal(ErrorCodes.QuestsAlreadyClaimed, (int)again["errorCode"]!);
    }

    [Fact]
    public async Task AQuestTheServerDecides_CannotBeClaimedBeforeItIsComplete()
    {
        using var data = new TempFolder();
        var document = QuestContent.Document();
        // With this flag the server refuses a claim until it holds the quest as complete; without
        // it, the tests above claim the quest at 0/100 progress.
        document["gameData"]!["quests"]!["office_first_pay"]!["resolved_at_server"] = true;
        QuestContent.Seed(data, document);
        await using var server = await TestServer.StartAsync(dataPath: data);
        var account = await server.Register();
        var before = server.DumpDatabase();

        var refused = await Claim(server, account, First);

        Assert.Equal((0, ErrorCodes.QuestsNotComplete), ((int)refused["result"]!, (int)refused["errorCode"]!));
        Assert.Equal(before, server.DumpDatabase());

        server.Host.Database.Run(db => db.Execute("UPDATE quests SET is_completed = 1 WHERE quest_id = $q;", ("$q", First)));
        var claimed = await Claim(server, account, First);
        Assert.Equal(22, Gems(claimed));
    }

    /// <summary>
    /// Both cases do the same work, one claimed video prize against a goal of 1.
    /// VIDEO_PRIZES_CLAIMED counts it and completes the quest; ACUMULATED_MONEY must leave the
    /// quest incomplete.
    /// </summary>
    [Theory]
    [InlineData("VIDEO_PRIZES_CLAIMED", true)]
    [InlineData("ACUMULATED_MONEY", false)]
    public async Task AQuestTheServerDecides_IsCompletedFromTheServersOwnCounters_AndNeverFromAnotherNumber(string counter, bool completes)
    {
        using var data = new TempFolder();
        var document = QuestContent.Document();
        var quest = document["gameData"]!["quests"]!["office_first_pay"]!;
        quest["resolved_at_server"] = true;
        quest["goal_parameter"] = new JArray(counter);
        quest["goal_value"] = new JArray(1);
        QuestContent.Seed(data, document);
        await using var server = await TestServer.StartAsync(dataPath: data);
        var account = await server.Register();

        var early = await Claim(server, account, First);
        Assert.Equal(ErrorCodes.QuestsNotComplete, (int)early["errorCode"]!);

        var prize = await server.Call("User/ClaimVideoPrize", new { session = account.Session });
        Assert.Equal(1, (int)prize["result"]!);
        // The prize may change the gems itself, so the reward of 2 is measured from the balance
        // after it.
        var gems = (int)prize["player"]!["resources"]!["gems"]!;
        var before = server.DumpDatabase();

        var claim = await Claim(server, account, First);

        if (completes)
        {
            Assert.Equal(gems + 2, Gems(claim));
            Assert.True((bool)claim["dynamicData"]!["quests"]![First]!["is_completed"]!);
        }
        else
        {
            Assert.Equal(ErrorCodes.QuestsNotComplete, (int)claim["errorCode"]!);
            Assert.Equal(before, server.DumpDatabase());
        }
    }

    [Fact]
    public async Task AGroupThatHoldsSeveralQuests_HandsOutTheNextAsEachIsClaimed()
    {
        using var data = new TempFolder();
        var document = QuestContent.Document();
        document["gameData"]!["questGroups"]![Group]!["active_quests"] = 2;
        QuestContent.Seed(data, document);
        await using var server = await TestServer.StartAsync(dataPath: data);
        var account = await server.Register();
        Assert.Equal(new[] { First, Second }, account.Reply["dynamicData"]!["questGroups"]![Group]!["quests"]!.Values<string>());

        // With two quests open at once, the second can be claimed before the first; the first
        // stays and the third fills the free place.
        var reply = await Claim(server, account, Second);

        Assert.Equal(new[] { First, Third }, reply["dynamicData"]!["questGroups"]![Group]!["quests"]!.Values<string>());
    }

    [Fact]
    public async Task QuestsAddedToAGroupLater_AreHandedOutToAnAccountThatRanOut()
    {
        using var data = new TempFolder();
        var document = QuestContent.Document();
        var quests = (JArray)document["gameData"]!["questGroups"]![Group]!["quests"]!;
        // Index 2 goes before index 1, because a removal shifts the later items down and index 2
        // would then be out of range. Only the first quest remains.
        quests.RemoveAt(2);
        quests.RemoveAt(1);
        QuestContent.Seed(data, document);
        string userId;
        await using (var server = await TestServer.StartAsync(dataPath: data, inMemory: false))
        {
            var account = await server.Register();
            userId = account.Id;
            Assert.Empty((await Claim(server, account, First))["dynamicData"]!["questGroups"]![Group]!["quests"]!);
        }

        // The file from the first run is there already, so without replace the full document would
        // not be written and the group would stay short.
        QuestContent.Seed(data, QuestContent.Document(), replace: true);
        await using (var server = await TestServer.StartAsync(dataPath: data, inMemory: false))
        {
            var login = await server.Login(userId);
            Assert.Equal(new[] { Second }, login.Reply["dynamicData"]!["questGroups"]![Group]!["quests"]!.Values<string>());
        }
    }
}

/// <summary>The repository's game-data document, changed by a test and seeded into a server's bucket.</summary>
internal static class QuestContent
{
    /// <summary>
    /// Reads and parses the file again on each call, so a test may change its copy without touching
    /// another's.
    /// </summary>
    public static JObject Document() => TestServer.Parse(File.ReadAllText(Path.Combine(Repository.Content, "gamedata", "gamedata.json")));

    /// <summary>
    /// Writes the document as gamedata.json in the bucket folder under dataPath. An existing file
    /// is kept unless replace is true, and the folder is created when missing.
    /// </summary>
    public static void Seed(string dataPath, JObject document, bool replace = false)
    {
        var bucket = Path.Combine(dataPath, "bucket");
        Directory.CreateDirectory(bucket);
        var path = Path.Combine(bucket, "gamedata.json");
        if (replace || !File.Exists(path))
            File.WriteAllText(path, document.ToString());
    }
}
