/*
 * Picks one of four modes from the first argument, hands the work to the type that measures it and
 * prints the figures that come back. A child start and "kills" branch off first, since they use
 * neither the option table nor the save folder made here. The other three modes share one path:
 * the options are parsed, PlayedHouse writes a save into a temporary folder, the measurement runs
 * on it, and the folder is deleted even when the run throws. Options, Int and Size report bad
 * input by an ArgumentException, which Main turns into the usage text and exit code 2.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;

namespace Dwellara.FrameRuns;

/// <summary>
/// Whole-process measurements of the game in a window (run under a display, e.g. xvfb-run):
/// "drawn" times the game's backend drawing the played house against a bare raylib loop drawing the same primitives;
/// "boot" times boot to the first window frame and to the main screen against a bare window plus a bare server start;
/// "steady" counts the bytes each headless frame of the played house allocates (no display needed).
/// </summary>
public static class Program
{
    private const string Usage =
        "Usage: Dwellara.FrameRuns drawn [--rounds R] [--frames N] [--size WxH] [--shots DIR]\n" +
        "       Dwellara.FrameRuns boot [--runs N] [--type-loads] [--timeline] [--size WxH]\n" +
        "       Dwellara.FrameRuns kills [--kills N] [--seconds S] [--seed N]\n" +
        "       Dwellara.FrameRuns steady [--frames N]";

    public static int Main(string[] args)
    {
        // The child form is positional, so it must be recognised before the option parsing, which
        // would reject it. The last two arguments are flags that count as on only when they are
        // exactly "1".
        if (args.Length == 6 && args[0] is BootRuns.ChildGame or BootRuns.ChildBare)
            return BootRuns.RunChild(args[0], args[1], Int(args[2]), Int(args[3]), args[4] == "1", args[5] == "1");
        if (args.Length > 0 && args[0] == "kills")
            return Kills(args);
        if (args.Length == 0 || args[0] is not ("drawn" or "boot" or "steady"))
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }
        Dictionary<string, string?> options;
        int width, height, count, frames;
        try
        {
            // Only the parsing sits in this try, so an ArgumentException thrown later by a
            // measurement is not mistaken for bad usage.
            options = Options(args);
            (width, height) = Size(options.GetValueOrDefault("--size") ?? "540x960");
            // One variable serves as rounds for "drawn" and runs for "boot". Without options,
            // "drawn" does 5 rounds of 200 frames, "boot" 10 runs and "steady" 3000 frames.
            count = Int(options.GetValueOrDefault(args[0] == "drawn" ? "--rounds" : "--runs") ?? (args[0] == "drawn" ? "5" : "10"));
            frames = Int(options.GetValueOrDefault("--frames") ?? (args[0] == "steady" ? "3000" : "200"));
        }
        catch (ArgumentException ex)
        {
            Console.Error.WriteLine(ex.Message);
            Console.Error.WriteLine(Usage);
            return 2;
        }
        // The process id keeps two runs going at the same time out of each other's folder, which
        // is deleted at the end.
        var data = Path.Combine(Path.GetTempPath(), "dwellara-frame-runs-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        try
        {
            PlayedHouse.MakeSave(data);
            if (args[0] == "steady")
            {
                // The house is disposed at the end of this block, so before the finally below
                // deletes the folder it was opened on.
                using var house = PlayedHouse.Open(data, headless: true);
                // At 1/60 s a frame, the warm-up is 5 s of game time and the default 3000 measured
                // frames are 50 s.
                var f = SteadyFrames.Measure(house, frames, warmUp: 300);
                Console.WriteLine("steady frame of the played house, headless, 1/60 s frames (goal: 0 B but the autosave's):");
                Console.WriteLine("  " + f.Describe(listed: 200));
            }
            else if (args[0] == "drawn")
            {
                var rounds = count;
                var f = DrawnFrames.Run(data, width, height, rounds, frames, options.GetValueOrDefault("--shots"), Console.Out);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"drawn frame, {width}x{height}, {rounds} rounds of {frames} frames a side:"));
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  game backend  {f.Backend.Frame:F3} ms a frame (median {f.Backend.FrameMedian:F3}), issued in {f.Backend.Issue:F3} ms (median {f.Backend.IssueMedian:F3}), {f.BackendAllocatedPerFrame} bytes allocated a frame"));
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  bare raylib   {f.Bare.Frame:F3} ms a frame (median {f.Bare.FrameMedian:F3}), issued in {f.Bare.Issue:F3} ms (median {f.Bare.IssueMedian:F3})"));
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  ratio         {f.FrameRatio:F2}x a frame, {f.IssueRatio:F2}x issued (goal: within 1.25x)"));
            }
            else
            {
                var runs = count;
                var typeLoads = options.ContainsKey("--type-loads");
                var f = BootRuns.Run(data, runs, typeLoads, width, height, Console.Out, options.ContainsKey("--timeline"));
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"boot to the main screen, {runs} runs each (medians):"));
                Print("game", f.Game);
                Print("bare", f.Bare);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  first window frame  {f.GameFirstFrameMs:F0} ms, ratio {f.FirstFrameRatio:F2}x (goal: within 1.4x)"));
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  main screen         {f.GameMs:F0} ms, ratio {f.Ratio:F2}x (goal: within 2.0x)"));
            }
            // The goals are only printed: a ratio above its goal still ends with 0.
            return 0;
        }
        finally
        {
            // MakeSave may throw before the folder exists; deleting a missing folder would then
            // throw too and hide the first exception.
            if (Directory.Exists(data))
                Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>The kill test of the headless game: 0 when every start found a readable save no older than the last one seen.</summary>
    private static int Kills(string[] args)
    {
        int kills = 1000, seconds = 3600, seed = 48;
        for (var i = 1; i < args.Length; i++)
        {
            // One test covers both an unknown name and a name with no value after it.
            if (i + 1 >= args.Length || args[i] is not ("--kills" or "--seconds" or "--seed"))
            {
                Console.Error.WriteLine(Usage);
                return 2;
            }
            // The increment moves i onto the value, so args[i - 1] below is the option's name: for
            // "kills --seed 7", i goes from 1 to 2 and the switch sees "--seed".
            var value = int.Parse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture);
            switch (args[i - 1])
            {
                case "--kills": kills = value; break;
                case "--seconds": seconds = value; break;
                default: seed = value; break;
            }
        }
        return GameKills.Run(kills, TimeSpan.FromSeconds(seconds), seed, Console.Out);
    }

    private static void Print(string name, IReadOnlyList<BootRuns.Sample> samples)
    {
        // Takes the median of one figure at a time, so the figures on a printed line need not come
        // from the same run.
        double M(Func<BootRuns.Sample, double> f) => BootRuns.Median(System.Linq.Enumerable.Select(samples, f));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {name}   {M(s => s.Ms):F0} ms; JIT {M(s => s.JitMethods):F0} methods in {M(s => s.JitMs):F0} ms ({M(s => s.JitIlBytes) / 1024:F0} KB of IL); {M(s => s.Assemblies):F0} assemblies; {M(s => s.TypeLoads):F0} type loads in {M(s => s.TypeLoadMs):F0} ms; window open at {M(s => s.OpenedMs):F0} ms, game started at {M(s => s.StartedMs):F0} ms, {M(s => s.Frames):F0} frames"));
    }

    /// <summary>
    /// Starts at 1 because args[0] is the mode. Flags are stored with a null value, so callers must
    /// test them with ContainsKey. A valued option takes the next argument whatever it looks like,
    /// and a repeated option keeps its last value. Names are not checked against the mode.
    /// </summary>
    private static Dictionary<string, string?> Options(string[] args)
    {
        var options = new Dictionary<string, string?>();
        for (var i = 1; i < args.Length; i++)
        {
            var name = args[i];
            if (name is "--type-loads" or "--timeline")
                options[name] = null;
            else if (name is "--rounds" or "--frames" or "--size" or "--shots" or "--runs" && i + 1 < args.Length)
                options[name] = args[++i];
            else
                throw new ArgumentException($"Unknown or incomplete argument \"{name}\".");
        }
        return options;
    }

    /// <summary>
    /// NumberStyles.None admits digits only, so "-3", " 5", "0" and a number too large for an int
    /// all end in the exception.
    /// </summary>
    private static int Int(string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
            ? n
            : throw new ArgumentException($"A whole number above 0 was expected, not \"{text}\".");

    /// <summary>
    /// Splits at a lower-case x: "540x960" gives (540, 960), while "540x" fails in Int on its empty
    /// second half.
    /// </summary>
    private static (int, int) Size(string text)
    {
        var parts = text.Split('x');
        return parts.Length == 2 ? (Int(parts[0]), Int(parts[1])) : throw new ArgumentException($"--size needs WxH, not \"{text}\".");
    }
}
