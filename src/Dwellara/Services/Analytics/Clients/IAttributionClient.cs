using System.Collections.Generic;

namespace Dwellara.Services.Analytics.Clients;

/// <summary>The attribution service client.</summary>
public interface IAttributionClient
{
    /// <param name="devKey">The developer key: a secret.</param>
    void InitSDK(string devKey, string appId, IAttributionCallbacks receiver);

    /// <summary>Collection of the published consent-framework data.</summary>
    void EnableTCFDataCollection(bool enabled);

    void SetIsDebug(bool debug);
    void StartSDK();
    void SetCustomerUserId(string userId);
    void SetCurrencyCode(string currencyCode);
    void SendEvent(string eventName, IReadOnlyList<KeyValuePair<string, string>> values);

    /// <summary>One ad's revenue: the network that filled it, the mediation service that served it, currency and amount.</summary>
    void LogAdRevenue(string monetizationNetwork, AttributionMediationNetwork mediationNetwork, string currencyCode, double revenue,
        IReadOnlyList<KeyValuePair<string, string>> additionalParameters);

    /// <summary>This install's id with the service; may be empty.</summary>
    string GetAppsFlyerId();

    /// <summary>The client's own log.</summary>
    void Log(string method, string text);
}
