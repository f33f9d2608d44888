using System.Collections.Generic;

namespace Dwellara.Services.Analytics.Clients;

public enum GameAnalyticsFlow
{
    Source,
    Sink,
}

public enum GameAnalyticsSeverity
{
    Debug,
    Info,
    Warning,
    Error,
    Critical,
}

/// <summary>The game-analytics service client.</summary>
public interface IGameAnalyticsClient
{
    /// <summary>The configured resource currencies; the provider may mend entries in place.</summary>
    IList<string> ResourceCurrencies { get; }

    void Initialize();
    void NewDesignEvent(string eventName);
    void NewDesignEvent(string eventName, float value);

    /// <summary>A platform-store purchase; <paramref name="amount"/> is in cents.</summary>
    void NewBusinessEvent(string currency, int amount, string itemType, string itemId, string cartType, string receipt, string signature);

    void NewResourceEvent(GameAnalyticsFlow flow, string currency, int amount, string itemType, string itemId);
    void NewErrorEvent(GameAnalyticsSeverity severity, string message);

    /// <summary>Sets the first custom dimension, which the service attaches to the events that follow.</summary>
    void SetCustomDimension01(string dimension);
}
