/*
 * Loads the game server and a minimal comparison server with the same calls and prints throughput,
 * latency and their ratio, then tests that acknowledged saves survive a killed process. RunAsync
 * starts both servers behind one interface, in this process or pinned in their own, and hands
 * their addresses to Measure, which prepares one account per client and lets Load run the clients.
 * KillCheck is independent of those servers: it starts, kills and reopens one on a separate
 * folder. The exit code is 0 when no call failed and no save was lost.
 */
using System;
using System.Collections.Concurrent;
using System.Collections.Generic;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Linq;
using System.Net;
using System.Net.Http;
using System.Net.Sockets;
using System.Text;
using System.Threading;
using System.Threading.Tasks;
using Dwellara.GameServer;
using Dwellara.Shared.Protocol;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Newtonsoft.Json.Linq;

namespace Dwellara.Benchmarks.GameServer;

/// <summary>
/// Throughput of the game server against a bare minimal-API endpoint of the same shape (form in, JSON out, saves in
/// memory) in one run, many clients at once: requests per second, p50 and p99 for the signed echo, Save/LoadData and
/// Save/SaveData, and the ratio. Then the kill check: a server process killed while saving keeps every acknowledged
/// save. Run: dotnet run -c Release --project bench/Dwellara.Benchmarks -- --server-throughput [--clients N] [--seconds S]
/// [--rounds R] [--profile CALL] [--pinned]. With --pinned (Linux, taskset) the game server and the bare endpoint run as
/// processes of their own on the same half of the processors, and the load generator on the other half.
/// </summary>
public static class ServerThroughput
{
    private const string Secret = "benchmark-secret";
    private const string SaveName = "Save.bytes";

    /// <summary>
    /// Shared by the client code here; the game servers started below are given the same secret,
    /// through settings or through the environment of a child process.
    /// </summary>
    private static readonly CallSecuritySigner Signer = new(new FixedSigningSecret(Secret));

    public static async Task<int> RunAsync(string[] args)
    {
        var clients = Option(args, "--clients", 32);
        var seconds = Option(args, "--seconds", 1);
        var rounds = Option(args, "--rounds", 11);
        var folder = Path.Combine(Path.GetTempPath(), "dwellara-throughput-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(folder);
        var pinned = Array.IndexOf(args, "--pinned") >= 0;
        try
        {
            // Both servers are disposed on leaving the try block, the bare one first, so they are
            // down before the finally block deletes the folder that holds the game server's data.
            // KillCheck uses a sibling subfolder and never touches this one.
            await using var game = pinned ? await PinnedServer.StartGame(Path.Combine(folder, "server")) : await InProcessGame.StartAsync(Path.Combine(folder, "server"));
            await using var bare = pinned ? await PinnedServer.StartBare() : (IServerUnderTest)await BareServer.StartAsync();
            if (pinned)
            {
                Console.WriteLine($"pinned: both servers on processors {PinnedServer.ServerCores}, the load generator on {PinnedServer.LoadCores}.");
                // Comes after both servers have started, and moves only the load generator; the
                // servers got their own processors from taskset.
                PinnedServer.PinThisProcess();
            }
            // --profile CALL: that call on the game server alone for the time given, for a profiler to watch.
            if (Array.IndexOf(args, "--profile") is var p and >= 0 && p + 1 < args.Length)
            {
                // Measure sends the save form for a name it does not list, so CALL should be a
                // command that accepts it, or echo or Save/LoadData. If --profile is the last
                // argument, there is no name to take and the full comparison runs.
                var alone = await Measure(game.BaseAddress, args[p + 1], clients, seconds, 1);
                Console.WriteLine(Row(args[p + 1], "game server", alone, null));
                return alone.Failures == 0 ? 0 : 1;
            }

            Console.WriteLine($"{clients} clients; per call {rounds} rounds of {seconds} s on each server, the two taking turns, after a warm-up of every path;");
            Console.WriteLine("game server on a database file (WAL, synchronous FULL); the bare endpoint keeps saves in memory.");
            Console.WriteLine("req/s, latencies and processor time per call (whole process, clients included): the round of median");
            Console.WriteLine($"throughput; ratio: the median of the rounds' game/bare throughput ratios. {Environment.ProcessorCount} processors.");
            Console.WriteLine();
            Console.WriteLine($"{"call",-16} {"server",-12} {"req/s",10} {"p50 ms",9} {"p99 ms",9} {"cpu us/req",11} {"ratio",7}");
            var ok = true;
            var scenarios = new[] { "echo", "Save/LoadData", "Save/SaveData" };
            // Every path of both servers once, so neither is measured while it is still being compiled.
            foreach (var scenario in scenarios)
            {
                await Measure(game.BaseAddress, scenario, clients, 1, 1);
                await Measure(bare.BaseAddress, scenario, clients, 1, 1);
            }
            foreach (var scenario in scenarios)
            {
                // Turns, so that whatever else the machine does falls on both alike.
                var gameRuns = new List<Result>();
                var bareRuns = new List<Result>();
                // Even rounds start with the game server, odd ones with the bare one. Each result
                // goes to its own server's list, so index i in both lists is the same round; the
                // Zip below relies on that.
                for (var round = 0; round < rounds; round++)
                {
                    if (round % 2 == 0)
                    {
                        gameRuns.Add(await Measure(game.BaseAddress, scenario, clients, seconds, 0));
                        bareRuns.Add(await Measure(bare.BaseAddress, scenario, clients, seconds, 0));
                    }
                    else
                    {
                        bareRuns.Add(await Measure(bare.BaseAddress, scenario, clients, seconds, 0));
                        gameRuns.Add(await Measure(game.BaseAddress, scenario, clients, seconds, 0));
                    }
                }
                // The two rows may come from different rounds, so the printed ratio need not be
                // their quotient. With game rounds 90, 100, 80 and bare rounds 100, 200, 90, the
                // rows show 90 and 100, but the round ratios are 0.90, 0.50 and 0.89, and their
                // median is 0.89.
                var gameResult = Median(gameRuns);
                var bareResult = Median(bareRuns);
                // Each round's two runs lie side by side in time: the median of their ratios is the least noisy figure.
                var ratio = gameRuns.Zip(bareRuns, (g, b) => g.PerSecond / b.PerSecond).OrderBy(r => r).ElementAt(rounds / 2);
                Console.WriteLine(Row(scenario, "bare", bareResult, null));
                Console.WriteLine(Row(scenario, "game server", gameResult, ratio));
                // Once false, ok stays false, so a single failed call in a measured round makes
                // the exit code 1 while the remaining scenarios still run.
                ok &= gameResult.Failures == 0 && bareResult.Failures == 0;
                if (gameResult.Failures + bareResult.Failures > 0)
                    Console.WriteLine($"  failures: game server {gameResult.Failures}, bare {bareResult.Failures}");
            }
            Console.WriteLine();
            // The &= operator does not short-circuit, so the kill check runs even after failures
            // above.
            ok &= await KillCheck(Path.Combine(folder, "killed"), clients);
            return ok ? 0 : 1;
        }
        finally
        {
            // A folder that is still in use must not replace the result, or an exception already
            // on its way, with an IOException from the cleanup.
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>A server the load is sent to.</summary>
    private interface IServerUnderTest : IAsyncDisposable
    {
        Uri BaseAddress { get; }
    }

    /// <summary>
    /// Runs the game server in this process, so its processor time is part of what Measure reads.
    /// The in-memory database setting is left out, unlike in GameServerBenchmarks.
    /// </summary>
    private sealed class InProcessGame : IServerUnderTest
    {
        private readonly GameServerHost _host;

        private InProcessGame(GameServerHost host) => _host = host;

        public Uri BaseAddress => _host.BaseAddress;

        public static async Task<IServerUnderTest> StartAsync(string data) => new InProcessGame(await GameServerHost.StartAsync(new GameServerOptions
        {
            Settings = new Dictionary<string, string?> { ["Server:SigningSecret"] = Secret, ["Server:DataPath"] = data },
        }));

        public ValueTask DisposeAsync() => _host.DisposeAsync();
    }

    /// <summary>A server in a process of its own, started under taskset on the first half of the processors.</summary>
    private sealed class PinnedServer : IServerUnderTest
    {
        private readonly Process _process;

        private PinnedServer(Process process, Uri baseAddress)
        {
            _process = process;
            BaseAddress = baseAddress;
        }

        public Uri BaseAddress { get; }

        /// <summary>
        /// Integer division, at least 1. With 8 processors it is 4: servers on 0-3, load on 4-7.
        /// With 7 it is 3: servers on 0-2, load on 3-6, so the odd one goes to the load generator.
        /// </summary>
        private static int Half => Math.Max(1, Environment.ProcessorCount / 2);

        public static string ServerCores => Half == 1 ? "0" : "0-" + (Half - 1).ToString(CultureInfo.InvariantCulture);

        public static string LoadCores => Half.ToString(CultureInfo.InvariantCulture) + "-" + (Environment.ProcessorCount - 1).ToString(CultureInfo.InvariantCulture);

        public static void PinThisProcess()
        {
            // One bit per processor: with 8 processors, bits 4 to 7 are set, which is 240.
            // Stopping below 63 keeps the shift off the sign bit of the long.
            long mask = 0;
            for (var cpu = Half; cpu < Environment.ProcessorCount && cpu < 63; cpu++)
                mask |= 1L << cpu;
            Process.GetCurrentProcess().ProcessorAffinity = (IntPtr)mask;
        }

        public static Task<IServerUnderTest> StartGame(string data) =>
            Start(new[] { typeof(GameServerHost).Assembly.Location, "--data", data }, withUrls: true);

        /// <summary>
        /// Starts this benchmark assembly a second time, with the switch that stands for
        /// RunBareServerAsync, so the bare server gets a process and processors on the same terms
        /// as the game server.
        /// </summary>
        public static Task<IServerUnderTest> StartBare() =>
            Start(new[] { typeof(ServerThroughput).Assembly.Location, BareServerSwitch }, withUrls: true);

        /// <summary>
        /// Starts dotnet under taskset on a free loopback port and returns once the server answers.
        /// The port is chosen here and passed with --urls, so the address is known without reading
        /// the child's output.
        /// </summary>
        private static async Task<IServerUnderTest> Start(string[] arguments, bool withUrls)
        {
            var port = FreePort();
            var start = new ProcessStartInfo("taskset") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            start.ArgumentList.Add("-c");
            start.ArgumentList.Add(ServerCores);
            start.ArgumentList.Add("dotnet");
            foreach (var a in arguments)
                start.ArgumentList.Add(a);
            if (withUrls)
            {
                start.ArgumentList.Add("--urls");
                start.ArgumentList.Add($"http://127.0.0.1:{port}");
            }
            start.Environment["DWELLARA_Server__SigningSecret"] = Secret;
            var process = Process.Start(start) ?? throw new InvalidOperationException("The server process did not start.");
            // Both outputs are redirected, so they must be drained: a child that fills a pipe
            // nobody reads blocks on its next write. The text itself is dropped.
            process.OutputDataReceived += (_, _) => { };
            process.ErrorDataReceived += (_, _) => { };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            var server = new PinnedServer(process, new Uri($"http://127.0.0.1:{port}/"));
            using var http = NewClient(server.BaseAddress, 1);
            // Polls every 50 ms, with up to 400 pauses, about 20 seconds of waiting. After that,
            // or as soon as the process has exited, the filter no longer matches and the
            // HttpRequestException reaches the caller. GetAsync does not throw on an error status,
            // so the bare server, which has no health route, passes with its 404.
            for (var tries = 0; ; tries++)
            {
                try
                {
                    // Any answer means it listens.
                    using var _ = await http.GetAsync("health");
                    return server;
                }
                catch (HttpRequestException) when (tries < 400 && !process.HasExited)
                {
                    await Task.Delay(50);
                }
            }
        }

        public async ValueTask DisposeAsync()
        {
            // taskset replaces itself with the command it runs, so killing this process ends the
            // server itself. Waiting for the exit makes sure it has let go of its files before
            // RunAsync deletes the folder.
            if (!_process.HasExited)
                _process.Kill();
            await _process.WaitForExitAsync();
            _process.Dispose();
        }
    }

    public const string BareServerSwitch = "--bare-server";

    /// <summary>The bare endpoint on its own, at the address after --urls, until the process is ended.</summary>
    public static async Task<int> RunBareServerAsync(string[] args)
    {
        // With no address after --urls, port 0 lets the system choose one.
        var i = Array.IndexOf(args, "--urls");
        await using var bare = await BareServer.StartAsync(i >= 0 && i + 1 < args.Length ? args[i + 1] : "http://127.0.0.1:0");
        // This delay never completes; PinnedServer ends the process by killing it.
        await Task.Delay(Timeout.Infinite);
        return 0;
    }

    /// <summary>
    /// The column widths must match those of the header line in RunAsync. A null ratio leaves its
    /// column blank, as for the bare server.
    /// </summary>
    private static string Row(string scenario, string server, Result r, double? ratio) =>
        string.Create(CultureInfo.InvariantCulture,
            $"{scenario,-16} {server,-12} {r.PerSecond,10:F0} {r.P50,9:F3} {r.P99,9:F3} {r.CpuMicroseconds,11:F0} {(ratio is { } x ? x.ToString("F2", CultureInfo.InvariantCulture) + "x" : ""),7}");

    /// <param name="CpuMicroseconds">Processor time of the whole process (clients included) per call.</param>
    private sealed record Result(double PerSecond, double P50, double P99, double CpuMicroseconds, int Failures);

    /// <summary>The round of median throughput, with the failures of all rounds.</summary>
    private static Result Median(List<Result> runs) =>
        runs.OrderBy(r => r.PerSecond).ElementAt(runs.Count / 2) with { Failures = runs.Sum(r => r.Failures) };

    /// <summary>Each client has its own account and sends one call after another for the time given.</summary>
    private static async Task<Result> Measure(Uri baseAddress, string scenario, int clients, int seconds, int warmUpSeconds)
    {
        // One connection per client, so that clients do not queue for each other's connections and
        // latency shows the server rather than the pool.
        using var http = NewClient(baseAddress, clients);
        var forms = new List<byte[]>();
        // Every client saves once, whatever the scenario: Save/LoadData needs something to load,
        // and the bare server throws on an unknown key. The forms are built and signed here, ahead
        // of the timing, so Load only sends finished bytes. Each call of Measure registers fresh
        // accounts.
        for (var i = 0; i < clients; i++)
        {
            var session = await Register(http);
            var save = Data(new JObject { ["session"] = session, ["data_time"] = "1", ["data_name"] = SaveName, ["body"] = Body(i, 0) });
            if (!(await Post(http, "Save/SaveData", Form(save))).StartsWith("{\"result\":1", StringComparison.Ordinal))
                throw new InvalidOperationException("The first save was refused.");
            forms.Add(scenario switch
            {
                "echo" => Form(Data(new JObject { ["voice"] = "ping " + i.ToString(CultureInfo.InvariantCulture) })),
                "Save/LoadData" => Form(Data(new JObject { ["session"] = session, ["data_name"] = SaveName })),
                _ => Form(save),
            });
        }

        // The warm-up's latencies and failures are discarded; only the second Load counts.
        if (warmUpSeconds > 0)
            await Load(http, scenario, forms, TimeSpan.FromSeconds(warmUpSeconds));
        // Reads this process only. With in-process servers the figure holds clients and server
        // together; with pinned servers it holds the load generator alone.
        var cpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
        var latencies = await Load(http, scenario, forms, TimeSpan.FromSeconds(seconds));
        var cpu = Process.GetCurrentProcess().TotalProcessorTime - cpuBefore;
        // Merges all clients' samples and sorts them, as the percentile lookup below needs
        // ascending order.
        var all = latencies.SelectMany(l => l.Ticks).OrderBy(t => t).ToArray();
        var failures = latencies.Sum(l => l.Failures);
        // Takes the sample at index q times the count and converts timestamp units to
        // milliseconds. With 1000 samples, p50 is index 500 and p99 index 990. The Min keeps the
        // index within the array, and no samples give 0.
        double Ms(double q) => all.Length == 0 ? 0 : all[Math.Min(all.Length - 1, (int)(q * all.Length))] * 1000.0 / TimeProvider.System.TimestampFrequency;
        return new Result(all.Length / (double)seconds, Ms(0.50), Ms(0.99), all.Length == 0 ? 0 : cpu.TotalMicroseconds / all.Length, failures);
    }

    /// <summary>
    /// What one client saw: the duration of each call in timestamp units, not milliseconds, and how
    /// many replies were not a success. Failed replies are timed too.
    /// </summary>
    private sealed record Latencies(List<long> Ticks, int Failures);

    /// <summary>
    /// Runs one loop per form, each sending its next call only after the last reply, so at most as
    /// many calls are in flight as there are clients. An exception from a call is not counted as a
    /// failure; it ends the measurement through WhenAll.
    /// </summary>
    private static async Task<Latencies[]> Load(HttpClient http, string scenario, List<byte[]> forms, TimeSpan length)
    {
        var clock = TimeProvider.System;
        // One deadline for all clients. A call begun before it is finished and counted even when
        // its reply comes later.
        var end = clock.GetTimestamp() + (long)(length.TotalSeconds * clock.TimestampFrequency);
        var tasks = forms.Select(async form =>
        {
            // Gives control back at once, so that ToArray starts all the clients instead of
            // running the first one until it has to wait.
            await Task.Yield();
            // Room for 65,536 samples up front, so the list seldom has to grow and copy itself
            // during the timing.
            var ticks = new List<long>(1 << 16);
            var failures = 0;
            while (clock.GetTimestamp() < end)
            {
                var start = clock.GetTimestamp();
                var reply = await Post(http, scenario, form);
                ticks.Add(clock.GetTimestamp() - start);
                if (!reply.StartsWith("{\"result\":1", StringComparison.Ordinal))
                    failures++;
            }
            return new Latencies(ticks, failures);
        }).ToArray();
        return await Task.WhenAll(tasks);
    }

    /// <summary>
    /// Starts the server as its own process on a database file, saves from many clients with a rising number in each
    /// body, kills the process without warning, and reads every account's save back from the file.
    /// </summary>
    private static async Task<bool> KillCheck(string folder, int clients)
    {
        var port = FreePort();
        var start = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(typeof(GameServerHost).Assembly.Location);
        start.ArgumentList.Add("--urls");
        start.ArgumentList.Add($"http://127.0.0.1:{port}");
        start.ArgumentList.Add("--data");
        start.ArgumentList.Add(folder);
        start.Environment["DWELLARA_Server__SigningSecret"] = Secret;
        using var process = Process.Start(start) ?? throw new InvalidOperationException("The server process did not start.");
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();

        var baseAddress = new Uri($"http://127.0.0.1:{port}/");
        using var http = NewClient(baseAddress, clients);
        // GetStringAsync throws on an error status, so this waits for a healthy answer, not just
        // an open port. It gives up after 200 pauses of 50 ms, about 10 seconds.
        for (var tries = 0; ; tries++)
        {
            try
            {
                await http.GetStringAsync("health");
                break;
            }
            catch (HttpRequestException) when (tries < 200)
            {
                await Task.Delay(50);
            }
        }

        // The account id is kept beside the session because the check after the restart logs in
        // again by id.
        var sessions = new List<(string Id, string Session)>();
        for (var i = 0; i < clients; i++)
        {
            var reply = JObject.Parse(await Post(http, "User/Register", Form(Data(new JObject { ["device"] = "Bench PC", ["lang"] = "EN", ["country"] = "US", ["IDFA"] = "" }))));
            sessions.Add(((string)reply["player"]!["id_user"]!, (string)reply["session"]!));
        }

        // The highest number each client has had acknowledged, written only by that client's loop.
        // Numbers start at 1, so 0 means that nothing was acknowledged.
        var acknowledged = new long[clients];
        using var stop = new CancellationTokenSource();
        var savers = Enumerable.Range(0, clients).Select(async i =>
        {
            for (long n = 1; !stop.IsCancellationRequested; n++)
            {
                var data = Data(new JObject { ["session"] = sessions[i].Session, ["data_time"] = "1", ["data_name"] = SaveName, ["body"] = Body(i, n) });
                try
                {
                    // Recorded only after the success reply has arrived, as that reply is the
                    // promise being tested. A refused save is skipped and the loop goes on with
                    // the next number.
                    if ((await Post(http, "Save/SaveData", Form(data))).StartsWith("{\"result\":1", StringComparison.Ordinal))
                        Volatile.Write(ref acknowledged[i], n);
                }
                catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
                {
                    // The connection broke, as expected when the server is killed, so this client
                    // is done.
                    return;
                }
            }
        }).ToArray();
        await Task.Delay(TimeSpan.FromSeconds(2));
        // The kill comes while the savers are still sending, so that it hits saves in progress;
        // cancelling them first would leave nothing to interrupt. The wait for the exit comes
        // before the database is reopened, and the savers are awaited before their numbers are
        // read.
        process.Kill();
        await process.WaitForExitAsync();
        stop.Cancel();
        await Task.WhenAll(savers);

        // Opens the killed server's folder again, this time in this process, so what it returns
        // can only have come from the disk.
        await using var reopened = await GameServerHost.StartAsync(new GameServerOptions
        {
            Settings = new Dictionary<string, string?> { ["Server:SigningSecret"] = Secret, ["Server:DataPath"] = folder },
        });
        using var check = NewClient(reopened.BaseAddress, 1);
        var lost = 0;
        long total = 0;
        for (var i = 0; i < clients; i++)
        {
            var login = JObject.Parse(await Post(check, "User/Login", Form(Data(new JObject { ["id_user"] = sessions[i].Id, ["lang"] = "EN", ["country"] = "US", ["IDFA"] = "" }))));
            var load = JObject.Parse(await Post(check, "Save/LoadData", Form(Data(new JObject { ["session"] = (string)login["session"]!, ["data_name"] = SaveName }))));
            var body = (string?)load["body"] ?? "";
            // The second field of the body is the save number: "save:17:3:sss" gives 17.
            var stored = body.Length == 0 ? 0 : long.Parse(body.Split(':')[1], CultureInfo.InvariantCulture);
            // An empty body passes only if nothing was acknowledged. Otherwise the whole body must
            // equal the one rebuilt from its number, which catches cut or mixed-up content, and
            // the number must not be behind. With 17 acknowledged, 18 passes, since a save can be
            // stored and its reply lost in the kill; 16 counts as lost.
            var ok = body.Length == 0 ? acknowledged[i] == 0 : body == Body(i, stored) && stored >= acknowledged[i];
            if (!ok)
                lost++;
            total += acknowledged[i];
        }
        Console.WriteLine($"kill check: {total} saves acknowledged by {clients} clients before kill -9; after restart {clients - lost} of {clients} accounts hold their last acknowledged save (or a later one){(lost == 0 ? "" : " - LOST " + lost)}");
        return lost == 0;
    }

    /// <summary>
    /// KillCheck reads the number back from the second field, so the order and the colons must
    /// stay. The client number tells one account's save from another's.
    /// </summary>
    private static string Body(int client, long n) =>
        "save:" + n.ToString(CultureInfo.InvariantCulture) + ":" + client.ToString(CultureInfo.InvariantCulture) + ":" + new string('s', 2000);

    /// <summary>
    /// The proxy is off so that loopback calls go straight to the server, and the unlimited
    /// lifetime means no connection is replaced for its age during a run.
    /// </summary>
    private static HttpClient NewClient(Uri baseAddress, int connections) =>
        new(new SocketsHttpHandler { UseProxy = false, MaxConnectionsPerServer = connections, PooledConnectionLifetime = Timeout.InfiniteTimeSpan })
        {
            BaseAddress = baseAddress,
        };

    private static async Task<string> Register(HttpClient http)
    {
        var reply = await Post(http, "User/Register", Form(Data(new JObject { ["device"] = "Bench PC", ["lang"] = "EN", ["country"] = "US", ["IDFA"] = "" })));
        return (string)JObject.Parse(reply)["session"]!;
    }

    /// <summary>
    /// The content type is set by hand because raw bytes carry none, and the form reader needs it.
    /// The status is not checked: an error's body is returned, and callers judge it by its start.
    /// </summary>
    private static async Task<string> Post(HttpClient http, string command, byte[] form)
    {
        using var content = new ByteArrayContent(form);
        content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/x-www-form-urlencoded");
        using var response = await http.PostAsync("index.php/" + command, content).ConfigureAwait(false);
        return await response.Content.ReadAsStringAsync().ConfigureAwait(false);
    }

    /// <summary>
    /// Signs the JSON before escaping, since the server sees the decoded value. Escaping turns
    /// {"a":1} into %7B%22a%22%3A1%7D, plain ASCII, so the ASCII encoding loses nothing of the
    /// data.
    /// </summary>
    private static byte[] Form(string data) =>
        Encoding.ASCII.GetBytes("data=" + Uri.EscapeDataString(data) + "&data2=" + Signer.Sign(data));

    private static string Data(JObject parameters)
    {
        parameters["version"] = 0.1;
        parameters["protocol_version"] = 2;
        parameters["os"] = "ANDROID";
        parameters["time_zone_diff"] = 0;
        return parameters.ToString(Newtonsoft.Json.Formatting.None);
    }

    /// <summary>
    /// Port 0 makes the system pick a free port. The listener is closed on return, which leaves the
    /// port for the server process to bind.
    /// </summary>
    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    /// <summary>
    /// Falls back when the name is missing or is the last argument; a value that is not a whole
    /// number throws from int.Parse.
    /// </summary>
    private static int Option(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1], CultureInfo.InvariantCulture) : fallback;
    }

    /// <summary>
    /// The bare stack: the same Kestrel and routing, one minimal-API endpoint that reads the form with the framework's
    /// reader, parses "data" and answers the same JSON; saves live in a dictionary, nothing is signed or stored.
    /// </summary>
    private sealed class BareServer : IServerUnderTest
    {
        private readonly WebApplication _app;

        private BareServer(WebApplication app, Uri baseAddress)
        {
            _app = app;
            BaseAddress = baseAddress;
        }

        public Uri BaseAddress { get; }

        public static async Task<BareServer> StartAsync(string url = "http://127.0.0.1:0")
        {
            // The empty builder brings no default configuration, logging or middleware, so Kestrel
            // and routing are added by hand.
            var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
            builder.WebHost.UseKestrelCore().ConfigureKestrel(k => k.AddServerHeader = false);
            builder.WebHost.UseUrls(url);
            builder.Services.AddRoutingCore();
            var app = builder.Build();
            // These two are captured by the handler and shared by concurrent requests, hence the
            // concurrent dictionary and the interlocked counter.
            var saves = new ConcurrentDictionary<string, string>(StringComparer.Ordinal);
            var sessions = 0;
            // The catch-all takes the rest of the path with its slashes, so "User/Register"
            // arrives as one command.
            app.MapPost("/index.php/{**command}", async (HttpContext http, string command) =>
            {
                var form = await http.Request.ReadFormAsync();
                var data = JObject.Parse(form["data"].ToString());
                _ = form["data2"].ToString();
                // "result" must stay the first property and the JSON compact, because the clients
                // recognise success by the reply's opening characters.
                var reply = command switch
                {
                    "echo" => new JObject { ["result"] = 1, ["errorCode"] = 99, ["message"] = (string?)data["voice"] },
                    "User/Register" => new JObject
                    {
                        ["result"] = 1, ["errorCode"] = 99, ["session"] = "s" + Interlocked.Increment(ref sessions).ToString(CultureInfo.InvariantCulture),
                    },
                    "Save/SaveData" => Saved(saves, data),
                    "Save/LoadData" => new JObject { ["result"] = 1, ["errorCode"] = 99, ["body"] = saves[(string)data["session"]! + "/" + (string)data["data_name"]!] },
                    _ => new JObject { ["result"] = 0, ["errorCode"] = 2 },
                };
                return Results.Text(reply.ToString(Newtonsoft.Json.Formatting.None), "application/json; charset=utf-8");
            });
            await app.StartAsync();
            // Read after the start, when port 0 has been replaced by the real port. The address is
            // made to end in exactly one slash, so that relative paths are appended to it.
            var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
            return new BareServer(app, new Uri(address.TrimEnd('/') + "/"));
        }

        /// <summary>
        /// Keyed by session and name, such as "s1/Save.bytes", so a later save replaces the earlier
        /// one and accounts stay apart.
        /// </summary>
        private static JObject Saved(ConcurrentDictionary<string, string> saves, JObject data)
        {
            saves[(string)data["session"]! + "/" + (string)data["data_name"]!] = (string)data["body"]!;
            return new JObject { ["result"] = 1, ["errorCode"] = 99 };
        }

        public async ValueTask DisposeAsync()
        {
            await _app.StopAsync();
            await _app.DisposeAsync();
        }
    }
}
