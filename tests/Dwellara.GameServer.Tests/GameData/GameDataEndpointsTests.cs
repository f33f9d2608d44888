/*
 * Checks how the server loads its game data document at start and hands it out in two ways: as a
 * bucket download and as the reply to GameData/Refresh. Tests that need special files write them
 * into a TempFolder before StartAsync, because the document is read at start and later changes on
 * disk are not picked up. Registration ties the two ways together: the crc in its reply has to be
 * the MD5 of the text the bucket route serves. The other tests cover which bucket paths get an
 * answer and which documents or folder layouts stop the start.
 */
using System.Collections.Generic;
using System.IO;
using System.Threading.Tasks;
using Dwellara.Shared.Protocol;
using Newtonsoft.Json.Linq;
using Xunit;

namespace Dwellara.GameServer.Tests.GameData;

public sealed class GameDataEndpointsTests
{
    /// <summary>
    /// Read from disk on each access, so the tests compare against the content folder's text and
    /// not against a copy that a server has written.
    /// </summary>
    private static string ContentDocument => File.ReadAllText(Path.Combine(Repository.Content, "gamedata", "gamedata.json"));

    [Fact]
    public async Task TheBucketDocument_IsTheContentDocument_AndItsMd5IsTheAnnouncedCrc()
    {
        await using var server = await TestServer.StartAsync();
        var account = await server.Register();

        using var response = await server.Http.GetAsync("bucket/gamedata.json");
        var text = await response.Content.ReadAsStringAsync();

        Assert.Equal(200, (int)response.StatusCode);
        Assert.Equal("application/json", response.Content.Headers.ContentType!.MediaType);
        // Compared as text and not as parsed JSON, because the crc is an MD5 over the text: one
        // different space or line ending would change it.
        Assert.Equal(ContentDocument, text);
        Assert.Equal(TestServer.Md5(text), (string)account.Reply["gameDataBundle"]!["crc"]!);
        // No data path was given to StartAsync, so this file was put there by the start itself.
        // Served text, stored copy and content document must be the same.
        Assert.Equal(File.ReadAllText(Path.Combine(server.DataPath, "bucket", "gamedata.json")), text);
    }

    [Fact]
    public async Task Refresh_AnswersTheDocumentsGameData_WithOrWithoutASession()
    {
        await using var server = await TestServer.StartAsync();
        var account = await server.Register();
        var document = TestServer.Parse(ContentDocument);

        // The first pass sends no session and the second a valid one; both must get the same data,
        // so a client can refresh before it has logged in.
        foreach (var parameters in new object[] { new { }, new { session = account.Session } })
        {
            var reply = await server.Call("GameData/Refresh", parameters);

            Assert.Equal(1, (int)reply["result"]!);
            // DeepEquals compares structure and values, so the reply may be formatted differently
            // from the document. The whole reply is the failure message.
            Assert.True(JToken.DeepEquals(document["gameData"], reply["gameData"]), reply.ToString());
            Assert.True(JToken.DeepEquals(document["dynamicData"], reply["dynamicData"]));
        }
    }

    [Fact]
    public async Task TheDocumentIsReadAtStart_AChangedFileIsServedOnlyAfterARestart()
    {
        using var data = new TempFolder();
        string firstCrc;
        // Both servers use the same folder and a database on file. The braces dispose the first
        // server before the second opens that folder.
        await using (var server = await TestServer.StartAsync(dataPath: data.Path, inMemory: false))
        {
            firstCrc = (string)(await server.Register()).Reply["gameDataBundle"]!["crc"]!;
            // Depends on the exact spacing in the content document. If the searched text were not
            // there, nothing would be replaced and the NotEqual check after the restart would
            // fail.
            var changed = ContentDocument.Replace("\"version\": 1", "\"version\": 2", System.StringComparison.Ordinal);
            await File.WriteAllTextAsync(Path.Combine(data.Path, "bucket", "gamedata.json"), changed);

            var served = await server.Http.GetStringAsync("bucket/gamedata.json");
            // The file on disk already says version 2 here, so an MD5 equal to the first crc shows
            // that the download comes from what was loaded at start.
            Assert.Equal(firstCrc, TestServer.Md5(served));
        }

        await using (var restarted = await TestServer.StartAsync(dataPath: data.Path, inMemory: false))
        {
            var crc = (string)(await restarted.Register()).Reply["gameDataBundle"]!["crc"]!;
            var served = await restarted.Http.GetStringAsync("bucket/gamedata.json");

            // After the restart the crc has changed, and it matches the newly served text, so the
            // announced value and the download moved together.
            Assert.NotEqual(firstCrc, crc);
            Assert.Equal(crc, TestServer.Md5(served));
            Assert.Contains("\"version\": 2", served);
        }
    }

    [Fact]
    public async Task ABucketThatHoldsFiles_IsNotSeededAgain()
    {
        using var data = new TempFolder();
        var bucket = Directory.CreateDirectory(Path.Combine(data.Path, "bucket")).FullName;
        // The registration further down must show 7 coins, taken from "initial" here. That proves
        // the server not only serves this file but also builds new players from it.
        const string Own = "{\"gameData\":{\"resources\":{\"coins\":{\"id\":\"coins\",\"initial\":7}}}}";
        await File.WriteAllTextAsync(Path.Combine(bucket, "gamedata.json"), Own);

        await using var server = await TestServer.StartAsync(dataPath: data.Path);
        var account = await server.Register();

        Assert.Equal(Own, await server.Http.GetStringAsync("bucket/gamedata.json"));
        Assert.Equal(TestServer.Md5(Own), (string)account.Reply["gameDataBundle"]!["crc"]!);
        Assert.Equal(7, (int)account.Reply["player"]!["resources"]!["coins"]!);
        // Seeding that merely added files beside the existing one would pass the text checks; the
        // count of one file rules that out.
        Assert.Single(Directory.GetFiles(bucket));
    }

    [Fact]
    public async Task OtherBucketFiles_AreServedByTheirPath()
    {
        using var data = new TempFolder();
        var images = Directory.CreateDirectory(Path.Combine(data.Path, "bucket", "images")).FullName;
        // The bucket already holds a folder before the start, so the test supplies the document
        // itself and does not rely on seeding.
        File.Copy(Path.Combine(Repository.Content, "gamedata", "gamedata.json"), Path.Combine(data.Path, "bucket", "gamedata.json"));
        await File.WriteAllBytesAsync(Path.Combine(images, "banner_01.png"), new byte[] { 0x89, 0x50, 0x4E, 0x47 });

        await using var server = await TestServer.StartAsync(dataPath: data.Path);
        using var response = await server.Http.GetAsync("bucket/images/banner_01.png");

        Assert.Equal(200, (int)response.StatusCode);
        Assert.Equal("image/png", response.Content.Headers.ContentType!.MediaType);
        // Compared as bytes because 0x89 alone is not valid UTF-8; reading the body as a string
        // would replace it and hide a difference.
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47 }, await response.Content.ReadAsByteArrayAsync());
    }

    /// <summary>
    /// Request targets that must not be answered with a file. Some climb out of the bucket, plainly
    /// or with the dots, slash or backslash percent-encoded: "/bucket/images/../../secret.txt" goes
    /// from images to bucket to the data folder, where secret.txt lies. Others stay inside but name
    /// a dot file, a folder with or without its closing slash, or a database file that is not in
    /// the bucket.
    /// </summary>
    public static TheoryData<string> SteeringPaths => new()
    {
        "/bucket/../secret.txt",
        "/bucket/%2e%2e/secret.txt",
        "/bucket/..%2fsecret.txt",
        "/bucket/..%5csecret.txt",
        "/bucket/images/../../secret.txt",
        "/bucket/%2fsecret.txt",
        "/bucket//secret.txt",
        "/bucket/.hidden",
        "/bucket/images/",
        "/bucket/images",
        "/bucket/~/secret.txt",
        "/bucket/gameserver.db",
        "/bucket/../gameserver.db",
        "/bucket/%2e%2e%2fgameserver.db",
    };

    [Theory]
    [MemberData(nameof(SteeringPaths))]
    public async Task BucketPathsThatLeaveTheFolder_AreNotFound(string target)
    {
        using var data = new TempFolder();
        Directory.CreateDirectory(Path.Combine(data.Path, "bucket", "images"));
        File.Copy(Path.Combine(Repository.Content, "gamedata", "gamedata.json"), Path.Combine(data.Path, "bucket", "gamedata.json"));
        // The dot file and secret.txt really exist, and the database is kept on file, so a 404 for
        // them means the path was refused and not just that nothing was there.
        await File.WriteAllTextAsync(Path.Combine(data.Path, "bucket", ".hidden"), "hidden");
        await File.WriteAllTextAsync(Path.Combine(data.Path, "secret.txt"), "secret");

        await using var server = await TestServer.StartAsync(dataPath: data.Path, inMemory: false);
        await server.Register();
        // Control request: it shows that RawGet reaches the bucket route, so the refusal that
        // follows is due to the target alone.
        Assert.Equal(200, (await server.RawGet("/bucket/gamedata.json")).Status);
        // HttpClient would fold ".." in its Uri before sending, turning "/bucket/../secret.txt"
        // into "/secret.txt", and the server would never see the path under test. RawGet is given
        // the target as text.
        var (status, body) = await server.RawGet(target);

        Assert.True(status is 404 or 400, $"{target}: {status}");
        // These checks also forbid an error body that repeats the requested path. "SQLite" is
        // included because a SQLite database file begins with that word.
        Assert.DoesNotContain("secret", body);
        Assert.DoesNotContain("hidden", body);
        Assert.DoesNotContain("SQLite", body);
    }

    [Fact]
    public async Task ABucketFolderHoldingTheDatabase_IsRefusedAtStart()
    {
        using var data = new TempFolder();
        File.Copy(Path.Combine(Repository.Content, "gamedata", "gamedata.json"), Path.Combine(data.Path, "gamedata.json"));

        // A bucket path of "." makes the data folder itself the bucket, so the database file would
        // lie among the downloadable files. inMemory has to be false, since otherwise there is no
        // database file to protect.
        var error = await Assert.ThrowsAsync<GameServerConfigurationException>(() =>
            TestServer.StartAsync(new Dictionary<string, string?> { ["Server:BucketPath"] = "." }, data.Path, inMemory: false));

        Assert.Contains("must not hold the database", error.Message);
    }

    /// <summary>
    /// Three stages of failure: text that is no JSON, JSON whose root is an array, and an object
    /// that has no "gameData" member. An empty "gameData" object is enough to start, as the refresh
    /// test below shows.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1,2]")]
    [InlineData("{\"resources\":{}}")]
    public async Task AnUnreadableGameDataDocument_IsRefusedAtStart(string document)
    {
        using var data = new TempFolder();
        Directory.CreateDirectory(Path.Combine(data.Path, "bucket"));
        await File.WriteAllTextAsync(Path.Combine(data.Path, "bucket", "gamedata.json"), document);

        await Assert.ThrowsAsync<GameServerConfigurationException>(() => TestServer.StartAsync(dataPath: data.Path));
    }

    [Fact]
    public async Task ARefreshDoesNotLetTheDocumentOverrideTheResult()
    {
        using var data = new TempFolder();
        Directory.CreateDirectory(Path.Combine(data.Path, "bucket"));
        // The document carries its own top-level "result" and "errorCode" beside "gameData". The
        // reply must still say 1 and None, so the document's members cannot replace the reply's
        // own.
        await File.WriteAllTextAsync(Path.Combine(data.Path, "bucket", "gamedata.json"), "{\"result\":0,\"errorCode\":5,\"gameData\":{}}");

        await using var server = await TestServer.StartAsync(dataPath: data.Path);
        var reply = await server.Call("GameData/Refresh");

        Assert.Equal(1, (int)reply["result"]!);
        Assert.Equal(ErrorCodes.None, (int)reply["errorCode"]!);
    }
}
