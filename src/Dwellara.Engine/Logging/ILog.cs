using System;

namespace Dwellara.Engine.Logging;

/// <summary>The engine log port. Always on; texts are written exactly as given.</summary>
public interface ILog
{
    /// <summary>False only when every sink is switched off.</summary>
    bool Enabled { get; }

    void Info(string message, object? context = null);
    void Info(string format, params object?[] args);
    void Warning(string message, object? context = null);
    void Warning(string format, params object?[] args);
    void Error(string message, object? context = null);
    void Error(string format, params object?[] args);

    /// <summary>Logs at Exception level with the text "TypeName: message".</summary>
    void Exception(Exception exception, object? context = null);

    /// <summary>Raised for every line with (text, stack trace, level).</summary>
    event Action<string, string, LogLevel>? MessageReceived;

    /// <summary>The current call stack as text.</summary>
    string CurrentStackTrace();
}
