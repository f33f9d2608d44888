/*
 * Loads the scenario suite from a folder, runs it and maps the result to an exit code. Main only
 * supplies the console writers; Run does the work on the writers it is given, so it can be called
 * without touching the console. It goes through the arguments first, then builds the suite, and
 * hands the outcomes to ScenarioRunner for both the report and the exit code.
 */
using System;
using System.Collections.Generic;
using System.IO;
using Dwellara.Shared.Rules.Scenarios;

namespace Dwellara.Scenarios;

/// <summary>Runs the building scenario suite and prints each scenario's outcome.</summary>
public static class DoTests
{
    private const int Usage = 2;

    /// <returns>0 when every scenario passed, 1 when one failed, 2 for bad arguments or an unreadable scenario file.</returns>
    public static int Main(string[] args)
    {
        return Run(args, Console.Out, Console.Error);
    }

    public static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        string root = AppContext.BaseDirectory;
        // Arguments are handled in order: a help switch returns 0 at once without looking at what
        // follows, and a repeated --fixtures keeps the last folder.
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--fixtures":
                    if (i + 1 == args.Length)
                    {
                        errors.WriteLine("--fixtures needs a folder");
                        return Usage;
                    }
                    root = args[++i];
                    break;
                case "-h":
                case "--help":
                    PrintUsage(output);
                    return 0;
                default:
                    errors.WriteLine($"Unknown argument: {args[i]}");
                    PrintUsage(errors);
                    return Usage;
            }
        }

        UnitTests suite;
        try
        {
            // Only building the suite is guarded. The filter covers format, file and access
            // errors; other exceptions, and those thrown while scenarios run, pass through to the
            // caller.
            suite = new UnitTests(new DirectoryScenarioFixtureSource(root));
        }
        catch (Exception e) when (e is ScenarioFormatException or IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"Cannot read the scenarios: {e.Message}");
            return Usage;
        }

        List<ScenarioOutcome> outcomes = new ScenarioRunner().Add(suite).Run();
        ScenarioRunner.Report(output, outcomes);
        return ScenarioRunner.ExitCode(outcomes);
    }

    private static void PrintUsage(TextWriter writer)
    {
        writer.WriteLine("Usage: Dwellara.Scenarios [--fixtures DIR]");
        writer.WriteLine($"  --fixtures DIR  folder holding {ScenarioFiles.Scenarios} and its fixtures (default: this program's folder)");
    }
}
