using System;

namespace Dwellara.Engine.Logging;

/// <summary>The engine log port. Always on; texts are written exactly as given.</summary>
public interface ILog
{
    /// <summary>False only when every sink is switched off.</summary>
    bool Enabled { get; }

    /// <summary>Plain text, written as given.</summary>
    void Info(string message);

    /// <summary>A message template ("{0} ms") with its arguments, formatted in the current culture.</summary>
    void Info(string format, params object?[] args);

    /// <summary>Plain text about an object (a scene object, a component); the context never formats the text.</summary>
    void Info(string message, LogContext context);

    /// <inheritdoc cref="Info(string)"/>
    void Warning(string message);

    /// <inheritdoc cref="Info(string, object[])"/>
    void Warning(string format, params object?[] args);

    /// <inheritdoc cref="Info(string, LogContext)"/>
    void Warning(string message, LogContext context);

    /// <inheritdoc cref="Info(string)"/>
    void Error(string message);

    /// <inheritdoc cref="Info(string, object[])"/>
    void Error(string format, params object?[] args);

    /// <inheritdoc cref="Info(string, LogContext)"/>
    void Error(string message, LogContext context);

    /// <summary>Logs at Exception level with the text "TypeName: message".</summary>
    void Exception(Exception exception, object? context = null);

    /// <summary>Raised for every line with (text, stack trace, level).</summary>
    event Action<string, string, LogLevel>? MessageReceived;

    /// <summary>The current call stack as text.</summary>
    string CurrentStackTrace();
}
