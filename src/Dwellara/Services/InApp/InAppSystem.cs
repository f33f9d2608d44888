/*
 * Runs one store purchase at a time and reports its end through whichever of two callback forms
 * the caller used. LastPurchaseResult doubles as the lock: both Purchase overloads return at once
 * while it is IN_PROCESS, and the Finish methods release it just before they call back. Control
 * goes from CommonPurchase through the store layer to OnPurchaseFinished, where a success moves on
 * to RequestDelivery and any other outcome to StoreFinished. A purchase the store hands over
 * outside a run goes through DeliverPending, which touches neither the lock nor the callbacks. The
 * store layer must have loaded its products before a purchase can start.
 */
using System;
using Dwellara.Engine.Application;
using System.Collections.Generic;
using System.Globalization;
using Dwellara.Data.Models;
using Dwellara.Engine.Logging;
using Dwellara.Kernel.Tasks;
using Dwellara.Server;
using Dwellara.Server.Calls;
using Dwellara.Services.Analytics;
using Dwellara.Services.Store;
using Dwellara.Shared.Protocol;

namespace Dwellara.Services.InApp;

public interface IInAppSystem
{
    /// <summary>
    /// The in-app of the latest accepted Purchase call. It is set before the catalogue checks, so
    /// it also names one that failed them.
    /// </summary>
    InAppStaticModel? InApp { get; }
    /// <summary>
    /// Stays IN_PROCESS until the server has answered the delivery call, not just until the store
    /// has answered.
    /// </summary>
    PURCHASE_RESULT LastPurchaseResult { get; }

    [Obsolete("Use the OnPurchaseEnds form.")]
    void Purchase(InAppStaticModel inApp, string context, OnPurchase purchaseFinishedAction);

    /// <summary>
    /// A call made while a purchase is in process is dropped: it starts nothing and its callback is
    /// not invoked. The callback gets a CallInApp even when nothing was sent to the server; its
    /// result then carries the store's outcome.
    /// </summary>
    void Purchase(InAppStaticModel inApp, string context, OnPurchaseEnds onPurchaseEnds);

    /// <summary>Makes the system ready for a purchase (none in process).</summary>
    void Initialize();
}

/// <summary>
/// One store purchase from the tap to the delivered goods: the store layer buys, "Buy/InApp" delivers, "Buy/Test"
/// checks before revenue is reported. The store is told a purchase is done only once the server delivered it (or
/// refused its receipt for good); an undelivered one is delivered the same way when the store hands it over again.
/// </summary>
public sealed class InAppSystem : IInAppSystem
{
    /// <summary>
    /// Gives two error codes of the check call a readable name in analytics. Other codes are cast
    /// to this type as well, so a value need not be a defined member.
    /// </summary>
    public enum EServerCheckError
    {
        NotFound = 800,
        InvalidReceipt = 803,
    }

    private readonly INativeInAppSystem _nativeInAppSystem;
    private readonly IAnalyticsProvider _analyticsProvider;
    private readonly IRestartChecks _restartManager;
    private readonly AnalyticsSwitches? _analyticsSettings;
    private readonly CallFactory _callFactory;
    private readonly IGameStaticModel _gameData;
    private readonly IAdvertisingIdentifier _advertisingIdentifier;
    private readonly ILog _log;
    /// <summary>
    /// At most one of the two callbacks is set, because each Purchase overload clears the other.
    /// Which one is set decides the form of the answer in StoreFinished and RequestDelivery.
    /// </summary>
    private OnPurchase? _purchaseFinishedAction;
    private OnPurchaseEnds? _onPurchaseEnds;
    private string _context = "";

    public InAppSystem(INativeInAppSystem nativeInAppSystem, IAnalyticsProvider analyticsProvider, IRestartChecks restartManager,
        CallFactory callFactory, IGameStaticModel gameData, IAdvertisingIdentifier advertisingIdentifier, ILog log,
        AnalyticsSwitches? analyticsSettings = null)
    {
        _nativeInAppSystem = nativeInAppSystem ?? throw new ArgumentNullException(nameof(nativeInAppSystem));
        _analyticsProvider = analyticsProvider ?? throw new ArgumentNullException(nameof(analyticsProvider));
        _restartManager = restartManager ?? throw new ArgumentNullException(nameof(restartManager));
        _callFactory = callFactory ?? throw new ArgumentNullException(nameof(callFactory));
        _gameData = gameData ?? throw new ArgumentNullException(nameof(gameData));
        _advertisingIdentifier = advertisingIdentifier ?? throw new ArgumentNullException(nameof(advertisingIdentifier));
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _analyticsSettings = analyticsSettings;
        // Subscribed from construction on. A purchase found before this object exists reaches no
        // handler, but the store layer leaves it pending, so the store can hand it over again.
        _nativeInAppSystem.PendingPurchaseFound += DeliverPending;
    }

    public PURCHASE_RESULT LastPurchaseResult { get; private set; }

    public InAppStaticModel? InApp { get; private set; }

    /// <summary>The advertising id the purchases send as "idfa": the bound identifier's answer.</summary>
    public string GetIDFA() => _advertisingIdentifier.GetIDFA();

    public static string GetIDFV() => DeviceInfo.CurrentModel;

    public void Initialize() => LastPurchaseResult = PURCHASE_RESULT.SUCCESS;

    [Obsolete("Use the OnPurchaseEnds form.")]
    public void Purchase(InAppStaticModel inApp, string context, OnPurchase purchaseFinishedAction)
    {
        if (LastPurchaseResult == PURCHASE_RESULT.IN_PROCESS)
            return;
        _purchaseFinishedAction = purchaseFinishedAction;
        _onPurchaseEnds = null;
        CommonPurchase(inApp, context);
    }

    public void Purchase(InAppStaticModel inApp, string context, OnPurchaseEnds onPurchaseEnds)
    {
        if (LastPurchaseResult == PURCHASE_RESULT.IN_PROCESS)
            return;
        _onPurchaseEnds = onPurchaseEnds;
        _purchaseFinishedAction = null;
        CommonPurchase(inApp, context);
    }

    private void CommonPurchase(InAppStaticModel inApp, string context)
    {
        // Throws before any state changes, so a null in-app cannot leave the system locked in
        // IN_PROCESS.
        ArgumentNullException.ThrowIfNull(inApp);
        InApp = inApp;
        _context = context ?? "";
        // Without a loaded catalogue there is no price or currency to report and no product to
        // look up, so the purchase ends here before the store is asked.
        if (!_nativeInAppSystem.areNativeInAppsLoaded)
        {
            LastPurchaseResult = PURCHASE_RESULT.ERROR;
            StoreFinished(PURCHASE_RESULT.ERROR);
            return;
        }
        if (inApp.sku is null || !_nativeInAppSystem.nativeInApps.TryGetValue(inApp.sku, out NativeInApp? product))
        {
            // Not in the store's catalogue: ends at once with an error; nothing was switched, so the inactivity check
            // stays as it was.
            _log.Error("#InApp# The store sells no product " + (inApp.sku ?? "(none)") + " for the in-app " + inApp.id);
            LastPurchaseResult = PURCHASE_RESULT.ERROR;
            StoreFinished(PURCHASE_RESULT.ERROR, switchesInactivityCheck: false);
            return;
        }
        // Must be set before the store layer is called: it can answer inside Purchase itself, for
        // example when purchasing is unavailable, and Finish would then already have written the
        // final result.
        LastPurchaseResult = PURCHASE_RESULT.IN_PROCESS;
        // The store layer switches the long-pause check itself, around its sheet.
        _restartManager.isInactivityCheckDisabled = true;
        _analyticsProvider.SendEvent(new CheckoutInitiatedEvent(inApp.code ?? "", inApp.id ?? "", product.priceValue, product.currencyCode));
        _nativeInAppSystem.Purchase(inApp.sku, r => OnPurchaseFinished(r));
    }

    /// <summary>
    /// A store success is only half of the purchase, so the lock and the disabled inactivity check
    /// stay on until the delivery call answers.
    /// </summary>
    private void OnPurchaseFinished(PURCHASE_RESULT r)
    {
        if (r == PURCHASE_RESULT.SUCCESS)
        {
            RequestDelivery();
            return;
        }
        StoreFinished(r);
    }

    /// <summary>
    /// Ends a purchase that never reached the server. For the OnPurchaseEnds form it builds a
    /// CallInApp that is not sent and puts the outcome in its result: cancel gives -1, unavailable
    /// -2 and anything else 2, which Finish maps back to CANCEL, PURCHASING_UNAVAILABLE and ERROR.
    /// </summary>
    private void StoreFinished(PURCHASE_RESULT r, bool switchesInactivityCheck = true)
    {
        if (_onPurchaseEnds is not null)
        {
            CallInApp call = _callFactory.Create<CallInApp>() ?? throw new InvalidOperationException("No CallInApp creator is registered.");
            call.result = r switch
            {
                PURCHASE_RESULT.PURCHASING_UNAVAILABLE => -2,
                PURCHASE_RESULT.CANCEL => -1,
                _ => 2,
            };
            Finish(call, switchesInactivityCheck);
        }
        else if (_purchaseFinishedAction is not null)
        {
            Finish(r, switchesInactivityCheck);
        }
    }

    private void RequestDelivery()
    {
        // InApp and its sku are known to be set here: CommonPurchase checked them, and the lock
        // keeps another purchase from replacing them.
        InAppStaticModel inApp = InApp!;
        NativeInApp product = _nativeInAppSystem.nativeInApps[inApp.sku!];
        // Copied now because the store layer empties its transactionId when the next purchase
        // starts, while the handlers below run later and must confirm this transaction.
        string transaction = _nativeInAppSystem.transactionId;
        CallInApp call = NewDeliveryCall(inApp, product, _nativeInAppSystem.receipt, _nativeInAppSystem.signature);
        call.Call(c =>
        {
            // Confirmed before analytics and the callback, so that the store is told even if one
            // of those throws.
            _nativeInAppSystem.ConfirmPurchase(transaction);
            var delivered = (CallInApp)c;
            // The server check is skipped only for a test account with test analytics explicitly
            // switched off. With no settings object the pattern does not match, so a test account
            // is checked like any other.
            if (!(_nativeInAppSystem.isTestAccount && _analyticsSettings is { areTestPurchaseAnalyticsEnabled: false }))
                VerifyInApp(inApp, product, delivered.tid);
            else
                SendEventsToAnalytics(inApp, product);
            if (_purchaseFinishedAction is not null)
                Finish(PURCHASE_RESULT.SUCCESS);
            else
                Finish(delivered);
        }, c =>
        {
            // Any other error, such as a failed connection, leaves the transaction unconfirmed.
            // The store then keeps the purchase and can hand it over again for DeliverPending.
            if (IsFinalRefusal(c))
                _nativeInAppSystem.ConfirmPurchase(transaction);
            if (_purchaseFinishedAction is not null)
                Finish(PURCHASE_RESULT.ERROR);
            else
                Finish((CallInApp)c);
        });
    }

    /// <summary>A purchase the store hands over with no purchase running: delivered the same way, once.</summary>
    private void DeliverPending(PendingStorePurchase pending)
    {
        // The store knows only the sku, so the game data is searched for the first in-app that
        // sells it; the delivery call needs that in-app's id.
        InAppStaticModel? inApp = null;
        foreach (string id in _gameData.InApps)
        {
            InAppStaticModel? row = _gameData.GetInApp(id);
            if (row?.sku == pending.Sku)
            {
                inApp = row;
                break;
            }
        }
        // Both the in-app and the store's product are needed to fill the call. If either is
        // missing nothing is confirmed, so the purchase is not lost.
        if (inApp is null || !_nativeInAppSystem.nativeInApps.TryGetValue(pending.Sku, out NativeInApp? product))
        {
            _log.Error("#InApp# An undelivered purchase of " + pending.Sku + " matches no in-app; it stays in the store.");
            return;
        }
        _log.Info("#InApp# Delivering an undelivered purchase of " + inApp.id);
        CallInApp call = NewDeliveryCall(inApp, product, pending.Receipt, pending.Signature);
        // No player is waiting for this delivery: no callback runs, LastPurchaseResult stays as it
        // is and no revenue events are sent. Only the confirmation follows the answer.
        call.Call(_ => _nativeInAppSystem.ConfirmPurchase(pending.TransactionId), c =>
        {
            if (IsFinalRefusal(c))
                _nativeInAppSystem.ConfirmPurchase(pending.TransactionId);
        });
    }

    /// <summary>The server will never deliver this receipt: the store may forget it.</summary>
    private static bool IsFinalRefusal(CallBase call) =>
        call.errorCode is ErrorCodes.InAppInvalidReceipt or ErrorCodes.InAppNotFound;

    /// <summary>
    /// Shared by the normal and the pending delivery, so the server gets the same fields from both.
    /// The receipt and signature are passed in because a pending purchase brings its own, not those
    /// held by the store layer.
    /// </summary>
    private CallInApp NewDeliveryCall(InAppStaticModel inApp, NativeInApp product, string receipt, string signature)
    {
        CallInApp call = _callFactory.Create<CallInApp>() ?? throw new InvalidOperationException("No CallInApp creator is registered.");
        call.inApp = inApp.id ?? "";
        call.receipt = receipt;
        call.Idfa = GetIDFA();
        // Seven significant digits suit a float and hide its rounding noise: 4.99f gives 4.99,
        // with the decimal mark of the current culture.
        call.Quantity = product.priceValue.ToString("G7", CultureInfo.CurrentCulture);
        call.QuantityStrign = product.price;
        call.CurrencyCode = product.currencyCode;
        call.PackName = inApp.id ?? "";
        // Without a signature the call's key is left untouched instead of being set to an empty
        // text.
        if (!string.IsNullOrEmpty(signature))
            call.key = signature;
        return call;
    }

    /// <summary>
    /// The result is written before the callback runs, so the callback sees the final state and may
    /// start the next purchase at once.
    /// </summary>
    private void Finish(PURCHASE_RESULT r, bool switchesInactivityCheck = true)
    {
        if (switchesInactivityCheck)
            _restartManager.isInactivityCheckDisabled = false;
        LastPurchaseResult = r;
        OnPurchase? callback = _purchaseFinishedAction;
        callback?.Invoke(r);
    }

    private void Finish(CallInApp call, bool switchesInactivityCheck = true)
    {
        if (switchesInactivityCheck)
            _restartManager.isInactivityCheckDisabled = false;
        // Only 1 counts as success. A delivery call that was answered without an error but carries
        // another result is therefore reported as ERROR.
        LastPurchaseResult = call.result switch
        {
            -2 => PURCHASE_RESULT.PURCHASING_UNAVAILABLE,
            -1 => PURCHASE_RESULT.CANCEL,
            1 => PURCHASE_RESULT.SUCCESS,
            _ => PURCHASE_RESULT.ERROR,
        };
        OnPurchaseEnds? callback = _onPurchaseEnds;
        callback?.Invoke(call);
    }

    /// <summary>
    /// Runs beside the purchase: the caller does not wait for it, and its outcome changes only what
    /// analytics receives. Revenue events need both an answer and a true v; an answer with a false
    /// v records just the successful check.
    /// </summary>
    private void VerifyInApp(InAppStaticModel inApp, NativeInApp product, string tid)
    {
        SendServerCheckStartedAnalytic(inApp);
        CallTestTid check = _callFactory.Create<CallTestTid>() ?? throw new InvalidOperationException("No CallTestTid creator is registered.");
        check.tid = tid;
        check.Call(c =>
        {
            SendServerCheckSuccessAnalytic(inApp);
            if (((CallTestTid)c).v)
                SendEventsToAnalytics(inApp, product);
        }, c => SendServerCheckFailedAnalytic(inApp, (EServerCheckError)c.errorCode));
    }

    private void SendEventsToAnalytics(InAppStaticModel inApp, NativeInApp product)
    {
        string id = inApp.id ?? "";
        _analyticsProvider.SendEvent(new DesignEvent(id, null, new List<string> { _context, "InApp" }));
        _analyticsProvider.SendEvent(new BusinessEvent(inApp.code ?? "", id, product.priceValue, product.price, product.currencyCode, _context,
            _nativeInAppSystem.receipt, _nativeInAppSystem.signature));
        for (int i = 0; i < inApp.GetResourcesCount(); i++)
        {
            string? resource = inApp.GetResourceType(i);
            int amount = inApp.GetResourceAmount(i);
            // Slots that are unused, hold the empty-resource marker or have no positive amount
            // would report goods the player never got, so they are left out.
            if (amount > 0 && !string.IsNullOrEmpty(resource) && resource != InAppStaticModel.EmptyResource)
                _analyticsProvider.SendEvent(new ResourceEvent(ResourceEvent.EType.Addition, _context, id, amount, resource));
        }
    }

    public void SendServerCheckStartedAnalytic(InAppStaticModel inApp) =>
        _analyticsProvider.SendEvent(new DesignEvent(inApp.id ?? "", null, new List<string> { "InApps", "Server", "Started" }));

    public void SendServerCheckSuccessAnalytic(InAppStaticModel inApp) =>
        _analyticsProvider.SendEvent(new DesignEvent(inApp.id ?? "", null, new List<string> { "InApps", "Server", "Success" }));

    public void SendServerCheckFailedAnalytic(InAppStaticModel inApp, EServerCheckError error)
    {
        // A defined code is sent by name and any other by its number: 803 becomes
        // "InvalidReceipt", while 805 is sent as "805".
        string name = Enum.IsDefined(error) ? error.ToString() : ((int)error).ToString(CultureInfo.InvariantCulture);
        _analyticsProvider.SendEvent(new DesignEvent(inApp.id ?? "", new Dictionary<string, string> { ["error:"] = name },
            new List<string> { "InApps", "Server", "Failed" }));
        _analyticsProvider.SendEvent(new ErrorEvent(name, ErrorEvent.ESeverity.Info, "Failed to check InApp purchase of " + inApp.id + " with the server."));
    }
}
