/*
 * Adapts the host's logging to the game's `ILog`: the provider picks a minimum level from each
 * category name, and the loggers it creates filter, format and forward lines to the one shared
 * log.
 */
using System;
using Dwellara.Engine.Logging;
using Microsoft.Extensions.Logging;
using HostLogLevel = Microsoft.Extensions.Logging.LogLevel;

namespace Dwellara.Desktop;

/// <summary>Writes the embedded game server's log to the game's: its own lines from Information up, the host's from Warning up.</summary>
internal sealed class GameServerLog : ILoggerProvider
{
    private const string ServerCategory = "Dwellara.GameServer";

    private readonly ILog _log;

    public GameServerLog(ILog log) => _log = log ?? throw new ArgumentNullException(nameof(log));

    /// <summary>
    /// The match is exact and case-sensitive, so a category such as "Dwellara.GameServer.Rooms"
    /// gets the Warning threshold.
    /// </summary>
    public ILogger CreateLogger(string categoryName) => new Logger(_log, categoryName == ServerCategory ? HostLogLevel.Information : HostLogLevel.Warning);

    /// <summary>
    /// The log came from the caller, so it stays open here.
    /// </summary>
    public void Dispose()
    {
    }

    private sealed class Logger : ILogger
    {
        private readonly ILog _log;
        private readonly HostLogLevel _least;

        public Logger(ILog log, HostLogLevel least)
        {
            _log = log;
            _least = least;
        }

        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        /// <summary>
        /// `None` has the highest numeric value and would pass the comparison alone.
        /// </summary>
        public bool IsEnabled(HostLogLevel logLevel) => logLevel >= _least && logLevel != HostLogLevel.None;

        public void Log<TState>(HostLogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            // Checked before formatting, so a dropped line never runs the formatter.
            if (!IsEnabled(logLevel))
                return;
            var text = formatter(state, exception);
            // Adds only the outer exception's type and message; stack trace and inner exceptions
            // are left out.
            if (exception is not null)
                text += " " + exception.GetType().Name + ": " + exception.Message;
            switch (logLevel)
            {
                case HostLogLevel.Information:
                    _log.Info(text);
                    break;
                case HostLogLevel.Warning:
                    _log.Warning(text);
                    break;
                // Trace and Debug fall below both thresholds, so this takes Error and Critical.
                default:
                    _log.Error(text);
                    break;
            }
        }
    }
}
