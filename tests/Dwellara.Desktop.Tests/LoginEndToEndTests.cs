/*
 * Runs the real client against a real server on loopback and checks what a player's start-up
 * yields: the login events, the stored user id, the game data in use and the console lines. Boot
 * is the common path: it composes and starts a game, steps it until a login event comes, and
 * copies the findings into a Run that outlives the disposed game. Boots within one test share the
 * data folder, so a later boot finds the account and the cached data that an earlier one left. The
 * failure tests steer Boot with a server address, settings, or a hook that runs right after the
 * start.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;
using System.Threading;
using Dwellara.Data.Models;
using Dwellara.Desktop.Tests.Support;
using Dwellara.Engine.Scenes;
using Dwellara.Game.GameData;
using Dwellara.Kernel.Messaging;
using Dwellara.Kernel.Scenes;
using Dwellara.Kernel.Tasks;
using Dwellara.Server;
using Dwellara.Server.User;
using Dwellara.Shared.Protocol;
using Newtonsoft.Json.Linq;
using Xunit;

namespace Dwellara.Desktop.Tests;

/// <summary>The real client against the real game server on loopback: registration, login, the game data's three sources, failures.</summary>
[Collection(DesktopRunCollection.Name)]
public sealed class LoginEndToEndTests : IDisposable
{
    /// <summary>
    /// Upper limit for the wait in Boot; a boot that reaches a login event ends its wait at once.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    /// <summary>
    /// xunit makes a new instance of the class for each test, so accounts and caches carry over
    /// between the boots of one test but not between tests.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "dwellara-e2e-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_data))
            Directory.Delete(_data, recursive: true);
    }

    /// <summary>
    /// Snapshot of one boot, filled while the composition is alive and read after it is gone.
    /// Events keeps successes and errors in the order they came, so comparing the whole list also
    /// shows a second or contradictory outcome.
    /// </summary>
    private sealed class Run
    {
        public List<string> Events { get; } = new();
        public List<LoginErrorEvent> Errors { get; } = new();
        public string Console { get; set; } = "";
        public string LocalUserId { get; set; } = "";
        public IReadOnlyList<string> Resources { get; set; } = Array.Empty<string>();
        public IReadOnlyList<string> CareerAreas { get; set; } = Array.Empty<string>();
        public string Scene { get; set; } = "";
        public bool LoginTaskCompleted { get; set; }

        public string[] Lines => Console.Split(Environment.NewLine);
    }

    /// <summary>Boots the desktop composition until login ends (or the patience runs out), then a few frames more.</summary>
    private Run Boot(string? server = null, IReadOnlyDictionary<string, string?>? settings = null,
        Action<DesktopComposition, IMessageBusGlobalSubscriber>? onStarted = null)
    {
        var args = new List<string> { "--headless", "--data", _data, "--culture", "en-US" };
        if (server is not null)
            args.AddRange(new[] { "--server", server });
        var console = new StringWriter();
        var run = new Run();
        // The using block ends before the console is read, so the text also holds what is printed
        // while the game shuts down.
        using (var composition = DesktopComposition.Create(DesktopOptions.Parse(args), console, settings))
        {
            composition.Start();
            var bus = composition.Contexts.Container.Resolve<IMessageBusGlobalSubscriber>();
            bus.SubscribeToGlobalBus<LoginOkEvent>(_ => run.Events.Add("LoginOk"));
            bus.SubscribeToGlobalBus<LoginErrorEvent>(e =>
            {
                run.Errors.Add((LoginErrorEvent)e);
                run.Events.Add("LoginError");
            });
            // Runs after Boot's own subscriptions and before the first step of the loop, so a
            // test's handler is in place before any frame stepped there.
            onStarted?.Invoke(composition, bus);

            var deadline = DateTime.UtcNow + Patience;
            // Success and failure both end the loop. When neither comes, the deadline ends it
            // without throwing, and the empty Events list then fails the caller's assertions.
            while (run.Events.Count == 0 && DateTime.UtcNow < deadline)
            {
                composition.Step();
                Thread.Sleep(1);
            }
            // Gives a second login event or a late scene change the frames to show up, which the
            // tests that expect exactly one outcome depend on.
            RealTime.Frames(30, () => composition.Step());

            run.LocalUserId = composition.Preferences.GetString("lpid");
            // ToList copies the names now, because the models belong to a container that is about
            // to be disposed.
            run.Resources = composition.Contexts.Container.Resolve<IGameStaticModel>().Resources.ToList();
            run.CareerAreas = composition.Contexts.Container.Resolve<DwellaraGameStaticModel>().GetCareerAreas().Keys.ToList();
            run.Scene = SceneManager.GetActiveScene().name;
            run.LoginTaskCompleted = composition.LoginTasks!.LoginOrRegister.IsCompleted;
        }
        run.Console = console.ToString();
        return run;
    }

    private string BucketFile => Path.Combine(_data, "GameServer", "bucket", "gamedata.json");

    private static JObject ShippedGameData() =>
        JObject.Parse(File.ReadAllText(Path.Combine(Dwellara.Engine.Assets.ContentRoot.TryLocate()!.Path, "gamedata", "gamedata.json")));

    /// <summary>The resource ids of the shipped game data, in its order.</summary>
    private static string[] ShippedResources() =>
        ((JObject)ShippedGameData()["gameData"]!["resources"]!).Properties().Select(p => p.Name).ToArray();

    /// <summary>Puts a game-data document that differs from the shipped copy in the server's bucket (a resource more).</summary>
    private void ChangeTheBucketsGameData()
    {
        // The file is parsed anew on each call, so adding a resource here leaves the shipped copy
        // and later calls untouched. The new key lands at the end of the object, which is why the
        // tests expect "wood" after the shipped ids; that holds as long as the shipped data has no
        // "wood" of its own.
        var document = ShippedGameData();
        ((JObject)document["gameData"]!["resources"]!)["wood"] = new JObject { ["id"] = "wood", ["initial"] = 5 };
        Directory.CreateDirectory(Path.GetDirectoryName(BucketFile)!);
        File.WriteAllText(BucketFile, document.ToString());
    }

    /// <summary>
    /// Port 0 lets the system pick a free port; the listener is closed on return, so a connection
    /// to that number is refused instead of waiting for a time-out.
    /// </summary>
    private static int ClosedPort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    [Fact]
    public void FirstBootRegisters_NextBootLogsIn_AndTheGameDataComesFromTheShippedCopyTheBucketAndTheCache()
    {
        // The four boots build on each other and can't be reordered: the first creates the
        // account, the second finds it, the third meets changed bucket data, and the fourth finds
        // what the third saved.
        var first = Boot();

        Assert.Equal(new[] { "LoginOk" }, first.Events);
        Assert.Matches(new Regex("^[0-9a-f]{32}$"), first.LocalUserId);
        Assert.Contains("[Info] #Login# Registering a new account", first.Lines);
        Assert.Contains("[Info] Using GameData from file cache! gamedata.json", first.Lines);
        Assert.Equal(ShippedResources(), first.Resources);
        Assert.Equal(((JObject)ShippedGameData()["gameData"]!["careerAreas"]!).Properties().Select(p => p.Name), first.CareerAreas);
        Assert.Equal(GameScene.SceneName, first.Scene);

        var second = Boot();

        Assert.Equal(new[] { "LoginOk" }, second.Events);
        Assert.Equal(first.LocalUserId, second.LocalUserId);
        Assert.Contains("[Info] #Login# Logging in", second.Lines);
        Assert.DoesNotContain("[Info] #Login# Registering a new account", second.Lines);
        // The bucket has not been changed yet, so the second boot still takes the shipped copy;
        // the "file cache" of the log line is that copy, while plain "cache" in the fourth boot is
        // the data saved by the third.
        Assert.Contains("[Info] Using GameData from file cache! gamedata.json", second.Lines);

        ChangeTheBucketsGameData();
        var third = Boot();

        Assert.Equal(new[] { "LoginOk" }, third.Events);
        Assert.Contains("[Info] New game data used and saved for next boot ups gamedata.json", third.Lines);
        Assert.Equal(ShippedResources().Append("wood"), third.Resources);

        var fourth = Boot();

        Assert.Equal(new[] { "LoginOk" }, fourth.Events);
        Assert.Contains("[Info] Using GameData from cache! gamedata.json", fourth.Lines);
        // The added resource alone would not tell a cached copy from a second download, so the
        // absence of the download line is checked too.
        Assert.DoesNotContain(fourth.Lines, l => l.StartsWith("[Info] New game data", StringComparison.Ordinal));
        Assert.Equal(ShippedResources().Append("wood"), fourth.Resources);
        Assert.Equal(first.LocalUserId, fourth.LocalUserId);
    }

    [Fact]
    public void ServerThatIsDown_GivesALoginError_NotAHang()
    {
        var run = Boot(server: $"http://127.0.0.1:{ClosedPort()}/");

        // The expected event is a new instance, so this comparison relies on LoginErrorEvent being
        // equal by value.
        Assert.Equal(new[] { new LoginErrorEvent(0, ErrorCodes.ConnectionError) }, run.Errors);
        Assert.False(run.LoginTaskCompleted);
        Assert.Equal(BootScene.SceneName, run.Scene);
        Assert.Equal("", run.LocalUserId);
        // The port differs from run to run, so the line is matched by its start; the missing
        // "(embedded)" ending shows that the given address was used and not the built-in server.
        Assert.Contains(run.Lines, l => l.StartsWith("[Info] #Desktop# Game server http://127.0.0.1:", StringComparison.Ordinal)
                                        && !l.EndsWith("(embedded)", StringComparison.Ordinal));
    }

    [Fact]
    public void DownloadAndRefreshBothFailing_GiveExactlyOneLoginError_WithTheRefreshCallsCode()
    {
        // Without a difference from the shipped copy the client would use that copy, as the first
        // boot of the test above does, and there would be no download to fail.
        ChangeTheBucketsGameData();
        // A bucket that takes connections and never answers: each of the three tries runs into the one-second time-out.
        using var silentBucket = new TcpListener(IPAddress.Loopback, 0);
        // Started but never accepting: the system completes the connections from its backlog, so
        // the client connects and then waits for a reply in vain.
        silentBucket.Start();
        var settings = new Dictionary<string, string?>
        {
            ["Client:BucketUrl"] = $"http://127.0.0.1:{((IPEndPoint)silentBucket.LocalEndpoint).Port}/bucket/",
            ["Client:RequestTimeoutSeconds"] = "1",
        };
        // Set from inside the bus handler during Boot and read after it, so it stays null until
        // the reply to the registration has been seen.
        System.Threading.Tasks.Task? stopping = null;

        // Once the registration's reply is read the server goes away, so the refresh after the failed download fails too.
        // The stop is not waited for here: the frames go on while it runs.
        var run = Boot(settings: settings, onStarted: (composition, bus) => bus.SubscribeToGlobalBus<CallSuccessEvent>(e =>
        {
            if (((CallSuccessEvent)e).Call.command == "User/Register")
                stopping = composition.Server!.StopAsync();
        }));

        // Boot may return while the stop is still under way; waiting here has the server finished
        // before the folder is deleted.
        Assert.True(stopping!.Wait(TimeSpan.FromSeconds(10)), "the server did not stop");
        Assert.Equal(new[] { new LoginErrorEvent(0, ErrorCodes.ConnectionError) }, run.Errors);
        Assert.Single(run.Events);
        Assert.False(run.LoginTaskCompleted);
        // One log line for each try, so three lines mean that the download was repeated twice
        // before the client gave up.
        Assert.Equal(3, run.Lines.Count(l => l.Contains("ERROR DOWNLOADING http://127.0.0.1:", StringComparison.Ordinal)));
        Assert.Contains(run.Lines, l => l.StartsWith("[Error] FATAL ERROR: Unable to download gameData bundle", StringComparison.Ordinal));
        // The registration itself was answered, yet no id is stored: a login that fails at the
        // game data leaves no account id behind.
        Assert.Equal("", run.LocalUserId);
    }

    [Fact]
    public void HeadlessProgram_Of300Frames_LogsIn_AndPrintsTheLoginLines()
    {
        var console = new StringWriter();
        var errors = new StringWriter();

        // Goes through the program's entry point instead of Boot, so argument parsing, the frame
        // limit and the exit code are covered as well. Nothing polls for the login here; it has to
        // be done within the 300 frames.
        var code = Program.Run(new[] { "--headless", "--frames", "300", "--data", _data, "--culture", "en-US" }, console, errors);

        Assert.Equal(0, code);
        Assert.Equal("", errors.ToString());
        var lines = console.ToString().Split(Environment.NewLine);
        Assert.Contains("[Info] #Login# Registering a new account", lines);
        Assert.Contains("[Info] #Login# Registered; game data ready", lines);
        Assert.DoesNotContain(lines, l => l.StartsWith("[Exception]", StringComparison.Ordinal));
    }
}
