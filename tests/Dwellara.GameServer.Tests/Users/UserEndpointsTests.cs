/*
 * Exercises the account calls: registering, logging in, and changing an account's nick, push
 * token, platform links and install id. Each test runs against its own TestServer, takes an id and
 * session from Register or Login, and passes that session to later calls. The session decides
 * which account a call acts on, and a new login replaces the earlier session. Results are checked
 * in the reply and, where storage matters, through row counts, direct queries, database dumps or
 * the GetPlayer extension. Dumps are taken after the setup, because registering and logging in
 * write to the database themselves.
 */
using System;
using System.Collections.Generic;
using System.Threading.Tasks;
using Dwellara.GameServer.Storage;
using Dwellara.Shared.Protocol;
using Newtonsoft.Json.Linq;
using Xunit;

namespace Dwellara.GameServer.Tests.Users;

public sealed class UserEndpointsTests
{
    /// <summary>
    /// Follows one account from registration to its next login. The id must stay the same while the
    /// session changes, and both replies must describe the same game data bundle.
    /// </summary>
    [Fact]
    public async Task Register_GivesSessionServerTimePlayerAndBundle_ThenLoginGivesANewSession()
    {
        await using var server = await TestServer.StartAsync();

        var registered = await server.Register();
        var reply = registered.Reply;

        Assert.Equal(ErrorCodes.None, (int)reply["errorCode"]!);
        Assert.True(Identifiers.IsWellFormed(registered.Id), registered.Id);
        Assert.True(Identifiers.IsWellFormedSession(registered.Session), registered.Session);
        Assert.NotEqual(registered.Id, registered.Session);
        // The cast on the next line would also accept a numeric string, so the JSON type is
        // checked separately.
        Assert.Equal(JTokenType.Integer, reply["time_reference"]!.Type);
        Assert.Equal(server.Clock.Seconds, (long)reply["time_reference"]!);
        var player = (JObject)reply["player"]!;
        Assert.Equal("Desktop Test", (string)player["device"]!);
        Assert.Equal(server.Clock.Seconds, (long)player["first_session"]!);
        Assert.Equal(0, (long)player["data_save_time"]!);
        Assert.Equal(20, (int)player["resources"]!["gems"]!); // the "initial" of the game data's "gems"
        var bundle = (JObject)reply["gameDataBundle"]!;
        Assert.Equal("gamedata.json", (string)bundle["bundleName"]!);
        // The crc field holds the MD5 of the file as it is served, so the expected value is
        // computed from a real download.
        Assert.Equal(TestServer.Md5(await server.Http.GetStringAsync("bucket/gamedata.json")), (string)bundle["crc"]!);

        // Moving the clock makes the login's time_reference differ from the registration's; a
        // value reused from the first reply would fail.
        server.Clock.Now = server.Clock.Now.AddMinutes(5);
        var login = await server.Login(registered.Id);

        Assert.True(Identifiers.IsWellFormedSession(login.Session));
        Assert.NotEqual(registered.Session, login.Session);
        Assert.Equal(server.Clock.Seconds, (long)login.Reply["time_reference"]!);
        Assert.Equal(registered.Id, (string)login.Reply["player"]!["id_user"]!);
        Assert.Equal(bundle, login.Reply["gameDataBundle"]);
        // Registering already counts as a session of the day, so a login five minutes later is not
        // the first.
        Assert.False((bool)login.Reply["first_session_of_day"]!);
    }

    [Fact]
    public async Task EveryRegistration_IssuesItsOwnRandomId()
    {
        await using var server = await TestServer.StartAsync();
        // Add returns false for an id already in the set, so a repeated id fails the loop at once.
        // The row count then shows that the 20 ids belong to 20 stored accounts.
        var ids = new HashSet<string>();

        for (var i = 0; i < 20; i++)
            Assert.True(ids.Add((await server.Register()).Id));

        Assert.Equal(20, server.Count("users"));
    }

    [Theory]
    [InlineData("0123456789abcdef0123456789abcdef")]
    [InlineData("UPPER")]
    [InlineData("")]
    [InlineData("' OR '1'='1")]
    [InlineData("0123456789abcdef0123456789abcdef' OR '1'='1")]
    public async Task Login_WithAnIdTheServerNeverIssued_IsRefused(string id)
    {
        await using var server = await TestServer.StartAsync();
        var account = await server.Register();
        // Attribute arguments must be constants, so "UPPER" is a marker that is swapped here for
        // the real id in upper case. Its refusal shows that ids are matched case-sensitively.
        if (id == "UPPER")
            id = account.Id.ToUpperInvariant();
        // The quoted ids would match the registered account if they were pasted into the SQL text.
        // The error code and the unchanged dump show that they are treated as plain values.
        var before = server.DumpDatabase();

        var reply = await server.Call("User/Login", new { id_user = id, lang = "EN", country = "US", IDFA = "" });

        Assert.Equal(0, (int)reply["result"]!);
        Assert.Equal(ErrorCodes.UnableToLoadUser, (int)reply["errorCode"]!);
        Assert.Null(reply["session"]);
        Assert.Null(reply["player"]);
        Assert.Equal(before, server.DumpDatabase());
    }

    // Times are minutes after 2025-03-14 00:00 UTC.
    [Theory]
    [InlineData(23 * 60 + 30, 24 * 60 + 30, 0, true)]
    [InlineData(23 * 60 + 30, 24 * 60 + 30, -2, false)]
    [InlineData(21 * 60 + 30, 22 * 60 + 30, 2, true)]
    [InlineData(21 * 60 + 30, 22 * 60 + 30, 0, false)]
    [InlineData(12 * 60, 36 * 60, 0, true)]
    public async Task FirstSessionOfDay_CountsDaysInThePlayersTimeZone(int lastLogin, int now, int timeZone, bool expected)
    {
        await using var server = await TestServer.StartAsync();
        var day = new DateTimeOffset(2025, 3, 14, 0, 0, 0, TimeSpan.Zero);
        // The registration is the earlier session that the login is compared with, so the clock
        // must be set before Register is called.
        server.Clock.Now = day.AddMinutes(lastLogin);
        var account = await server.Register();

        // The offset is added to both times before their dates are compared. 23:30 and 00:30 UTC
        // lie on two days at offset 0, but at -2 they become 21:30 and 22:30 of the same day.
        // 21:30 and 22:30 UTC share a day at offset 0, but at +2 they become 23:30 and 00:30.
        server.Clock.Now = day.AddMinutes(now);
        var login = await server.Login(account.Id, timeZone);

        Assert.Equal(expected, (bool)login.Reply["first_session_of_day"]!);
    }

    /// <summary>
    /// A login must end the earlier session both in the database and in whatever the server
    /// remembers from earlier calls. The old session then gets the "another device" code instead of
    /// the "not found" code that an unknown session gets.
    /// </summary>
    [Fact]
    public async Task ASessionOfAnEarlierLogin_IsGone_HeldByAnotherDevice_AndActsOnNothing()
    {
        await using var server = await TestServer.StartAsync();
        var first = await server.Register();
        // Used once, so the server knows it without asking the database.
        Assert.Equal(1, (int)(await server.Call("User/UpdateNick", new { session = first.Session, nick = "First" }))["result"]!);
        var second = await server.Login(first.Id);
        var before = server.DumpDatabase();

        // The old session is absent from the whole dump, not just from the sessions table, where
        // only the new one remains.
        Assert.DoesNotContain(first.Session, before, System.StringComparison.Ordinal);
        Assert.Equal(1, server.Count("sessions"));

        var stale = await server.Call("User/UpdateNick", new { session = first.Session, nick = "Stale" });

        Assert.Equal(0, (int)stale["result"]!);
        Assert.Equal(ErrorCodes.ResultSessionAnotherDevice, (int)stale["errorCode"]!);
        Assert.Null(stale["player"]);
        Assert.Equal(before, server.DumpDatabase());

        // The refused call must not disturb the session that replaced it.
        var current = await server.Call("User/UpdateNick", new { session = second.Session, nick = "Current" });
        Assert.Equal("Current", (string)current["player"]!["nick"]!);
    }

    /// <summary>
    /// Commands that must check the session before anything else. A new command that acts on the
    /// caller's account belongs in this list.
    /// </summary>
    public static TheoryData<string> SessionBoundCommands => new()
    {
        "User/UpdateNick", "User/UpdateToken", "User/CheckLink", "User/UpdateLink", "User/ResolveAttribution", "Save/SaveData", "Save/LoadData",
    };

    [Theory]
    [MemberData(nameof(SessionBoundCommands))]
    public async Task SessionBoundCommand_WithoutAKnownSession_IsRefused_AndChangesNothing(string command)
    {
        await using var server = await TestServer.StartAsync();
        var account = await server.Register();
        var before = server.DumpDatabase();
        // One set of parameters covers what the different commands read. Both id keys name the
        // registered account, so a mismatch between id and session is not what causes the refusal.
        var parameters = new Dictionary<string, object>
        {
            ["nick"] = "Nobody", ["id_user"] = account.Id, ["idUser"] = account.Id, ["token"] = "t", ["id"] = "G-1", ["socialNetwork"] = "GooglePlay",
            ["appsflyer_id"] = "af", ["data_time"] = "1", ["data_name"] = "Save.bytes", ["body"] = "{}",
        };

        // Null stands for leaving the key out. The account's own id is tried because knowing an id
        // must not be enough to act on the account, and 12 covers a value that is not a string.
        foreach (var session in new object?[] { null, "", "0123456789abcdef0123456789abcdef", "'; DROP TABLE users; --", account.Id, 12 })
        {
            // A copy for each attempt keeps the session of one attempt out of the next.
            var call = new Dictionary<string, object>(parameters);
            if (session != null)
                call["session"] = session;

            var reply = await server.Call(command, call);

            Assert.Equal(0, (int)reply["result"]!);
            Assert.Equal(ErrorCodes.ResultSessionNotFound, (int)reply["errorCode"]!);
        }
        // Compared once after the loop, so it covers all the attempts together, including the one
        // that carries SQL.
        Assert.Equal(before, server.DumpDatabase());
    }

    /// <summary>
    /// Nicks are trimmed before they are stored and compared without regard to case. "  Ada  " is
    /// stored as "Ada", which blocks "ADA" for the second account, yet the first account may change
    /// its own to "ada" because its own nick does not count as taken.
    /// </summary>
    [Fact]
    public async Task UpdateNick_SetsTheNick_RefusesOneAnotherAccountUses()
    {
        await using var server = await TestServer.StartAsync();
        var a = await server.Register();
        var b = await server.Register();

        var set = await server.Call("User/UpdateNick", new { session = a.Session, nick = "  Ada  " });
        var taken = await server.Call("User/UpdateNick", new { session = b.Session, nick = "ADA" });
        var again = await server.Call("User/UpdateNick", new { session = a.Session, nick = "ada" });

        Assert.Equal(1, (int)set["result"]!);
        Assert.Equal("Ada", (string)set["player"]!["nick"]!);
        Assert.Equal(a.Id, (string)set["player"]!["id_user"]!);
        Assert.Equal(ErrorCodes.UsedOrInvalidNick, (int)taken["errorCode"]!);
        Assert.Equal(1, (int)again["result"]!);
        // Reads the column directly to show that the refused account still has its empty nick.
        Assert.Equal("", (string)server.Host.Database.Run(db => db.Scalar<string>("SELECT nick FROM users WHERE id_user = $id;", ("$id", b.Id)))!);
    }

    /// <summary>
    /// The cases are an empty nick, one that trimming leaves empty, one of 25 letters, which is too
    /// long, and one with a control character. They share their code with a nick that is already
    /// taken.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("abcdefghijklmnopqrstuvwxy")]
    [InlineData("a\u0001b")]
    public async Task UpdateNick_InvalidNick_IsRefused(string nick)
    {
        await using var server = await TestServer.StartAsync();
        var account = await server.Register();

        var reply = await server.Call("User/UpdateNick", new { session = account.Session, nick });

        Assert.Equal(ErrorCodes.UsedOrInvalidNick, (int)reply["errorCode"]!);
        Assert.Equal("", (string)server.Host.Services.GetPlayer(account.Id)["nick"]!);
    }

    /// <summary>
    /// The session selects the account, and id_user has to agree with it. The second call pairs the
    /// first account's id with the second account's session, so neither account may receive
    /// "tok-b".
    /// </summary>
    [Fact]
    public async Task UpdateToken_StoresTheTokenOfTheSessionsAccount_AndRefusesAnotherAccountsId()
    {
        await using var server = await TestServer.StartAsync();
        var a = await server.Register();
        var b = await server.Register();

        var own = await server.Call("User/UpdateToken", new { id_user = a.Id, session = a.Session, platform = "ANDROID", token = "tok-a", language = "EN" });
        var foreign = await server.Call("User/UpdateToken", new { id_user = a.Id, session = b.Session, platform = "ANDROID", token = "tok-b", language = "EN" });

        Assert.Equal(1, (int)own["result"]!);
        Assert.Equal(ErrorCodes.BadParameters, (int)foreign["errorCode"]!);
        Assert.Equal("tok-a", PushToken(server, a.Id));
        Assert.Null(PushToken(server, b.Id));
    }

    /// <summary>
    /// The session belongs to one account and idUser names the other. The mismatch is refused
    /// before a link is made for either of them.
    /// </summary>
    [Fact]
    public async Task UpdateLink_ForAnotherAccount_IsRefused_AndLinksNothing()
    {
        await using var server = await TestServer.StartAsync();
        var a = await server.Register();
        var b = await server.Register();

        var reply = await server.Call("User/UpdateLink", Link(b.Session, a.Id, "G-1"));

        Assert.Equal(0, (int)reply["result"]!);
        Assert.Equal(ErrorCodes.BadParameters, (int)reply["errorCode"]!);
        Assert.Null(reply["player"]);
        Assert.Equal(0, server.Count("social_links"));
    }

    /// <summary>
    /// The same check runs before and after linking, so its answer must change from "does not
    /// exist" to the account that now holds the link.
    /// </summary>
    [Fact]
    public async Task CheckLink_ThenUpdateLink_LinksThePlatformAccountToTheSessionsAccount()
    {
        await using var server = await TestServer.StartAsync();
        var a = await server.Register();

        var unknown = await server.Call("User/CheckLink", new { session = a.Session, id = "G-1" });
        var linked = await server.Call("User/UpdateLink", Link(a.Session, a.Id, "G-1"));
        var known = await server.Call("User/CheckLink", new { session = a.Session, id = "G-1" });

        Assert.Equal(ErrorCodes.SocialNetworkLinkDoesNotExist, (int)unknown["errorCode"]!);
        Assert.Equal(1, (int)linked["result"]!);
        var link = linked["player"]!["social_network_data"]!["GooglePlay"]!;
        Assert.Equal("G-1", (string)link["id"]!);
        Assert.Equal("GooglePlay", (string)link["social_network"]!);
        Assert.Equal("Ada L", (string)link["real_name"]!);
        Assert.Equal(1, (int)known["result"]!);
        Assert.Equal(a.Id, (string)known["player"]!["id_user"]!);
    }

    /// <summary>
    /// A platform account belongs to at most one game account, and forceOverride does not lift that
    /// rule. The reply is searched for the holder's id so that a refusal does not reveal who holds
    /// the link.
    /// </summary>
    [Fact]
    public async Task APlatformAccountLinkedToAnotherAccount_GivesAlreadyExists_AndNeverThatAccountsRecord()
    {
        await using var server = await TestServer.StartAsync();
        var a = await server.Register();
        var b = await server.Register();
        // This link is part of the setup and must precede the dump; the "already exists" answers
        // below depend on it.
        await server.Call("User/UpdateLink", Link(b.Session, b.Id, "G-B"));
        var before = server.DumpDatabase();

        var check = await server.Call("User/CheckLink", new { session = a.Session, id = "G-B" });
        var steal = await server.Call("User/UpdateLink", Link(a.Session, a.Id, "G-B", forceOverride: true));

        foreach (var reply in new[] { check, steal })
        {
            Assert.Equal(0, (int)reply["result"]!);
            Assert.Equal(ErrorCodes.SocialNetworkLinkAlreadyExists, (int)reply["errorCode"]!);
            Assert.DoesNotContain(b.Id, reply.ToString());
            Assert.Null(reply["player"]);
        }
        Assert.Equal(before, server.DumpDatabase());
    }

    /// <summary>
    /// forceOverride governs only the account's own link to a network. Without it the second id is
    /// refused and G-1 stays; with it G-2 takes its place.
    /// </summary>
    [Theory]
    [InlineData(false, "G-1")]
    [InlineData(true, "G-2")]
    public async Task ReplacingTheAccountsOwnLink_NeedsForceOverride(bool forceOverride, string expectedLink)
    {
        await using var server = await TestServer.StartAsync();
        var a = await server.Register();
        await server.Call("User/UpdateLink", Link(a.Session, a.Id, "G-1"));

        var reply = await server.Call("User/UpdateLink", Link(a.Session, a.Id, "G-2", forceOverride));

        Assert.Equal(forceOverride ? 1 : 0, (int)reply["result"]!);
        Assert.Equal(expectedLink, (string)server.Host.Services.GetPlayer(a.Id)["social_network_data"]!["GooglePlay"]!["id"]!);
    }

    /// <summary>
    /// A platform id that is already held does not make registration fail. The second call still
    /// creates a separate account, only without the link, so a single row remains in social_links.
    /// </summary>
    [Fact]
    public async Task RegisteringWhileSignedIn_LinksThePlatformAccount_UnlessAnotherAccountHoldsIt()
    {
        await using var server = await TestServer.StartAsync();

        var first = await server.Register(new { device = "D", lang = "EN", country = "US", IDFA = "", socialNetworkId = "G-9", socialNetwork = "GooglePlay" });
        var second = await server.Register(new { device = "D", lang = "EN", country = "US", IDFA = "", socialNetworkId = "G-9", socialNetwork = "GooglePlay" });

        Assert.Equal("G-9", (string)first.Reply["player"]!["social_network_data"]!["GooglePlay"]!["id"]!);
        Assert.NotEqual(first.Id, second.Id);
        Assert.Empty((JObject)second.Reply["player"]!["social_network_data"]!);
        Assert.Equal(1, server.Count("social_links"));
    }

    [Fact]
    public async Task ResolveAttribution_StoresTheInstallIdOnTheSessionsAccount()
    {
        await using var server = await TestServer.StartAsync();
        var a = await server.Register();

        var reply = await server.Call("User/ResolveAttribution", new { session = a.Session, appsflyer_id = "af-123", resolve_test_ab = 1 });

        Assert.Equal(1, (int)reply["result"]!);
        Assert.Equal("af-123", (string)reply["player"]!["appsflyer_id"]!);
        // Reads the account again from the store, since the reply alone would not show that the id
        // was saved.
        Assert.Equal("af-123", (string)server.Host.Services.GetPlayer(a.Id)["appsflyer_id"]!);
    }

    /// <summary>
    /// Builds the parameters of User/UpdateLink. idUser is the game account and id the platform
    /// account; passing a session and an idUser of different accounts produces the mismatch case.
    /// </summary>
    private static Dictionary<string, object> Link(string session, string idUser, string id, bool forceOverride = false) => new()
    {
        ["session"] = session, ["id"] = id, ["idUser"] = idUser, ["socialNetwork"] = "GooglePlay",
        ["realName"] = "Ada L", ["email"] = "ada@example.test", ["extra"] = "", ["forceOverride"] = forceOverride,
    };

    /// <summary>
    /// Reads the token from the table, and gives null for an account that has not stored one.
    /// </summary>
    private static string? PushToken(TestServer server, string userId) =>
        server.Host.Database.Run(db => db.Scalar<string>("SELECT push_token FROM users WHERE id_user = $id;", ("$id", userId)));
}

/// <summary>
/// Lets tests read an account without a session or a call to the server, so that looking at it does
/// not go through the code under test for logins and sessions.
/// </summary>
internal static class PlayerLookup
{
    /// <summary>The account record as the server would send it.</summary>
    public static JObject GetPlayer(this IServiceProvider services, string userId)
    {
        var store = (UserStore)services.GetService(typeof(UserStore))!;
        // Writing the record with the server's own ReplyWriter and parsing it again gives tests
        // the same key names as in a reply.
        return JObject.Parse(GameServer.Calls.ReplyWriter.ToText(store.GetPlayer(userId)));
    }
}
