/*
 * Routes each ad request to the controller of its ad type, and declines when there is none or its
 * ad is not loaded. Construct must run first, then Initialize, which sends the key, user id and ad
 * units to the mediation service; the service's ready event runs OnSdkInitialized, which builds
 * the controllers and starts them. The shared state is _providerByType: empty while start-up is
 * pending, filled once ready, and null after an initialized provider is disposed. The show, hide
 * and preload methods look controllers up there, so a request made too early is declined and does
 * not throw.
 */
using System;
using System.Collections.Generic;
using Dwellara.Data.User;
using Dwellara.Engine.Devices.Ads;
using Dwellara.Engine.Injection;

namespace Dwellara.Services.Ads;

/// <summary>
/// The ad provider over the ad-mediation service: starts it with the settings' key and ad units, and once it is
/// ready makes one controller per ad type (rewarded always; interstitial and banner when their switches are on).
/// A start-up still waiting for the service is remembered, so a second Initialize does not start another and a
/// Dispose before ready cancels it.
/// </summary>
public class AppLovinMaxVideoProvider : VideoAdProvider
{
    private UserModel? _userModel;
    private AppLovinMaxSettings? _settings;
    private IAdProviderControllerFactory? _controllersFactory;
    private IAdMediation? _sdk;
    private bool _isInitialized;
    private bool _startupPending;
    private Dictionary<EAdType, IAdProviderController>? _providerByType;

    /// <summary>
    /// Rejects each null by name as it arrives. Until this has run, the private properties below
    /// throw InvalidOperationException.
    /// </summary>
    [Inject]
    public void Construct(UserModel userModel, AppLovinMaxSettings settings, IAdProviderControllerFactory controllersFactory, IAdMediation sdk)
    {
        _userModel = userModel ?? throw new ArgumentNullException(nameof(userModel));
        _settings = settings ?? throw new ArgumentNullException(nameof(settings));
        _controllersFactory = controllersFactory ?? throw new ArgumentNullException(nameof(controllersFactory));
        _sdk = sdk ?? throw new ArgumentNullException(nameof(sdk));
    }

    /// <summary>The service has reported ready and the controllers exist.</summary>
    public bool IsInitialized => _isInitialized;

    /// <summary>Initialize ran and the service has not reported ready yet.</summary>
    public bool IsStartupPending => _startupPending;

    /// <summary>The controllers, in creation order; empty before ready and after Dispose.</summary>
    public IReadOnlyCollection<IAdProviderController> Controllers =>
        _providerByType is null ? Array.Empty<IAdProviderController>() : _providerByType.Values;

    /// <summary>
    /// Goes straight to the service, with null sent as an empty string. Initialize later sends
    /// UserModel.id_user, so an id set before it does not remain the last one sent.
    /// </summary>
    public override string UserId
    {
        set => Sdk.SetUserId(value ?? "");
    }

    /// <summary>
    /// These four properties turn a field the container has not filled into an error that names the
    /// class, where a plain field would give a null reference at the point of use.
    /// </summary>
    private UserModel UserModel => _userModel ?? throw NotConstructed();
    private AppLovinMaxSettings Settings => _settings ?? throw NotConstructed();
    private IAdProviderControllerFactory ControllersFactory => _controllersFactory ?? throw NotConstructed();
    private IAdMediation Sdk => _sdk ?? throw NotConstructed();

    public override void Initialize()
    {
        if (_isInitialized)
        {
            Log.Error("#Video# AppLovinMaxVideoProvider is already initialized!!");
            return;
        }
        if (_startupPending)
        {
            Log.Error("#Video# AppLovinMaxVideoProvider is already initializing!!");
            return;
        }

        Log.Info("#Video# AppLovinMax initializing...");
        AdProvider = EProvider.AppLovinMax;
        _providerByType = new Dictionary<EAdType, IAdProviderController>();
        // The flag and the subscription come before Sdk.Initialize, so a ready event raised from
        // inside that call is still handled; OnSdkInitialized ignores the event while the flag is
        // false.
        _startupPending = true;
        Sdk.Initialized += OnSdkInitialized;
        Sdk.SetSdkKey(Settings.sdkKey);
        Sdk.SetUserId(UserModel.id_user ?? "");

        // With both switches on the list is rewarded, banner, interstitial; with both off it holds
        // the rewarded unit alone.
        var adUnits = new List<string> { Settings.RewardVideoAdUnitId };
        if (IsBannerEnabled())
        {
            adUnits.Add(Settings.BannerAdUnitId);
        }
        if (IsInterstitialEnabled())
        {
            adUnits.Add(Settings.InterstitialAdUnitId);
        }
        Sdk.Initialize(adUnits);
    }

    /// <summary>
    /// An initialized provider disposes its controllers; one still starting up cancels the
    /// start-up; one that is neither only logs.
    /// </summary>
    public override void Dispose()
    {
        if (!_isInitialized)
        {
            Log.Error("#Video# AppLovinMaxVideoProvider is not initialized!");
            if (_startupPending)
            {
                // Unsubscribing stops the ready event from building controllers, and clearing the
                // flag lets a later Initialize start afresh.
                Sdk.Initialized -= OnSdkInitialized;
                _startupPending = false;
            }
            return;
        }

        if (_providerByType is not null)
        {
            // Must happen before the dictionary is dropped: the rewarded and interstitial
            // controllers stay subscribed to the service until their own Dispose runs.
            foreach (IAdProviderController controller in _providerByType.Values)
            {
                controller.Dispose();
            }
            _providerByType.Clear();
        }
        _providerByType = null;
        Sdk.Initialized -= OnSdkInitialized;
        _isInitialized = false;
    }

    /// <summary>
    /// Concerns rewarded ads only. Without a controller the answer is false at once, with a loaded
    /// ad it is true at once; otherwise the callback is handed to LoadAd, where a second call made
    /// during the load replaces it.
    /// </summary>
    public override void PreloadVideo(Action<bool>? onVideoReceived)
    {
        IAdProviderController? rewarded = Controller(EAdType.Rewarded);
        if (rewarded is null)
        {
            onVideoReceived?.Invoke(false);
            return;
        }
        if (!rewarded.IsAdAvailable)
        {
            rewarded.LoadAd(onVideoReceived);
            return;
        }
        onVideoReceived?.Invoke(true);
    }

    /// <summary>
    /// The return value says whether the controller took the request, not whether the video was
    /// watched. After true, the callback comes later from the controller and tells whether the
    /// reward was earned.
    /// </summary>
    public override bool ShowVideo(string context, Action<bool>? onVideoShown)
    {
        Log.Info("#Video# AppLovinMax showing video.");
        if (Controller(EAdType.Rewarded) is { IsAdAvailable: true } rewarded)
        {
            rewarded.ShowAd(context, onVideoShown);
            return true;
        }
        Log.Info("#Video# AppLovinMax no video available.");
        onVideoShown?.Invoke(false);
        return false;
    }

    public override void HideBanner()
    {
        Log.Info("#Video# AppLovinMax hiding banner.");
        IAdProviderController? banner = Controller(EAdType.Banner);
        if (banner is null || !banner.IsShowingAd)
        {
            Log.Info("#Video# AppLovinMax no banner showing.");
            return;
        }
        // IAdProviderController has no hide method, so the controller must also implement
        // IBannerProviderController.
        if (banner is IBannerProviderController bannerController)
        {
            bannerController.HideBanner();
            return;
        }
        Log.Info("#Video# Provider is not correct type!");
    }

    /// <summary>
    /// A type without a controller counts as not available, so this can be asked before start-up or
    /// after Dispose.
    /// </summary>
    public override bool IsAdAvailable(EAdType adType) => Controller(adType)?.IsAdAvailable ?? false;

    public override bool IsShowingAd(EAdType adType) => Controller(adType)?.IsShowingAd ?? false;

    protected override bool ShowInterstitialInternal(string context, Action<bool>? onInterstitialShown)
    {
        Log.Info("#Video# AppLovinMax showing interstitial.");
        // The pattern tests for null and availability together, so a switched-off interstitial and
        // one not yet loaded are declined the same way.
        if (Controller(EAdType.Interstitial) is { IsAdAvailable: true } interstitial)
        {
            interstitial.ShowAd(context, onInterstitialShown);
            return true;
        }
        Log.Info("#Video# AppLovinMax no interstitial available.");
        onInterstitialShown?.Invoke(false);
        return false;
    }

    protected override bool ShowBannerInternal(string context, EBannerPosition position, Action<bool>? onBannerShown)
    {
        Log.Info("#Video# AppLovinMax showing banner.");
        IAdProviderController? banner = Controller(EAdType.Banner);
        // Shows through IBannerProviderController, because ShowAd cannot carry a position. Both
        // declining branches fall through to the single false answer at the end.
        if (banner is { IsAdAvailable: true })
        {
            if (banner is IBannerProviderController bannerController)
            {
                bannerController.ShowBanner(context, position, onBannerShown);
                return true;
            }
            Log.Info("#Video# Provider is not correct type!");
        }
        else
        {
            Log.Info("#Video# AppLovinMax no banner available.");
        }
        onBannerShown?.Invoke(false);
        return false;
    }

    private void OnSdkInitialized()
    {
        // A repeated ready event ends here, so it cannot replace running controllers with a second
        // set that would subscribe as well.
        if (!_startupPending)
        {
            return;
        }
        _startupPending = false;
        Log.Info("#Video# AppLovinMax initialization DONE.");

        // The switches are read again here; a unit left out of the start-up still gets no ad until the next one.
        var controllers = new Dictionary<EAdType, IAdProviderController>();
        Add(controllers, EAdType.Rewarded);
        if (IsInterstitialEnabled())
        {
            Add(controllers, EAdType.Interstitial);
        }
        if (IsBannerEnabled())
        {
            Add(controllers, EAdType.Banner);
        }
        // Stored before the controllers start, so a callback raised during a controller's
        // Initialize already finds the whole set here.
        _providerByType = controllers;
        foreach (IAdProviderController controller in controllers.Values)
        {
            controller.Initialize();
        }
        // Set last, so IsInitialized turns true only after each controller's Initialize has
        // returned.
        _isInitialized = true;
    }

    /// <summary>
    /// A null from the factory adds no entry, so the lookup treats that type like one that is
    /// switched off.
    /// </summary>
    private void Add(Dictionary<EAdType, IAdProviderController> controllers, EAdType adType)
    {
        if (ControllersFactory.CreateProviderController(adType, this) is { } controller)
        {
            controllers[adType] = controller;
        }
    }

    private IAdProviderController? Controller(EAdType adType) =>
        _providerByType is not null && _providerByType.TryGetValue(adType, out IAdProviderController? controller) ? controller : null;

    private InvalidOperationException NotConstructed() => new($"{GetType().Name} is used before the container filled it.");
}
