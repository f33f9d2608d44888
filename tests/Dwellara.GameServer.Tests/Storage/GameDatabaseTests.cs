/*
 * Tests the game server's SQLite storage: upgrading older schemas, concurrent writes, reads during
 * writes and after a reopening, and the permissions of the files on disk. The upgrade tests start
 * a server on a file, use SQL to take away later tables and lower user_version, and dispose of it;
 * a second server on the same folder must then bring the schema up to date with the accounts kept.
 * The two runs share only the TempFolder, so inMemory must be false there. The tests of reads and
 * writes work on server.Host.Database directly, beside the endpoints.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Threading.Tasks;
using Xunit;

namespace Dwellara.GameServer.Tests.Storage;

public sealed class GameDatabaseTests
{
    /// <summary>Takes the session tags away again, as before version 5.</summary>
    /// <summary>Takes away the template's sales, friends and clan tables (schema step 8).</summary>
    private const string WithoutSocialTables =
        "DROP TABLE template_sales; DROP TABLE template_friends; DROP TABLE template_friend_requests; DROP TABLE template_friend_gifts; " +
        "DROP TABLE template_clan_members; DROP TABLE template_clans; DROP TABLE template_clan_exits; DROP TABLE template_incremental_sales; ";

    /// <summary>
    /// The indexes are dropped before the column, because SQLite refuses to drop a column that an
    /// index uses. The closing semicolon lets other statements follow in the same batch.
    /// </summary>
    private const string WithoutSessionTags =
        "DROP INDEX users_by_session_tag; DROP INDEX users_by_current_session; ALTER TABLE users DROP COLUMN session_tag; ";

    [Fact]
    public async Task ADatabaseOfTheFirstVersion_GetsTheGoalAndQuestTables_AndKeepsItsAccounts()
    {
        using var data = new TempFolder();
        string userId;
        await using (var server = await TestServer.StartAsync(dataPath: data, inMemory: false))
        {
            userId = (await server.Register()).Id;
            // Lowering user_version makes the next start treat the file as version 1. The tables
            // must be gone to match it; with the number left at 9, the file would claim tables
            // that are missing.
            server.Host.Database.Run(db => db.Execute(WithoutSessionTags + WithoutSocialTables +
                "DROP TABLE template_objects; DROP TABLE inapp_claims; DROP TABLE video_prizes; DROP TABLE template_statistics; DROP TABLE template_progress; DROP TABLE template_quest_starts; DROP TABLE template_inbox; " +
                "DROP TABLE template_combat_log; DROP TABLE purchases; DELETE FROM quests; DELETE FROM quest_groups; DROP TABLE quests; DROP TABLE quest_groups; DROP TABLE goals; PRAGMA user_version = 1;"));
        }

        await using (var server = await TestServer.StartAsync(dataPath: data, inMemory: false))
        {
            var account = await server.Login(userId);
            var goal = await server.Call("/Goal/Reach", new { session = account.Session, goal_id = "g" });

            Assert.Equal(1, (int)goal["result"]!);
            Assert.Equal(9, server.Host.Database.Run(db => db.Scalar<long>("PRAGMA user_version;")));
            // Six template tables are dropped by name above and eight more by WithoutSocialTables,
            // so the upgrade has to bring back 14. The argument carries its own WHERE clause to
            // count them in SQLite's schema table.
            Assert.Equal(6 + 8, server.Count("sqlite_master WHERE type = 'table' AND name LIKE 'template_%'"));
            // The quest tables were dropped with their rows, so the old account must be handed its
            // first quest again.
            Assert.Equal("OFFICE.office_first_pay", (string)account.Reply["dynamicData"]!["questGroups"]!["OFFICE"]!["quests"]![0]!);
        }
    }

    [Fact]
    public async Task ADatabaseOfVersion4_KeepsOnlyTheCurrentSessions_AndTheCurrentOneStillWorks()
    {
        using var data = new TempFolder();
        string userId, current;
        await using (var server = await TestServer.StartAsync(dataPath: data, inMemory: false))
        {
            var account = await server.Register();
            userId = account.Id;
            server.Host.Database.Run(db => db.Execute(WithoutSessionTags + WithoutSocialTables + "DROP TABLE template_objects; DROP TABLE inapp_claims; DROP TABLE video_prizes; PRAGMA user_version = 4;"));
            // Sessions of version 4: bare 32 hex digits, the replaced ones kept as rows.
            current = "0123456789abcdef0123456789abcdef";
            // Adds one replaced and one current session beside the one from the registration. The
            // upgrade has to keep the row that users.current_session names and drop the others,
            // which leaves 1.
            server.Host.Database.Run(db =>
            {
                db.Execute("INSERT INTO sessions (token, id_user, created_at) VALUES ('ffffffffffffffffffffffffffffffff', $id, 1);", ("$id", userId));
                db.Execute("INSERT INTO sessions (token, id_user, created_at) VALUES ($t, $id, 2);", ("$t", current), ("$id", userId));
                db.Execute("UPDATE users SET current_session = $t WHERE id_user = $id;", ("$t", current), ("$id", userId));
            });
        }

        await using (var server = await TestServer.StartAsync(dataPath: data, inMemory: false))
        {
            Assert.Equal(1, server.Count("sessions"));
            Assert.Equal(1, (int)(await server.Call("Save/SaveData", new { session = current, data_time = "1", data_name = "Save.bytes", body = "{}" }))["result"]!);

            var login = await server.Login(userId);
            // The login has replaced the old session, so its token is refused, while the new
            // session reads the save made with the old one.
            var stale = await server.Call("Save/LoadData", new { session = current, data_name = "Save.bytes" });
            var fresh = await server.Call("Save/LoadData", new { session = login.Session, data_name = "Save.bytes" });

            Assert.Equal(1, server.Count("sessions"));
            Assert.NotEqual(1, (int)stale["result"]!);
            Assert.Equal("{}", (string)fresh["body"]!);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task WritesCommittedTogether_EachKeepItsOwnOutcome_AndAFailingOneLeavesNoTrace(bool inMemory)
    {
        await using var server = await TestServer.StartAsync(inMemory: inMemory);
        var userId = (await server.Register()).Id;
        var database = server.Host.Database;

        // The writes run at the same time on pool threads, even numbers through RunAsync and odd
        // ones through Run. Each multiple of 5 fails, 13 of the 64, and both ways meet failures:
        // 10 by RunAsync, 5 by Run.
        var writes = Enumerable.Range(0, 64).Select(i => Task.Run(async () =>
        {
            Func<Dwellara.GameServer.Storage.DbSession, int> work = db =>
            {
                db.Execute("INSERT INTO goals (id_user, goal_id, reached_at) VALUES ($id, $goal, 1);", ("$id", userId), ("$goal", "g" + i));
                // The failure comes after the insert, so a row is already written and has to be
                // undone without harming the other writes.
                if (i % 5 == 0)
                    throw new InvalidOperationException("write " + i + " fails");
                return i;
            };
            // Only the exact message of this write is caught. A failure that belongs to another
            // write, or any other error, passes on and fails the test at WhenAll.
            try
            {
                return i % 2 == 0 ? await database.RunAsync(work) : database.Run(work);
            }
            catch (InvalidOperationException e) when (e.Message == "write " + i + " fails")
            {
                return -1;
            }
        })).ToArray();
        var outcomes = await Task.WhenAll(writes);

        var stored = database.Read(db => db.Query("SELECT goal_id FROM goals ORDER BY goal_id;", r => r.GetString(0)));
        // Ids sort as text, g11 before g2, so both lists are put in the same ordinal order before
        // they are compared.
        var expected = Enumerable.Range(0, 64).Where(i => i % 5 != 0).Select(i => "g" + i).OrderBy(g => g, StringComparer.Ordinal);
        // WhenAll gives the results in task order: -1, 1, 2, 3, 4, -1, 6 and so on.
        Assert.Equal(Enumerable.Range(0, 64).Select(i => i % 5 == 0 ? -1 : i), outcomes);
        Assert.Equal(expected, stored.OrderBy(g => g, StringComparer.Ordinal));
    }

    /// <summary>
    /// A read of one statement sees the last commit, also while writes go on; a failing one leaves the next reads sound;
    /// a database opened again reads what the first one wrote; a closed one refuses.
    /// </summary>
    [Fact]
    public async Task OneStatementReads_SeeTheLastCommit_SurviveAFailure_AndAReopenedDatabase()
    {
        using var data = new TempFolder();
        const string Body = "SELECT body FROM saves WHERE id_user = $id AND data_name = $name;";
        string userId;
        await using (var server = await TestServer.StartAsync(dataPath: data, inMemory: false))
        {
            var account = await server.Register();
            userId = account.Id;
            var database = server.Host.Database;
            Assert.Null(database.ReadScalar<string>(Body, ("$id", userId), ("$name", "Save.bytes")));

            var reads = Task.Run(() =>
            {
                var seen = new List<string?>();
                for (var i = 0; i < 400; i++)
                    seen.Add(database.ReadScalar<string>(Body, ("$id", userId), ("$name", "Save.bytes")));
                return seen;
            });
            for (var n = 0; n < 40; n++)
                await server.Call("Save/SaveData", new { session = account.Session, data_time = "1", data_name = "Save.bytes", body = "{\"n\":" + n + "}" });
            var seen = await reads;

            // A read may see nothing yet or any one of the 40 bodies, but only a whole one. Which
            // it sees depends on timing, so no order is checked.
            Assert.All(seen, body => Assert.True(body is null || Enumerable.Range(0, 40).Any(n => body == "{\"n\":" + n + "}"), body));
            // The saves were awaited one by one, so the last commit is n = 39.
            Assert.Equal("{\"n\":39}", database.ReadScalar<string>(Body, ("$id", userId), ("$name", "Save.bytes")));
            // A column that does not exist makes the statement fail; the loop after it shows that
            // both ways of reading still work, and more than once.
            Assert.Throws<Microsoft.Data.Sqlite.SqliteException>(() => database.ReadScalar<string>("SELECT nope FROM saves;"));
            for (var i = 0; i < 3; i++)
            {
                Assert.Equal("{\"n\":39}", database.ReadScalar<string>(Body, ("$id", userId), ("$name", "Save.bytes")));
                Assert.Equal(1L, database.Read(db => db.Scalar<long>("SELECT COUNT(*) FROM saves;")));
            }
            // Closed here, ahead of the block's end, so that the refusal can be tested while the
            // database reference is still at hand.
            await server.Host.DisposeAsync();
            Assert.Throws<ObjectDisposedException>(() => database.ReadScalar<string>(Body, ("$id", userId), ("$name", "Save.bytes")));
        }

        await using (var reopened = await TestServer.StartAsync(dataPath: data, inMemory: false))
        {
            Assert.Equal("{\"n\":39}", reopened.Host.Database.ReadScalar<string>(Body, ("$id", userId), ("$name", "Save.bytes")));
            var login = await reopened.Login(userId);
            var load = await reopened.Call("Save/LoadData", new { session = login.Session, data_name = "Save.bytes" });
            Assert.Equal("{\"n\":39}", (string)load["body"]!);
        }
    }

    [Fact]
    public async Task ManyAccountsSavingAtOnce_EachLoadsExactlyItsOwnSave()
    {
        using var data = new TempFolder();
        await using var server = await TestServer.StartAsync(dataPath: data, inMemory: false);
        var accounts = new List<Account>();
        for (var i = 0; i < 24; i++)
            accounts.Add(await server.Register());

        // The accounts save in parallel, but each awaits its own five saves in turn, so its last
        // body has n = 4. The account at index 3 must end with {"who":3,"n":4}.
        await Task.WhenAll(accounts.Select((a, i) => Task.Run(async () =>
        {
            for (var n = 0; n < 5; n++)
                Assert.Equal(1, (int)(await server.Call("Save/SaveData", new { session = a.Session, data_time = "1", data_name = "Save.bytes", body = $"{{\"who\":{i},\"n\":{n}}}" }))["result"]!);
        })));

        for (var i = 0; i < accounts.Count; i++)
        {
            var load = await server.Call("Save/LoadData", new { session = accounts[i].Session, data_name = "Save.bytes" });
            Assert.Equal($"{{\"who\":{i},\"n\":4}}", (string)load["body"]!);
        }
    }

    [Fact]
    public async Task TheDatabaseFileAndItsFolder_AreTheServersUsersAlone()
    {
        // Windows has no Unix file modes and GetUnixFileMode throws there, so the test ends
        // without checking.
        if (OperatingSystem.IsWindows())
            return;
        using var data = new TempFolder();
        // A subfolder that the test does not create itself, named as Server:DataPath, so its mode
        // is the one the server gave it.
        var folder = Path.Combine(data, "server");
        await using var server = await TestServer.StartAsync(settings: new System.Collections.Generic.Dictionary<string, string?> { ["Server:DataPath"] = folder }, dataPath: data, inMemory: false);
        await server.Register();

        var file = Path.Combine(folder, "gameserver.db");
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(folder));
        // Owner read and write is mode 600, and the folder above is 700. SQLite keeps recent
        // commits in the -wal file, so it and -shm are held to the same mode as the database
        // itself.
        foreach (var path in new[] { file, file + "-wal", file + "-shm" })
        {
            if (File.Exists(path))
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        }
        // The loop skips missing files, so this makes sure that the -wal file was really checked.
        Assert.True(File.Exists(file + "-wal"));
    }

    [Fact]
    public async Task AnExistingDatabaseFileOthersCouldRead_IsClosedToThemWhenOpened()
    {
        if (OperatingSystem.IsWindows())
            return;
        using var data = new TempFolder();
        await using (var first = await TestServer.StartAsync(dataPath: data, inMemory: false))
            await first.Register();
        var file = Path.Combine(data, "gameserver.db");
        // C# has no octal literals, so the usual mode text is parsed in base 8: 644 lets others
        // read the file, 755 lets them list the folder.
        File.SetUnixFileMode(file, (UnixFileMode)Convert.ToInt32("644", 8));
        File.SetUnixFileMode(data, (UnixFileMode)Convert.ToInt32("755", 8));

        await using var server = await TestServer.StartAsync(dataPath: data, inMemory: false);

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(data.Path));
    }

    [Fact]
    public async Task ADatabaseOfTheFourthVersion_GetsThePremiumTables_AndKeepsItsPurchases()
    {
        using var data = new TempFolder();
        string userId;
        await using (var server = await TestServer.StartAsync(dataPath: data, inMemory: false))
        {
            userId = (await server.Register()).Id;
            // The purchase is written before the schema is taken back, as a row that the upgrade
            // must carry over.
            server.Host.Database.Run(db => db.Execute(
                "INSERT INTO purchases (transaction_id, id_user, in_app, prizes, delivered_at) VALUES ('T-old', $id, 'dwellara_no_ads', '[]', 1);" +
                "DROP TABLE template_objects; DROP TABLE inapp_claims; DROP TABLE video_prizes; " + WithoutSessionTags + WithoutSocialTables + "PRAGMA user_version = 4;", ("$id", userId)));
        }

        await using (var server = await TestServer.StartAsync(dataPath: data, inMemory: false))
        {
            var account = await server.Login(userId);
            var claim = await server.Call("User/ClaimInapp", new { session = account.Session, inApp = "dwellara_no_ads" });
            var prize = await server.Call("User/ClaimVideoPrize", new { session = account.Session });

            Assert.Equal(9, server.Host.Database.Run(db => db.Scalar<long>("PRAGMA user_version;")));
            Assert.Equal(1, (int)claim["result"]!);
            Assert.Equal(1, (int)prize["result"]!);
        }
    }

    [Fact]
    public async Task ADatabaseOfTheSixthVersion_GetsTheTemplateObjectsTable_AndKeepsItsAccounts()
    {
        using var data = new TempFolder();
        string userId;
        await using (var server = await TestServer.StartAsync(dataPath: data, inMemory: false))
        {
            userId = (await server.Register()).Id;
            // The session tags stay, since they came with version 5 and a version 6 file has them
            // already.
            server.Host.Database.Run(db => db.Execute(WithoutSocialTables + "DROP TABLE template_objects; PRAGMA user_version = 6;"));
        }

        await using (var server = await TestServer.StartAsync(dataPath: data, inMemory: false))
        {
            var account = await server.Login(userId);

            Assert.Equal(9, server.Host.Database.Run(db => db.Scalar<long>("PRAGMA user_version;")));
            // The count fails if the table is missing, so 0 shows that it was created again and is
            // empty.
            Assert.Equal(0, server.Count("template_objects"));
            Assert.Equal(userId, account.Id);
        }
    }
}
