/*
 * Exercises the clan commands as players would send them, from creating and joining to kicking,
 * editing and leaving. Each test starts its own server, makes its players and sends commands
 * through the helpers of SocialTestServer, then reads the clan out of the replies. Several
 * refusals are checked twice, by their error code and by comparing a database dump from before
 * with one from after, which shows that a refused command wrote nothing. Waiting times are tested
 * by moving the server's clock, not by real waiting.
 */
using System.Collections.Generic;
using System.Linq;
using System.Threading.Tasks;
using Dwellara.Shared.Protocol;
using Newtonsoft.Json.Linq;
using Xunit;
using static Dwellara.GameServer.Tests.Template.SocialTestServer;

namespace Dwellara.GameServer.Tests.Template;

/// <summary>
/// None of the figures expected here, such as 50 gold for a clan or three members at most, is set
/// in this class. They come with the server that Start returns, so a change there has to be matched
/// here.
/// </summary>
public sealed class ClanEndpointsTests
{
    /// <summary>
    /// Without a clanId the id is built from the sender's id and the server clock: account u1 at
    /// second 1000 sends CLAN_u1_1000. A test passes its own id to send one that carries another
    /// player's.
    /// </summary>
    private static Task<JObject> Create(TestServer server, Account account, string name, string? clanId = null) =>
        Send(server, account, "Clan/CreateClan", new
        {
            clanId = clanId ?? "CLAN_" + account.Id + "_" + server.Clock.Seconds, name, description = "old trees",
            visuals = new Dictionary<string, string> { ["banner"] = "red" },
        });

    /// <summary>
    /// Reads the clan of the player who sent the command, not the clan the command was about. It is
    /// "none" for a player without a clan.
    /// </summary>
    private static string ClanId(JObject reply) => (string)reply["player"]!["clanId"]!;

    [Fact]
    public async Task ACreatedClan_CostsItsResource_HasItsLeader_AndNamesAreUnique()
    {
        await using var server = await Start();
        var ann = await Player(server, "Ann");
        var bob = await Player(server, "Bob");

        var created = await Create(server, ann, "Oaks");
        AssertOk(created);
        var id = ClanId(created);
        var clan = created["dynamicData"]!["clans"]![id]!;
        Assert.Equal(("Oaks", ann.Id, "red", 1), ((string)clan["name"]!, (string)clan["leaderId"]!, (string)clan["visuals"]!["banner"]!, (int)clan["membersCount"]!));
        // A new player has 100 gold and the clan costs 50.
        Assert.Equal(100 - 50, (int)created["player"]!["resources"]!["gold"]!);

        // In turn: a taken name that differs only in case, a name the server does not accept, a
        // player who already has a clan, and an id built from Ann's id but sent by Bob. The cast
        // in the first row gives the tuples their type, which a bare null cannot.
        foreach (var (account, name, clanId, code) in new[]
                 {
                     (bob, "oaks", (string?)null, ErrorCodes.ClanCreateNameAlreadyUsed),
                     (bob, "x", null, ErrorCodes.ClanCreateInvalidName),
                     (ann, "Elms", null, ErrorCodes.ClanUserAlreadyBelongsToAClan),
                     (bob, "Elms", "CLAN_" + ann.Id + "_1", ErrorCodes.BadParameters),
                 })
        {
            var dump = server.DumpDatabase();
            AssertRefused(await Create(server, account, name, clanId), code);
            Assert.Equal(dump, server.DumpDatabase());
        }

        var cid = await Player(server, "Cid");
        // 49 is one short of the price, the closest case that must fail. It is written before the
        // dump, so the comparison covers only what the command did.
        server.Host.Database.Run(db => db.Execute("UPDATE resources SET amount = 49 WHERE id_user = $id AND resource = 'gold';", ("$id", cid.Id)));
        var before = server.DumpDatabase();
        AssertRefused(await Create(server, cid, "Pines"), ErrorCodes.ClanCreateNotEnoughResources);
        Assert.Equal(before, server.DumpDatabase());
    }

    [Fact]
    public async Task JoinFindAndInfo_FollowTheServersRecords_UpToTheMemberLimit()
    {
        await using var server = await Start();
        var ann = await Player(server, "Ann");
        var id = ClanId(await Create(server, ann, "Oaks"));
        var members = new List<Account>();
        // With Ann these two make three members, which fills the clan and leaves Dan as the one
        // too many.
        foreach (var nick in new[] { "Bob", "Cid" })
        {
            var member = await Player(server, nick);
            AssertOk(await Send(server, member, "Clan/JoinClan", new { clanId = id }));
            members.Add(member);
        }
        var dan = await Player(server, "Dan");

        var dump = server.DumpDatabase();
        AssertRefused(await Send(server, dan, "Clan/JoinClan", new { clanId = id }), ErrorCodes.ClanJoinMemberLimitReached);
        AssertRefused(await Send(server, dan, "Clan/JoinClan", new { clanId = "CLAN_nobody_1" }), ErrorCodes.ClanDoesNotExists);
        // Bob is already a member and the clan is also full. The answer names his membership, so
        // that check decides before the member limit.
        AssertRefused(await Send(server, members[0], "Clan/JoinClan", new { clanId = id }), ErrorCodes.ClanUserAlreadyBelongsToAClan);
        AssertRefused(await Send(server, dan, "Clan/GetClanInfo", new { clanId = "CLAN_nobody_1" }), ErrorCodes.ClanDoesNotExists);
        Assert.Equal(dump, server.DumpDatabase());

        // Part of the name is enough, and case is ignored: "oa" finds Oaks.
        var found = await Send(server, dan, "Clan/FindClan", new { fuzzyName = "oa" });
        Assert.Equal(new[] { id }, found["clanIds"]!.Values<string>());
        Assert.Equal(3, (int)found["dynamicData"]!["clans"]![id]!["membersCount"]!);
        // The percent sign is a wildcard in an SQL LIKE pattern. It has to be searched for as a
        // plain character, or it would match every clan.
        Assert.Empty((await Send(server, dan, "Clan/FindClan", new { fuzzyName = "%" }))["clanIds"]!);
        Assert.Empty((await Send(server, dan, "Clan/FindSuggestions"))["clanIds"]!);
        var info = await Send(server, dan, "Clan/GetClanInfo", new { clanId = id });
        // The comparison includes the order, so the members must come back as Ann, Bob, Cid, the
        // order in which they joined.
        Assert.Equal(new[] { "Ann", "Bob", "Cid" }, ((JObject)info["dynamicData"]!["clans"]![id]!["members"]!).Properties().Select(p => (string)p.Value["nick"]!));
        // Dan only looked at the clan, so his own clan is still "none".
        Assert.Equal("none", ClanId(info));
    }

    [Fact]
    public async Task AKickByANonLeader_AndAJoinWithinTheWait_AreRefused_WhileTheLeadersKickHolds()
    {
        await using var server = await Start();
        var ann = await Player(server, "Ann");
        var bob = await Player(server, "Bob");
        var cid = await Player(server, "Cid");
        var id = ClanId(await Create(server, ann, "Oaks"));
        AssertOk(await Send(server, bob, "Clan/JoinClan", new { clanId = id }));
        AssertOk(await Send(server, cid, "Clan/JoinClan", new { clanId = id }));

        var dump = server.DumpDatabase();
        // Cid really is a member, so Bob's missing rights are the only ground for refusal. The
        // stranger below is the reverse: a leader with the right, but a target outside the clan.
        AssertRefused(await Send(server, bob, "Clan/KickPlayer", new { clanId = id, memberId = cid.Id }), ErrorCodes.ClanNotEnoughtPermissions);
        AssertRefused(await Send(server, bob, "Clan/UpdateClanVisuals", new { description = "mine now" }), ErrorCodes.ClanNotEnoughtPermissions);
        AssertRefused(await Send(server, ann, "Clan/KickPlayer", new { clanId = id, memberId = "u-stranger" }), ErrorCodes.ClanNotInClan);
        Assert.Equal(dump, server.DumpDatabase());

        var kicked = await Send(server, ann, "Clan/KickPlayer", new { clanId = id, memberId = cid.Id });
        AssertOk(kicked);
        Assert.Equal(2, (int)kicked["dynamicData"]!["clans"]![id]!["membersCount"]!);

        // Expelled now: the 48-hour wait holds on the server, whatever the client says.
        server.Clock.Now = server.Clock.Now.AddHours(47);
        // Taken again because the kick has changed the database since the first dump.
        dump = server.DumpDatabase();
        var early = await Send(server, cid, "Clan/JoinClan", new { clanId = id });
        AssertRefused(early, ErrorCodes.ClanUserMustWaitAfterJoinOrBeExpelled);
        Assert.Equal(dump, server.DumpDatabase());
        // 47 hours and 1 more make exactly 48, so a join at the very end of the wait is accepted.
        server.Clock.Now = server.Clock.Now.AddHours(1);
        AssertOk(await Send(server, cid, "Clan/JoinClan", new { clanId = id }));

        // Leaving starts the 24-hour wait.
        var left = await Send(server, bob, "Clan/LeaveClan", new { clanId = id });
        AssertOk(left);
        // The clock has not moved since the command, so the leave date must equal its present
        // second.
        Assert.Equal(("none", server.Clock.Seconds), (ClanId(left), (long)left["player"]!["clanLeaveDate"]!));
        AssertRefused(await Send(server, bob, "Clan/JoinClan", new { clanId = id }), ErrorCodes.ClanUserMustWaitAfterJoinOrBeExpelled);
        // The first leave ended the membership, so a repeated one is refused and does not pass
        // silently.
        AssertRefused(await Send(server, bob, "Clan/LeaveClan", new { clanId = id }), ErrorCodes.ClanNotInClan);
    }

    [Fact]
    public async Task TheLeaderEditsTheClan_AndALeavingLeaderHandsItOn()
    {
        await using var server = await Start();
        var ann = await Player(server, "Ann");
        var bob = await Player(server, "Bob");
        var id = ClanId(await Create(server, ann, "Oaks"));
        AssertOk(await Send(server, bob, "Clan/JoinClan", new { clanId = id }));

        var edited = await Send(server, ann, "Clan/UpdateClanVisuals", new { description = "tall", visuals = new Dictionary<string, string> { ["banner"] = "blue" } });
        AssertOk(edited);
        Assert.Equal(("tall", "blue"), ((string)edited["dynamicData"]!["clans"]![id]!["description"]!, (string)edited["dynamicData"]!["clans"]![id]!["visuals"]!["banner"]!));

        AssertOk(await Send(server, ann, "Clan/LeaveClan", new { clanId = id }));
        var info = await Send(server, bob, "Clan/GetClanInfo", new { clanId = id });
        // Bob is the only member left, so the leadership can only go to him. He asks because Ann
        // is no longer in the clan.
        Assert.Equal(bob.Id, (string)info["dynamicData"]!["clans"]![id]!["leaderId"]!);
        AssertOk(await Send(server, bob, "Clan/LeaveClan", new { clanId = id }));
        // When the last member leaves, the clan goes too: its id is answered like one that never
        // existed.
        AssertRefused(await Send(server, bob, "Clan/GetClanInfo", new { clanId = id }), ErrorCodes.ClanDoesNotExists);
    }
}
