/*
 * Gives the tests a running game server whose settings, clock, log and data folder they control,
 * along with the helpers those need. StartAsync lays the test's settings over the defaults, starts
 * the host and wraps it in a TestServer. Call and Login go through Data, Sign, Post and Send;
 * Register signs its own form so that it can choose the entry path. The clock and the log
 * collector handed to the host are the very objects the test holds, so moving Clock.Now changes
 * the server's time at once. Dispose the server before the folder it works in.
 */
using System;
using System.Collections.Concurrent;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Net.Http;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using System.Threading.Tasks;
using Dwellara.GameServer.Storage;
using Microsoft.Extensions.Logging;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Xunit;

namespace Dwellara.GameServer.Tests;

/// <summary>A real game server on a free loopback port with an in-memory database, and a client that signs like the game.</summary>
internal sealed class TestServer : IAsyncDisposable
{
    public const string Secret = "test-secret-0123456789abcdef";

    /// <summary>
    /// True when StartAsync made the folder itself. A folder passed in belongs to the caller and
    /// survives DisposeAsync, which is what lets a second server start on the same data.
    /// </summary>
    private readonly bool _ownsData;

    private TestServer(GameServerHost host, string dataPath, bool ownsData, ManualClock clock, CapturingLoggerProvider logs)
    {
        _ownsData = ownsData;
        Host = host;
        DataPath = dataPath;
        Clock = clock;
        Logs = logs;
        Http = new HttpClient { BaseAddress = host.BaseAddress };
    }

    public GameServerHost Host { get; }

    public HttpClient Http { get; }

    public string DataPath { get; }

    public ManualClock Clock { get; }

    public CapturingLoggerProvider Logs { get; }

    /// <summary>
    /// Pass a data path and inMemory: false to keep data across a restart; with neither, the server
    /// gets a new folder of its own and leaves nothing behind.
    /// </summary>
    public static async Task<TestServer> StartAsync(IDictionary<string, string?>? settings = null, string? dataPath = null, bool inMemory = true)
    {
        var ownsData = dataPath is null;
        dataPath ??= NewDataFolder();
        var all = new Dictionary<string, string?>
        {
            ["Server:SigningSecret"] = Secret,
            ["Server:DataPath"] = dataPath,
            ["Server:InMemoryDatabase"] = inMemory ? "true" : "false",
        };
        // The test's settings come last and win over the defaults. A test that replaces the
        // signing secret must also pass it to Sign, which otherwise keeps using Secret.
        foreach (var (key, value) in settings ?? new Dictionary<string, string?>())
            all[key] = value;

        // A fixed start makes time-dependent results the same on each run. The clock stands still
        // until a test sets it.
        var clock = new ManualClock(new DateTimeOffset(2025, 3, 14, 12, 0, 0, TimeSpan.Zero));
        var logs = new CapturingLoggerProvider();
        GameServerHost host;
        try
        {
            host = await StartHost(all, clock, logs);
        }
        catch when (ownsData)
        {
            // The start failed, so there is no TestServer whose disposal would remove the folder.
            // The filter on the catch leaves a caller's folder alone.
            TempFolder.Delete(dataPath);
            throw;
        }
        return new TestServer(host, dataPath, ownsData, clock, logs);
    }

    private static Task<GameServerHost> StartHost(IReadOnlyDictionary<string, string?> settings, ManualClock clock, CapturingLoggerProvider logs) =>
        GameServerHost.StartAsync(new GameServerOptions
        {
            ContentPath = Repository.Content,
            Settings = settings,
            Clock = clock,
            ConfigureLogging = logging =>
            {
                // Lowers the level to Trace and lets the lines through to the collector, so a test
                // can also search what a normal log level would hide.
                logging.SetMinimumLevel(LogLevel.Trace);
                logging.AddFilter((_, _) => true);
                logging.AddProvider(logs);
            },
        });

    public static string NewDataFolder()
    {
        var path = Path.Combine(Path.GetTempPath(), "dwellara-server-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        return path;
    }

    public static string Md5(string text) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text)));

    /// <summary>
    /// The signature is the MD5, in lower-case hex, of the data text followed by the secret. It
    /// covers the exact characters, so the very string that was signed must be posted.
    /// </summary>
    public static string Sign(string data, string secret = Secret) => Md5(data + secret);

    /// <summary>The parameters as the game sends them: the call's own, then the common ones.</summary>
    public static string Data(object? parameters)
    {
        var data = parameters is null ? new JObject() : JObject.FromObject(parameters);
        // These fields overwrite parameters of the same name. Only the time zone is a default: a
        // value from the caller stays, and so does an explicit JSON null, since that is a token
        // and not a missing key.
        data["version"] = 0.1;
        data["protocol_version"] = 2;
        data["os"] = "ANDROID";
        if (data["time_zone_diff"] is null)
            data["time_zone_diff"] = 0;
        return data.ToString(Formatting.None);
    }

    /// <summary>Posts a signed call and reads its reply.</summary>
    public async Task<JObject> Call(string command, object? parameters = null)
    {
        // Serialised once and used for both the signature and the body, so the two cannot drift
        // apart.
        var data = Data(parameters);
        return (await Post(command, data, Sign(data))).Reply;
    }

    /// <summary>
    /// Posts the signature as given, without checking it against the data, so a test can send one
    /// that does not match.
    /// </summary>
    public async Task<(int Status, JObject Reply)> Post(string command, string data, string signature)
    {
        using var form = new FormUrlEncodedContent(new Dictionary<string, string> { ["data"] = data, ["data2"] = signature });
        return await Send(command, form);
    }

    public async Task<(int Status, JObject Reply)> Send(string command, HttpContent content, string entry = "index.php/")
    {
        // Commands are written with or without a leading slash; trimming it avoids a double slash
        // after the entry path. An error status does not throw but is returned with the reply.
        using var response = await Http.PostAsync(entry + command.TrimStart('/'), content);
        return ((int)response.StatusCode, Parse(await response.Content.ReadAsStringAsync()));
    }

    public string CallPath(string command) => "index.php/" + command.TrimStart('/');

    /// <summary>
    /// Registers a new account, with a default device unless parameters are given. It asserts
    /// success, so a registration that is meant to be refused has to go through Post or Send.
    /// </summary>
    public async Task<Account> Register(object? parameters = null, string entry = "index.php/")
    {
        var data = Data(parameters ?? new { device = "Desktop Test", lang = "EN", country = "US", IDFA = "idfa-1" });
        using var form = new FormUrlEncodedContent(new Dictionary<string, string> { ["data"] = data, ["data2"] = Sign(data) });
        var (_, reply) = await Send("User/Register", form, entry);
        Assert.Equal(1, (int)reply["result"]!);
        return new Account((string)reply["player"]!["id_user"]!, (string)reply["session"]!, reply);
    }

    public async Task<Account> Login(string userId, int timeZone = 0)
    {
        var reply = await Call("User/Login", new { id_user = userId, lang = "EN", country = "US", IDFA = "idfa-1", time_zone_diff = timeZone });
        Assert.Equal(1, (int)reply["result"]!);
        return new Account(userId, (string)reply["session"]!, reply);
    }

    public static JObject Parse(string text)
    {
        // Without this setting Json.NET would turn strings that look like dates into date values,
        // and tests would no longer see the text the server sent. A body that is not a JSON object
        // makes Load throw.
        using var reader = new JsonTextReader(new StringReader(text)) { DateParseHandling = DateParseHandling.None };
        return JObject.Load(reader);
    }

    /// <summary>Every row of every table, so a test can tell that a refused call changed nothing.</summary>
    public string DumpDatabase() => Host.Database.Run(db =>
    {
        var text = new StringBuilder();
        // Tables go by name and rows by rowid, so two dumps of the same data are the same text and
        // can be compared as strings. SQLite's internal tables are left out. Ordering this way
        // requires that the tables have a rowid.
        foreach (var table in db.Query("SELECT name FROM sqlite_master WHERE type = 'table' AND name NOT LIKE 'sqlite_%' ORDER BY name;", r => r.GetString(0)))
        {
            text.Append('[').Append(table).Append(']');
            // A null is written as a word so that it differs from an empty string, and numbers are
            // formatted independently of the machine's language.
            foreach (var row in db.Query("SELECT * FROM " + table + " ORDER BY rowid;", r =>
                     string.Join("|", Enumerable.Range(0, r.FieldCount).Select(i => r.IsDBNull(i) ? "NULL" : Convert.ToString(r.GetValue(i), System.Globalization.CultureInfo.InvariantCulture)))))
                text.Append('\n').Append(row);
            text.Append('\n');
        }
        return text.ToString();
    });

    public long Count(string table) => Host.Database.Run(db => db.Scalar<long>("SELECT COUNT(*) FROM " + table + ";"));

    /// <summary>Sends the request target exactly as written (no client-side path clean-up); the status code.</summary>
    public async Task<(int Status, string Body)> RawGet(string target)
    {
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(Host.BaseAddress.Host, Host.BaseAddress.Port);
        await using var stream = tcp.GetStream();
        // Written by hand because HttpClient would tidy up a target such as "/a/../b" before
        // sending it. "Connection: close" makes the server end the stream, without which
        // ReadToEndAsync would go on waiting.
        var request = Encoding.ASCII.GetBytes($"GET {target} HTTP/1.1\r\nHost: {Host.BaseAddress.Authority}\r\nConnection: close\r\n\r\n");
        await stream.WriteAsync(request);
        using var reader = new StreamReader(stream, Encoding.UTF8);
        var response = await reader.ReadToEndAsync();
        // The status is the second word of the first line: "HTTP/1.1 404 Not Found" gives 404.
        var status = int.Parse(response.Split(' ', 3)[1], System.Globalization.CultureInfo.InvariantCulture);
        // The body starts 4 characters after the first blank line. It is returned as it came over
        // the wire, so chunk sizes would still be in it.
        var split = response.IndexOf("\r\n\r\n", StringComparison.Ordinal);
        return (status, split < 0 ? "" : response[(split + 4)..]);
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        // The host has to stop before the folder goes, as it may still have files open there.
        await Host.DisposeAsync();
        if (_ownsData)
            TempFolder.Delete(DataPath);
    }
}

/// <summary>A data folder that outlives one server (restarts), deleted at the end of the test.</summary>
internal sealed class TempFolder : IDisposable
{
    public string Path { get; } = TestServer.NewDataFolder();

    /// <summary>
    /// Lets a test pass the TempFolder itself wherever a data path is expected.
    /// </summary>
    public static implicit operator string(TempFolder folder) => folder.Path;

    public void Dispose() => Delete(Path);

    /// <summary>
    /// Swallows IOException, so a file still in use or a folder already gone does not fail a test
    /// that has otherwise passed. Other exceptions, such as denied access, do get through.
    /// </summary>
    public static void Delete(string path)
    {
        try
        {
            Directory.Delete(path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>
/// Reply is the full answer to the registration or login that produced this session; it is not
/// updated by later calls.
/// </summary>
internal sealed record Account(string Id, string Session, JObject Reply);

/// <summary>A clock the test sets.</summary>
internal sealed class ManualClock : TimeProvider
{
    public ManualClock(DateTimeOffset now)
    {
        Now = now;
    }

    public DateTimeOffset Now { get; set; }

    public long Seconds => Now.ToUnixTimeSeconds();

    /// <summary>
    /// Only the current time is replaced. Timers and timestamps taken from this provider still run
    /// on real time, so setting Now does not make a timer fire.
    /// </summary>
    public override DateTimeOffset GetUtcNow() => Now;
}

/// <summary>Keeps every log line (message and exception) the server writes.</summary>
internal sealed class CapturingLoggerProvider : ILoggerProvider
{
    /// <summary>
    /// Shared by all loggers of this provider. The server may log from several threads at once
    /// while a test reads, hence the concurrent queue.
    /// </summary>
    private readonly ConcurrentQueue<string> _lines = new();

    public IReadOnlyList<string> Lines => _lines.ToArray();

    public string All => string.Join("\n", _lines);

    public ILogger CreateLogger(string categoryName) => new Logger(categoryName, _lines);

    public void Dispose()
    {
    }

    private sealed class Logger : ILogger
    {
        private readonly string _category;
        private readonly ConcurrentQueue<string> _lines;

        public Logger(string category, ConcurrentQueue<string> lines)
        {
            _category = category;
            _lines = lines;
        }

        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        /// <summary>
        /// Stores one entry per call, such as "Warning Some.Category: message" followed by the
        /// exception with its stack trace, so that a search covers both.
        /// </summary>
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            _lines.Enqueue($"{logLevel} {_category}: {formatter(state, exception)} {exception}");
    }
}

internal static class Repository
{
    /// <summary>The repository's content folder, found above the test's output folder.</summary>
    public static string Content { get; } = Find();

    /// <summary>
    /// Climbs from the test's output folder towards the root. Looking for settings/server.json, and
    /// not just for a folder called "content", keeps it from stopping at an unrelated one. Content
    /// is set by a static initialiser, so a failure here reaches the test wrapped in a
    /// TypeInitializationException.
    /// </summary>
    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "settings", "server.json")))
                return candidate;
        }
        throw new DirectoryNotFoundException("content/settings/server.json was not found above the test folder.");
    }
}
