/*
 * Tests quests, inbox, rankings and combat log over real server calls. Registration hands an
 * account its statistics, two messages and its first quests; claims then move gems, gold and
 * statistics, and those in turn complete further quests. The tests go through the commands, or
 * write through the server's own TemplateStore and read the effect back in a later reply. Expected
 * sums start from the 20 gems, 100 gold and 1000 Elo of a new account, so changing those values or
 * the rewards in template.json shifts the numbers expected here.
 */
using System.Collections.Generic;
using System.Linq;
using System.Threading.Tasks;
using Dwellara.GameServer.Template;
using Dwellara.Shared.Protocol;
using Microsoft.Extensions.DependencyInjection;
using Newtonsoft.Json.Linq;
using Xunit;

namespace Dwellara.GameServer.Tests.Template;

public sealed class TemplateEndpointsTests
{
    private const string Basics = "tg_basics";
    private const string Ranked = "tg_ranked";

    private static Task<TestServer> Start() =>
        TestServer.StartAsync(new Dictionary<string, string?> { ["Server:TemplateDataName"] = "template.json" });

    /// <summary>
    /// Taken from the running host's services, so a test can set up state that it does not reach
    /// through a command, such as a recorded fight or a raised statistic.
    /// </summary>
    private static TemplateStore Store(TestServer server) => server.Host.Services.GetRequiredService<TemplateStore>();

    /// <summary>
    /// Quest ids are prefixed with their group: tg_basics and tq_gold_stash give
    /// tg_basics.tq_gold_stash. The same quest under the wrong group thus becomes an id that does
    /// not exist.
    /// </summary>
    private static Task<JObject> Claim(TestServer server, Account account, string group, string quest) =>
        server.Call("/Quests/Claim", new { session = account.Session, quest_group = group, quest_id = group + "." + quest });

    /// <summary>
    /// Serves both /InBox/Claim and /InBox/Delete, which take the same two fields.
    /// </summary>
    private static Task<JObject> Inbox(TestServer server, Account account, string command, string message) =>
        server.Call(command, new { session = account.Session, message_id = message });

    private static int Resource(JObject reply, string id) => (int)reply["player"]!["resources"]![id]!;

    private static void AssertRefused(JObject reply, int code) => Assert.Equal((0, code), ((int)reply["result"]!, (int)reply["errorCode"]!));

    [Fact]
    public async Task ARegistration_ServesTheTemplateDocument_WithStatisticsInboxQuestsAndRankings()
    {
        await using var server = await Start();

        var account = await server.Register();

        var reply = account.Reply;
        Assert.Equal("template.json", (string)reply["gameDataBundle"]!["bundleName"]!);
        var bundle = await server.Http.GetByteArrayAsync("bucket/template.json");
        // The crc field holds the MD5 of the served bytes in lower-case hex, so it is compared
        // with the raw download and not with a parsed copy.
        Assert.Equal((string)reply["gameDataBundle"]!["crc"]!, System.Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(bundle)));
        var data = (JObject)reply["dynamicData"]!;
        Assert.Equal(new[] { ("ELO", 1000), ("QUESTS_CLAIMED", 0), ("MESSAGES_CLAIMED", 0) },
            ((JObject)data["statistics"]!).Properties().Select(p => ((string)p.Value["id"]!, (int)p.Value["int_value"]!)));
        var messages = (JObject)data["inbox"]!["messages"]!;
        // Message ids end in the account id, which lets the other tests name a message without
        // reading the inbox first.
        Assert.Equal(new[] { "welcome-" + account.Id, "rules-" + account.Id }, messages.Properties().Select(p => p.Name));
        Assert.Equal(2, (int)data["inbox"]!["message_count"]!);
        // messages.First is a property and its First the value, so this reads the welcome message,
        // the first one listed. Its loot of 10 gems reaches the balance only when the message is
        // claimed.
        Assert.Equal(("RESOURCES", "gems", 10), ((string)messages.First!.First!["body"]!["loot"]![0]!["type"]!,
            (string)messages.First!.First!["body"]!["loot"]![0]!["json"]!, (int)messages.First!.First!["body"]!["loot"]![0]!["value"]!));
        // Four quests of tg_basics and five of tg_ranked. tq_after_stash is not among them, since
        // a new account does not hold it yet.
        Assert.Equal(4 + 5, ((JObject)data["quests"]!).Count);
        Assert.False((bool)data["quests"]![Basics + ".tq_gold_stash"]!["is_completed"]!);
        Assert.Equal(new[] { 100f }, data["quests"]![Basics + ".tq_gold_stash"]!["progress"]!.Values<float>());
        Assert.Equal(new[] { "100/150" }, data["quests"]![Basics + ".tq_gold_stash"]!["visual_progress"]!.Values<string>());
        var elo = reply["rankingData"]!["rankings"]!["RANKING_ELO"]!;
        Assert.Equal((1, 1000, account.Id), ((int)elo["position"]!, (int)elo["score"]!, (string)elo["ranking"]![0]!["id_user"]!));
        Assert.Equal(1000, (int)reply["player"]!["elo"]!);
    }

    [Fact]
    public async Task WithoutTheSetting_TheTemplateCommandsAreUnknown_AndTheGamesQuestsStay()
    {
        await using var server = await TestServer.StartAsync();
        var account = await server.Register();

        var refresh = await server.Call("/Quests/Refresh", new { session = account.Session });

        AssertRefused(refresh, ErrorCodes.NotImplemented);
        // The indexer gives null only for an absent key; a JSON null would come back as a JValue
        // and fail the check. These fields must therefore be missing altogether.
        Assert.Null(account.Reply["rankingData"]);
        Assert.Null(account.Reply["player"]!["elo"]);
        Assert.Null(account.Reply["dynamicData"]!["statistics"]);
        Assert.Equal("gamedata.json", (string)account.Reply["gameDataBundle"]!["bundleName"]!);
    }

    [Theory]
    [InlineData("/Quests/Refresh")]
    [InlineData("/Quests/Claim")]
    [InlineData("/InBox/Refresh")]
    [InlineData("/InBox/Delete")]
    [InlineData("/InBox/Claim")]
    [InlineData("/User/RefreshRanking")]
    [InlineData("CombatLog/RefreshData")]
    public async Task EveryTemplateCommand_RefusesACallWithoutACurrentSession_AndChangesNothing(string command)
    {
        await using var server = await Start();
        var account = await server.Register();
        var before = server.DumpDatabase();

        // Apart from the session, the fields name the account's own quest and message, so a
        // command that acted on those ids alone would show up in the dump.
        var reply = await server.Call(command, new
        {
            session = "not-a-session", quest_group = Basics, quest_id = Basics + ".tq_first_reward", message_id = "welcome-" + account.Id, id_user = account.Id,
        });

        AssertRefused(reply, ErrorCodes.ResultSessionNotFound);
        Assert.Equal(before, server.DumpDatabase());
    }

    /// <summary>
    /// The error code tells two states apart: QuestsNotComplete for a quest the account holds but
    /// has not finished, QuestsNotFound for one it does not hold. The latter covers tq_after_stash
    /// before its time, tq_gold_stash asked for under the wrong group, and an id that exists
    /// nowhere.
    /// </summary>
    [Theory]
    [InlineData(Ranked, "tq_build_farm", ErrorCodes.QuestsNotComplete)]
    [InlineData(Ranked, "tq_train_knight", ErrorCodes.QuestsNotComplete)]
    [InlineData(Ranked, "tq_forge_swords", ErrorCodes.QuestsNotComplete)]
    [InlineData(Ranked, "tq_never", ErrorCodes.QuestsNotComplete)]
    [InlineData(Ranked, "tq_silver_arena", ErrorCodes.QuestsNotComplete)]
    [InlineData(Basics, "tq_gold_stash", ErrorCodes.QuestsNotComplete)]
    [InlineData(Basics, "tq_first_reward", ErrorCodes.QuestsNotComplete)]
    [InlineData(Basics, "tq_after_stash", ErrorCodes.QuestsNotFound)]
    [InlineData(Ranked, "tq_gold_stash", ErrorCodes.QuestsNotFound)]
    [InlineData(Basics, "tq_unknown", ErrorCodes.QuestsNotFound)]
    public async Task AClaimOfAQuestNotCompleteOnTheServersCopy_OrNotHeld_IsRefused_AndChangesNothing(string group, string quest, int code)
    {
        await using var server = await Start();
        var account = await server.Register();
        var before = server.DumpDatabase();

        var reply = await Claim(server, account, group, quest);

        AssertRefused(reply, code);
        Assert.Equal(before, server.DumpDatabase());
    }

    [Fact]
    public async Task GoalsFollowTheServersOwnState_AndEachRewardIsPaidOnce()
    {
        await using var server = await Start();
        var account = await server.Register();

        // Refused now and accepted once the welcome message has been claimed, which also takes the
        // gems from 20 to 30.
        AssertRefused(await Claim(server, account, Basics, "tq_first_reward"), ErrorCodes.QuestsNotComplete);
        var mail = await Inbox(server, account, "/InBox/Claim", "welcome-" + account.Id);
        Assert.Equal(30, Resource(mail, "gems"));

        var first = await Claim(server, account, Basics, "tq_first_reward");
        Assert.Equal(1, (int)first["result"]!);
        // This reward of 50 lifts gold from 100 to 150, exactly what tq_gold_stash asks for, so
        // the order of these two claims matters. Claiming the stash quest then adds 5 gems and
        // spends no gold.
        Assert.Equal(150, Resource(first, "gold"));
        var stash = await Claim(server, account, Basics, "tq_gold_stash");
        Assert.Equal((150, 35), (Resource(stash, "gold"), Resource(stash, "gems")));
        AssertRefused(await Claim(server, account, Basics, "tq_gold_stash"), ErrorCodes.QuestsAlreadyClaimed);

        var quests = (JObject)stash["dynamicData"]!["quests"]!;
        // Two claims have gone through, so tq_two_claims is complete, and tq_after_stash is now in
        // the list. Both already stand in the reply to the stash claim, without a refresh.
        Assert.True((bool)quests[Basics + ".tq_two_claims"]!["is_completed"]!);
        Assert.True((bool)quests[Basics + ".tq_after_stash"]!["is_completed"]!);
        Assert.Equal(1, (int)(await Claim(server, account, Basics, "tq_open_mail"))["result"]!);
        Assert.Equal(1, (int)(await Claim(server, account, Basics, "tq_after_stash"))["result"]!);
        var local = await Claim(server, account, Basics, "tq_two_claims");
        Assert.Equal(1, (int)local["result"]!);

        var login = await server.Login(account.Id);
        // The last three claims add 35 gold and 3 gems between them. A new login has to show the
        // totals, 185 gold and 38 gems, so the check does not rest on the claim replies alone.
        Assert.Equal(150 + 25 + 10, Resource(login.Reply, "gold"));
        Assert.Equal(20 + 10 + 5 + 3, Resource(login.Reply, "gems"));
        var statistics = login.Reply["dynamicData"]!["statistics"]!;
        // Five quests and one message were claimed; the refused claims are not counted.
        Assert.Equal((5, 1), ((int)statistics["QUESTS_CLAIMED"]!["int_value"]!, (int)statistics["MESSAGES_CLAIMED"]!["int_value"]!));
        // Counts gems gained, 10 + 5 + 3 = 18, without the 20 the account began with.
        Assert.Equal(10 + 5 + 3, (int)login.Reply["dynamicData"]!["progress"]!["gems_COLLECTED"]!["currentLevel"]!);
    }

    [Fact]
    public async Task ALocalGoal_RecordsItsStartWhenHandedOut_AndReportsProgressFromIt()
    {
        await using var server = await Start();
        var account = await server.Register();
        // Registration has already stored a start of 0, so all 7 added here count as progress.
        Store(server).AddToStatistic(account.Id, "QUESTS_CLAIMED", 7);

        var refresh = await server.Call("/Quests/Refresh", new { session = account.Session });

        var quest = refresh["dynamicData"]!["quests"]![Basics + ".tq_two_claims"]!;
        Assert.Equal(new[] { 0 }, quest["goal_start_amount"]!.Values<int>());
        Assert.Equal(new[] { 7f }, quest["progress"]!.Values<float>());
        Assert.True((bool)quest["is_completed"]!);

        // Moves the stored start to 5, so progress becomes 7 - 5 = 2, which still completes the
        // goal. The update has no account filter, which is enough here because only one account
        // exists.
        server.Host.Database.Run(db => db.Execute("UPDATE template_quest_starts SET start_amount = 5 WHERE quest_id = $quest;", ("$quest", Basics + ".tq_two_claims")));
        var counted = (await server.Call("/Quests/Refresh", new { session = account.Session }))["dynamicData"]!["quests"]![Basics + ".tq_two_claims"]!;
        Assert.Equal(new[] { 5 }, counted["goal_start_amount"]!.Values<int>());
        Assert.Equal(new[] { 2f }, counted["progress"]!.Values<float>());
        Assert.True((bool)counted["is_completed"]!);
    }

    [Fact]
    public async Task AServerDecidedQuest_IsClaimable_OnceTheStoredEloReachesItsArena()
    {
        await using var server = await Start();
        var account = await server.Register();
        AssertRefused(await Claim(server, account, Ranked, "tq_silver_arena"), ErrorCodes.QuestsNotComplete);

        var fight = new CombatLogRecord { Id = "f1", Time = 10, EloDelta = 250, IsVictory = true, Context = "arena" };
        // The second call carries the same fight id and returns false, leaving Elo at 1000 + 250 =
        // 1250 instead of 1500.
        Assert.True(Store(server).RecordFight(account.Id, fight));
        Assert.False(Store(server).RecordFight(account.Id, fight));
        var claim = await Claim(server, account, Ranked, "tq_silver_arena");

        Assert.Equal(1, (int)claim["result"]!);
        Assert.Equal((30, 1250), (Resource(claim, "gems"), (int)claim["player"]!["elo"]!));
    }

    [Fact]
    public async Task InboxCommands_ActOnlyOnTheCallersOwnLiveMessages()
    {
        await using var server = await Start();
        var a = await server.Register();
        var b = await server.Register();
        var before = server.DumpDatabase();

        // To b, a message of a's gets the same answer as one that does not exist. The four
        // refusals are measured against one dump, so none of them may write.
        AssertRefused(await Inbox(server, b, "/InBox/Claim", "welcome-" + a.Id), ErrorCodes.InBoxMessageNotFound);
        AssertRefused(await Inbox(server, b, "/InBox/Delete", "welcome-" + a.Id), ErrorCodes.InBoxMessageNotFound);
        AssertRefused(await Inbox(server, a, "/InBox/Claim", "rules-" + a.Id), ErrorCodes.InBoxMessageHasNoRewards);
        AssertRefused(await Inbox(server, a, "/InBox/Claim", ""), ErrorCodes.BadParameters);
        Assert.Equal(before, server.DumpDatabase());

        var claim = await Inbox(server, a, "/InBox/Claim", "welcome-" + a.Id);
        Assert.Equal((1, 30), ((int)claim["result"]!, Resource(claim, "gems")));
        Assert.Equal(("gems", 10), ((string)claim["prizes"]![0]!["json"]!, (int)claim["prizes"]![0]!["value"]!));
        // Claiming takes the message out of the inbox, which is why the second claim reports it as
        // not found and not as already claimed.
        Assert.Equal(new[] { "rules-" + a.Id }, ((JObject)claim["dynamicData"]!["inbox"]!["messages"]!).Properties().Select(p => p.Name));
        AssertRefused(await Inbox(server, a, "/InBox/Claim", "welcome-" + a.Id), ErrorCodes.InBoxMessageNotFound);

        var deleted = await Inbox(server, a, "/InBox/Delete", "rules-" + a.Id);
        Assert.Equal(0, (int)deleted["dynamicData"]!["inbox"]!["message_count"]!);
        var refresh = await server.Call("/InBox/Refresh", new { session = b.Session });
        // b still has both messages and the 20 starting gems, although a's messages have been
        // claimed and deleted.
        Assert.Equal(2, (int)refresh["dynamicData"]!["inbox"]!["message_count"]!);
        Assert.Equal(20, Resource(refresh, "gems"));
    }

    [Fact]
    public async Task AnExpiredMessage_CanNoLongerBeClaimed()
    {
        await using var server = await Start();
        var account = await server.Register();

        // Fifteen days outlast the message but not the session, as the error is about the message.
        // No refresh comes in between, so the claim has to notice the expiry on its own.
        server.Clock.Now = server.Clock.Now.AddDays(15);

        AssertRefused(await Inbox(server, account, "/InBox/Claim", "welcome-" + account.Id), ErrorCodes.InBoxMessageNotFound);
    }

    [Fact]
    public async Task Rankings_ComeFromStoredScores_WithTheCallersOwnPlace()
    {
        await using var server = await Start();
        var a = await server.Register();
        var b = await server.Register();
        // b climbs to 1040 while a stays at 1000, so b leads the list and position gives the
        // caller's own place, 2, counted from 1.
        Store(server).AddToStatistic(b.Id, "ELO", 40);

        var reply = await server.Call("/User/RefreshRanking", new { session = a.Session });

        var elo = reply["rankingData"]!["rankings"]!["RANKING_ELO"]!;
        Assert.Equal(new[] { (b.Id, 1040), (a.Id, 1000) }, elo["ranking"]!.Select(e => ((string)e["id_user"]!, (int)e["ranking_score"]!)));
        Assert.Equal((2, 1000), ((int)elo["position"]!, (int)elo["score"]!));
        Assert.Equal(2, (int)(await server.Login(a.Id)).Reply["rankingData"]!["rankings"]!["RANKING_ELO"]!["position"]!);
    }

    [Fact]
    public async Task TheCombatLog_IsTheSessionsOwn_AndAnotherUsersIdIsRefused()
    {
        await using var server = await Start();
        var a = await server.Register();
        var b = await server.Register();
        // Recorded for a alone; b appears only as the opponent, so b's own log further down stays
        // empty.
        Store(server).RecordFight(a.Id, new CombatLogRecord
        {
            Id = "f1", Time = 5, OpponentId = b.Id, Context = "arena", IsVictory = true, EloDelta = 12, ResourceDeltas = new() { ["gold"] = 30 },
        });

        // The time sent equals the fight's own time, so an entry at exactly that time must still
        // be returned.
        var own = await server.Call("CombatLog/RefreshData", new { session = a.Session, id_user = a.Id, time = 5 });
        // b's session is current; the refusal comes from id_user naming someone else.
        var foreign = await server.Call("CombatLog/RefreshData", new { session = b.Session, id_user = a.Id, time = 5 });
        var other = await server.Call("CombatLog/RefreshData", new { session = b.Session, id_user = b.Id, time = 5 });

        var entry = own["gameData"]!["combatLog"]!["f1"]!;
        Assert.Equal(("arena", true, 12, 30), ((string)entry["context"]!, (bool)entry["isVictory"]!, (int)entry["eloDelta"]!, (int)entry["resourceDeltas"]!["gold"]!));
        AssertRefused(foreign, ErrorCodes.BadParameters);
        Assert.Empty((JObject)other["gameData"]!["combatLog"]!);
    }
}
