namespace Dwellara.Data.Models;

/// <summary>Sends error events to the analytics front.</summary>
public interface IAnalyticsErrorReporter
{
    /// <param name="name">The upper-case error name, such as "MISSING_STATIC".</param>
    /// <param name="severity">Info 0, Warning 1, Error 2, Critical 3, Debug 4.</param>
    void SendError(string name, int severity, string message);
}
