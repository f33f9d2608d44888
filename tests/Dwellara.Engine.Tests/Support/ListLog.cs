/*
 * Keeps log lines in memory as level and text, in the order they were written, and raises an event
 * for them. The Info, Warning, Error and Exception methods end in Add, which is the one place that
 * stores and announces a line. The context argument is dropped.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Dwellara.Engine.Logging;

namespace Dwellara.Engine.Tests.Support;

/// <summary>An engine log that keeps every line for assertions.</summary>
internal sealed class ListLog : ILog
{
    public List<(LogLevel Level, string Text)> Lines { get; } = new();

    public bool Enabled => true;

    public event Action<string, string, LogLevel>? MessageReceived;

    public IEnumerable<string> At(LogLevel level) => Lines.Where(l => l.Level == level).Select(l => l.Text);

    public void Info(string message, object? context = null) => Add(LogLevel.Info, message);

    /// <summary>
    /// A single non-array argument binds to the context overload instead, so formatting applies
    /// from two arguments up: ("{0}-{1}", 1, 2) gives "1-2".
    /// </summary>
    public void Info(string format, params object?[] args) => Add(LogLevel.Info, string.Format(format, args));

    public void Warning(string message, object? context = null) => Add(LogLevel.Warning, message);

    public void Warning(string format, params object?[] args) => Add(LogLevel.Warning, string.Format(format, args));

    public void Error(string message, object? context = null) => Add(LogLevel.Error, message);

    public void Error(string format, params object?[] args) => Add(LogLevel.Error, string.Format(format, args));

    public void Exception(Exception exception, object? context = null) =>
        Add(LogLevel.Exception, $"{exception.GetType().Name}: {exception.Message}");

    public string CurrentStackTrace() => Environment.StackTrace;

    private void Add(LogLevel level, string text)
    {
        // Stored before the event is raised, so a handler already finds the line in Lines.
        Lines.Add((level, text));
        MessageReceived?.Invoke(text, string.Empty, level);
    }
}
