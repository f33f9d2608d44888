/*
 * Times three calls against a game server that runs inside the benchmark process: the health
 * endpoint, a signed echo and a signed load of a stored save. Setup starts the server, registers
 * an account and stores a 2 KB save, then keeps the two JSON payloads that the signed benchmarks
 * send again and again. Both go through Post, which signs and form-encodes anew on each call, so
 * that client work is part of the measured time and allocations.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Net.Http;
using System.Threading.Tasks;
using BenchmarkDotNet.Attributes;
using Dwellara.GameServer;
using Dwellara.Shared.Protocol;
using Newtonsoft.Json.Linq;

namespace Dwellara.Benchmarks.GameServer;

/// <summary>
/// Signed calls against the game server on loopback, beside its bare GET /health as the limit of the HTTP
/// stack: one request at a time, as the game's request engine sends them.
/// </summary>
[MemoryDiagnoser]
public class GameServerBenchmarks
{
    private const string Secret = "benchmark-secret";

    private readonly CallSecuritySigner _signer = new(new FixedSigningSecret(Secret));
    private string _folder = "";
    private GameServerHost _host = null!;
    private HttpClient _http = null!;
    private string _echoData = "";
    private string _loadData = "";

    [GlobalSetup]
    public void Setup()
    {
        // The process id keeps two benchmark processes running at once out of each other's folder.
        _folder = Path.Combine(Path.GetTempPath(), "dwellara-server-bench-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        _host = GameServerHost.Start(new GameServerOptions
        {
            Settings = new Dictionary<string, string?>
            {
                ["Server:SigningSecret"] = Secret,
                ["Server:DataPath"] = _folder,
                ["Server:InMemoryDatabase"] = "true",
            },
        });
        _http = new HttpClient(new SocketsHttpHandler { UseProxy = false }) { BaseAddress = _host.BaseAddress };

        var register = Post("User/Register", Data(new JObject { ["device"] = "Bench PC", ["lang"] = "EN", ["country"] = "US", ["IDFA"] = "" }))
            .GetAwaiter().GetResult();
        var session = (string)JObject.Parse(register)["session"]!;
        var save = Data(new JObject { ["session"] = session, ["data_time"] = "1", ["data_name"] = "Save.bytes", ["body"] = new string('s', 2048) });
        // A refused save would leave SignedLoad timing an error reply, so Setup stops here
        // instead.
        if (!Post("Save/SaveData", save).GetAwaiter().GetResult().StartsWith("{\"result\":1", StringComparison.Ordinal))
            throw new InvalidOperationException("The benchmark's save was refused.");

        _echoData = Data(new JObject { ["voice"] = "ping" });
        _loadData = Data(new JObject { ["session"] = session, ["data_name"] = "Save.bytes" });
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The server is stopped before the folder goes, because the folder was handed to it as its
        // data path.
        _http.Dispose();
        _host.Stop();
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    [Benchmark(Baseline = true, Description = "GET /health (bare endpoint)")]
    public Task<string> Health() => _http.GetStringAsync("health");

    [Benchmark(Description = "signed call: echo")]
    public Task<string> SignedEcho() => Post("echo", _echoData);

    [Benchmark(Description = "signed session call: Save/LoadData (2 KB)")]
    public Task<string> SignedLoad() => Post("Save/LoadData", _loadData);

    private async Task<string> Post(string command, string data)
    {
        // The signature covers the raw JSON; the form encoder escapes it afterwards, and form
        // decoding gives back the signed text.
        using var form = new FormUrlEncodedContent(new Dictionary<string, string> { ["data"] = data, ["data2"] = _signer.Sign(data) });
        using var response = await _http.PostAsync("index.php/" + command, form).ConfigureAwait(false);
        return await response.Content.ReadAsStringAsync().ConfigureAwait(false);
    }

    /// <summary>
    /// Adds the shared fields to the caller's own object, then writes it as compact JSON. The
    /// returned string is what gets signed, so it must be sent unchanged.
    /// </summary>
    private static string Data(JObject parameters)
    {
        parameters["version"] = 0.1;
        parameters["protocol_version"] = 2;
        parameters["os"] = "ANDROID";
        parameters["time_zone_diff"] = 0;
        return parameters.ToString(Newtonsoft.Json.Formatting.None);
    }
}
