/*
 * Runs the game server inside the test process and talks to it over HTTP as a client would.
 * StartAsync builds the settings, starts the host and returns the wrapper; Register then creates
 * an account whose id and session a test can pass on in the parameters of Call. Both methods sign
 * the JSON text with the secret the server was started with. The caller must dispose the wrapper,
 * which stops the host before its data folder is removed.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Net.Http;
using System.Threading.Tasks;
using Dwellara.GameServer;
using Dwellara.Shared.Protocol;
using Newtonsoft.Json.Linq;
using Xunit;

namespace Dwellara.Tests.Server;

/// <summary>The real game server on a loopback port with an in-memory database, signing with the fixture's secret.</summary>
internal sealed class LoopbackGameServer : IAsyncDisposable
{
    private readonly string _dataPath;

    private LoopbackGameServer(GameServerHost host, string dataPath)
    {
        Host = host;
        _dataPath = dataPath;
    }

    public GameServerHost Host { get; }

    /// <summary>Starts a server over the repository's content; <paramref name="settings"/> adds to or replaces its settings.</summary>
    public static async Task<LoopbackGameServer> StartAsync(IReadOnlyDictionary<string, string?>? settings = null)
    {
        // A new GUID for each server keeps servers that run at the same time out of each other's
        // folder.
        var dataPath = Path.Combine(Path.GetTempPath(), "dwellara-loopback-tests", Guid.NewGuid().ToString("N"));
        var all = new Dictionary<string, string?>
        {
            ["Server:SigningSecret"] = ServerLinkFixture.VectorSecret,
            ["Server:DataPath"] = dataPath,
            ["Server:InMemoryDatabase"] = "true",
        };
        // Entries from the caller win over the three above. Register and Call keep signing with
        // VectorSecret, so replacing Server:SigningSecret would leave them out of step with the
        // server.
        foreach (var (key, value) in settings ?? new Dictionary<string, string?>())
            all[key] = value;
        var host = await GameServerHost.StartAsync(new GameServerOptions
        {
            ContentPath = Path.GetDirectoryName(RepositoryFiles.SettingsDirectory()),
            Settings = all,
        });
        return new LoopbackGameServer(host, dataPath);
    }

    /// <summary>A new account, registered with a signed call as the game makes it; its id, session and the whole reply.</summary>
    public async Task<(string Id, string Session, JObject Reply)> Register()
    {
        var data = "{\"device\":\"Loopback\",\"lang\":\"EN\",\"country\":\"US\",\"IDFA\":\"\",\"version\":0.1,\"protocol_version\":2,\"os\":\"ANDROID\",\"time_zone_diff\":0}";
        var signer = new CallSecuritySigner(new FixedSigningSecret(ServerLinkFixture.VectorSecret));
        using var http = new HttpClient { BaseAddress = Host.BaseAddress };
        // The signature covers the exact characters of data, so the same string is signed and
        // posted; formatting it again in between would break the match.
        using var form = new FormUrlEncodedContent(new Dictionary<string, string> { ["data"] = data, ["data2"] = signer.Sign(data) });
        using var response = await http.PostAsync("index.php/User/Register", form);
        var reply = JObject.Parse(await response.Content.ReadAsStringAsync());
        // Stops here if the server refused, so a test does not go on with a missing id or session.
        Assert.Equal(1, (int)reply["result"]!);
        return ((string)reply["player"]!["id_user"]!, (string)reply["session"]!, reply);
    }

    /// <summary>A signed call as another device of the player makes it; the reply.</summary>
    public async Task<JObject> Call(string command, object parameters)
    {
        var fields = JObject.FromObject(parameters);
        // Set after the copy, so these four values replace parameters of the same name. No session
        // is added; it has to be among the parameters.
        fields["version"] = 0.1;
        fields["protocol_version"] = 2;
        fields["os"] = "ANDROID";
        fields["time_zone_diff"] = 0;
        var data = fields.ToString(Newtonsoft.Json.Formatting.None);
        var signer = new CallSecuritySigner(new FixedSigningSecret(ServerLinkFixture.VectorSecret));
        using var http = new HttpClient { BaseAddress = Host.BaseAddress };
        using var form = new FormUrlEncodedContent(new Dictionary<string, string> { ["data"] = data, ["data2"] = signer.Sign(data) });
        // Both "User/Login" and "/User/Login" become "index.php/User/Login", without a doubled
        // slash.
        using var response = await http.PostAsync("index.php/" + command.TrimStart('/'), form);
        return JObject.Parse(await response.Content.ReadAsStringAsync());
    }

    public async ValueTask DisposeAsync()
    {
        await Host.DisposeAsync();
        try
        {
            // A folder that was never created raises DirectoryNotFoundException, which is an
            // IOException and is ignored along with files still in use.
            Directory.Delete(_dataPath, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
