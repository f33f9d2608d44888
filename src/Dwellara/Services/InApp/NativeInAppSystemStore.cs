/*
 * Connects the purchase flow of NativeInAppSystem to an IStore and acts as that store's listener.
 * Initialize starts the store, which answers through OnInitialized or OnInitializeFailed; only
 * after the first do purchases go through. DoPurchase starts an attempt, and ProcessPurchase or
 * OnPurchaseFailed answers it by writing lastPurchaseResult and then calling StoreAnswered, where
 * the base class retries or finishes. That order matters, because the base class reads the result
 * and runs the caller's callback inside StoreAnswered.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using Dwellara.Engine.Devices;
using Dwellara.Engine.Devices.Store;
using Dwellara.Engine.Injection;
using Dwellara.Kernel.Tasks;
using Dwellara.Engine.Logging;
using Dwellara.Services.Analytics;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Dwellara.Services.InApp;

/// <summary>
/// The store layer over the store port. A bought product stays pending in the store until the game confirms its
/// delivery; one the store hands over with no purchase running is reported as <see cref="PendingStorePurchase"/>.
/// </summary>
public sealed class NativeInAppSystemStore : NativeInAppSystem, IStoreListener
{
    public const string StoreWord = "Store";

    /// <summary>
    /// Countries where an unavailable store is expected; OnInitializeFailed reports them as a
    /// warning instead of an error.
    /// </summary>
    public static readonly IReadOnlyList<string> NoStoreCountryCodes = new[] { "CN", "IR" };

    private readonly IStore _store;
    private readonly IReadOnlyList<StoreProductDefinition> _catalogue;
    private readonly Func<string> _countryCode;
    private readonly Func<bool> _isJapaneseDevice;

    /// <summary>The game's store layer: the platform's store with the products of its catalogue.</summary>
    [Inject]
    public NativeInAppSystemStore(IStore store, StoreCatalogueSettings catalogue, InAppSettings settings,
        IAnalyticsProvider analyticsProvider, IRestartChecks restartManager, IDeviceCallbackQueue nextFrame, ILog log)
        : this(store, (catalogue ?? throw new ArgumentNullException(nameof(catalogue))).Definitions(), settings, analyticsProvider,
            restartManager, nextFrame, log)
    {
    }

    public NativeInAppSystemStore(IStore store, IReadOnlyList<StoreProductDefinition> catalogue, InAppSettings settings,
        IAnalyticsProvider analyticsProvider, IRestartChecks restartManager, IDeviceCallbackQueue nextFrame, ILog log,
        Func<string>? countryCode = null, Func<bool>? isJapaneseDevice = null)
        : base(settings, analyticsProvider, restartManager, nextFrame, log)
    {
        _store = store ?? throw new ArgumentNullException(nameof(store));
        _catalogue = catalogue ?? throw new ArgumentNullException(nameof(catalogue));
        // Without these functions the country is "", which matches no listed code, and prices keep
        // the store's own text.
        _countryCode = countryCode ?? (() => "");
        _isJapaneseDevice = isJapaneseDevice ?? (() => false);
    }

    public bool IsInitialized { get; private set; }

    /// <summary>
    /// The base call sets the last result to ERROR, which is not IN_PROCESS, so a first purchase
    /// can start. A failure of the services is only logged: the store is still initialized, and its
    /// own answer decides whether purchases work. IsInitialized is cleared first, so after a
    /// repeated call purchases are refused until that answer comes.
    /// </summary>
    public override async System.Threading.Tasks.Task Initialize()
    {
        await base.Initialize();
        try
        {
            await _store.InitializeServicesAsync();
        }
        catch (Exception e)
        {
            Log.Error("#IAP# Error initializing " + StoreWord + " services: " + e.Message);
        }
        IsInitialized = false;
        _store.Initialize(this, _catalogue);
    }

    /// <summary>
    /// Judges by the receipt on the store's product record. False can also mean that the store is
    /// not ready or does not know the product; the log tells these cases apart.
    /// </summary>
    public override bool HasPurchased(string sku)
    {
        if (!IsInitialized)
        {
            Log.Error("Controller or products not initialized");
            return false;
        }
        foreach (StoreProduct product in _store.Products)
        {
            if (product.Id == sku)
                return !string.IsNullOrEmpty(product.Receipt);
        }
        Log.Error("No product with ID " + sku + " found in the products catalog.");
        return false;
    }

    public override void ConfirmPurchase(string transactionId)
    {
        // The id is empty until a purchase has succeeded, so there may be nothing to confirm.
        if (!string.IsNullOrEmpty(transactionId))
            _store.ConfirmPendingPurchase(transactionId);
    }

    /// <summary>
    /// Has to leave an outcome in lastPurchaseResult, because the base class checks it as soon as
    /// this returns: IN_PROCESS means wait for the store, anything else is handled at once.
    /// </summary>
    protected override void DoPurchase(string productId)
    {
        if (!IsInitialized)
        {
            // Unlike ERROR, this result is not retried by the base class; it ends the purchase
            // straight away.
            lastPurchaseResult = PURCHASE_RESULT.PURCHASING_UNAVAILABLE;
            Log.Warning("Purchase canceled, purchasing is not available.");
            return;
        }
        foreach (StoreProduct product in _store.Products)
        {
            if (product.Id == productId)
            {
                // Set before the store is asked, because ProcessPurchase treats a purchase as the
                // awaited one only in this state.
                lastPurchaseResult = PURCHASE_RESULT.IN_PROCESS;
                _store.Purchase(productId);
                return;
            }
        }
        Log.Error("Failed to purchase product with ID " + productId + ". No product with that ID.");
        // ERROR makes the base class try again while the tries made do not exceed
        // maxPurchaseTries. With a setting of 1, the first failure leads to a second attempt, and
        // the second failure is final.
        lastPurchaseResult = PURCHASE_RESULT.ERROR;
    }

    public void OnInitialized(IReadOnlyList<StoreProduct> products)
    {
        IsInitialized = true;
        Log.Info("Setting native in apps with products = " + string.Join(", ", Ids(products)));
        foreach (StoreProduct product in products)
        {
            // The store may report its products again; a known one keeps its first record and is
            // not processed twice.
            if (nativeInApps.ContainsKey(product.Id))
                continue;
            var record = new NativeInApp(product.Id, product.Title, product.Description, product.PriceText, "", product.CurrencyCode, (float)product.Price)
            {
                isJapaneseDevice = _isJapaneseDevice(),
            };
            Log.Info("Product with sku " + record.sku + " id " + product.Id + " title " + record.title + " desc " + record.description + " price " + product.PriceText);
            AddProduct(record);
            if (product.Type == StoreProductType.Subscription)
                UpdateSubscription(product);
        }
        // Set last, since InAppSystem starts purchases once this is true and then looks products
        // up in the filled catalogue.
        areNativeInAppsLoaded = true;
    }

    public void OnInitializeFailed(StoreInitFailure reason)
    {
        IsInitialized = false;
        string country = _countryCode() ?? "";
        ErrorEvent error;
        if (reason != StoreInitFailure.PurchasingUnavailable)
            error = new ErrorEvent("INAPP_SYSTEM_INIT_FAILED", ErrorEvent.ESeverity.Error, "Native InApp " + StoreWord + " system failed to initialize.\nReason: " + reason);
        else if (!((IList<string>)NoStoreCountryCodes).Contains(country))
            error = new ErrorEvent("INAPP_SYSTEM_INIT_FAILED", ErrorEvent.ESeverity.Error, "Native InApp " + StoreWord + " system can't initialize, purchases are disabled on device.\nError: " + reason);
        else
            error = new ErrorEvent("INAPP_SYSTEM_INIT_FAILED", ErrorEvent.ESeverity.Warning, "Native InApp " + StoreWord + " system can't initialize. This country (" + country + ") is on the list of countries without a proper store in Android.\nError: " + reason);
        analyticsProvider.SendEvent(error);
    }

    /// <summary>
    /// Handles both the answer to a running attempt and a purchase handed over with none running.
    /// Pending keeps the transaction in the store until ConfirmPurchase is called; Complete closes
    /// it at once and is returned only for an unreadable receipt, which gives nothing to deliver.
    /// </summary>
    public StorePurchaseProcessing ProcessPurchase(StorePurchase purchase)
    {
        bool awaited = IsWaiting && lastPurchaseResult == PURCHASE_RESULT.IN_PROCESS;
        (string Data, string Signature)? read = ReadReceipt(purchase.Receipt);
        if (!awaited)
        {
            if (read is not { } pending)
            {
                Log.Error("purchase error, an undelivered purchase has an unreadable receipt: " + Chars(purchase.Receipt));
                return StorePurchaseProcessing.Complete;
            }
            // Leaves receipt, signature and transactionId alone, as they belong to the last
            // awaited purchase; the pending one carries its own values.
            RaisePendingPurchaseFound(new PendingStorePurchase(purchase.Product.Id, purchase.TransactionId, pending.Data, pending.Signature));
            return StorePurchaseProcessing.Pending;
        }
        if (read is not { } parts)
        {
            receipt = purchase.Receipt ?? "";
            // The store has charged: a second store purchase would charge again.
            NoRetry = true;
            lastPurchaseResult = PURCHASE_RESULT.ERROR;
            StoreAnswered();
            return StorePurchaseProcessing.Complete;
        }
        // These three must be filled before StoreAnswered: the purchase callback runs inside it,
        // and InAppSystem reads them there to build the delivery call.
        receipt = parts.Data;
        signature = parts.Signature;
        transactionId = purchase.TransactionId;
        if (purchase.Product.Type == StoreProductType.Subscription)
            UpdateSubscription(purchase.Product with { Receipt = purchase.Receipt });
        lastPurchaseResult = PURCHASE_RESULT.SUCCESS;
        StoreAnswered();
        return StorePurchaseProcessing.Pending;
    }

    public void OnPurchaseFailed(StoreProduct product, StorePurchaseFailure reason)
    {
        // Only the player's own cancel is a cancel; a declined card is a failed purchase, and the game says so.
        if (reason is StorePurchaseFailure.UserCancelled)
        {
            lastPurchaseResult = PURCHASE_RESULT.CANCEL;
            analyticsProvider.SendEvent(new ErrorEvent("PURCHASE_CANCELED", ErrorEvent.ESeverity.Debug, product.Id + " purchase canceled by the user."));
        }
        else
        {
            // ERROR may be retried by the base class, so this event can be sent more than once for
            // one purchase. A cancel is never retried.
            lastPurchaseResult = PURCHASE_RESULT.ERROR;
            analyticsProvider.SendEvent(new ErrorEvent("Purchase failed", ErrorEvent.ESeverity.Error, product.Id + " purchase failed with error " + reason));
        }
        StoreAnswered();
    }

    /// <summary>The product's subscription view, from the store's record now.</summary>
    private void UpdateSubscription(StoreProduct product)
    {
        if (string.IsNullOrEmpty(product.Receipt))
        {
            Log.Info("the product should have a valid receipt");
            return;
        }
        if (product.Type != StoreProductType.Subscription)
        {
            Log.Info("the product is not a subscription product");
            return;
        }
        SetSubscription(product.Id, new NativeSubscriptionStore(_store.GetSubscriptionInfo(product.Id)));
    }

    /// <summary>The purchase data and signature of a receipt; null when it is not an object with a readable "Payload".</summary>
    private (string Data, string Signature)? ReadReceipt(string? text)
    {
        // The receipt is JSON whose "Payload" is itself JSON in a string. A payload with "json"
        // and "signature" yields those two; one without "json", such as {"a":1}, yields its whole
        // text as data, and a missing signature becomes "". A "json" that is not a string is
        // written out compactly.
        JObject? receiptObject = Parse(text);
        bool hasPayload = receiptObject?["Payload"]?.Type == JTokenType.String;
        JObject? payload = hasPayload ? Parse((string)receiptObject!["Payload"]!) : null;
        if (payload is null)
        {
            Log.Error("purchase error, receiptDictionary is null = " + (receiptObject is null ? "True" : "False"));
            Log.Error("purchase error, receiptDictionary ContainsKey Payload = " + (receiptObject?["Payload"] is not null ? "True" : "False"));
            Log.Error("purchase error, receipt is " + Chars(text ?? ""));
            return null;
        }
        string payloadText = (string)receiptObject!["Payload"]!;
        string data = payload["json"] is { } json ? json.Type == JTokenType.String ? (string)json! : json.ToString(Formatting.None) : payloadText;
        string sig = payload["signature"]?.Type == JTokenType.String ? (string)payload["signature"]! : "";
        return (data, sig);
    }

    /// <summary>
    /// Gives null for empty text, broken JSON and JSON that is not an object, so the caller has one
    /// failure case to handle.
    /// </summary>
    private static JObject? Parse(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return null;
        try
        {
            // Json.NET would otherwise turn date-like strings into Date tokens, which would fail
            // the String checks in ReadReceipt and lose their exact text.
            using var reader = new JsonTextReader(new System.IO.StringReader(text)) { DateParseHandling = DateParseHandling.None };
            return JToken.ReadFrom(reader) as JObject;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static IEnumerable<string> Ids(IReadOnlyList<StoreProduct> products)
    {
        foreach (StoreProduct product in products)
            yield return product.Id + " " + product.PriceText.ToString(CultureInfo.InvariantCulture);
    }
}
