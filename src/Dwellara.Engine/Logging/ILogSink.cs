namespace Dwellara.Engine.Logging;

/// <summary>Where log lines go. Implementations are thread-safe: lines may come from any thread.</summary>
public interface ILogSink
{
    /// <summary>A switched-off sink is skipped.</summary>
    bool Enabled { get; }

    void Write(LogEntry entry);
}
