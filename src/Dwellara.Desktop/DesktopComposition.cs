using System;
using System.IO;
using System.Threading;
using Dwellara.Engine.Application;
using Dwellara.Engine.Assets;
using Dwellara.Engine.Localisation;
using Dwellara.Engine.Globalization;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Preferences;
using Dwellara.Engine.Raylib;
using Dwellara.Engine.Randomness;
using Dwellara.Engine.Time;
using Dwellara.Kernel;
using Dwellara.Kernel.Scenes;
using Dwellara.Kernel.Tasks;
using Dwellara.Services.Ads;
using DataFolder = Dwellara.Engine.Application.DataPath;
using KernelRoot = Dwellara.Kernel.Tasks.Kernel;

namespace Dwellara.Desktop;

/// <summary>
/// The desktop run put together: the real ports (console and file log, preferences in the data folder, application
/// facade, culture, entropy-seeded random, the real clock), the project context with the foundation's installers,
/// the engine, and the kernel with the game's scenes. A window backend drives <see cref="Step"/> itself; a headless
/// run uses <see cref="RunHeadless"/>.
/// </summary>
public sealed class DesktopComposition : IDisposable
{
    private const int DefaultFrameRate = 60;

    private readonly FileLogSink _fileLog;
    private volatile bool _quitRequested;
    private bool _disposed;

    private DesktopComposition(DesktopOptions options, TextWriter console)
    {
        Options = options;
        Cultures = options.Culture is null ? CultureProvider.Machine() : CultureProvider.Named(options.Culture);
        Log = new Log(Cultures, new ConsoleLogSink(console));
        DataPath = DataFolder.FromEnvironment(options.Data);
        _fileLog = new FileLogSink(DataPath, Clock);
        Log.AddSink(_fileLog);
        Preferences = new FilePreferences(DataPath, Log);
        Application = new ApplicationFacade(
            new ApplicationOptions { PersistentDataPath = DataPath, Development = options.Development },
            Preferences, Cultures, new SystemUrlOpener(Log),
            options.Headless ? new MemoryClipboard() : new WindowClipboard(), Log);
        Random = SeededRandom.FromEntropy();
        TaskSettings = new TaskManagerSettings { enableTaskLogs = options.Development };

        Content = ContentRoot.TryLocate();
        if (Content is null)
            Log.Warning("#Desktop# No content folder was found beside the program or above it; texts will be empty");
        Localization = Content is null
            ? new Localization(System.Array.Empty<LocalizationSheet>(), Log, Application.isDebugBuild)
            : Localization.LoadFolder(Content.LocalizationFolder, Log, Application.isDebugBuild);
        var ports = new EnginePorts(Log, Clock, Clock, Preferences, Application, Cultures, Random, Localization);
        Contexts = new GameContexts(GameStart.FoundationInstallers(ports, TaskSettings), Log);
        Engine = new EngineLoop(Clock, Clock, Log, Contexts.CreateEngineOptions());
        Runtime = new EngineRuntime(Engine, Preferences, Log, Application);
        var settingsFolder = Content is null ? null : Path.Combine(Content.Path, "settings");
        Devices = new DesktopDevices(Engine, DataPath, Clock, Clock, Random, Log, options.Headless,
            settingsFolder is not null && Directory.Exists(settingsFolder) ? settingsFolder : null, Application.deviceUniqueIdentifier);
        Contexts.AddInstaller(Devices);
        // A shown ad sends the game to the background and back, as on a phone.
        Contexts.AddInstaller(AdDevicesInstaller.FromStandIns(Devices.StandIns, Engine.Application));
    }

    public DesktopOptions Options { get; }
    public RealClock Clock { get; } = new();
    public ICultureProvider Cultures { get; }
    public Log Log { get; }
    public string DataPath { get; }
    public FilePreferences Preferences { get; }
    public ApplicationFacade Application { get; }
    public ContentRoot? Content { get; }
    public Localization Localization { get; }
    public IRandom Random { get; }
    public TaskManagerSettings TaskSettings { get; }
    public KernelSettings KernelSettings { get; } = GameScenes.CreateKernelSettings();
    public GameSettings GameSettings { get; } = new();
    public GameContexts Contexts { get; }
    public EngineLoop Engine { get; }

    /// <summary>The device-service stand-ins' journal, callback queue, options and presenter.</summary>
    public DesktopDevices Devices { get; }

    /// <summary>Carries quit requests to the loop and writes the preferences at frame end, on pause and at quit.</summary>
    public EngineRuntime Runtime { get; }

    /// <summary>The kernel, once <see cref="Start"/> has run.</summary>
    public KernelRoot? Kernel { get; private set; }

    /// <summary>Makes the ports, the contexts and the engine; nothing runs until <see cref="Start"/>.</summary>
    /// <exception cref="ArgumentException">The culture is unknown or the data folder option is empty.</exception>
    public static DesktopComposition Create(DesktopOptions options, TextWriter? console = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        return new DesktopComposition(options, console ?? Console.Out);
    }

    /// <summary>Registers the scenes and loads the boot scene; the kernel starts its boot graph while it loads.</summary>
    public void Start()
    {
        if (Kernel is not null)
            throw new InvalidOperationException("The game has started already.");
        Log.Info("#Desktop# Data folder " + DataPath);
        Kernel = GameStart.Boot(Engine, Contexts, KernelSettings, GameSettings);
    }

    /// <summary>Asks for a quit from any thread; it runs at the end of the next frame.</summary>
    public void RequestQuit() => _quitRequested = true;

    /// <summary>Runs one frame with the real clock's delta; false once the engine has quit.</summary>
    public bool Step()
    {
        if (!Engine.IsRunning)
            return false;
        if (_quitRequested)
            Engine.Application.Quit();
        Engine.Step();
        return Engine.IsRunning;
    }

    /// <summary>Runs frames paced to the target frame rate: the given number, or until a quit when none is given.</summary>
    public void RunHeadless(int? frames)
    {
        if (frames is < 0)
            throw new ArgumentOutOfRangeException(nameof(frames), frames, "Zero or more frames.");
        var next = Clock.RealtimeSinceStartup;
        for (var frame = 0; frames is null || frame < frames; frame++)
        {
            if (!Step())
                break;
            var rate = Application.targetFrameRate > 0 ? Application.targetFrameRate : DefaultFrameRate;
            next += 1.0 / rate;
            var wait = next - Clock.RealtimeSinceStartup;
            if (wait > 0)
                Thread.Sleep(TimeSpan.FromSeconds(wait));
            else
                next = Clock.RealtimeSinceStartup;
        }
    }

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
            _fileLog.Dispose();
        }
    }
}
