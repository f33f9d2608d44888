using System.Collections.Generic;

namespace Dwellara.Services.Analytics.Clients;

/// <summary>The mobile analytics client with crash-report keys. Parameter values are text or numbers.</summary>
public interface IMobileAnalyticsClient
{
    void SetCustomKey(string name, string value);
    void SetAnalyticsCollectionEnabled(bool enabled);
    void SetUserProperty(string name, string value);
    void SetUserId(string userId);
    void LogEvent(string name, IReadOnlyList<KeyValuePair<string, object>> parameters);
}
