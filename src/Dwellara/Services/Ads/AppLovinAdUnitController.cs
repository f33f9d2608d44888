using System;
using Dwellara.Engine.Devices.Ads;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Objects;
using Dwellara.Kernel.Tasks;

namespace Dwellara.Services.Ads;

/// <summary>
/// What the mediation service's full-screen ad units share: the unit id, the events service, the restart switch, the
/// load retry, the placement of the last show and the pending load and show callbacks.
/// </summary>
public abstract class AppLovinAdUnitController<TEvents> : IAdProviderController
    where TEvents : class
{
    protected readonly string AdUnitId;
    protected readonly TEvents EventsService;
    protected readonly IRestartSwitch RestartManager;
    protected readonly IAdMediation Sdk;
    protected readonly ILog Log;
    private protected readonly AdLoadRetry Retry;
    protected string PlacementContext = "";
    protected Action<bool>? OnAdLoaded;
    protected Action<bool>? OnAdShown;
    protected int LoadRetryAttempt;

    protected AppLovinAdUnitController(string adUnitId, Behaviour runner, TEvents eventsService, IRestartSwitch restartManager,
        IAdMediation sdk, ILog log)
    {
        AdUnitId = adUnitId ?? throw new ArgumentNullException(nameof(adUnitId));
        Retry = new AdLoadRetry(runner);
        EventsService = eventsService ?? throw new ArgumentNullException(nameof(eventsService));
        RestartManager = restartManager ?? throw new ArgumentNullException(nameof(restartManager));
        Sdk = sdk ?? throw new ArgumentNullException(nameof(sdk));
        Log = log ?? throw new ArgumentNullException(nameof(log));
    }

    public abstract EAdType AdTypeControlled { get; }
    public bool IsAdAvailable { get; protected set; }
    public bool IsShowingAd { get; protected set; }

    /// <summary>Failed loads since the last successful one.</summary>
    public int RetryAttempt => LoadRetryAttempt;

    public abstract void Initialize();

    public abstract void Dispose();

    public abstract void LoadAd(Action<bool>? onAdLoaded);

    public abstract void ShowAd(string context, Action<bool>? onAdShown);

    /// <summary>The pending load callback, cleared.</summary>
    protected Action<bool>? TakeLoadCallback()
    {
        Action<bool>? callback = OnAdLoaded;
        OnAdLoaded = null;
        return callback;
    }

    /// <summary>The pending show callback, cleared.</summary>
    protected Action<bool>? TakeShowCallback()
    {
        Action<bool>? callback = OnAdShown;
        OnAdShown = null;
        return callback;
    }
}
