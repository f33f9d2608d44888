/*
 * Implements the log contract with empty bodies, so that code being timed can be given a log that
 * formats, stores and raises nothing.
 */
using System;
using Dwellara.Engine.Logging;

namespace Dwellara.Benchmarks;

/// <summary>A log that drops everything; benchmarks measure the work, not the sink.</summary>
internal sealed class SilentLog : ILog
{
    /// <summary>
    /// False lets a caller that asks first skip building its message; one that does not ask still
    /// pays for its own string.
    /// </summary>
    public bool Enabled => false;

    public event Action<string, string, LogLevel>? MessageReceived
    {
        // Handlers are dropped, so a subscription keeps no reference to its subscriber.
        add { }
        remove { }
    }

    public void Info(string message) { }

    public void Info(string format, params object?[] args) { }

    public void Info(string message, LogContext context) { }

    public void Warning(string message) { }

    public void Warning(string format, params object?[] args) { }

    public void Warning(string message, LogContext context) { }

    public void Error(string message) { }

    public void Error(string format, params object?[] args) { }

    public void Error(string message, LogContext context) { }

    public void Exception(Exception exception, object? context = null) { }

    public string CurrentStackTrace() => string.Empty;
}
