namespace Dwellara.Engine.Logging;

/// <summary>One log line: its level, exact text, optional context and (for exceptions) the stack trace.</summary>
public sealed record LogEntry(LogLevel Level, string Text, object? Context, string StackTrace)
{
    public override string ToString() => $"[{Level}] {Text}";
}
