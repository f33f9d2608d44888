/*
 * Checks the clan system over a scripted server link: which requests it refuses locally, what it
 * sends, and how it turns replies into clans, events and error codes. World builds a fixture with
 * fixed limits and server time, Answer scripts replies for a command, and RunUntilIdle delivers
 * them. A local refusal reaches the callback without RunUntilIdle, so those tests assert right
 * after the call. Tests set the user's clan id, user id, resources and level directly to choose
 * which rule applies.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Dwellara.Data.Models;
using Dwellara.Engine.Web;
using Dwellara.Services.Analytics;
using Dwellara.Template.Clans;
using Dwellara.Template.Systems;
using Dwellara.Tests.Server;
using Xunit;

namespace Dwellara.Tests.Template.Clans;

public sealed class ClanSystemTests
{
    /// <summary>
    /// The server time in Unix seconds at which the fixture starts; the tests derive leave dates,
    /// cache ages and the new clan's id from it.
    /// </summary>
    private const int Now = 1_700_000_000;

    /// <summary>
    /// A clan of two, led by boss, with the fixture's user me as a plain member. Several tests edit
    /// this text with Replace on the result field or on the quoted c1, so the spelling and spacing
    /// of those pieces must stay as they are, or the edits silently do nothing.
    /// </summary>
    private const string ClanReply =
        "{\"result\":1,\"dynamicData\":{\"clans\":{\"c1\":{\"id\":\"c1\",\"name\":\"Oaks\",\"leaderId\":\"boss\",\"members\":{" +
        "\"boss\":{\"id\":\"boss\",\"nick\":\"Boss\",\"elo\":1200,\"level\":4},\"me\":{\"id\":\"me\",\"nick\":\"Me\",\"elo\":1000,\"level\":2}}," +
        "\"visuals\":{\"banner\":\"red\"},\"membersCount\":2,\"maxMembers\":10}}}}";

    /// <summary>
    /// With container false the fixture keeps its own dynamic model, which gives the clan system no
    /// place to find clans; one test needs just that.
    /// </summary>
    private static TemplateFixture World(bool container = true)
    {
        var f = new TemplateFixture(b => b.Install(new DiClanSystemInstaller()),
            o => container ? o with { DynamicModel = () => new ClanGameDynamicModel() } : o);
        // The limits the numbers in the tests are measured against: 24 hours after leaving, 48
        // after an expulsion, 50 gold and level 3 to create.
        f.Link.Static.config[GameStaticModel.ConfigurationId] = new ConfigurationStaticModel
        {
            clan_join_min_hours = 24, clan_expel_min_hours = 48, clan_creation_resource = "gold", clan_creation_resource_amount = 50, clan_creation_min_level = 3,
        };
        // Configuration and time are set before Initialize, so the system starts with both in
        // place.
        f.SetServerTime(Now);
        f.Get<ClanSystem>().Initialize();
        return f;
    }

    /// <summary>
    /// The replies are used up in order, one per request to that command, so a test must script as
    /// many as it causes.
    /// </summary>
    private static void Answer(TemplateFixture f, string command, params string[] replies) =>
        f.Link.Scripted.Answer(ServerLinkFixture.Url(command), replies.Select(r => ScriptedAnswer.Reply(r)).ToArray());

    /// <summary>
    /// The 10 is the length of index.php/ and leaves the command alone, such as Clan/FindClan.
    /// </summary>
    private static IEnumerable<string> Commands(TemplateFixture f) =>
        f.Link.Scripted.Requests.Select(r => r.Url.Substring(r.Url.LastIndexOf("index.php/", StringComparison.Ordinal) + 10));

    /// <summary>
    /// Doubles as an assertion: it fails unless exactly one error with the CLAN_ prefix was
    /// recorded.
    /// </summary>
    private static RecordingAnalytics.Record ClanError(TemplateFixture f) => Assert.Single(f.Link.Analytics.Errors, e => e.Name.StartsWith("CLAN_", StringComparison.Ordinal));

    /// <summary>
    /// The clan id none counts as no clan, even when the caller asks to leave a clan of that very
    /// name.
    /// </summary>
    [Fact]
    public void AClanIdOfNone_IsNoMembership_AndLeaveAnswersNotInClanAtOnce()
    {
        using var f = World();
        f.Link.User.clanId = "none";
        var replies = new List<EClanOperationError>();

        Assert.False(f.Get<ClanSystem>().Leave("none", replies.Add));

        // The link has not been run yet, so the answer came during the call itself.
        Assert.Equal(new[] { EClanOperationError.NotInClan }, replies);
        Assert.Empty(f.Link.Scripted.Requests);
        var error = ClanError(f);
        Assert.Equal(("CLAN_LEAVE_FAILED", ClanSystem.LeaveFailedText + "NotInClan"), (error.Name, error.Message));
    }

    /// <summary>
    /// The wait is the larger of 24 hours less the time since leaving and 48 hours less the time
    /// since the expulsion, never below 0. Left 2 hours ago gives 22 hours; left 30 and expelled 47
    /// hours ago gives max(0, 1) = 1 hour; 25 and 49 are both past their limits.
    /// </summary>
    [Theory]
    [InlineData(-2, 0, 22 * 3600)]
    [InlineData(-30, -47, 3600)]
    [InlineData(-25, -49, 0)]
    [InlineData(0, 0, 0)]
    public void TheWaitToJoin_IsTheLongerOfTheLeaveAndExpelWaits(int leftHoursAgo, int expelledHoursAgo, int expected)
    {
        using var f = World();
        // A 0 in the test data becomes the date 0, which means it never happened, not that it
        // happened just now.
        f.Link.User.clanLeaveDate = leftHoursAgo == 0 ? 0 : Now + leftHoursAgo * 3600;
        f.Link.User.clanExpelDate = expelledHoursAgo == 0 ? 0 : Now + expelledHoursAgo * 3600;
        var clans = f.Get<ClanSystem>();

        Assert.Equal(expected, clans.CalculateRemainigTimeToJoin());
        Assert.Equal(expected <= 0, clans.CanJoin());
    }

    [Fact]
    public void AJoinWithinTheWait_IsRefusedLocally_WithExitDelayNotExpired()
    {
        using var f = World();
        // Two hours into a wait of 24, so the join must be refused.
        f.Link.User.clanLeaveDate = Now - 2 * 3600;
        var replies = new List<(IClan?, EClanOperationError)>();

        Assert.False(f.Get<ClanSystem>().Join("c1", (c, e) => replies.Add((c, e))));

        Assert.Equal(new[] { ((IClan?)null, EClanOperationError.ExitDelayNotExpired) }, replies);
        Assert.Empty(f.Link.Scripted.Requests);
        var error = ClanError(f);
        Assert.Equal(("CLAN_JOIN_FAILED", ErrorEvent.ESeverity.Warning), (error.Name, error.Severity));
        Assert.EndsWith("ExitDelayNotExpired", error.Message);
    }

    [Fact]
    public void AJoin_RegistersTheClanFromTheMergedState_PostsTheEvent_AndMakesTheMemberKnown()
    {
        using var f = World();
        // Adds the player's new clan id to the reply. Without it the clan would be merged but the
        // user would not be a member, and IsMember below would fail.
        Answer(f, "Clan/JoinClan", ClanReply.Replace("\"result\":1,", "\"result\":1,\"player\":{\"clanId\":\"c1\"},"));
        var joined = new List<string>();
        f.Link.Bus.SubscribeToGlobalBus<ClanMemberJoinEvent>(e => joined.Add(((ClanMemberJoinEvent)e).ClanId));
        IClan? clan = null;

        // True says the request went out. The callback keeps the clan just when the error is None,
        // so the null check below covers both.
        Assert.True(f.Get<ClanSystem>().Join("c1", (c, e) => clan = e == EClanOperationError.None ? c : null));
        f.Link.RunUntilIdle();

        Assert.NotNull(clan);
        // The leader's nick is found by looking up leaderId among the members.
        Assert.Equal(("Oaks", "boss", "Boss", "red", 2), (clan!.Name, clan.LeaderId, clan.Leader?.nick, clan.GetVisualValue("banner"), clan.Members.Count()));
        Assert.Equal(new[] { "c1" }, joined);
        Assert.Equal("c1", (string?)TemplateFixture.Data(f.Link.Scripted.Requests.Single())["clanId"]);
        var clans = f.Get<ClanSystem>();
        Assert.True(clans.IsMember());
        // Without arguments the question is about the user, me, who did not found this clan; with
        // arguments it is about the member and clan named.
        Assert.False(clans.IsLeader());
        Assert.True(clans.IsLeader("boss", "c1"));
    }

    /// <summary>
    /// A complete clan is served from memory while younger than 60 seconds: at 30 no request goes
    /// out, at exactly 60 one does. A search marks the clan as partial again, so the last call asks
    /// the server although the time has not moved since the second load.
    /// </summary>
    [Fact]
    public void ACompleteClanCached30sAgo_IsAnsweredLocally_At60sOrWhenPartialItIsAskedAgain()
    {
        using var f = World();
        Answer(f, "Clan/GetClanInfo", ClanReply, ClanReply);
        Answer(f, "Clan/FindClan", "{\"result\":1,\"clanIds\":[\"c1\"]}");
        var clans = f.Get<ClanSystem>();
        var answers = new List<EClanOperationError>();

        clans.GetClan("c1", (_, e) => answers.Add(e));
        f.Link.RunUntilIdle();
        f.SetServerTime(Now + 30);
        clans.GetClan("c1", (_, e) => answers.Add(e));
        Assert.Single(f.Link.Scripted.Requests);

        f.SetServerTime(Now + 60);
        clans.GetClan("c1", (_, e) => answers.Add(e));
        f.Link.RunUntilIdle();
        Assert.Equal(2, f.Link.Scripted.Requests.Count);

        // Seen only in a search: partial, so asked again.
        clans.Find("Oa", (_, e) => answers.Add(e));
        f.Link.RunUntilIdle();
        // The two replies scripted at the start are used up by now, so the last request needs its
        // own.
        Answer(f, "Clan/GetClanInfo", ClanReply);
        clans.GetClan("c1", (_, e) => answers.Add(e));
        f.Link.RunUntilIdle();

        Assert.Equal(new[] { "Clan/GetClanInfo", "Clan/GetClanInfo", "Clan/FindClan", "Clan/GetClanInfo" }, Commands(f));
        Assert.All(answers, e => Assert.Equal(EClanOperationError.None, e));
    }

    /// <summary>
    /// The server lists ghost and c1, but its merged state holds only c1, so ghost is left out of
    /// the result instead of coming back as a null entry.
    /// </summary>
    [Fact]
    public void AFind_DropsIdsThePlayersStateDoesNotHold()
    {
        using var f = World();
        Answer(f, "Clan/FindClan", ClanReply.Replace("\"result\":1,", "\"result\":1,\"clanIds\":[\"ghost\",\"c1\"],"));
        List<IClan>? found = null;

        f.Get<ClanSystem>().Find("Oa", (list, _) => found = list);
        f.Link.RunUntilIdle();

        Assert.Equal(new[] { "c1" }, found!.Select(c => c.Id));
        Assert.Equal("Oa", (string?)TemplateFixture.Data(f.Link.Scripted.Requests.Single())["fuzzyName"]);
    }

    /// <summary>
    /// The server reports success in both cases, yet there is no clan object to hand out, so
    /// success alone must not be answered as None.
    /// </summary>
    [Fact]
    public void WithoutAClansContainer_ASuccessfulInfoOrJoinEndsInNoClanFound()
    {
        using var f = World(container: false);
        Answer(f, "Clan/GetClanInfo", ClanReply);
        Answer(f, "Clan/JoinClan", ClanReply);
        var answers = new List<(IClan?, EClanOperationError)>();

        f.Get<ClanSystem>().GetClan("c1", (c, e) => answers.Add((c, e)));
        f.Get<ClanSystem>().Join("c1", (c, e) => answers.Add((c, e)));
        f.Link.RunUntilIdle();

        Assert.Equal(new[] { ((IClan?)null, EClanOperationError.NoClanFound), (null, EClanOperationError.NoClanFound) }, answers);
    }

    /// <summary>
    /// The return value of KickPlayer does not tell a refusal from a sent request, so callers must
    /// go by the callback.
    /// </summary>
    [Fact]
    public void KickPlayer_ReturnsFalse_BothWhenRefusedLocallyAndWhenSent()
    {
        using var f = World();
        Answer(f, "Clan/GetClanInfo", ClanReply);
        Answer(f, "Clan/KickPlayer", "{\"result\":1}");
        var clans = f.Get<ClanSystem>();
        // The clan has to be loaded before permissions can be judged, since its data names the
        // leader. A null callback is accepted.
        clans.GetClan("c1", null);
        f.Link.RunUntilIdle();
        f.Link.User.clanId = "c1";
        var answers = new List<EClanOperationError>();

        Assert.False(clans.KickPlayer("c1", "boss", answers.Add));
        Assert.Equal(new[] { EClanOperationError.NotEnoughPermissions }, answers);
        Assert.DoesNotContain("Clan/KickPlayer", Commands(f));

        // Turns the user into the clan's leader without another request, which is what lifts the
        // permission refusal.
        f.Link.User.id_user = "boss";
        Assert.True(clans.CanKickPlayers());
        Assert.False(clans.KickPlayer("c1", "me", answers.Add));
        f.Link.RunUntilIdle();
        Assert.Equal(new[] { EClanOperationError.NotEnoughPermissions, EClanOperationError.None }, answers);
        var sent = TemplateFixture.Data(f.Link.Scripted.Requests.Last());
        Assert.Equal(("c1", "me"), ((string?)sent["clanId"], (string?)sent["memberId"]));
    }

    /// <summary>
    /// Each row breaks one rule and meets the others: a member with enough gold and level, 49 gold
    /// where 50 are needed, and level 2 where 3 is needed.
    /// </summary>
    [Theory]
    [InlineData("c1", 100, 5, EClanOperationError.AlreadyInClan)]
    [InlineData("", 49, 5, EClanOperationError.NotEnoughResources)]
    [InlineData("", 50, 2, EClanOperationError.NotEnoughLevel)]
    public void Create_IsRefusedLocally_InOrder(string clanId, int gold, int level, EClanOperationError expected)
    {
        using var f = World();
        if (clanId.Length > 0)
        {
            // Loads the clan first, so the clan id set below names a clan the state really holds.
            Answer(f, "Clan/GetClanInfo", ClanReply);
            f.Get<ClanSystem>().GetClan("c1", null);
            f.Link.RunUntilIdle();
        }
        f.Link.User.clanId = clanId;
        f.SetResource("gold", gold);
        f.AddCharacter("MAIN_PLAYER-me", "hero", level);
        // The membership row has already sent a request, so the check compares with this count
        // instead of with zero.
        var sentBefore = f.Link.Scripted.Requests.Count;
        var answers = new List<EClanOperationError>();

        Assert.False(f.Get<ClanSystem>().Create("Elms", "", null, (_, e) => answers.Add(e)));

        Assert.Equal(new[] { expected }, answers);
        Assert.Equal(sentBefore, f.Link.Scripted.Requests.Count);
        // These refusals are logged as Debug, while a join refused for its waiting time is a
        // Warning.
        Assert.Equal(ErrorEvent.ESeverity.Debug, ClanError(f).Severity);
    }

    /// <summary>
    /// The user has exactly 50 gold and level 3, so this also shows that both limits are inclusive.
    /// </summary>
    [Fact]
    public void Create_SendsTheClientsIdAndDetails_AndReportsTheCost()
    {
        using var f = World();
        f.SetResource("gold", 50);
        f.AddCharacter("MAIN_PLAYER-me", "hero", 3);
        // The client makes the id from the user id and the server time, here CLAN_me_1700000000,
        // so the test can script a reply for it in advance.
        var id = "CLAN_me_" + Now;
        // Replacing the quoted id changes both the key of the clan and its id field, which must
        // agree.
        Answer(f, "Clan/CreateClan", ClanReply.Replace("\"c1\"", "\"" + id + "\""));
        IClan? made = null;

        Assert.True(f.Get<ClanSystem>().Create("Oaks", "old trees", new Dictionary<string, string> { ["banner"] = "red" }, (c, _) => made = c));
        f.Link.RunUntilIdle();

        var sent = TemplateFixture.Data(f.Link.Scripted.Requests.Single());
        Assert.Equal((id, "Oaks", "old trees", "red"), ((string?)sent["clanId"], (string?)sent["name"], (string?)sent["description"], (string?)sent["visuals"]?["banner"]));
        Assert.Equal(id, made?.Id);
        // The text is compared as recorded, its spelling included, so a change there has to be
        // made on both sides.
        Assert.Contains("Substraction Clan Operations Creation 50 gold", f.Link.Analytics.Flows);
    }

    [Fact]
    public void UpdateDetails_IsTheLeadersOnly_AndSendsOnlyWhatIsGiven()
    {
        using var f = World();
        Answer(f, "Clan/GetClanInfo", ClanReply);
        Answer(f, "Clan/UpdateClanVisuals", "{\"result\":1}", "{\"result\":1}");
        var clans = f.Get<ClanSystem>();
        var answers = new List<EClanOperationError>();
        // The user is in no clan yet, so this call is refused at once and gives the first of the
        // three answers.
        Assert.False(clans.UpdateDescription("tall", (_, e) => answers.Add(e)));
        clans.GetClan("c1", null);
        f.Link.RunUntilIdle();
        // Both are needed: the clan id makes the user a member, and the user id matches the leader
        // of the loaded clan.
        f.Link.User.clanId = "c1";
        f.Link.User.id_user = "boss";

        clans.UpdateVisuals(new Dictionary<string, string> { ["banner"] = "blue" }, (_, e) => answers.Add(e));
        clans.UpdateDescription("tall", (_, e) => answers.Add(e));
        f.Link.RunUntilIdle();

        Assert.Equal(new[] { EClanOperationError.NotInClan, EClanOperationError.None, EClanOperationError.None }, answers);
        // Descriptions travel by the same command as visuals, so both updates are found under this
        // one address, in the order they were sent.
        var sent = f.Link.Scripted.Requests.Where(r => r.Url.EndsWith("/Clan/UpdateClanVisuals")).Select(TemplateFixture.Data).ToList();
        Assert.Equal(("blue", null), ((string?)sent[0]["visuals"]?["banner"], (string?)sent[0]["description"]));
        Assert.Equal(("tall", null), ((string?)sent[1]["description"], sent[1]["visuals"]));
    }

    /// <summary>
    /// The texts are matched letter by letter, as the code spells them. The value 42 is no member
    /// of the enum and shows the fallback for unknown errors.
    /// </summary>
    [Theory]
    [InlineData(EClanOperationError.ExitDelayNotExpired, "EXIT_DELAY_NOT_EXPIRED")]
    [InlineData(EClanOperationError.ServerUnknownError, "SERVER_UNKOWN_ERROR")]
    [InlineData((EClanOperationError)42, "UNKNOWN_ERROR")]
    public void ErrorTexts(EClanOperationError error, string text) => Assert.Equal(text, ClanOperationErrors.FromErrorToString(error));
}
