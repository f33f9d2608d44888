/*
 * Keeps one interstitial ad unit in a loop of load, show and load again, driven by the mediation
 * service's events. Initialize subscribes the handlers and starts the first load; once a load
 * succeeds, ShowAd can hand the unit to the service, and the hidden or display-failed event then
 * starts the next load and answers the show callback. A failed load goes to Retry, which is given
 * Load to run again. The handlers share the flags, callbacks and attempt counter inherited from
 * the base class, and Dispose ends the loop by unsubscribing them.
 */
using System;
using System.Globalization;
using Dwellara.Engine.Devices.Ads;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Objects;
using Dwellara.Kernel.Tasks;

namespace Dwellara.Services.Ads;

/// <summary>
/// The interstitial ad unit: as the rewarded one, except that an ad stops being available once displayed and a load
/// also clears "on screen". The show callback is kept after it is called.
/// </summary>
public class AppLovinInterstitialAdProviderController : AppLovinAdUnitController<IVideoAdInterstitialEventsService>
{
    public AppLovinInterstitialAdProviderController(string adUnitId, Behaviour runner, IVideoAdInterstitialEventsService eventsService,
        IRestartSwitch restartManager, IAdMediation sdk, ILog log)
        : base(adUnitId, runner, eventsService, restartManager, sdk, log)
    {
    }

    public override EAdType AdTypeControlled => EAdType.Interstitial;

    /// <summary>The placement of the last show.</summary>
    public string Context => PlacementContext;

    public override void Initialize()
    {
        IsAdAvailable = false;
        IsShowingAd = false;
        Sdk.InterstitialLoaded += OnLoaded;
        Sdk.InterstitialLoadFailed += OnLoadFailed;
        Sdk.InterstitialDisplayed += OnDisplayed;
        Sdk.InterstitialClicked += OnClicked;
        Sdk.InterstitialHidden += OnHidden;
        Sdk.InterstitialDisplayFailed += OnDisplayFailed;
        Sdk.InterstitialRevenuePaid += OnRevenuePaid;
        // Cleared before the first load, so that load's result goes only to the events service
        // unless LoadAd sets a callback meanwhile.
        OnAdLoaded = null;
        Load();
    }

    /// <summary>Removes the callbacks; a pending retry is dropped too, so nothing loads for a disposed controller.</summary>
    public override void Dispose()
    {
        Sdk.InterstitialLoaded -= OnLoaded;
        Sdk.InterstitialLoadFailed -= OnLoadFailed;
        Sdk.InterstitialDisplayed -= OnDisplayed;
        Sdk.InterstitialClicked -= OnClicked;
        Sdk.InterstitialHidden -= OnHidden;
        Sdk.InterstitialDisplayFailed -= OnDisplayFailed;
        Sdk.InterstitialRevenuePaid -= OnRevenuePaid;
        Retry.Stop();
    }

    public override void LoadAd(Action<bool>? onAdLoaded)
    {
        // The callback stays set after it is called, so it also hears the results of retries and
        // of reloads after a show, until LoadAd or Initialize replaces it.
        OnAdLoaded = onAdLoaded;
        Load();
    }

    /// <summary>
    /// Does not test IsAdAvailable itself; AppLovinMaxVideoProvider calls it only when that is
    /// true. Restarts are disabled here and enabled again by OnHidden or OnDisplayFailed.
    /// </summary>
    public override void ShowAd(string context, Action<bool>? onAdShown)
    {
        PlacementContext = context ?? "";
        OnAdShown = onAdShown;
        IsShowingAd = true;
        RestartManager.DisableRestart();
        Sdk.ShowInterstitial(AdUnitId);
    }

    private void Load()
    {
        Log.Info("#Video# Loading Interstitial. Attempt: " + LoadRetryAttempt.ToString(CultureInfo.InvariantCulture));
        IsAdAvailable = false;
        IsShowingAd = false;
        // LoadAd can get here while a retry is waiting; dropping that retry prevents a second load
        // on top of this one.
        Retry.Stop();
        Sdk.LoadInterstitial(AdUnitId);
    }

    private void OnLoaded(string adUnitId, AdMediationAdInfo? info)
    {
        Log.Info("#Video# Interstitial loaded");
        LoadRetryAttempt = 0;
        IsAdAvailable = true;
        OnAdLoaded?.Invoke(true);
        EventsService.OnInterstitialLoaded(AdMediationRecords.ToAdInfo(info));
    }

    private void OnLoadFailed(string adUnitId, AdMediationErrorInfo error)
    {
        Log.Info("#Video# Failed to load interstitial" + error.Message);
        IsAdAvailable = false;
        // Counted before the retry is started: the first failure after a success passes 1, the
        // second 2, and OnLoaded sets it back to 0.
        LoadRetryAttempt++;
        Retry.Start(LoadRetryAttempt, Load);
        // Called after the retry is scheduled, so a callback that calls LoadAd cancels that retry
        // through Load.
        OnAdLoaded?.Invoke(false);
        EventsService.OnInterstitialLoadFailed(AdMediationRecords.ToAdErrorInfo(error));
    }

    private void OnDisplayed(string adUnitId, AdMediationAdInfo? info)
    {
        Log.Info("#Video# Interstitial displayed");
        IsAdAvailable = false;
        IsShowingAd = true;
        EventsService.OnInterstitialDisplayed(AdMediationRecords.ToAdInfo(info));
    }

    private void OnClicked(string adUnitId, AdMediationAdInfo? info)
    {
        Log.Info("#Video# Interstitial clicked");
        EventsService.OnInterstitialClicked(AdMediationRecords.ToAdInfo(info));
    }

    private void OnHidden(string adUnitId, AdMediationAdInfo? info)
    {
        Log.Info("#Video# Interstitial hidden");
        IsShowingAd = false;
        // The next load and the restart switch come before the callback, so an exception thrown by
        // the callback cannot leave restarts disabled or the unit without a load.
        Load();
        RestartManager.EnableRestart();
        OnAdShown?.Invoke(true);
        EventsService.OnInterstitialHidden(AdMediationRecords.ToAdInfo(info));
    }

    private void OnDisplayFailed(string adUnitId, AdMediationErrorInfo error, AdMediationAdInfo? info)
    {
        Log.Info("#Video# Interstitial failed to display");
        IsShowingAd = false;
        Load();
        RestartManager.EnableRestart();
        OnAdShown?.Invoke(false);
        EventsService.OnInterstitialDisplayFailed(AdMediationRecords.ToAdErrorInfo(error));
    }

    private void OnRevenuePaid(string adUnitId, AdMediationAdInfo? info) => EventsService.OnInterstitialRevenuePaid(AdMediationRecords.ToAdInfo(info));
}
