/*
 * Runs one rewarded ad unit in a cycle of load, show and reload, and works out whether the player
 * earned the reward. Initialize subscribes the handlers and starts the first load, ShowAd begins a
 * show, and the hidden or display-failed event ends it, reloads and turns restarts back on. The
 * reward arrives in an event of its own, so _rewarded carries it from OnRewardReceived to
 * OnHidden. Availability, the on-screen flag, the callbacks and the retry counter live in the base
 * class and are shared by the handlers.
 */
using System;
using Dwellara.Engine.Devices.Ads;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Objects;
using Dwellara.Kernel.Tasks;

namespace Dwellara.Services.Ads;

/// <summary>
/// The rewarded ad unit: loads, shows, reports every callback of the mediation service to the rewarded events
/// service, reloads after each show and retries failed loads. The restart checks are off while its ad is on screen.
/// </summary>
public class AppLovinRewardedAdProviderController : AppLovinAdUnitController<IVideoAdRewardedEventsService>
{
    /// <summary>
    /// Whether the reward event has come since the last ShowAd. A show followed by reward and
    /// hidden reports true; a show followed by hidden alone reports false.
    /// </summary>
    private bool _rewarded;

    public AppLovinRewardedAdProviderController(string adUnitId, Behaviour runner, IVideoAdRewardedEventsService eventsService,
        IRestartSwitch restartManager, IAdMediation sdk, ILog log)
        : base(adUnitId, runner, eventsService, restartManager, sdk, log)
    {
    }

    public override EAdType AdTypeControlled => EAdType.Rewarded;

    public override void Initialize()
    {
        IsAdAvailable = false;
        IsShowingAd = false;
        // Callbacks left from earlier use are cleared before subscribing, so the first events
        // cannot answer an old request.
        OnAdLoaded = null;
        OnAdShown = null;
        Sdk.RewardedAdLoaded += OnLoaded;
        Sdk.RewardedAdLoadFailed += OnLoadFailed;
        Sdk.RewardedAdDisplayFailed += OnDisplayFailed;
        Sdk.RewardedAdDisplayed += OnDisplayed;
        Sdk.RewardedAdClicked += OnClicked;
        Sdk.RewardedAdHidden += OnHidden;
        Sdk.RewardedAdReceivedReward += OnRewardReceived;
        Sdk.RewardedAdRevenuePaid += OnRevenuePaid;
        Load();
    }

    /// <summary>Removes the callbacks; a pending retry is dropped too, so nothing loads for a disposed controller.</summary>
    public override void Dispose()
    {
        Sdk.RewardedAdLoaded -= OnLoaded;
        Sdk.RewardedAdLoadFailed -= OnLoadFailed;
        Sdk.RewardedAdDisplayFailed -= OnDisplayFailed;
        Sdk.RewardedAdDisplayed -= OnDisplayed;
        Sdk.RewardedAdClicked -= OnClicked;
        Sdk.RewardedAdHidden -= OnHidden;
        Sdk.RewardedAdReceivedReward -= OnRewardReceived;
        Sdk.RewardedAdRevenuePaid -= OnRevenuePaid;
        Retry.Stop();
    }

    public override void LoadAd(Action<bool>? onAdLoaded)
    {
        OnAdLoaded = onAdLoaded;
        Load();
    }

    /// <summary>
    /// Does not test IsAdAvailable; AppLovinMaxVideoProvider does so before calling.
    /// </summary>
    public override void ShowAd(string context, Action<bool>? onAdShown)
    {
        OnAdShown = onAdShown;
        PlacementContext = context ?? "";
        // Reset for each show, so a reward from the previous video cannot count for this one.
        _rewarded = false;
        IsShowingAd = true;
        RestartManager.DisableRestart();
        Sdk.ShowRewardedAd(AdUnitId);
    }

    /// <summary>
    /// Leaves IsShowingAd alone, so a load requested during a show does not end it; OnLoaded and
    /// OnLoadFailed clear that flag.
    /// </summary>
    private void Load()
    {
        Log.Info("#Video# AppLovinMax loading rewarded video");
        IsAdAvailable = false;
        Retry.Stop();
        Sdk.LoadRewardedAd(AdUnitId);
    }

    private void OnLoaded(string adUnitId, AdMediationAdInfo? info)
    {
        IsAdAvailable = true;
        IsShowingAd = false;
        LoadRetryAttempt = 0;
        Log.Info("#Video# AppLovinMax loaded rewarded video");
        TakeLoadCallback()?.Invoke(true);
        EventsService.OnVideoLoadSuccess(AdMediationRecords.ToAdInfo(info));
    }

    private void OnLoadFailed(string adUnitId, AdMediationErrorInfo error)
    {
        IsAdAvailable = false;
        // Grows by one with each failure in a row, so Retry receives 1, 2, 3 and so on until
        // OnLoaded resets it to 0.
        LoadRetryAttempt++;
        Retry.Start(LoadRetryAttempt, Load);
        // If the load fails while a show is marked as running, the show callback gets the false
        // and the load callback is not called; otherwise the load callback gets it.
        if (IsShowingAd)
        {
            IsShowingAd = false;
            TakeShowCallback()?.Invoke(false);
        }
        else
        {
            TakeLoadCallback()?.Invoke(false);
        }
        EventsService.OnVideoLoadFailed(AdMediationRecords.ToAdErrorInfo(error));
    }

    private void OnDisplayFailed(string adUnitId, AdMediationErrorInfo error, AdMediationAdInfo? info)
    {
        Log.Info("#Video# AppLovinMax Rewarded video play failed with error code " + error.MediatedNetworkErrorCode.ToString(System.Globalization.CultureInfo.InvariantCulture));
        IsShowingAd = false;
        EventsService.OnVideoDisplayFailed(AdMediationRecords.ToAdErrorInfo(error));
        // Reloading and enabling restarts come before the callback, so an exception thrown there
        // cannot prevent either.
        Load();
        RestartManager.EnableRestart();
        TakeShowCallback()?.Invoke(false);
    }

    private void OnDisplayed(string adUnitId, AdMediationAdInfo? info) => EventsService.OnVideoDisplayed(AdMediationRecords.ToAdInfo(info));

    private void OnClicked(string adUnitId, AdMediationAdInfo? info) => EventsService.OnVideoClicked(AdMediationRecords.ToAdInfo(info));

    private void OnRewardReceived(string adUnitId, AdMediationReward reward, AdMediationAdInfo? info)
    {
        EventsService.OnVideoRewardReceived(AdMediationRecords.ToAdInfo(info));
        // Only recorded here; the show callback hears of it when the ad is hidden.
        _rewarded = true;
    }

    private void OnHidden(string adUnitId, AdMediationAdInfo? info)
    {
        IsShowingAd = false;
        // The callback and the events service get the same flag. Both run before Load, which is
        // what clears IsAdAvailable, since OnDisplayed leaves it unchanged.
        TakeShowCallback()?.Invoke(_rewarded);
        EventsService.OnVideoHidden(AdMediationRecords.ToAdInfo(info), PlacementContext, _rewarded);
        Load();
        RestartManager.EnableRestart();
    }

    private void OnRevenuePaid(string adUnitId, AdMediationAdInfo? info) => EventsService.OnVideoAdRevenuePaid(AdMediationRecords.ToAdInfo(info));
}
