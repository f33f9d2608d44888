using System;
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using Dwellara.Engine.Logging;

namespace Dwellara.Engine.Tests.Support;

/// <summary>Keeps every line (level, text, context) in order, for assertions.</summary>
public sealed class CapturingLog : ILog
{
    private readonly List<(LogLevel Level, string Text, object? Context)> _lines = new();
    private readonly object _gate = new();

    public bool Enabled => true;

    public event Action<string, string, LogLevel>? MessageReceived;

    public IReadOnlyList<(LogLevel Level, string Text, object? Context)> Lines
    {
        get
        {
            lock (_gate)
                return _lines.ToArray();
        }
    }

    public IReadOnlyList<string> Texts(LogLevel level) => Lines.Where(l => l.Level == level).Select(l => l.Text).ToArray();

    public IReadOnlyList<string> InfoTexts => Texts(LogLevel.Info);

    public void Clear()
    {
        lock (_gate)
            _lines.Clear();
    }

    public void Info(string message, object? context = null) => Add(LogLevel.Info, message, context);
    public void Info(string format, params object?[] args) => Add(LogLevel.Info, Format(format, args), null);
    public void Warning(string message, object? context = null) => Add(LogLevel.Warning, message, context);
    public void Warning(string format, params object?[] args) => Add(LogLevel.Warning, Format(format, args), null);
    public void Error(string message, object? context = null) => Add(LogLevel.Error, message, context);
    public void Error(string format, params object?[] args) => Add(LogLevel.Error, Format(format, args), null);
    public void Exception(Exception exception, object? context = null) =>
        Add(LogLevel.Exception, $"{exception.GetType().Name}: {exception.Message}", context);

    public string CurrentStackTrace() => Environment.StackTrace;

    private static string Format(string format, object?[] args) => string.Format(CultureInfo.GetCultureInfo("en-US"), format, args);

    private void Add(LogLevel level, string text, object? context)
    {
        lock (_gate)
            _lines.Add((level, text, context));
        MessageReceived?.Invoke(text, "", level);
    }
}
