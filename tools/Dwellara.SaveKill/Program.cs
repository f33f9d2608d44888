/*
 * Plays two roles from one program. As the parent, Run starts a child copy, reads the save numbers
 * it prints, kills it after a random delay, then loads the file and compares the number inside
 * with the last one printed. As the child, it saves numbered documents in a loop until it is
 * killed or a save does not succeed. Both roles build their SaveController through NewController,
 * so the parent reads with the settings the child wrote with. The numbers keep rising from one
 * child to the next, which is what lets an older file be recognised.
 */
using System;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Text;
using System.Threading;
using Dwellara.Data.Save;
using Dwellara.Engine.Globalization;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Preferences;

namespace Dwellara.SaveKill;

/// <summary>
/// Kills a process that saves without pause through the game's save library, at a random point of a save, again and
/// again; after each kill it loads the file as the next start does and counts unreadable files and files older than
/// the last save the process reported done.
/// </summary>
public static class Program
{
    private const string Password = "KillTestPassword2026";
    private const string Salt = "00112233445566778a";
    /// <summary>
    /// Length of the padding in each document, which makes up nearly all of what a save has to
    /// encode and write.
    /// </summary>
    private const int DocumentCharacters = 250_000;

    /// <returns>0 when every start found the newest reported save, 1 when one did not, 2 for bad arguments.</returns>
    public static int Main(string[] args)
    {
        // Must come before the option loop, which would answer "--child" with the usage text.
        if (args.Length >= 3 && args[0] == "--child")
            return Child(args[1], long.Parse(args[2], CultureInfo.InvariantCulture));

        var kills = 1000;
        var seconds = 600.0;
        var seed = 48;
        // Reads name and value in pairs and stops before a name left without a value. With
        // "--kills 5 --seed" it handles the first pair, and the odd count of 3 is caught after the
        // loop.
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--kills": kills = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--seconds": seconds = double.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--seed": seed = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                default:
                    Console.Error.WriteLine("usage: Dwellara.SaveKill [--kills N] [--seconds S] [--seed N]");
                    return 2;
            }
        }
        if (args.Length % 2 != 0)
        {
            Console.Error.WriteLine("usage: Dwellara.SaveKill [--kills N] [--seconds S] [--seed N]");
            return 2;
        }
        return Run(kills, TimeSpan.FromSeconds(seconds), seed, Console.Out);
    }

    public static int Run(int kills, TimeSpan limit, int seed, TextWriter output)
    {
        var folder = Path.Combine(Path.GetTempPath(), "dwellara-savekill-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        var path = new SaveFileLocation(folder).FilePath;
        // The seed fixes the sequence of delays, but where in a save each kill lands still depends
        // on the timing of the machine.
        var random = new Random(seed);
        var clock = Stopwatch.StartNew();
        int done = 0, unreadable = 0, older = 0, noSave = 0;
        long next = 1, savesSeen = 0;
        var keptAside = 0;
        try
        {
            // The time limit is checked only between kills, so a round that has begun is finished
            // even when it runs past the limit.
            for (; done < kills && clock.Elapsed < limit; done++)
            {
                var lastReported = RunAndKill(folder, next, random, ref savesSeen);
                var (readable, found) = LoadAsNextStart(path);
                if (!readable)
                {
                    unreadable++;
                    output.WriteLine($"kill {done + 1}: the save did not read (last reported save {lastReported})");
                    next = lastReported + 1;
                    continue;
                }
                if (found < lastReported)
                {
                    older++;
                    output.WriteLine($"kill {done + 1}: the save holds {found}, older than the reported {lastReported}");
                }
                // Saves are numbered from 1, so 0 stands for a missing file.
                if (found == 0)
                    noSave++;
                // A child can finish a save and be killed before it reports it: with 41 reported
                // and 42 in the file, the next child starts at 43. Taking the larger of the two
                // keeps a number from being used twice.
                next = Math.Max(found, lastReported) + 1;
            }
            // Has to be counted before the finally deletes the folder. The count is printed but
            // does not affect the exit code.
            keptAside = Directory.Exists(folder)
                ? Directory.GetFiles(folder, "*" + SaveController.UnreadableSuffix + "*", SearchOption.AllDirectories).Length
                : 0;
        }
        finally
        {
            if (Directory.Exists(folder))
                Directory.Delete(folder, recursive: true);
        }
        output.WriteLine($"kills {done} in {clock.Elapsed.TotalSeconds:0.0} s, saves reported {savesSeen}: unreadable {unreadable}, " +
            $"older {older}, kept aside {keptAside}, starts before any save {noSave}");
        // Running out of time before all the kills are done also gives 1, even when each load was
        // good.
        return unreadable == 0 && older == 0 && done == kills ? 0 : 1;
    }

    // Starts the saving process, waits for its first save, kills it a random moment later; the last save it reported done.
    private static long RunAndKill(string folder, long from, Random random, ref long savesSeen)
    {
        // Through the dotnet host, so the same start works from a test run that loads this assembly.
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } given ? given
            : Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet" ? Environment.ProcessPath! : "dotnet";
        // The child's standard output is the only channel by which it reports its saves, and
        // redirecting it requires UseShellExecute to be false.
        var start = new ProcessStartInfo(host)
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(typeof(Program).Assembly.Location);
        start.ArgumentList.Add("--child");
        start.ArgumentList.Add(folder);
        start.ArgumentList.Add(from.ToString(CultureInfo.InvariantCulture));

        using var child = Process.Start(start) ?? throw new InvalidOperationException("The saving process did not start.");
        // Starts one below the child's first number, so a child killed before its first report
        // counts as no new saves.
        long last = from - 1;
        var first = new ManualResetEventSlim();
        // Reads on its own thread while this one waits, sleeps and kills. The number is shared
        // between the two, hence the Interlocked calls.
        var reader = new Thread(() =>
        {
            string? line;
            while ((line = child.StandardOutput.ReadLine()) != null)
            {
                if (line.StartsWith("saved ", StringComparison.Ordinal))
                {
                    Interlocked.Exchange(ref last, long.Parse(line[6..], CultureInfo.InvariantCulture));
                    first.Set();
                }
            }
            // Reached when the output ends, so a child that exits without a save does not hold the
            // parent for the full 30 seconds.
            first.Set();
        }) { IsBackground = true };
        reader.Start();
        first.Wait(TimeSpan.FromSeconds(30));
        // A save takes a few milliseconds: a random point within the next several saves.
        Thread.Sleep(random.Next(0, 40));
        child.Kill(entireProcessTree: true);
        child.WaitForExit();
        // Lines written just before the kill may still be in the pipe; joining lets the reader
        // take them before the last number is read.
        reader.Join();
        var reported = Interlocked.Read(ref last);
        // For a child started at 43 whose last report was 50, this adds 50 - 42 = 8.
        savesSeen += reported - (from - 1);
        return reported;
    }

    /// <summary>
    /// Returns whether the save could be read and the number it holds. A missing file counts as
    /// readable with number 0, which Run treats as older if a save had already been reported.
    /// </summary>
    private static (bool Readable, long Number) LoadAsNextStart(string path)
    {
        if (!File.Exists(path))
            return (true, 0);
        // A new listener for each load starts with Loaded null, so a null after LoadLocal means
        // that no success was reported.
        var listener = new Listener();
        NewController(listener).LoadLocal(path);
        if (listener.Loaded is not { } text)
            return (false, 0);
        // Cuts the number out without parsing the document: in {"n":42,"pad":... the marker is at
        // 1, the digits start at 5 and the comma is at 7, so the slice is "42".
        var at = text.IndexOf("\"n\":", StringComparison.Ordinal);
        var end = text.IndexOf(',', at);
        return at < 0 || end < 0 ? (false, 0) : (true, long.Parse(text[(at + 4)..end], CultureInfo.InvariantCulture));
    }

    private static int Child(string folder, long from)
    {
        var path = new SaveFileLocation(folder).FilePath;
        var listener = new Listener();
        var controller = NewController(listener);
        var padding = new string('x', DocumentCharacters);
        var output = Console.Out;
        for (var n = from; ; n++)
        {
            // The listener is reused for each save, so the flag must be cleared or an earlier
            // success would stand in for this one.
            listener.Saved = false;
            controller.Save($"{{\"n\":{n.ToString(CultureInfo.InvariantCulture)},\"pad\":\"{padding}\"}}", path, "Save.bytes", false);
            if (!listener.Saved)
                return 1;
            // Printed only after the success callback, since the parent holds the file to each
            // number it reads here. The flush sends the line off before the next save begins.
            output.WriteLine("saved " + n.ToString(CultureInfo.InvariantCulture));
            output.Flush();
        }
    }

    private static SaveController NewController(Listener listener) =>
        new(new AESDataEncoder(Password, Convert.FromHexString(Salt)), listener, new NoRemote(), new ZeroTime(), int.MaxValue,
            new MemoryPreferences(), new Log(CultureProvider.EnUs));

    /// <summary>
    /// Turns the controller's callbacks into fields that the code reads right after the call. Local
    /// errors go to standard error, and the remote callbacks do nothing.
    /// </summary>
    private sealed class Listener : ISaveEventListener
    {
        public bool Saved;
        public string? Loaded;
        public void OnLocalSaveSuccess() => Saved = true;
        public void OnLocalLoadSuccess(string dataLoaded) => Loaded = dataLoaded;
        public void OnLocalSaveError(string error) => Console.Error.WriteLine(error);
        public void OnLocalLoadError(string error) => Console.Error.WriteLine(error);
        public void OnRemoteSaveSuccess() { }
        public void OnRemoteLoadSuccess(string dataLoaded) { }
        public void OnRemoteSaveError(string error) { }
        public void OnRemoteLoadError(string error) { }
        public void OnS3LoadSuccess(string dataLoaded) { }
        public void OnS3LoadError(string error) { }
    }

    /// <summary>
    /// Drops each call without invoking either callback, so the local file is the only place a save
    /// can come from.
    /// </summary>
    private sealed class NoRemote : ISaveRemoteService
    {
        public void Save(string dataName, string contentToSave, Action onSaveSuccessFull, Action<string> onSaveError) { }
        public void LoadServerCall(string dataName, Action<string> onLoadSuccessFull, Action<string> onLoadError) { }
        public void LoadWebRequest(string dataName, Action<string> onLoadSuccess, Action<string> onLoadError) { }
    }

    private sealed class ZeroTime : ISaveTimeReader
    {
        public int GetCurrentTimestamp() => 0;
    }
}
