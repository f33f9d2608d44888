namespace Dwellara.Services.Analytics;

/// <summary>The game's development log: lines reach the engine log only in development builds.</summary>
public interface IDebugLog
{
    void Log(string message);
    void LogWarning(string message);
    void LogError(string message);
}
