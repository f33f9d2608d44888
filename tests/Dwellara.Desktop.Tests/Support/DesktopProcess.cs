using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Text.Json.Nodes;
using System.Threading.Tasks;

namespace Dwellara.Desktop.Tests.Support;

/// <summary>Runs the built desktop program as a child process, under xvfb-run when there is no display.</summary>
public static class DesktopProcess
{
    private const string XvfbRun = "xvfb-run";

    /// <summary>The program next to the tests (the test project references it, so it is built with them).</summary>
    public static string ProgramPath => Path.Combine(AppContext.BaseDirectory, "Dwellara.Desktop.dll");

    public static bool HasDisplay =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public static string? XvfbRunPath => FindOnPath(XvfbRun);

    /// <summary>Why window checks cannot run here, or null when they can.</summary>
    public static string? WindowUnavailableReason =>
        !OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD() ? null
        : HasDisplay || XvfbRunPath is not null ? null
        : "Neither a display (DISPLAY, WAYLAND_DISPLAY) nor xvfb-run is present; install xvfb to run the window checks.";

    public sealed record Result(int ExitCode, string Output, string Errors);

    /// <summary>
    /// Runs the program (or another built beside it) with arguments; in a virtual screen of screenSize unless a display
    /// exists. In a window the ads consent form (a modal over the game on a first launch) is answered in advance through
    /// the data folder's stand-in options, unless <paramref name="consentForm"/> asks to see it. With
    /// <paramref name="ownScreen"/> the run gets a virtual screen of screenSize even where a display exists (when
    /// xvfb-run is there), for checks of the monitor's size.
    /// </summary>
    public static Result Run(IReadOnlyList<string> arguments, TimeSpan timeout, bool withWindow = true, string screenSize = "1280x1280x24",
        IReadOnlyDictionary<string, string?>? environment = null, bool consentForm = false, string? program = null, bool ownScreen = false)
    {
        // Only a window shows the form; a run without one answers it by itself (or never gets that far).
        if (withWindow && !consentForm)
            AnswerConsentInAdvance(arguments);
        var start = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        var dotnet = DotnetPath;
        if (withWindow && (!HasDisplay || ownScreen) && XvfbRunPath is { } xvfb)
        {
            start.FileName = xvfb;
            start.ArgumentList.Add("-a");
            start.ArgumentList.Add("-s");
            start.ArgumentList.Add("-screen 0 " + screenSize);
            start.ArgumentList.Add(dotnet);
        }
        else
        {
            start.FileName = dotnet;
        }
        start.ArgumentList.Add(program ?? ProgramPath);
        foreach (var argument in arguments)
            start.ArgumentList.Add(argument);
        if (environment is not null)
        {
            foreach (var (name, value) in environment)
            {
                if (value is null)
                    start.Environment.Remove(name);
                else
                    start.Environment[name] = value;
            }
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException("The desktop program did not start.");
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The desktop program ran longer than {timeout}. Output so far: {Completed(output)} {Completed(errors)}");
        }
        process.WaitForExit();
        return new Result(process.ExitCode, output.Result, errors.Result);
    }

    /// <summary>Marks the consent form as not required in the run's data folder, keeping what its stand-in options already say.</summary>
    public static void AnswerConsentInAdvance(IReadOnlyList<string> arguments)
    {
        var at = IndexOf(arguments, "--data");
        if (at < 0 || at + 1 >= arguments.Count)
            return;
        var folder = arguments[at + 1];
        Directory.CreateDirectory(folder);
        var file = Path.Combine(folder, Dwellara.Engine.Devices.StandInOptions.FileName);
        var options = File.Exists(file) ? JsonNode.Parse(File.ReadAllText(file)) as JsonObject ?? new JsonObject() : new JsonObject();
        if (options.ContainsKey(Dwellara.Engine.Devices.Consent.ConsentOptions.ServiceName))
            return;
        options[Dwellara.Engine.Devices.Consent.ConsentOptions.ServiceName] = new JsonObject { ["Outcome"] = "NotRequired" };
        File.WriteAllText(file, options.ToJsonString());
    }

    /// <summary>The run's banner finds no ad (the stand-in's options in the data folder), so no banner lifts the main screen.</summary>
    public static void WithoutBanner(string dataFolder, string bannerUnit = "dwellara-banner")
    {
        Directory.CreateDirectory(dataFolder);
        var file = Path.Combine(dataFolder, Dwellara.Engine.Devices.StandInOptions.FileName);
        var options = File.Exists(file) ? JsonNode.Parse(File.ReadAllText(file)) as JsonObject ?? new JsonObject() : new JsonObject();
        options[Dwellara.Engine.Devices.Ads.AdMediationOptions.ServiceName] = new JsonObject
        {
            ["Fills"] = new JsonObject { [bannerUnit] = new JsonArray(new JsonObject { ["Filled"] = false }) },
        };
        File.WriteAllText(file, options.ToJsonString());
    }

    private static int IndexOf(IReadOnlyList<string> arguments, string name)
    {
        for (var i = 0; i < arguments.Count; i++)
        {
            if (arguments[i] == name)
                return i;
        }
        return -1;
    }

    // The muxer running these tests, so the child uses the same runtime.
    private static string DotnetPath =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host
        : Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet" ? Environment.ProcessPath!
        : "dotnet";

    private static string Completed(Task<string> text) => text.IsCompleted ? text.Result : "";

    private static string? FindOnPath(string name)
    {
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (folder.Length == 0)
                continue;
            var candidate = Path.Combine(folder, name);
            if (File.Exists(candidate))
                return candidate;
        }
        return null;
    }
}

/// <summary>A fact that skips itself, with the reason, where no window can be shown.</summary>
public sealed class WindowFactAttribute : Xunit.FactAttribute
{
    public WindowFactAttribute()
    {
        if (DesktopProcess.WindowUnavailableReason is { } reason)
            Skip = reason;
    }
}

/// <summary>A theory that skips itself, with the reason, where no window can be shown.</summary>
public sealed class WindowTheoryAttribute : Xunit.TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (DesktopProcess.WindowUnavailableReason is { } reason)
            Skip = reason;
    }
}
