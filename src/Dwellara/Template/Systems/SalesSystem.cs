/*
 * Sells the player's sales and keeps a registry of them that is rebuilt from the dynamic model.
 * Purchase looks the sale up in that registry, so RefreshWarehouses must have filled it first.
 * Control then passes through callbacks from Deliver to CheckToken and ends in Succeed, or in Fail
 * from whichever step went wrong. Both a refresh and a delivery rebuild the registry from the
 * model once their reply is in. The last error and server code are shared by all operations, so
 * they describe the latest one and should be read in its callback.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using Dwellara.Data.Models;
using Dwellara.Data.Registries;
using Dwellara.Data.User;
using Dwellara.Engine.Preferences;
using Dwellara.Kernel.Tasks;
using Dwellara.Server;
using Dwellara.Server.Calls;
using Dwellara.Services.Analytics;
using Dwellara.Services.InApp;
using Dwellara.Shared.Protocol;
using Dwellara.Template.Sales;

namespace Dwellara.Template.Systems;

/// <summary>
/// The template's sales: the registry of the player's current sales, and a purchase in three chained steps (the
/// store's purchase, "Sales/Purchase" delivering it, "Buy/Test" checking the server's token). Each failure leaves
/// its kind and the last server code behind; no step undoes an earlier one.
/// </summary>
public class SalesSystem : ISalesSystem
{
    /// <summary>
    /// Preference key for the id of the sale last reported as assigned; RefreshWarehouses compares
    /// against it to avoid repeating the event.
    /// </summary>
    public const string CurrentSaleKey = "CURRENT_SALE";

    public enum EError
    {
        NONE = 0,
        INVALID_TOKEN = 1,
        NATIVE_CANCELED = 2,
        NATIVE_ERROR = 3,
        SERVER_ERROR = 4,
    }

    private readonly CallFactory _callFactory;
    private readonly SaleFactory _saleFactory;
    /// <summary>
    /// Derived from _dynamicModel: RefreshWarehouses clears and refills it, so a sale registered
    /// here by other means lasts only until the next rebuild.
    /// </summary>
    private readonly IWarehouse<ISale> _sales;
    private readonly IGameDynamicModel _dynamicModel;
    private readonly IAnalyticsProvider _analytics;
    private readonly AnalyticsSwitches _analyticsSettings;
    private readonly IRestartChecks _restartChecks;
    private readonly INativeInAppSystem _nativeInApps;
    private readonly InAppSystem _inAppSystem;
    private readonly UserModel _user;
    private readonly IFunnelSystem _funnel;
    private readonly IPreferences _preferences;

    public SalesSystem(CallFactory callFactory, SaleFactory saleFactory, IWarehouse<ISale> sales, IGameDynamicModel dynamicModel,
        IAnalyticsProvider analytics, AnalyticsSwitches analyticsSettings, IRestartChecks restartChecks, INativeInAppSystem nativeInApps,
        InAppSystem inAppSystem, UserModel user, IFunnelSystem funnel, IPreferences preferences)
    {
        _callFactory = callFactory ?? throw new ArgumentNullException(nameof(callFactory));
        _saleFactory = saleFactory ?? throw new ArgumentNullException(nameof(saleFactory));
        _sales = sales ?? throw new ArgumentNullException(nameof(sales));
        _dynamicModel = dynamicModel ?? throw new ArgumentNullException(nameof(dynamicModel));
        _analytics = analytics ?? throw new ArgumentNullException(nameof(analytics));
        _analyticsSettings = analyticsSettings ?? throw new ArgumentNullException(nameof(analyticsSettings));
        _restartChecks = restartChecks ?? throw new ArgumentNullException(nameof(restartChecks));
        _nativeInApps = nativeInApps ?? throw new ArgumentNullException(nameof(nativeInApps));
        _inAppSystem = inAppSystem ?? throw new ArgumentNullException(nameof(inAppSystem));
        _user = user ?? throw new ArgumentNullException(nameof(user));
        _funnel = funnel ?? throw new ArgumentNullException(nameof(funnel));
        _preferences = preferences ?? throw new ArgumentNullException(nameof(preferences));
    }

    public EError LastOperationError { get; private set; }

    /// <summary>The error code of the last failed or refreshed call; 0 at the start of a purchase.</summary>
    public int LastServerErrorCode { get; private set; }

    /// <summary>
    /// Resets the operation error only; the server code and the registry keep their values.
    /// </summary>
    public void Initialize() => LastOperationError = EError.NONE;

    /// <summary>Buys a sale; <paramref name="onSuccess"/> gets the finished delivery call.</summary>
    public void Purchase(string saleId, Action<CallPurchaseSale>? onSuccess, Action? onFailure)
    {
        var sale = _sales.Find(saleId);
        // An unknown id ends here with the callback alone. Fail is not used, as it needs a sale
        // for its events, so the error properties still describe the previous operation.
        if (sale is null)
        {
            onFailure?.Invoke();
            return;
        }
        // Both are cleared before the first step that can fail, so after a store failure the
        // server code reads 0 rather than a leftover from an earlier call.
        LastServerErrorCode = 0;
        LastOperationError = EError.NONE;

        var inApp = sale.InApp;
        // The product is looked up before the store is asked, because Deliver and Succeed need its
        // price and currency. A sale without an in-app, without a sku or with a sku the store does
        // not list ends as NATIVE_ERROR.
        if (inApp?.sku is null || !_nativeInApps.nativeInApps.TryGetValue(inApp.sku, out var product))
        {
            Fail(sale, EError.NATIVE_ERROR, onFailure);
            return;
        }
        // The inactivity check is off while the store handles the purchase, and the callback turns
        // it on again before looking at the result, so success, cancel and error all restore it.
        _restartChecks.isInactivityCheckDisabled = true;
        _nativeInApps.Purchase(inApp.sku, result =>
        {
            _restartChecks.isInactivityCheckDisabled = false;
            if (result == PURCHASE_RESULT.SUCCESS)
                Deliver(sale, inApp, product, onSuccess, onFailure);
            else
                Fail(sale, result == PURCHASE_RESULT.CANCEL ? EError.NATIVE_CANCELED : EError.NATIVE_ERROR, onFailure);
        });
    }

    /// <summary>Asks the server for the current sales; the reply's merge brings them, then the registry is rebuilt.</summary>
    public void Refresh(Action? onSuccess, Action? onFailure)
    {
        var call = _callFactory.Create<CallRefreshSales>() ?? throw new InvalidOperationException("No CallRefreshSales creator is registered.");
        call.Call(c =>
        {
            LastServerErrorCode = c.errorCode;
            // The model has to be emptied before the rebuild below, or the registry would be
            // filled again with the sales the server says are gone.
            if (((CallRefreshSales)c).noSales)
                RemoveAllSales();
            RefreshWarehouses();
            onSuccess?.Invoke();
        }, c =>
        {
            // A failed refresh leaves the registry and LastOperationError as they were; only the
            // server code tells of it.
            LastServerErrorCode = c.errorCode;
            onFailure?.Invoke();
        });
    }

    /// <summary>
    /// Rebuilds the registry from nothing, creating a new object for each sale, so references to
    /// sales obtained earlier no longer point at registered ones.
    /// </summary>
    public void RefreshWarehouses()
    {
        _sales.Clear();
        foreach (var id in new List<string>(_dynamicModel.Sales))
        {
            var data = _dynamicModel.GetSale(id);
            // An id whose data is missing is left out of the registry and not reported as
            // assigned.
            if (data is null)
                continue;
            var sale = _saleFactory.Create();
            sale.AssociateWith(data);
            _sales.Register(id, sale);
            // With one current sale, the first rebuild that sees it sends the event and stores its
            // id; later rebuilds find the same id and send nothing.
            if (_preferences.GetString(CurrentSaleKey, "") != id)
            {
                _analytics.SendEvent(new DesignEvent(id, null, new List<string> { "Sales", "Assigned" }));
                _preferences.SetString(CurrentSaleKey, id);
            }
        }
        // Runs after the loop so that every sale with data is already registered when references
        // are resolved.
        _sales.ResolveAllReferences();
    }

    private void Deliver(ISale sale, InAppStaticModel inApp, NativeInApp product, Action<CallPurchaseSale>? onSuccess, Action? onFailure)
    {
        // Kept in a local because the replies come later: both callbacks must confirm this
        // purchase, even if the store object holds another transaction by then.
        var transaction = _nativeInApps.transactionId;
        var call = _callFactory.Create<CallPurchaseSale>() ?? throw new InvalidOperationException("No CallPurchaseSale creator is registered.");
        call.saleId = sale.Id ?? "";
        call.inApp = inApp.id ?? "";
        call.receipt = _nativeInApps.receipt;
        call.Idfa = _inAppSystem.GetIDFA();
        // At most seven significant digits, with the separator of the current culture: 4.99 is
        // sent as "4.99" or, under a comma culture, as "4,99".
        call.Quantity = product.priceValue.ToString("G7", CultureInfo.CurrentCulture);
        call.QuantityStrign = product.price;
        call.CurrencyCode = product.currencyCode;
        call.PackName = inApp.id ?? "";
        // Without a signature from the store, the call keeps whatever key it was created with.
        if (!string.IsNullOrEmpty(_nativeInApps.signature))
            call.key = _nativeInApps.signature;
        call.Call(c =>
        {
            // Delivered: the store may forget the purchase.
            _nativeInApps.ConfirmPurchase(transaction);
            var delivered = (CallPurchaseSale)c;
            if (delivered.noSales)
                RemoveAllSales();
            // Replaces the registered objects, but the steps that follow keep using the sale
            // captured at the start, so they work even if it has just left the registry.
            RefreshWarehouses();
            CheckToken(sale, inApp, product, delivered, onSuccess, onFailure);
        }, c =>
        {
            // A receipt the server will never take is done with too; any other failure stays with the store.
            if (c.errorCode is ErrorCodes.InAppInvalidReceipt or ErrorCodes.InAppNotFound)
                _nativeInApps.ConfirmPurchase(transaction);
            // Set before Fail, which runs the caller's callback, so that callback can already read
            // the code.
            LastServerErrorCode = c.errorCode;
            Fail(sale, EError.SERVER_ERROR, onFailure);
        });
    }

    /// <summary>
    /// Runs after the purchase was delivered and confirmed. A failure here therefore reports
    /// INVALID_TOKEN while the delivery and the rebuilt registry stay in place.
    /// </summary>
    private void CheckToken(ISale sale, InAppStaticModel inApp, NativeInApp product, CallPurchaseSale delivered,
        Action<CallPurchaseSale>? onSuccess, Action? onFailure)
    {
        // A test account skips the server check and goes straight to success, unless the test
        // purchase switch is on.
        if (_nativeInApps.isTestAccount && !_analyticsSettings.areTestPurchaseAnalyticsEnabled)
        {
            Succeed(sale, inApp, product, delivered, onSuccess);
            return;
        }
        var check = _callFactory.Create<CallTestTid>() ?? throw new InvalidOperationException("No CallTestTid creator is registered.");
        check.tid = delivered.tid;
        check.Call(_ => Succeed(sale, inApp, product, delivered, onSuccess), c =>
        {
            LastServerErrorCode = c.errorCode;
            Fail(sale, EError.INVALID_TOKEN, onFailure);
        });
    }

    /// <summary>
    /// Common end of every successful purchase. The caller's callback comes last, after all events
    /// are sent, and receives the delivery call even when a token check ran in between.
    /// </summary>
    private void Succeed(ISale sale, InAppStaticModel inApp, NativeInApp product, CallPurchaseSale delivered, Action<CallPurchaseSale>? onSuccess)
    {
        LastOperationError = EError.NONE;
        var id = inApp.id ?? "";
        _analytics.SendEvent(new BusinessEvent(inApp.code ?? "", id, product.priceValue, product.price, product.currencyCode, "SALE",
            _nativeInApps.receipt, _nativeInApps.signature));
        _analytics.SendEvent(new DesignEvent(sale.Id ?? "", null, new List<string> { "Sales", _funnel.FunnelId, "Purchased" }));
        // One event per resource in the in-app; with a count of 0 only the other events go out.
        for (var i = 0; i < inApp.GetResourcesCount(); i++)
        {
            _analytics.SendEvent(new ResourceEvent(ResourceEvent.EType.Addition, "SHOP", id, inApp.GetResourceAmount(i),
                inApp.GetResourceType(i) ?? ""));
        }
        _inAppSystem.SendServerCheckSuccessAnalytic(inApp);
        onSuccess?.Invoke(delivered);
    }

    /// <summary>
    /// Common end of every failure once the sale is known. The error is stored before the callback
    /// runs; a server code, if there is one, must be set by the caller beforehand.
    /// </summary>
    private void Fail(ISale sale, EError error, Action? onFailure)
    {
        LastOperationError = error;
        var id = sale.Id ?? "";
        if (error == EError.NATIVE_CANCELED)
        {
            _analytics.SendEvent(new DesignEvent(id, null, new List<string> { "Sales", "Canceled" }));
            // A cancel sends one event when the user's funnel is negative, and a second one
            // carrying the funnel id when it is 0 or more.
            if (_user.funnel >= 0)
                _analytics.SendEvent(new DesignEvent(id, null, new List<string> { "Sales", _funnel.FunnelId, "Canceled" }));
        }
        else
        {
            var severity = error == EError.SERVER_ERROR ? ErrorEvent.ESeverity.Error : ErrorEvent.ESeverity.Info;
            // The enum member's name becomes part of the event, as in "SALE_ERROR_SERVER_ERROR",
            // so renaming a member changes what analytics receives.
            _analytics.SendEvent(new ErrorEvent("SALE_ERROR_" + error, severity, "Failed to purchase sale with error " + error));
        }
        onFailure?.Invoke();
    }

    private void RemoveAllSales()
    {
        // Loops over a copy of the ids because each pass removes a sale from the model being read.
        // The registry is not touched here, so callers rebuild it afterwards.
        foreach (var id in new List<string>(_dynamicModel.Sales))
            _dynamicModel.RemoveSale(id);
    }
}
