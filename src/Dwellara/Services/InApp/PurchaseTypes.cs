using Dwellara.Server.Calls;

namespace Dwellara.Services.InApp;

public enum PURCHASE_RESULT
{
    ERROR = 0,
    IN_PROCESS = 1,
    SUCCESS = 2,
    CANCEL = 3,
    PURCHASING_UNAVAILABLE = 4,
}

public delegate void OnPurchase(PURCHASE_RESULT result);

/// <summary>The outcome is <c>call.result</c>: 1 delivered, 2 failed, -1 cancelled, -2 purchasing unavailable.</summary>
public delegate void OnPurchaseEnds(CallInApp call);

public delegate void OnInGamePurchaseEnds(CallInGame call);

/// <summary>A paid store purchase that no running purchase is waiting for (one cut off in an earlier run).</summary>
public sealed record PendingStorePurchase(string Sku, string TransactionId, string Receipt, string Signature);
