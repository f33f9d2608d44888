using System;
using System.Collections.Generic;
using System.IO;
using System.Threading;
using Dwellara.Data.Models;
using Dwellara.Engine.Application;
using Dwellara.Engine.Assets;
using Dwellara.Engine.Devices.AdvertisingId;
using Dwellara.Engine.Devices.GamesService;
using Dwellara.Engine.Localisation;
using Dwellara.Engine.Globalization;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Preferences;
using Dwellara.Engine.Raylib;
using Dwellara.Engine.Randomness;
using Dwellara.Engine.Time;
using Dwellara.Engine.UI;
using Dwellara.Engine.Web;
using Dwellara.GameServer;
using Dwellara.Kernel;
using Dwellara.Kernel.Scenes;
using Dwellara.Kernel.Tasks;
using Dwellara.Root;
using Dwellara.Server;
using Dwellara.Server.User;
using Dwellara.Services.Ads;
using Dwellara.Shared.Settings;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;
using DataFolder = Dwellara.Engine.Application.DataPath;
using KernelRoot = Dwellara.Kernel.Tasks.Kernel;

namespace Dwellara.Desktop;

/// <summary>
/// The desktop run put together: the real ports (console and file log, preferences in the data folder, application
/// facade, culture, entropy-seeded random, the real clock), the project context with the foundation's installers,
/// the engine, and the kernel with the game's scenes. <see cref="Start"/> also starts the embedded game server on a
/// free loopback port (unless --server names one) and points the client's server, bucket and geo-IP addresses at it;
/// both read the same settings files. <see cref="RunFrames"/> drives the frames, headless or with the window as its sink.
/// </summary>
public sealed class DesktopComposition : IDisposable
{
    private const int DefaultFrameRate = 60;
    private static readonly TimeSpan WarmUpTimeout = TimeSpan.FromSeconds(5);

    private readonly FileLogSink _fileLog;
    private readonly IReadOnlyDictionary<string, string?> _settingsOverrides;
    private volatile bool _quitRequested;
    private bool _disposed;
    private System.Threading.Tasks.Task<GameServerHost>? _serverStart;

    private DesktopComposition(DesktopOptions options, TextWriter console, IReadOnlyDictionary<string, string?>? settings,
        IEngineClock clock, bool beginServer)
    {
        Options = options;
        Clock = clock;
        _settingsOverrides = settings ?? new Dictionary<string, string?>();
        Cultures = options.Culture is null ? CultureProvider.Machine() : CultureProvider.Named(options.Culture);
        Log = new Log(Cultures, new ConsoleLogSink(console));
        // The example keeps its own account and server away from the game's.
        DataPath = options.Example ? Path.Combine(DataFolder.FromEnvironment(options.Data), "example") : DataFolder.FromEnvironment(options.Data);
        _fileLog = new FileLogSink(DataPath, Clock);
        Log.AddSink(_fileLog);
        Content = ContentRoot.TryLocate();
        if (Content is null)
            Log.Warning("#Desktop# No content folder was found beside the program or above it; texts will be empty");
        // The server needs only the folders and the log: it comes up while the rest is put together.
        if (beginServer)
            BeginServerStart();
        try
        {
            Preferences = new FilePreferences(DataPath, Log);
            Application = new ApplicationFacade(
                new ApplicationOptions { PersistentDataPath = DataPath, Development = options.Development },
                Preferences, Cultures, new SystemUrlOpener(Log),
                options.Headless ? new MemoryClipboard() : new WindowClipboard(), Log);
            Random = SeededRandom.FromEntropy();
            TaskSettings = new TaskManagerSettings { enableTaskLogs = options.Development };

            Localization = Content is null
                ? new Localization(System.Array.Empty<LocalizationSheet>(), Log, Application.isDebugBuild)
                : Localization.LoadFolder(Content.LocalizationFolder, Log, Application.isDebugBuild);
            var ports = new EnginePorts(Log, Clock, Clock, Preferences, Application, Cultures, Random, Localization);
            Contexts = new GameContexts(DwellaraRoot.Foundation(ports, TaskSettings), Log);
            Engine = new EngineLoop(Clock, Clock, Log, Contexts.CreateEngineOptions());
            Runtime = new EngineRuntime(Engine, Preferences, Log, Application);
            UseShippedFonts();
            var settingsFolder = Content is null ? null : Path.Combine(Content.Path, "settings");
            Devices = new DesktopDevices(Engine, DataPath, Clock, Clock, Random, Log, options.Headless,
                settingsFolder is not null && Directory.Exists(settingsFolder) ? settingsFolder : null, Application.deviceUniqueIdentifier);
            Contexts.AddInstaller(Devices);
            // A shown ad sends the game to the background and back, as on a phone.
            Contexts.AddInstaller(AdDevicesInstaller.FromStandIns(Devices.StandIns, Engine.Application));
        }
        catch
        {
            // A server begun for a run that cannot be put together stops with it.
            TakeStartedServer()?.Dispose();
            throw;
        }
    }

    /// <summary>Lays text out with the game's font files, so a headless run measures what the window draws.</summary>
    private void UseShippedFonts()
    {
        if (Content is null)
            return;
        try
        {
            UiToolkit.For(Engine).TextMetric = FontTextMetric.FromContent(Content);
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Warning("#Desktop# The game's fonts cannot be read ({0}); texts use the fixed metric", ex.Message);
        }
    }

    public DesktopOptions Options { get; }
    /// <summary>The run's clock: the real one in the program, a manual one in tests.</summary>
    public IEngineClock Clock { get; }
    public ICultureProvider Cultures { get; }
    public Log Log { get; }
    public string DataPath { get; }
    public FilePreferences Preferences { get; }
    public ApplicationFacade Application { get; }
    public ContentRoot? Content { get; }
    public Localization Localization { get; }
    public IRandom Random { get; }
    public TaskManagerSettings TaskSettings { get; }
    public GameContexts Contexts { get; }
    public EngineLoop Engine { get; }

    /// <summary>The device-service stand-ins' journal, callback queue, options and presenter.</summary>
    public DesktopDevices Devices { get; }

    /// <summary>Carries quit requests to the loop and writes the preferences at frame end, on pause and at quit.</summary>
    public EngineRuntime Runtime { get; }

    /// <summary>The kernel, once <see cref="Start"/> has run.</summary>
    public KernelRoot? Kernel { get; private set; }

    /// <summary>The embedded game server, while it runs; null with --server.</summary>
    public GameServerHost? Server { get; private set; }

    /// <summary>The game's settings the root read for this run (scenes, version, server link), once <see cref="Start"/> has run.</summary>
    public GameRunSettings? Settings { get; private set; }

    /// <summary>The login's boot tasks, once <see cref="Start"/> has run.</summary>
    public LoginBootTasks? LoginTasks { get; private set; }

    /// <summary>Makes the ports, the contexts and the engine; nothing runs until <see cref="Start"/>.</summary>
    /// <param name="settings">Settings that win over the files and the environment, for the client and the embedded server.</param>
    /// <param name="clock">The run's clock; the machine's real clock when none is given.</param>
    /// <param name="beginServer">Begin the embedded server's start (<see cref="BeginServerStart"/>) as soon as the data and content folders are known.</param>
    /// <exception cref="ArgumentException">The culture is unknown or the data folder option is empty.</exception>
    public static DesktopComposition Create(DesktopOptions options, TextWriter? console = null,
        IReadOnlyDictionary<string, string?>? settings = null, IEngineClock? clock = null, bool beginServer = false)
    {
        ArgumentNullException.ThrowIfNull(options);
        return new DesktopComposition(options, console ?? Console.Out, settings, clock ?? new RealClock(), beginServer);
    }

    /// <summary>
    /// Starts the embedded game server on another thread (unless --server names one), so that the window opens
    /// meanwhile; <see cref="Start"/> then waits for it. Does nothing without a content folder: Start reports that.
    /// </summary>
    public void BeginServerStart()
    {
        if (_serverStart is not null || Server is not null || Options.Server is not null || Content is null)
            return;
        Log.Info("#Desktop# Starting the embedded game server");
        var options = EmbeddedServerOptions(Content.Path);
        _serverStart = System.Threading.Tasks.Task.Run(() => GameServerHost.StartAsync(options));
        ServerWarmUp = WarmUpAsync(_serverStart);
    }

    /// <summary>
    /// The embedded server's warm-up begun with its start: true once its one stateless GET has been answered, false
    /// when the server did not start or did not answer.
    /// </summary>
    internal System.Threading.Tasks.Task<bool>? ServerWarmUp { get; private set; }

    // One GET of the server's health check once it listens, off the main thread: the client's and the server's
    // request paths are compiled and a connection pooled while the game starts, before the login's first call.
    private static async System.Threading.Tasks.Task<bool> WarmUpAsync(System.Threading.Tasks.Task<GameServerHost> started)
    {
        GameServerHost host;
        try
        {
            host = await started.ConfigureAwait(false);
        }
        catch (Exception ex) when (IsStartFailure(ex))
        {
            return false;
        }
        return await HttpClientWebTransport.WarmUpAsync(new Uri(host.BaseAddress, GameServerHost.HealthPath), WarmUpTimeout).ConfigureAwait(false);
    }

    /// <summary>
    /// Starts the game server (unless --server names one, or <see cref="BeginServerStart"/> started it: then waits for
    /// it), adds the game's services, registers the scenes and loads the boot scene; the kernel starts its boot graph
    /// while it loads.
    /// </summary>
    /// <exception cref="DesktopStartException">
    /// No content folder, client settings that are missing or malformed, or an embedded server that cannot start.
    /// </exception>
    public void Start()
    {
        if (Kernel is not null)
            throw new InvalidOperationException("The game has started already.");
        Log.Info("#Desktop# Data folder " + DataPath);
        IConfigurationRoot configuration;
        try
        {
            var content = Content ?? throw new DirectoryNotFoundException(
                "No content folder (content/settings) was found beside the program or above it.");
            configuration = ClientConfiguration(content.Path);
            Settings = GameRunSettings.Read(configuration, Log);
        }
        catch (Exception ex) when (IsStartFailure(ex))
        {
            Server?.Dispose();
            Server = null;
            throw new DesktopStartException(ex.Message, ex);
        }

        var platform = new PlatformPorts
        {
            Configuration = configuration,
            BuiltInTexts = new ContentBundleResources(Path.Combine(Content.Path, "gamedata")),
            Transport = new HttpClientWebTransport(Engine.MainThread),
            GamesService = new LocalProfileGamesService(Devices.Journal, Devices.Callbacks, Preferences, Random,
                Devices.StandIns.Get(GamesServiceDevice.ServiceName, new GamesServiceOptions()), Devices.Toasts, Devices.Presenter),
            AdvertisingId = new DesktopAdvertisingIdService(Devices.Journal, Devices.Callbacks),
            Application = Application,
        };
        var example = Options.Example ? new ExampleRun(Options.Sample) { ContentPath = Content.Path } : null;
        var run = DwellaraRoot.Start(Engine, Contexts, platform, Settings, example);
        Kernel = run.Kernel;
        LoginTasks = run.LoginTasks;
    }

    /// <summary>Asks for a quit from any thread; it runs at the end of the next frame. The run's one way out.</summary>
    public void RequestQuit() => _quitRequested = true;

    /// <summary>Runs one frame with the clock's delta; false once the engine has quit.</summary>
    public bool Step()
    {
        if (!Engine.IsRunning)
            return false;
        if (_quitRequested)
            Engine.Application.Quit();
        Engine.Step();
        return Engine.IsRunning;
    }

    /// <summary>
    /// The run's frame driver: each frame the sink (the window, or none headless) takes its input, the engine steps
    /// by the clock's delta, and the sink shows the frame. Runs the given number of frames, or until a quit or the
    /// sink's end. Frames are paced to the target frame rate: by the sink when it paces, else here; a manual clock
    /// moves a frame's time each frame and is not waited for.
    /// </summary>
    public void RunFrames(IFrameSink? sink = null, int? frames = null)
    {
        if (frames is < 0)
            throw new ArgumentOutOfRangeException(nameof(frames), frames, "Zero or more frames.");
        var paced = sink is null || !sink.Paces;
        var manual = Clock as ManualClock;
        var next = Clock.RealtimeSinceStartup;
        for (var frame = 0; frames is null || frame < frames; frame++)
        {
            if (sink is not null && !sink.BeforeStep())
                RequestQuit();
            var rate = Application.targetFrameRate > 0 ? Application.targetFrameRate : DefaultFrameRate;
            manual?.AdvanceFrame(1f / rate);
            if (!Step())
                break;
            if (sink is not null && !sink.AfterStep())
                break;
            if (!paced || manual is not null)
                continue;
            next += 1.0 / rate;
            var wait = next - Clock.RealtimeSinceStartup;
            if (wait > 0)
                Thread.Sleep(TimeSpan.FromSeconds(wait));
            else
                next = Clock.RealtimeSinceStartup;
        }
    }

    /// <summary>The frame driver without a window: the given number of frames, or until a quit.</summary>
    public void RunHeadless(int? frames) => RunFrames(null, frames);

    /// <summary>Quits the engine (scenes unload, contexts dispose, preferences are written) and closes the log file.</summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        try
        {
            if (Engine.IsRunning)
            {
                Engine.Application.Quit();
                Engine.Step();
            }
        }
        finally
        {
            Runtime.Dispose();
            Engine.Dispose();
            Server ??= TakeStartedServer();
            Server?.Dispose();
            Server = null;
            _fileLog.Dispose();
        }
    }

    private GameServerOptions EmbeddedServerOptions(string content)
    {
        var serverSettings = new Dictionary<string, string?> { ["Server:DataPath"] = Path.Combine(DataPath, "GameServer") };
        if (Options.Example)
            serverSettings["Server:TemplateDataName"] = ExampleRun.TemplateDocument;
        foreach (var (key, value) in _settingsOverrides)
            serverSettings[key] = value;
        return new GameServerOptions
        {
            ContentPath = content,
            Settings = serverSettings,
            Clock = new WallClockTimeProvider(Clock),
            ConfigureLogging = logging => logging.AddProvider(new GameServerLog(Log)),
        };
    }

    /// <summary>A server begun but never taken by <see cref="Start"/> (the window did not open): it is stopped with the rest.</summary>
    private GameServerHost? TakeStartedServer()
    {
        var started = _serverStart;
        _serverStart = null;
        try
        {
            return started?.GetAwaiter().GetResult();
        }
        catch (Exception ex) when (IsStartFailure(ex))
        {
            return null;
        }
    }

    // The ways the embedded server's start (or the settings read beside it) fails; Start reports them, Dispose ignores them.
    private static bool IsStartFailure(Exception ex) =>
        ex is GameServerConfigurationException or IOException or ArgumentException or InvalidOperationException;

    /// <summary>
    /// The client's settings: the files and the environment, then the game server's addresses (the embedded one,
    /// started here, or --server), then the caller's settings.
    /// </summary>
    private IConfigurationRoot ClientConfiguration(string content)
    {
        var settingsFolder = Path.Combine(content, "settings");
        string baseAddress;
        string bucketAddress;
        if (Options.Server is { } given)
        {
            var files = SettingsConfiguration.Build(settingsFolder, _settingsOverrides);
            baseAddress = given;
            bucketAddress = given + (files["Server:BucketRoute"] is { Length: > 0 } route ? route : "bucket") + "/";
        }
        else
        {
            if (_serverStart is { } started)
            {
                _serverStart = null;
                Server = started.GetAwaiter().GetResult();
            }
            else
            {
                Server = GameServerHost.Start(EmbeddedServerOptions(content));
            }
            baseAddress = Server.BaseAddress.ToString();
            bucketAddress = Server.BucketAddress.ToString();
        }
        Log.Info("#Desktop# Game server " + baseAddress + (Server is null ? "" : " (embedded)"));

        var addresses = new Dictionary<string, string?>
        {
            ["Client:Servers:local"] = baseAddress,
            ["Client:SelectedServer"] = "local",
            ["Client:ProductionServer"] = "local",
            ["Client:BucketUrl"] = bucketAddress,
            ["Client:GeoIpUrl"] = baseAddress,
        };
        foreach (var (key, value) in _settingsOverrides)
            addresses[key] = value;
        return SettingsConfiguration.Build(settingsFolder, addresses);
    }
}
