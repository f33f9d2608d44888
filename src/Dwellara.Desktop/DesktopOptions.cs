using System;
using System.Collections.Generic;
using System.Globalization;
using Dwellara.Engine.Application;

namespace Dwellara.Desktop;

/// <summary>
/// The desktop program's switches: --headless, --frames N, the window's --screenshot PATH, --size WxH and
/// --test-scene, --stand-in-demo, --look-editor, --server URL (a game server to use instead of the embedded one), the development
/// builds' --script FILE, and the engine's --data DIR, --dev, --culture NAME.
/// </summary>
public sealed record DesktopOptions(bool Headless, int? Frames, string? Data, bool Development, string? Culture)
{
    public const string Usage =
        "Usage: Dwellara.Desktop [--headless] [--frames N] [--screenshot PATH.png] [--size WxH] [--test-scene] [--stand-in-demo] [--look-editor] [--example-game] [--sample city|inventory|level] [--script FILE] [--clock-start UTC] [--server URL] [--data DIR] [--dev] [--culture NAME]";

    /// <summary>--server URL: the base address of the game server to use, ending in "/"; null runs the embedded server.</summary>
    public string? Server { get; init; }

    /// <summary>--screenshot PATH: the window draws --frames N frames, writes the last to this PNG and exits.</summary>
    public string? Screenshot { get; init; }

    /// <summary>--look-editor (development builds): the window shows the look editor's two figures instead of the game.</summary>
    public bool LookEditor { get; init; }

    /// <summary>
    /// --example-game: the template's example game in the game scene's place, against the embedded server serving the
    /// template document; its data lives in an "example" folder of the data folder.
    /// </summary>
    public bool ExampleGame { get; init; }

    /// <summary>--sample NAME (development builds): the example run showing that sample menu (city, inventory, level) alone.</summary>
    public string? Sample { get; init; }

    /// <summary>Whether this run is the example game or one of its samples.</summary>
    public bool Example => ExampleGame || Sample is not null;

    /// <summary>--test-scene: the window shows the scene of known primitives instead of the game.</summary>
    public bool TestScene { get; init; }

    /// <summary>--stand-in-demo: over the test scene, a rewarded ad and a purchase sheet are shown and clicked through.</summary>
    public bool StandInDemo { get; init; }

    /// <summary>--script FILE: a development build runs the window script's steps in the game's window, then exits.</summary>
    public string? Script { get; init; }

    /// <summary>
    /// --clock-start UTC (development builds): the run keeps game time on a manual clock from this moment, each frame
    /// one frame of the target rate however long it took, so a script sees the same game at the same frame in every run.
    /// </summary>
    public DateTime? ClockStart { get; init; }

    /// <summary>--size WxH: the window's size in pixels; without it the window fits its monitor (see the window's placement).</summary>
    public int? WindowWidth { get; init; }

    public int? WindowHeight { get; init; }

    /// <exception cref="ArgumentException">An unknown switch, or a switch without its value.</exception>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var engine = EngineSwitches.Parse(args);
        var headless = false;
        var testScene = false;
        var standInDemo = false;
        var lookEditor = false;
        var exampleGame = false;
        string? sample = null;
        int? frames = null;
        string? screenshot = null;
        (int Width, int Height)? size = null;
        string? server = null;
        string? script = null;
        DateTime? clockStart = null;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (arg == "--headless")
            {
                headless = true;
            }
            else if (arg == "--dev")
            {
            }
            else if (arg == "--test-scene")
            {
                testScene = true;
            }
            else if (arg == "--look-editor")
            {
                lookEditor = true;
            }
            else if (arg == "--stand-in-demo")
            {
                standInDemo = true;
            }
            else if (arg == "--example-game")
            {
                exampleGame = true;
            }
            else if (IsValued(arg, "--sample"))
            {
                sample = Dwellara.Root.ExampleRun.ForSample(ValueOf(args, ref i, "--sample")).Sample;
            }
            else if (IsValued(arg, "--screenshot"))
            {
                screenshot = ValueOf(args, ref i, "--screenshot");
                if (!screenshot.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                    throw new ArgumentException($"--screenshot writes a PNG; give a path ending in .png, not \"{screenshot}\".");
            }
            else if (IsValued(arg, "--script"))
            {
                script = ValueOf(args, ref i, "--script");
            }
            else if (IsValued(arg, "--clock-start"))
            {
                clockStart = ParseClockStart(ValueOf(args, ref i, "--clock-start"));
            }
            else if (IsValued(arg, "--server"))
            {
                server = ServerAddress(ValueOf(args, ref i, "--server"));
            }
            else if (IsValued(arg, "--size"))
            {
                size = ParseSize(ValueOf(args, ref i, "--size"));
            }
            else if (IsValued(arg, "--data") || IsValued(arg, "--culture"))
            {
                if (!arg.Contains('='))
                    i++;
            }
            else if (IsValued(arg, "--frames"))
            {
                var text = arg.Contains('=') ? arg[(arg.IndexOf('=') + 1)..] : (i + 1 < args.Count ? args[++i] : "");
                if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var count))
                    throw new ArgumentException($"--frames needs a whole number of frames, not \"{text}\".");
                frames = count;
            }
            else
            {
                throw new ArgumentException($"Unknown argument \"{arg}\".");
            }
        }
        if (screenshot is not null && frames is null)
            throw new ArgumentException("--screenshot needs --frames N: the frame to write.");
        if (screenshot is not null && headless)
            throw new ArgumentException("--screenshot needs the window; leave out --headless.");
        if (standInDemo && headless)
            throw new ArgumentException("--stand-in-demo needs the window; leave out --headless.");
        if (script is not null && headless)
            throw new ArgumentException("--script drives the window; leave out --headless.");
        if (script is not null && !engine.Development)
            throw new ArgumentException("--script runs in development builds only; add --dev.");
        if (script is not null && screenshot is not null)
            throw new ArgumentException("--script takes its own screenshots; leave out --screenshot.");
        if (script is not null && testScene)
            throw new ArgumentException("--script drives the game; leave out --test-scene and --stand-in-demo.");
        if (clockStart is not null && !engine.Development)
            throw new ArgumentException("--clock-start runs in development builds only; add --dev.");
        if (lookEditor && !engine.Development)
            throw new ArgumentException("--look-editor runs in development builds only; add --dev.");
        if (lookEditor && (headless || testScene || standInDemo || script is not null))
            throw new ArgumentException("--look-editor shows its own scene in the window; leave out --headless, --test-scene, --stand-in-demo and --script.");
        if (sample is not null && !engine.Development)
            throw new ArgumentException("--sample runs in development builds only; add --dev.");
        if (exampleGame && sample is not null)
            throw new ArgumentException("--sample shows one sample menu; leave out --example-game.");
        if ((exampleGame || sample is not null) && (testScene || standInDemo || lookEditor))
            throw new ArgumentException("--example-game and --sample run the template's example; leave out --test-scene, --stand-in-demo and --look-editor.");
        if (!headless && frames is 0)
            throw new ArgumentException("--frames needs at least one frame in a window.");
        return new DesktopOptions(headless, frames, engine.Data, engine.Development, engine.Culture)
        {
            Screenshot = screenshot,
            Server = server,
            ClockStart = clockStart,
            Script = script,
            TestScene = testScene || standInDemo,
            StandInDemo = standInDemo,
            LookEditor = lookEditor,
            ExampleGame = exampleGame,
            Sample = sample,
            WindowWidth = size?.Width,
            WindowHeight = size?.Height,
        };
    }

    private static string ValueOf(IReadOnlyList<string> args, ref int i, string name)
    {
        var arg = args[i];
        var value = arg.Contains('=') ? arg[(arg.IndexOf('=') + 1)..] : (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[++i] : "");
        if (string.IsNullOrWhiteSpace(value))
            throw new ArgumentException($"{name} needs a value.");
        return value;
    }

    private static string ServerAddress(string text)
    {
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            || uri.Query.Length > 0 || uri.Fragment.Length > 0)
            throw new ArgumentException($"--server needs an http or https address, not \"{text}\".");
        var address = uri.GetLeftPart(UriPartial.Path);
        return address.EndsWith('/') ? address : address + "/";
    }

    private static DateTime ParseClockStart(string text)
    {
        if (DateTime.TryParse(text, System.Globalization.CultureInfo.InvariantCulture,
                System.Globalization.DateTimeStyles.AdjustToUniversal | System.Globalization.DateTimeStyles.AssumeUniversal, out var start))
            return DateTime.SpecifyKind(start, DateTimeKind.Utc);
        throw new ArgumentException($"--clock-start needs a UTC time such as 2025-01-01T12:01:00Z, not \"{text}\".");
    }

    private static (int, int) ParseSize(string text)
    {
        var parts = text.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var height)
            && width >= 1 && height >= 1)
        {
            return (width, height);
        }
        throw new ArgumentException($"--size needs WIDTHxHEIGHT in pixels, such as 540x960, not \"{text}\".");
    }

    private static bool IsValued(string arg, string name) =>
        arg == name || arg.StartsWith(name + "=", StringComparison.Ordinal);
}
