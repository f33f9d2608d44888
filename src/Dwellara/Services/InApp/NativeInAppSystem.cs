using System;
using System.Collections;
using System.Collections.Generic;
using Dwellara.Engine.Devices;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Routines;
using Dwellara.Kernel.Tasks;
using Dwellara.Services.Analytics;

namespace Dwellara.Services.InApp;

/// <summary>
/// The store layer's state, its retry of failed attempts and its analytics. The attempt's outcome is checked when the
/// attempt starts and again each time the store answers (store answers come at later frames). The restart manager's
/// long-pause check is off from the first attempt until one frame after the purchase finished: the store's sheet sends
/// the game to the background, and its return may be reported after the store's answer.
/// </summary>
public abstract class NativeInAppSystem : INativeInAppSystem
{
    private readonly Dictionary<string, NativeInApp> _nativeInApps = new(StringComparer.Ordinal);
    private readonly Dictionary<string, INativeSubscription> _nativeSubcriptions = new(StringComparer.Ordinal);
    private OnPurchase? _purchaseCallback;
    private int _tries;
    private string _lastPurchaseSku = "";
    private bool _waiting;
    private int _attempts;
    private readonly IRestartChecks _restartManager;
    private readonly IDeviceCallbackQueue _nextFrame;

    /// <param name="restartManager">The checks switched around a purchase.</param>
    /// <param name="nextFrame">Runs the switch back on at a later frame (the main-thread queue).</param>
    protected NativeInAppSystem(InAppSettings settings, IAnalyticsProvider analyticsProvider, IRestartChecks restartManager,
        IDeviceCallbackQueue nextFrame, ILog log)
    {
        this.settings = settings ?? throw new ArgumentNullException(nameof(settings));
        this.analyticsProvider = analyticsProvider ?? throw new ArgumentNullException(nameof(analyticsProvider));
        _restartManager = restartManager ?? throw new ArgumentNullException(nameof(restartManager));
        _nextFrame = nextFrame ?? throw new ArgumentNullException(nameof(nextFrame));
        Log = log ?? throw new ArgumentNullException(nameof(log));
    }

    public InAppSettings settings { get; }
    public IReadOnlyDictionary<string, NativeInApp> nativeInApps => _nativeInApps;
    public IReadOnlyDictionary<string, INativeSubscription> nativeSubcriptions => _nativeSubcriptions;
    public bool areNativeInAppsLoaded { get; protected set; }
    public PURCHASE_RESULT lastPurchaseResult { get; protected set; }
    public string receipt { get; protected set; } = "";
    public string signature { get; protected set; } = "";
    public bool isTestAccount { get; protected set; }
    public string[] Skus { get; protected set; } = Array.Empty<string>();
    public string transactionId { get; protected set; } = "";

    public event Action<PendingStorePurchase>? PendingPurchaseFound;

    protected IAnalyticsProvider analyticsProvider { get; }

    protected ILog Log { get; }

    /// <summary>True while a purchase waits for the store.</summary>
    protected bool IsWaiting => _waiting;

    /// <summary>Set by an answer that must not be retried (an unreadable receipt: the store has charged already).</summary>
    protected bool NoRetry { get; set; }

    public virtual System.Threading.Tasks.Task Initialize()
    {
        Log.Info("#InApp# Initialize");
        lastPurchaseResult = PURCHASE_RESULT.ERROR;
        return System.Threading.Tasks.Task.CompletedTask;
    }

    public virtual void RequestInAppsData()
    {
        Log.Info("#InApp# RequestInAppsData");
        areNativeInAppsLoaded = false;
    }

    /// <summary>A routine: waits the given seconds, then <see cref="RequestInAppsData"/>.</summary>
    public IEnumerator RequestInAppsDataAfter(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        RequestInAppsData();
    }

    public void Purchase(string sku, OnPurchase newPurchaseCallback)
    {
        if (lastPurchaseResult == PURCHASE_RESULT.IN_PROCESS)
            return;
        SendClientEvent(sku, "Start");
        _purchaseCallback = newPurchaseCallback;
        _tries = 0;
        _lastPurchaseSku = sku;
        NoRetry = false;
        transactionId = "";
        Attempt();
    }

    public abstract void ConfirmPurchase(string transactionId);

    public abstract bool HasPurchased(string sku);

    protected abstract void DoPurchase(string productId);

    protected void AddProduct(NativeInApp product)
    {
        if (!_nativeInApps.ContainsKey(product.sku))
            _nativeInApps[product.sku] = product;
    }

    /// <summary>Puts the product's subscription view in place of an earlier one.</summary>
    protected void SetSubscription(string productId, INativeSubscription view) => _nativeSubcriptions[productId] = view;

    protected void RaisePendingPurchaseFound(PendingStorePurchase purchase) => PendingPurchaseFound?.Invoke(purchase);

    /// <summary>The store answered the running attempt.</summary>
    protected void StoreAnswered()
    {
        if (_waiting)
            Check();
    }

    protected static string Chars(string text) => $"<{text.Length} chars>";

    private void Attempt()
    {
        Log.Info("ForcePurchase productId: " + _lastPurchaseSku);
        _tries++;
        _attempts++;
        _restartManager.isMinimizedCheckDisabled = true;
        SendClientEvent(_lastPurchaseSku, "Try", _tries);
        _waiting = true;
        DoPurchase(_lastPurchaseSku);
        Check();
    }

    private void Check()
    {
        switch (lastPurchaseResult)
        {
            case PURCHASE_RESULT.IN_PROCESS:
                return;
            case PURCHASE_RESULT.ERROR when _tries <= settings.maxPurchaseTries && !NoRetry:
                Attempt();
                Log.Info("Purchase finished");
                return;
            case PURCHASE_RESULT.ERROR:
                SendClientEvent(_lastPurchaseSku, "Failed");
                break;
            case PURCHASE_RESULT.SUCCESS:
                SendClientEvent(_lastPurchaseSku, "Success");
                break;
            case PURCHASE_RESULT.CANCEL:
                SendClientEvent(_lastPurchaseSku, "Canceled");
                break;
            case PURCHASE_RESULT.PURCHASING_UNAVAILABLE:
                SendClientEvent(_lastPurchaseSku, "Unavailable");
                break;
        }
        if (!_waiting)
            return;
        _waiting = false;
        Log.Info("purchase receipt: " + Chars(receipt) + ", key: " + Chars(signature));
        int finished = _attempts;
        _nextFrame.Post(() =>
        {
            // Not when another purchase has started meanwhile: its sheet may be up.
            if (_attempts == finished && !_waiting)
                _restartManager.isMinimizedCheckDisabled = false;
        });
        OnPurchase? callback = _purchaseCallback;
        _purchaseCallback = null;
        callback?.Invoke(lastPurchaseResult);
        Log.Info("Purchase finished");
    }

    private void SendClientEvent(string sku, string step, int? tries = null)
    {
        var parameters = new Dictionary<string, string> { ["sku"] = sku };
        if (tries is { } n)
            parameters["tries"] = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        analyticsProvider.SendEvent(new DesignEvent(sku, parameters, new List<string> { "InApps", "Client", step }));
    }
}
