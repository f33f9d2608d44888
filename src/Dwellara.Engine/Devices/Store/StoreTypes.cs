using System;
using System.Collections.Generic;

namespace Dwellara.Engine.Devices.Store;

public enum StoreProductType
{
    Consumable,
    NonConsumable,
    Subscription,
}

/// <summary>Why the store could not start.</summary>
public enum StoreInitFailure
{
    PurchasingUnavailable,
    NoProductsAvailable,
    AppNotKnown,
}

/// <summary>Why a purchase did not happen.</summary>
public enum StorePurchaseFailure
{
    PurchasingUnavailable,
    ExistingPurchasePending,
    ProductUnavailable,
    SignatureInvalid,
    UserCancelled,
    PaymentDeclined,
    DuplicateTransaction,
    Unknown,
}

/// <summary>What the listener tells the store about a purchase it was handed.</summary>
public enum StorePurchaseProcessing
{
    /// <summary>The purchase is finished; the store forgets it.</summary>
    Complete,

    /// <summary>Not delivered yet: the store keeps it and hands it over again at the next start.</summary>
    Pending,
}

/// <summary>A product the app sells, as its catalogue lists it: the store answers with its own record.</summary>
public sealed record StoreProductDefinition(string Id, StoreProductType Type);

/// <summary>A product as the store knows it: localised texts and price, and the receipt of its latest purchase.</summary>
public sealed record StoreProduct(
    string Id,
    StoreProductType Type,
    string Title,
    string Description,
    string PriceText,
    string CurrencyCode,
    decimal Price,
    string? Receipt = null);

/// <summary>A completed store transaction handed to the listener.</summary>
public sealed record StorePurchase(StoreProduct Product, string TransactionId, string Receipt);

/// <summary>The app's side of the store: told once whether the store started, then of every purchase.</summary>
public interface IStoreListener
{
    void OnInitialized(IReadOnlyList<StoreProduct> products);

    void OnInitializeFailed(StoreInitFailure reason);

    /// <summary>A bought product: also one left pending from an earlier run, right after the store started.</summary>
    StorePurchaseProcessing ProcessPurchase(StorePurchase purchase);

    void OnPurchaseFailed(StoreProduct product, StorePurchaseFailure reason);
}

/// <summary>
/// The platform store. Every answer reaches the listener on the main thread at a later frame, never inside the
/// call that caused it.
/// </summary>
public interface IStore
{
    /// <summary>Starts the store's online services; may throw.</summary>
    System.Threading.Tasks.Task InitializeServicesAsync();

    /// <summary>Loads the products; the listener hears <see cref="IStoreListener.OnInitialized"/> or a failure.</summary>
    void Initialize(IStoreListener listener, IReadOnlyList<StoreProductDefinition> products);

    /// <summary>The loaded products; empty before the store started.</summary>
    IReadOnlyList<StoreProduct> Products { get; }

    /// <summary>Starts a purchase of a loaded product: answered with ProcessPurchase or OnPurchaseFailed.</summary>
    void Purchase(string productId);

    /// <summary>Finishes a purchase that was left pending; nothing when none has that transaction id.</summary>
    void ConfirmPendingPurchase(string transactionId);

    /// <summary>The state of a bought subscription now; null when the product is no subscription or was never bought.</summary>
    StoreSubscriptionInfo? GetSubscriptionInfo(string productId);
}
