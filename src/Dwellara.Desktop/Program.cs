/*
 * Turns the command line into one run of the game and an exit code. Arguments, then the script,
 * then the display are checked before anything is composed, so a bad argument or script is
 * reported without a window opening. Composition happens on this thread for a headless run, or on
 * a pool thread while this one opens the window. The composed game then runs its frames here until
 * it ends, and is disposed on the way out.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Threading.Tasks;
using Dwellara.Desktop.Scripting;
using Dwellara.Engine.Raylib;
using Dwellara.Engine.Time;

namespace Dwellara.Desktop;

public static class Program
{
    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>
    /// 0 after a run, 1 when the run or its window could not start, 2 for bad arguments (a script that does not parse
    /// included), 3 without a display, 4 when a script step failed.
    /// </summary>
    internal static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        // Looked for ahead of parsing, so help wins wherever it stands: "--help" beside an
        // argument the parser would reject still prints the usage and returns 0.
        if (Array.Exists(args, a => a is "--help" or "-h"))
        {
            output.WriteLine(DesktopOptions.Usage);
            return 0;
        }
        DesktopOptions options;
        try
        {
            options = DesktopOptions.Parse(args);
        }
        catch (ArgumentException ex)
        {
            errors.WriteLine(MessageOf(ex));
            errors.WriteLine(DesktopOptions.Usage);
            return 2;
        }
        // Null means no script was asked for; a script of only comments and blank lines gives an
        // empty list, which still gets a runner.
        IReadOnlyList<ScriptStep>? steps = null;
        if (options.Script is { } scriptPath)
        {
            try
            {
                steps = WindowScript.Load(scriptPath);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException)
            {
                errors.WriteLine("The script could not be read: " + ex.Message);
                return 2;
            }
        }

        // The left side short-circuits: a headless run never asks about the display, so it cannot
        // end with 3.
        if (!options.Headless && WindowSupport.DisplayProblem() is { } problem)
        {
            errors.WriteLine(problem);
            return 3;
        }

        DesktopComposition composition;
        try
        {
            composition = options.Headless ? Compose(options, output, beginServer: false) : ComposeWhileTheWindowOpens(options, output);
        }
        catch (ArgumentException ex)
        {
            errors.WriteLine(MessageOf(ex));
            return 2;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            errors.WriteLine("Dwellara could not start: " + ex.Message);
            return 1;
        }

        using (composition)
        {
            var script = steps is null ? null : new ScriptRunner(composition.Engine, composition.Log, steps, composition.Devices.Presenter);
            var window = options.Headless ? null : DesktopWindow.Create(composition, script);
            // Declared inside the composition's using block, so it is disposed first, on the early
            // returns too: the signal handlers are unregistered before the composition they call
            // into is disposed.
            using var signals = new QuitSignals(composition.RequestQuit);
            try
            {
                if (window is not null)
                    return DesktopWindow.Run(composition, window, errors, script);
                composition.Start();
                composition.RunHeadless(options.Frames);
            }
            catch (DesktopStartException ex)
            {
                errors.WriteLine("Dwellara could not start: " + ex.Message);
                return 1;
            }
        }
        return 0;
    }

    private static DesktopComposition Compose(DesktopOptions options, TextWriter output, bool beginServer) =>
        DesktopComposition.Create(options, output, clock: options.ClockStart is { } start ? new ManualClock(start) : null,
            beginServer: beginServer);

    /// <summary>
    /// The game is put together (and the embedded server begun) on another thread while this one opens the native
    /// window, which the window host takes once it exists; this thread then runs the frames.
    /// </summary>
    private static DesktopComposition ComposeWhileTheWindowOpens(DesktopOptions options, TextWriter output)
    {
        // The test scene and the look editor do not begin the embedded server.
        var game = !options.TestScene && !options.LookEditor;
        var composing = Task.Run(() => Compose(options, output, beginServer: game));
        RaylibWindowHost.OpenAhead(DesktopWindow.NativeOptions(options));
        try
        {
#pragma warning disable RS0030 // Before the first frame: the window is open, nothing else waits.
            // Blocks until the other thread is done. GetResult rethrows the task's own exception,
            // not an AggregateException, which the catch clauses in Run need to choose between 1
            // and 2.
            var composition = composing.GetAwaiter().GetResult();
#pragma warning restore RS0030
            // The engine made on the other thread is this thread's.
            composition.Engine.AdoptThread();
            return composition;
        }
        catch
        {
            // Composition failed with the window already open, so nobody will take it over; it is
            // closed here and the exception goes on to Run.
            RaylibWindowHost.CloseAhead();
            throw;
        }
    }

    /// <summary>
    /// Strips the suffix .NET appends when a parameter is named: "bad value (Parameter 'args')" is
    /// printed as "bad value".
    /// </summary>
    private static string MessageOf(ArgumentException ex) =>
        ex.ParamName is null ? ex.Message : ex.Message.Replace($" (Parameter '{ex.ParamName}')", "", StringComparison.Ordinal);
}
