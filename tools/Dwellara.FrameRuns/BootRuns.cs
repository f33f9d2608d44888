using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Diagnostics.Tracing;
using System.Globalization;
using System.IO;
using System.Linq;
using System.Threading.Tasks;
using Dwellara.Desktop;
using Dwellara.Engine.Assets;
using Dwellara.Engine.Raylib;
using Dwellara.GameServer;
using Microsoft.Extensions.Logging;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Dwellara.FrameRuns;

/// <summary>
/// Boot, each run a fresh process: the game, the way the desktop program starts it (the embedded server begun, the
/// window opened, the game started in it), until the main screen with the header is drawn over the house; and the
/// bare baseline, a raylib window opened and one frame drawn while a bare game server starts. Each child reports
/// the time since its process started and the runtime's own JIT counters, and with --type-loads the time the
/// runtime spent loading types.
/// </summary>
public static class BootRuns
{
    public const string ChildGame = "boot-child-game";
    public const string ChildBare = "boot-child-bare";

    /// <summary>
    /// One boot: milliseconds since the process started at the end, when the window had opened, when the game's start
    /// returned (0 for the bare side) and when the first window frame was drawn (the bare side: its end, the window's
    /// frame drawn and the server up), and the frames drawn.
    /// </summary>
    public sealed record Sample(double Ms, int JitMethods, double JitMs, long JitIlBytes, int Assemblies, int TypeLoads, double TypeLoadMs,
        double OpenedMs, double StartedMs, int Frames, double FirstFrameMs);

    public sealed record Figures(IReadOnlyList<Sample> Game, IReadOnlyList<Sample> Bare)
    {
        public double GameMs => Median(Game.Select(s => s.Ms));

        public double BareMs => Median(Bare.Select(s => s.Ms));

        public double Ratio => GameMs / BareMs;

        public double GameFirstFrameMs => Median(Game.Select(s => s.FirstFrameMs));

        /// <summary>The game's first window frame against the whole bare boot.</summary>
        public double FirstFrameRatio => GameFirstFrameMs / BareMs;
    }

    /// <summary>Alternates game and bare children, <paramref name="runs"/> of each, after one of each to warm the disk cache.</summary>
    public static Figures Run(string data, int runs, bool typeLoads, int width, int height, TextWriter output, bool timeline = false)
    {
        var game = new List<Sample>();
        var bare = new List<Sample>();
        for (var i = 0; i <= runs; i++)
        {
            var copy = data + "-run" + i.ToString(CultureInfo.InvariantCulture);
            CopyFolder(data, copy);
            try
            {
                var g = Child(ChildGame, copy, typeLoads, width, height, timeline && i == runs ? output : null);
                var b = Child(ChildBare, copy, typeLoads, width, height);
                if (i == 0)
                    continue;
                game.Add(g);
                bare.Add(b);
                output.WriteLine($"// run {i}: game {g.Ms:F0} ms, bare {b.Ms:F0} ms");
            }
            finally
            {
                Directory.Delete(copy, recursive: true);
            }
        }
        return new Figures(game, bare);
    }

    public static double Median(IEnumerable<double> values)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        return sorted.Length == 0 ? 0 : sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }

    private static Sample Child(string mode, string data, bool typeLoads, int width, int height, TextWriter? timeline = null)
    {
        var self = Environment.ProcessPath ?? throw new InvalidOperationException("No program path.");
        var start = new ProcessStartInfo(self)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Started through the dotnet host, the child needs the program's own file first.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet")
            start.ArgumentList.Add(typeof(BootRuns).Assembly.Location);
        foreach (var arg in new[] { mode, data, width.ToString(CultureInfo.InvariantCulture), height.ToString(CultureInfo.InvariantCulture), typeLoads ? "1" : "0", timeline is null ? "0" : "1" })
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("The child did not start.");
        var errors = process.StandardError.ReadToEndAsync();
        var text = process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit(120_000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException(mode + " did not finish in 120 s.");
        }
        var line = text.Split('\n').LastOrDefault(l => l.StartsWith("boot ", StringComparison.Ordinal));
        if (timeline is not null)
        {
            timeline.WriteLine("// the game's log in its last run, each line after the milliseconds since its process started:");
            foreach (var logged in errors.GetAwaiter().GetResult().Split('\n'))
                if (logged.StartsWith('@'))
                    timeline.WriteLine("//   " + logged[1..].TrimEnd());
        }
        if (process.ExitCode != 0 || line is null)
            throw new InvalidOperationException($"{mode} failed (exit {process.ExitCode}):\n{text}\n{errors.GetAwaiter().GetResult()}");
        var v = line.Split(' ').Skip(1).Select(s => double.Parse(s, CultureInfo.InvariantCulture)).ToArray();
        return new Sample(v[0], (int)v[1], v[2], (long)v[3], (int)v[4], (int)v[5], v[6], v[7], v[8], (int)v[9], v[10]);
    }

    private sealed class Marks
    {
        public double Opened;
        public double Started;
        public double FirstFrame;
        public int Frames;
    }

    /// <summary>The child's side: boots, prints "boot MS JITMETHODS JITMS ILBYTES ASSEMBLIES TYPELOADS TYPELOADMS OPENEDMS STARTEDMS FRAMES FIRSTFRAMEMS" and exits.</summary>
    public static int RunChild(string mode, string data, int width, int height, bool typeLoads, bool timeline = false)
    {
        using var listener = typeLoads ? new TypeLoadListener() : null;
        var marks = new Marks();
        var log = timeline ? new TimedLines(Console.Error) : TextWriter.Null;
        var elapsed = mode == ChildGame ? BootGame(data, width, height, marks, log) : BootBare(data, width, height, marks);
        var jit = System.Runtime.JitInfo.GetCompilationTime();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"boot {elapsed:F1} {System.Runtime.JitInfo.GetCompiledMethodCount()} {jit.TotalMilliseconds:F1} {System.Runtime.JitInfo.GetCompiledILBytes()} {AppDomain.CurrentDomain.GetAssemblies().Length} {listener?.Loads ?? 0} {listener?.Milliseconds ?? 0:F1} {marks.Opened:F1} {marks.Started:F1} {marks.Frames} {(mode == ChildGame ? marks.FirstFrame : elapsed):F1}"));
        return 0;
    }

    private static double SinceProcessStart()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalMilliseconds;
    }

    private static double BootGame(string data, int width, int height, Marks marks, TextWriter log)
    {
        double elapsed = 0;
        var driver = new UntilMainScreen(() => elapsed = SinceProcessStart(), () => marks.Frames++, () => marks.FirstFrame = SinceProcessStart());
        var options = new WindowOptions
        {
            Width = width,
            Height = height,
            Audio = false,
            Driver = driver,
        };
        // As the program does: the game is put together and its server begun on another thread while the window opens.
        log.WriteLine("composition begun, window opening");
        var composing = Task.Run(() => DesktopComposition.Create(PlayedHouse.Options(data, headless: false), log, beginServer: true));
        RaylibWindowHost.OpenAhead(options);
        log.WriteLine("native window open");
        DesktopComposition composition;
        try
        {
            composition = composing.GetAwaiter().GetResult();
        }
        catch
        {
            RaylibWindowHost.CloseAhead();
            throw;
        }
        using var composed = composition;
        composition.Engine.AdoptThread();
        log.WriteLine("composition done");
        var window = new RaylibWindowHost(composition.Engine, composition.Log, options, composition.Application, composition.Devices.Window);
        var result = window.Open();
        if (result is null)
        {
            try
            {
                marks.Opened = SinceProcessStart();
                log.WriteLine("window open, game starting");
                composition.Start();
                marks.Started = SinceProcessStart();
                log.WriteLine("game started");
                composition.RunFrames(window);
            }
            finally
            {
                result = window.Close();
            }
        }
        if (result.Exit != WindowExit.DriverDone)
            throw new InvalidOperationException("The window run ended before the main screen: " + result.Message);
        return elapsed;
    }

    private static double BootBare(string data, int width, int height, Marks marks)
    {
        var content = ContentRoot.TryLocate() ?? throw new DirectoryNotFoundException("No content folder.");
        var server = Task.Run(() => GameServerHost.StartAsync(new GameServerOptions
        {
            ContentPath = content.Path,
            Settings = new Dictionary<string, string?> { ["Server:DataPath"] = Path.Combine(data, "GameServer") },
            ConfigureLogging = logging => logging.ClearProviders(),
        }));
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        InitWindow(width, height, "bare");
        marks.Opened = SinceProcessStart();
        marks.Frames = 1;
        BeginDrawing();
        ClearBackground(Color.Black);
        EndDrawing();
        using var host = server.GetAwaiter().GetResult();
        var elapsed = SinceProcessStart();
        CloseWindow();
        return elapsed;
    }

    /// <summary>Each line written, marked "@" and after the milliseconds since the process started.</summary>
    private sealed class TimedLines : TextWriter
    {
        private readonly TextWriter _to;
        private readonly object _gate = new();

        public TimedLines(TextWriter to) => _to = to;

        public override System.Text.Encoding Encoding => _to.Encoding;

        public override void Write(char value) => Write(value.ToString());

        public override void Write(string? value)
        {
            if (value is null)
                return;
            foreach (var line in value.Split('\n'))
                if (line.Trim().Length > 0)
                    lock (_gate)
                        _to.WriteLine(string.Create(CultureInfo.InvariantCulture, $"@{SinceProcessStart(),7:F1} {line.TrimEnd('\r')}"));
        }

        public override void WriteLine(string? value) => Write(value);
    }

    /// <summary>Done once the frame after the main screen came up is drawn.</summary>
    private sealed class UntilMainScreen : IWindowDriver
    {
        private readonly Action _reached;
        private readonly Action _frame;
        private readonly Action _firstDrawn;
        private bool _up;
        private bool _drawn;

        public UntilMainScreen(Action reached, Action frame, Action firstDrawn)
        {
            _reached = reached;
            _frame = frame;
            _firstDrawn = firstDrawn;
        }

        public bool IsDone { get; private set; }

        public string Outcome => "The main screen is up.";

        public void BeforeStep()
        {
            _frame();
            if (_up)
                return;
            _up = PlayedHouse.MainScreenUp();
        }

        // Asked once a frame is drawn, before it is shown.
        public string? TakeScreenshotRequest()
        {
            if (!_drawn)
            {
                _drawn = true;
                _firstDrawn();
            }
            if (_up && !IsDone)
            {
                _reached();
                IsDone = true;
            }
            return null;
        }

        public void ScreenshotDone(string path, bool written, string message)
        {
        }
    }

    /// <summary>The runtime's type-load events: how many types, and the time spent with a load under way on some thread.</summary>
    private sealed class TypeLoadListener : EventListener
    {
        private const EventKeywords TypeDiagnostic = (EventKeywords)0x8000000000;
        private readonly Dictionary<long, (int Depth, DateTime Start)> _threads = new();
        private readonly object _gate = new();
        private double _ms;
        private int _loads;

        public int Loads
        {
            get { lock (_gate) return _loads; }
        }

        public double Milliseconds
        {
            get { lock (_gate) return _ms; }
        }

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, EventLevel.Verbose, TypeDiagnostic);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            lock (_gate)
            {
                _threads.TryGetValue(e.OSThreadId, out var state);
                if (e.EventName == "TypeLoadStart")
                {
                    _threads[e.OSThreadId] = (state.Depth + 1, state.Depth == 0 ? e.TimeStamp : state.Start);
                }
                else if (e.EventName == "TypeLoadStop" && state.Depth > 0)
                {
                    _loads++;
                    if (state.Depth == 1)
                        _ms += (e.TimeStamp - state.Start).TotalMilliseconds;
                    _threads[e.OSThreadId] = (state.Depth - 1, state.Start);
                }
            }
        }
    }
}
