using System;
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using Dwellara.Engine.Logging;

namespace Dwellara.Tests.Kernel.TestDoubles;

/// <summary>Keeps every line written to it, with its level.</summary>
public sealed class CapturingLog : ILog
{
    public List<(LogLevel Level, string Text)> Lines { get; } = new();

    public bool Enabled => true;

    public IEnumerable<string> Errors => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);

    public event Action<string, string, LogLevel>? MessageReceived;

    public void Info(string message, object? context = null) => Write(LogLevel.Info, message);
    public void Info(string format, params object?[] args) => Write(LogLevel.Info, Format(format, args));
    public void Warning(string message, object? context = null) => Write(LogLevel.Warning, message);
    public void Warning(string format, params object?[] args) => Write(LogLevel.Warning, Format(format, args));
    public void Error(string message, object? context = null) => Write(LogLevel.Error, message);
    public void Error(string format, params object?[] args) => Write(LogLevel.Error, Format(format, args));

    public void Exception(Exception exception, object? context = null) =>
        Write(LogLevel.Exception, exception.GetType().Name + ": " + exception.Message);

    public string CurrentStackTrace() => Environment.StackTrace;

    private static string Format(string format, object?[] args) =>
        string.Format(CultureInfo.GetCultureInfo("en-US"), format, args);

    private void Write(LogLevel level, string text)
    {
        Lines.Add((level, text));
        MessageReceived?.Invoke(text, string.Empty, level);
    }
}
