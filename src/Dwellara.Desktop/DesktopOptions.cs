using System;
using System.Collections.Generic;
using System.Globalization;
using Dwellara.Engine.Application;

namespace Dwellara.Desktop;

/// <summary>
/// The desktop program's switches: --headless, --frames N, --server URL (a game server to use instead of the embedded
/// one), and the engine's --data DIR, --dev, --culture NAME.
/// </summary>
public sealed record DesktopOptions(bool Headless, int? Frames, string? Data, bool Development, string? Culture)
{
    public const string Usage = "Usage: Dwellara.Desktop [--headless] [--frames N] [--server URL] [--data DIR] [--dev] [--culture NAME]";

    /// <summary>The base address of the game server to use, ending in "/"; null runs the embedded server.</summary>
    public string? Server { get; init; }

    /// <exception cref="ArgumentException">An unknown switch, or a switch without its value.</exception>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var engine = EngineSwitches.Parse(args);
        var headless = false;
        int? frames = null;
        string? server = null;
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
            else if (IsValued(arg, "--server"))
            {
                var text = arg.Contains('=') ? arg[(arg.IndexOf('=') + 1)..] : (i + 1 < args.Count ? args[++i] : "");
                server = ServerAddress(text);
            }
            else
            {
                throw new ArgumentException($"Unknown argument \"{arg}\".");
            }
        }
        return new DesktopOptions(headless, frames, engine.Data, engine.Development, engine.Culture) { Server = server };
    }

    private static string ServerAddress(string text)
    {
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            || uri.Query.Length > 0 || uri.Fragment.Length > 0)
            throw new ArgumentException($"--server needs an http or https address, not \"{text}\".");
        var address = uri.GetLeftPart(UriPartial.Path);
        return address.EndsWith('/') ? address : address + "/";
    }

    private static bool IsValued(string arg, string name) =>
        arg == name || arg.StartsWith(name + "=", StringComparison.Ordinal);
}
