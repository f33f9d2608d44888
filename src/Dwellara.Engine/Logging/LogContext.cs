namespace Dwellara.Engine.Logging;

/// <summary>
/// The object a log line is about (a scene object, a component), given apart from the text so that it can never be
/// taken for a format argument: <c>log.Warning("No camera", new LogContext(this))</c>.
/// </summary>
public readonly record struct LogContext(object? Target);
