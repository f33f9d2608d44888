using System;
using System.Collections.Generic;

namespace Dwellara.Services.InApp;

/// <summary>The store layer: the product catalogue, one purchase at a time, and the last purchase's receipt.</summary>
public interface INativeInAppSystem
{
    InAppSettings settings { get; }
    IReadOnlyDictionary<string, NativeInApp> nativeInApps { get; }

    /// <summary>The subscription views, by product id.</summary>
    IReadOnlyDictionary<string, INativeSubscription> nativeSubcriptions { get; }
    bool areNativeInAppsLoaded { get; }
    PURCHASE_RESULT lastPurchaseResult { get; }
    string receipt { get; }
    string signature { get; }
    bool isTestAccount { get; }
    string[] Skus { get; }

    /// <summary>The store transaction of the last successful purchase; empty when none.</summary>
    string transactionId { get; }

    /// <summary>A paid purchase that no running purchase waits for; it stays in the store until confirmed.</summary>
    event Action<PendingStorePurchase>? PendingPurchaseFound;

    System.Threading.Tasks.Task Initialize();

    void RequestInAppsData();

    void Purchase(string sku, OnPurchase newPurchaseCallback);

    /// <summary>Tells the store the transaction is delivered, so it stops handing it over.</summary>
    void ConfirmPurchase(string transactionId);
}
