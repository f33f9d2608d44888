using System.Collections.Generic;

namespace Dwellara.Server.Seams;

/// <summary>
/// What the server link sends to the analytics front: design events (name, text parameters, categories, no value)
/// and error events. Texts reach it already redacted.
/// </summary>
public interface IServerAnalytics
{
    void SendDesignEvent(string name, IReadOnlyDictionary<string, string> parameters, IReadOnlyList<string> categories);

    void SendErrorEvent(string name, ServerAnalyticsSeverity severity, string message);
}
