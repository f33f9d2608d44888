using System;
using System.Collections.Generic;

namespace Dwellara.Services.Analytics.Clients;

/// <summary>The social network's app-events client. Parameter values are text or numbers.</summary>
public interface IAppEventsClient
{
    bool IsInitialized { get; }

    /// <summary>Starts initialising; <paramref name="onInitComplete"/> runs at a later frame, never inside this call.</summary>
    void Init(Action onInitComplete);

    void ActivateApp();
    void LogPurchase(float amount, string currency, IReadOnlyList<KeyValuePair<string, object?>> parameters);
    void LogAppEvent(string name, float? valueToSum, IReadOnlyList<KeyValuePair<string, object?>> parameters);
}
