using System;
using System.Collections.Generic;
using Microsoft.Extensions.Logging;

namespace Dwellara.GameServer;

/// <summary>How a program starts the game server: its switches, settings overrides, clock and logging.</summary>
public sealed class GameServerOptions
{
    /// <summary>The content folder (settings/, gamedata/). Null: --content, Server:ContentPath, or found above the program.</summary>
    public string? ContentPath { get; init; }

    /// <summary>Command-line switches (--urls, --data DIR, --content DIR, or any --Server:Key value).</summary>
    public IReadOnlyList<string> Args { get; init; } = Array.Empty<string>();

    /// <summary>Settings that win over the files, the environment and the switches ("Server:DataPath" = ...).</summary>
    public IReadOnlyDictionary<string, string?> Settings { get; init; } = new Dictionary<string, string?>();

    /// <summary>Where Server:Urls is empty: <see cref="GameServerHost.EmbeddedUrls"/> unless the caller says otherwise.</summary>
    public string DefaultUrls { get; init; } = GameServerHost.EmbeddedUrls;

    /// <summary>The server's clock: server time, session days, save times.</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>Log providers of the server. Null: nothing is logged.</summary>
    public Action<ILoggingBuilder>? ConfigureLogging { get; init; }

    /// <summary>Stop on Ctrl+C and SIGTERM (a program that is only the server). An embedded server leaves them to its host program.</summary>
    public bool HandleConsoleSignals { get; init; }
}
