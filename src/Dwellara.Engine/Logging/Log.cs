/*
 * Turns each logging call into one LogEntry and hands it to the enabled sinks, then to the
 * MessageReceived listeners, on the calling thread. The public logging methods differ only in
 * level and in how they build the text, context and stack trace; they all end in the private
 * Write. Exceptions from sinks are swallowed and those from listeners are logged to the sinks, so
 * neither reach the caller. The sink array is replaced, never altered in place, which lets Enabled
 * and WriteToSinks read it without a lock.
 */
using System;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Threading;
using Dwellara.Engine.Globalization;

namespace Dwellara.Engine.Logging;

/// <summary>The engine log: writes each line to every enabled sink, then raises <see cref="MessageReceived"/>.</summary>
public class Log : ILog
{
    private readonly ICultureProvider _culture;
    private readonly object _sinksGate = new();
    private ILogSink[] _sinks;

    public Log(ICultureProvider culture, params ILogSink[] sinks)
    {
        _culture = culture ?? throw new ArgumentNullException(nameof(culture));
        ArgumentNullException.ThrowIfNull(sinks);
        // Copied so that later changes to the caller's array do not alter the set of sinks.
        _sinks = (ILogSink[])sinks.Clone();
    }

    /// <summary>
    /// Without sinks this is false. Write does not consult it, so listeners are still called when
    /// every sink is off.
    /// </summary>
    public bool Enabled
    {
        get
        {
            foreach (ILogSink sink in Volatile.Read(ref _sinks))
            {
                if (sink.Enabled)
                {
                    return true;
                }
            }
            return false;
        }
    }

    public event Action<string, string, LogLevel>? MessageReceived;

    public void AddSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        // Keeps two concurrent calls from growing the same array, which would lose one of the new
        // sinks.
        lock (_sinksGate)
        {
            ILogSink[] grown = new ILogSink[_sinks.Length + 1];
            _sinks.CopyTo(grown, 0);
            grown[^1] = sink;
            Volatile.Write(ref _sinks, grown);
        }
    }

    /// <summary>
    /// A call with a text alone binds here, not to the params overload, so braces in it are left as
    /// they are.
    /// </summary>
    public void Info(string message) => Write(LogLevel.Info, message ?? "", null, "");

    public void Info(string format, params object?[] args) => Write(LogLevel.Info, Format(format, args), null, "");

    public void Info(string message, LogContext context) => Write(LogLevel.Info, message ?? "", context.Target, "");

    public void Warning(string message) => Write(LogLevel.Warning, message ?? "", null, "");

    public void Warning(string format, params object?[] args) => Write(LogLevel.Warning, Format(format, args), null, "");

    public void Warning(string message, LogContext context) => Write(LogLevel.Warning, message ?? "", context.Target, "");

    public void Error(string message) => Write(LogLevel.Error, message ?? "", null, "");

    public void Error(string format, params object?[] args) => Write(LogLevel.Error, Format(format, args), null, "");

    public void Error(string message, LogContext context) => Write(LogLevel.Error, message ?? "", context.Target, "");

    public void Exception(Exception exception, object? context = null)
    {
        ArgumentNullException.ThrowIfNull(exception);
        Write(LogLevel.Exception, $"{exception.GetType().Name}: {exception.Message}", context, StackOf(exception));
    }

    /// <summary>
    /// Skips one frame, this method's own, so the trace starts at the caller; true asks for file
    /// and line numbers.
    /// </summary>
    public string CurrentStackTrace() => new StackTrace(1, true).ToString();

    private string Format(string format, object?[]? args)
    {
        format ??= "";
        if (args is null || args.Length == 0)
        {
            return format;
        }
        CultureInfo culture = _culture.CurrentCulture;
        try
        {
            return string.Format(culture, format, args);
        }
        catch (FormatException)
        {
            // Keeps the data of a template that does not fit: "{0} of {1}" with only 5 becomes
            // "{0} of {1} (unformatted: 5)".
            return $"{format} (unformatted: {string.Join(", ", args)})";
        }
    }

    private void Write(LogLevel level, string text, object? context, string stackTrace)
    {
        var entry = new LogEntry(level, text, context, stackTrace);
        WriteToSinks(entry);
        Action<string, string, LogLevel>? listeners = MessageReceived;
        if (listeners is null)
        {
            return;
        }
        // Calls the listeners one by one, since invoking the combined delegate would stop at the
        // first that throws.
        foreach (Action<string, string, LogLevel> listener in listeners.GetInvocationList())
        {
            try
            {
                listener(text, stackTrace, level);
            }
            catch (Exception ex)
            {
                // Written to the sinks only, so a failing listener cannot feed itself.
                WriteToSinks(new LogEntry(LogLevel.Exception, $"{ex.GetType().Name}: {ex.Message}", null, StackOf(ex)));
            }
        }
    }

    private void WriteToSinks(LogEntry entry)
    {
        foreach (ILogSink sink in Volatile.Read(ref _sinks))
        {
            if (!sink.Enabled)
            {
                continue;
            }
            try
            {
                sink.Write(entry);
            }
            catch (Exception)
            {
                // A broken sink (a full disk, a closed console) must not take the caller down.
            }
        }
    }

    private static string StackOf(Exception exception)
    {
        var text = new StringBuilder(exception.StackTrace ?? "");
        // Follows the chain from the outside in, adding one "Caused by" block for each inner
        // exception. The outermost type and message are left out, as the entry's text carries
        // them.
        for (Exception? inner = exception.InnerException; inner is not null; inner = inner.InnerException)
        {
            text.Append('\n').Append("Caused by ").Append(inner.GetType().Name).Append(": ").Append(inner.Message);
            if (inner.StackTrace is { } innerStack)
            {
                text.Append('\n').Append(innerStack);
            }
        }
        return text.ToString();
    }
}
