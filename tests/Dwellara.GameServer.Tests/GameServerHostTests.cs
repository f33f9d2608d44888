/*
 * Checks the life of a server host: starting, stopping, restarting, which settings win, what it
 * writes to the data folder and which bad input stops the start. Most tests go through TestServer;
 * those about switches, setting order or the shipped secret call GameServerHost.StartAsync
 * directly to control its options. Calls to the server are form posts in which "data" carries the
 * parameters and "data2" their signature, so client and host have to use the same secret.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Net.Http;
using System.Text.Json;
using System.Threading.Tasks;
using Dwellara.Shared.Protocol;
using Xunit;

namespace Dwellara.GameServer.Tests;

public sealed class GameServerHostTests
{
    [Fact]
    public async Task AnEmbeddedServer_ListensOnAFreeLoopbackPort_AndStopsForGood()
    {
        // Two servers run side by side to show that each gets its own port and that stopping one
        // leaves the other running.
        await using var first = await TestServer.StartAsync();
        await using var second = await TestServer.StartAsync();
        var address = first.Host.BaseAddress;

        Assert.Equal("127.0.0.1", address.Host);
        Assert.NotEqual(0, address.Port);
        Assert.NotEqual(address.Port, second.Host.BaseAddress.Port);
        // Relative addresses such as "health" and "bucket/" are resolved against this one, and Uri
        // drops whatever follows the last slash of its base.
        Assert.EndsWith("/", address.AbsoluteUri);
        Assert.Equal(new Uri(address, "bucket/"), first.Host.BucketAddress);
        Assert.Equal("ok", await first.Http.GetStringAsync("health"));

        await first.Host.StopAsync();
        // A second stop must do nothing and not throw; the "await using" above also disposes the
        // host after it has been stopped.
        await first.Host.StopAsync();
        await Assert.ThrowsAsync<HttpRequestException>(() => first.Http.GetStringAsync("health"));
        Assert.Equal("ok", await second.Http.GetStringAsync("health"));
    }

    [Fact]
    public async Task TheDatabaseFile_KeepsAccountsAndSavesAcrossRestarts()
    {
        using var data = new TempFolder();
        string id;
        // The block ends before the restart, so the first server has let go of the database file
        // when the second one opens it.
        await using (var server = await TestServer.StartAsync(dataPath: data.Path, inMemory: false))
        {
            var account = await server.Register();
            id = account.Id;
            await server.Call("Save/SaveData", new { session = account.Session, data_time = "1", data_name = "Save.bytes", body = "{\"kept\":true}" });
        }

        Assert.True(File.Exists(Path.Combine(data.Path, "gameserver.db")));
        await using (var restarted = await TestServer.StartAsync(dataPath: data.Path, inMemory: false))
        {
            // Only the account id is carried over. The save is read with the session of this new
            // login, so it has to be stored under the account and not under the session that wrote
            // it.
            var login = await restarted.Login(id);
            var loaded = await restarted.Call("Save/LoadData", new { session = login.Session, data_name = "Save.bytes" });

            Assert.Equal("{\"kept\":true}", (string)loaded["body"]!);
        }
    }

    [Fact]
    public async Task TheInMemoryDatabase_WritesNoDatabaseFile()
    {
        await using var server = await TestServer.StartAsync();
        await server.Register();

        Assert.False(File.Exists(Path.Combine(server.DataPath, "gameserver.db")));
        // Only the database is kept in memory; the bucket is still seeded on disk.
        Assert.True(File.Exists(Path.Combine(server.DataPath, "bucket", "gamedata.json")));
    }

    [Fact]
    public async Task CommandLineSwitches_SetTheDataFolderAndTheAddress()
    {
        using var data = new TempFolder();
        // DefaultUrls holds an unusable port on purpose: if it were used in place of the --urls
        // switch, the start would fail. Port 0 lets the system choose a free one.
        await using var host = await GameServerHost.StartAsync(new GameServerOptions
        {
            ContentPath = Repository.Content,
            Args = new[] { "--data", data.Path, "--urls", "http://127.0.0.1:0", "--Server:InMemoryDatabase", "true" },
            DefaultUrls = "http://127.0.0.1:not-a-port",
        });

        Assert.Equal("127.0.0.1", host.BaseAddress.Host);
        // GetFullPath on both sides keeps a mere difference in spelling from failing the
        // comparison.
        Assert.Equal(Path.GetFullPath(data.Path), Path.GetFullPath(host.Settings.DataPath));
        Assert.True(File.Exists(Path.Combine(data.Path, "bucket", "gamedata.json")));
    }

    [Fact]
    public async Task CallerSettings_WinOverTheSwitches()
    {
        using var fromSwitch = new TempFolder();
        using var fromSettings = new TempFolder();
        // The switch and the settings each name a different folder. The bucket folder is created
        // only in the one that wins, so looking for it on disk shows which source was used.
        await using var host = await GameServerHost.StartAsync(new GameServerOptions
        {
            ContentPath = Repository.Content,
            Args = new[] { "--data", fromSwitch.Path },
            Settings = new Dictionary<string, string?> { ["Server:DataPath"] = fromSettings.Path, ["Server:InMemoryDatabase"] = "true" },
        });

        Assert.True(Directory.Exists(Path.Combine(fromSettings.Path, "bucket")));
        Assert.False(Directory.Exists(Path.Combine(fromSwitch.Path, "bucket")));
    }

    /// <summary>
    /// The client settings hold the secret enciphered together with its key, the server settings
    /// hold it in plain form. Changing one file without the other would make the signatures of the
    /// two sides differ.
    /// </summary>
    [Fact]
    public void TheShippedServerSecret_IsTheSecretTheClientDeciphers()
    {
        var settings = Path.Combine(Repository.Content, "settings");
        using var client = JsonDocument.Parse(File.ReadAllText(Path.Combine(settings, "client.json")));
        using var server = JsonDocument.Parse(File.ReadAllText(Path.Combine(settings, "server.json")));
        var section = client.RootElement.GetProperty("Client");

        var deciphered = StringCipher.Decrypt(section.GetProperty("SigningHash").GetString()!, section.GetProperty("SigningKey").GetString()!);

        Assert.Equal(deciphered, server.RootElement.GetProperty("Server").GetProperty("SigningSecret").GetString());
    }

    [Fact]
    public async Task WithoutSecretOverrides_TheServerChecksWithTheShippedSecret()
    {
        using var data = new TempFolder();
        await using var host = await GameServerHost.StartAsync(new GameServerOptions
        {
            ContentPath = Repository.Content,
            Settings = new Dictionary<string, string?> { ["Server:DataPath"] = data.Path, ["Server:InMemoryDatabase"] = "true" },
        });
        using var http = new HttpClient { BaseAddress = host.BaseAddress };
        // Despite its name, this local is sent as the field "data"; the field "data2" takes the
        // signature made over exactly this text.
        var data2 = TestServer.Data(new { voice = "v" });

        // The secret is passed to Sign explicitly because this host was started without TestServer
        // and uses what the content settings give it. A result of 1 means that both agree.
        using var form = new FormUrlEncodedContent(new Dictionary<string, string> { ["data"] = data2, ["data2"] = TestServer.Sign(data2, "ea9baa5a656eb8659b3426419fdaa7b0") });
        var reply = TestServer.Parse(await (await http.PostAsync("index.php/echo", form)).Content.ReadAsStringAsync());

        Assert.Equal(1, (int)reply["result"]!);
    }

    [Fact]
    public async Task NoSecretSessionOrAdvertisingIdReachesTheLog()
    {
        await using var server = await TestServer.StartAsync();
        var account = await server.Register(new { device = "D", lang = "EN", country = "US", IDFA = "idfa-very-private" });
        var login = await server.Login(account.Id);
        await server.Call("User/UpdateNick", new { session = account.Session, nick = "x" });
        // A call with a wrong signature is included so that the log lines of a refused request are
        // searched too.
        await server.Post("User/Register", TestServer.Data(new { device = "D" }), "bad");
        await server.Call("User/UpdateToken", new { session = login.Session, token = "push-token-private", platform = "ANDROID", language = "EN" });

        var log = server.Logs.All;
        // An empty log would pass the search below without proving anything.
        Assert.NotEmpty(log);
        foreach (var secret in new[] { TestServer.Secret, account.Session, login.Session, "idfa-very-private", "push-token-private" })
            Assert.DoesNotContain(secret, log);
        // The settings' text form is checked as well, since it may end up in a log line or a
        // message.
        Assert.DoesNotContain(TestServer.Secret, server.Host.Settings.ToString());
    }

    /// <summary>
    /// The value "10" is a proper number and still refused, so the size is checked for its range
    /// and not only for its format. "many" is no number, and the last three put a slash or ".."
    /// where a plain name is expected.
    /// </summary>
    [Theory]
    [InlineData("Server:MaxRequestBytes", "10")]
    [InlineData("Server:MaxRequestBytes", "many")]
    [InlineData("Server:EntryPoint", "in/dex")]
    [InlineData("Server:BucketRoute", "..")]
    [InlineData("Server:GameDataName", "../gamedata.json")]
    public async Task ABadSetting_StopsTheStartWithAClearError(string key, string value)
    {
        var error = await Assert.ThrowsAsync<GameServerConfigurationException>(() =>
            TestServer.StartAsync(new Dictionary<string, string?> { [key] = value }));

        // The part after the colon must appear in the message, for example "MaxRequestBytes" for
        // "Server:MaxRequestBytes", so the reader learns which setting to correct.
        Assert.Contains(key.Split(':')[1], error.Message);
    }

    [Fact]
    public async Task AContentFolderWithoutSettings_StopsTheStart()
    {
        // The folder is empty, so the start has to stop at the missing settings and must not go on
        // with defaults.
        using var folder = new TempFolder();

        var error = await Assert.ThrowsAsync<GameServerConfigurationException>(() =>
            GameServerHost.StartAsync(new GameServerOptions { ContentPath = folder.Path }));

        Assert.Contains("settings", error.Message);
    }

    [Fact]
    public async Task ADifferentEntryPoint_MovesTheCallsAndTheSaveCopies()
    {
        await using var server = await TestServer.StartAsync(new Dictionary<string, string?> { ["Server:EntryPoint"] = "game" });
        var data = TestServer.Data(new { voice = "v" });
        using var form = new FormUrlEncodedContent(new Dictionary<string, string> { ["data"] = data, ["data2"] = TestServer.Sign(data) });

        // The entry point replaces "index" in the address: the same signed form is answered at
        // game.php and gets 404 at the old place.
        using var moved = await server.Http.PostAsync("game.php/echo", form);
        using var old = await server.Http.PostAsync("index.php/echo", form);

        Assert.Equal(200, (int)moved.StatusCode);
        Assert.Equal(404, (int)old.StatusCode);

        // The copy's folder levels skip as many characters of the id as the entry point has (4 for "game").
        var account = await server.Register(entry: "game.php/");
        await server.Send("Save/SaveData", Signed(new { session = account.Session, data_time = "1", data_name = "Save.bytes", body = "{}" }), "game.php/");
        // For an id beginning "01234567", t begins "4567" and the folders are 4/45/456/4567,
        // followed by the whole id.
        var t = account.Id[4..];
        using var copy = await server.Http.GetAsync($"bucket/game/user_data/{t[..1]}/{t[..2]}/{t[..3]}/{t[..4]}/{account.Id}/Save.bytes");
        Assert.Equal("{}", await copy.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// The parameters are turned into text once and that text is both signed and sent; a signature
    /// over any other text would not match.
    /// </summary>
    private static FormUrlEncodedContent Signed(object parameters)
    {
        var data = TestServer.Data(parameters);
        return new FormUrlEncodedContent(new Dictionary<string, string> { ["data"] = data, ["data2"] = TestServer.Sign(data) });
    }
}
