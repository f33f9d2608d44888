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
public class AppLovinRewardedAdProviderController : IAdProviderController
{
    private readonly string _adUnitId;
    private readonly IVideoAdRewardedEventsService _eventsService;
    private readonly IRestartSwitch _restartManager;
    private readonly IAdMediation _sdk;
    private readonly ILog _log;
    private readonly AdLoadRetry _retry;
    private bool _rewarded;
    private string _context = "";
    private Action<bool>? _onAdLoaded;
    private Action<bool>? _onAdShown;
    private int _retryAttempt;

    public AppLovinRewardedAdProviderController(string adUnitId, Behaviour runner, IVideoAdRewardedEventsService eventsService,
        IRestartSwitch restartManager, IAdMediation sdk, ILog log)
    {
        _adUnitId = adUnitId ?? throw new ArgumentNullException(nameof(adUnitId));
        _retry = new AdLoadRetry(runner);
        _eventsService = eventsService ?? throw new ArgumentNullException(nameof(eventsService));
        _restartManager = restartManager ?? throw new ArgumentNullException(nameof(restartManager));
        _sdk = sdk ?? throw new ArgumentNullException(nameof(sdk));
        _log = log ?? throw new ArgumentNullException(nameof(log));
    }

    public EAdType AdTypeControlled => EAdType.Rewarded;
    public bool IsAdAvailable { get; private set; }
    public bool IsShowingAd { get; private set; }

    /// <summary>Failed loads since the last successful one.</summary>
    public int RetryAttempt => _retryAttempt;

    public virtual void Initialize()
    {
        IsAdAvailable = false;
        IsShowingAd = false;
        _onAdLoaded = null;
        _onAdShown = null;
        _sdk.RewardedAdLoaded += OnLoaded;
        _sdk.RewardedAdLoadFailed += OnLoadFailed;
        _sdk.RewardedAdDisplayFailed += OnDisplayFailed;
        _sdk.RewardedAdDisplayed += OnDisplayed;
        _sdk.RewardedAdClicked += OnClicked;
        _sdk.RewardedAdHidden += OnHidden;
        _sdk.RewardedAdReceivedReward += OnRewardReceived;
        _sdk.RewardedAdRevenuePaid += OnRevenuePaid;
        Load();
    }

    /// <summary>Removes the callbacks; a pending retry is dropped too, so nothing loads for a disposed controller.</summary>
    public virtual void Dispose()
    {
        _sdk.RewardedAdLoaded -= OnLoaded;
        _sdk.RewardedAdLoadFailed -= OnLoadFailed;
        _sdk.RewardedAdDisplayFailed -= OnDisplayFailed;
        _sdk.RewardedAdDisplayed -= OnDisplayed;
        _sdk.RewardedAdClicked -= OnClicked;
        _sdk.RewardedAdHidden -= OnHidden;
        _sdk.RewardedAdReceivedReward -= OnRewardReceived;
        _sdk.RewardedAdRevenuePaid -= OnRevenuePaid;
        _retry.Stop();
    }

    public virtual void LoadAd(Action<bool>? onAdLoaded)
    {
        _onAdLoaded = onAdLoaded;
        Load();
    }

    public virtual void ShowAd(string context, Action<bool>? onAdShown)
    {
        _onAdShown = onAdShown;
        _context = context ?? "";
        _rewarded = false;
        IsShowingAd = true;
        _restartManager.DisableRestart();
        _sdk.ShowRewardedAd(_adUnitId);
    }

    private void Load()
    {
        _log.Info("#Video# AppLovinMax loading rewarded video");
        IsAdAvailable = false;
        _retry.Stop();
        _sdk.LoadRewardedAd(_adUnitId);
    }

    private void OnLoaded(string adUnitId, AdMediationAdInfo? info)
    {
        IsAdAvailable = true;
        IsShowingAd = false;
        _retryAttempt = 0;
        _log.Info("#Video# AppLovinMax loaded rewarded video");
        TakeLoadCallback()?.Invoke(true);
        _eventsService.OnVideoLoadSuccess(AdMediationRecords.ToAdInfo(info));
    }

    private void OnLoadFailed(string adUnitId, AdMediationErrorInfo error)
    {
        IsAdAvailable = false;
        _retryAttempt++;
        _retry.Start(_retryAttempt, Load);
        if (IsShowingAd)
        {
            IsShowingAd = false;
            TakeShowCallback()?.Invoke(false);
        }
        else
        {
            TakeLoadCallback()?.Invoke(false);
        }
        _eventsService.OnVideoLoadFailed(AdMediationRecords.ToAdErrorInfo(error));
    }

    private void OnDisplayFailed(string adUnitId, AdMediationErrorInfo error, AdMediationAdInfo? info)
    {
        _log.Info("#Video# AppLovinMax Rewarded video play failed with error code " + error.MediatedNetworkErrorCode.ToString(System.Globalization.CultureInfo.InvariantCulture));
        IsShowingAd = false;
        _eventsService.OnVideoDisplayFailed(AdMediationRecords.ToAdErrorInfo(error));
        Load();
        _restartManager.EnableRestart();
        TakeShowCallback()?.Invoke(false);
    }

    private void OnDisplayed(string adUnitId, AdMediationAdInfo? info) => _eventsService.OnVideoDisplayed(AdMediationRecords.ToAdInfo(info));

    private void OnClicked(string adUnitId, AdMediationAdInfo? info) => _eventsService.OnVideoClicked(AdMediationRecords.ToAdInfo(info));

    private void OnRewardReceived(string adUnitId, AdMediationReward reward, AdMediationAdInfo? info)
    {
        _eventsService.OnVideoRewardReceived(AdMediationRecords.ToAdInfo(info));
        _rewarded = true;
    }

    private void OnHidden(string adUnitId, AdMediationAdInfo? info)
    {
        IsShowingAd = false;
        TakeShowCallback()?.Invoke(_rewarded);
        _eventsService.OnVideoHidden(AdMediationRecords.ToAdInfo(info), _context, _rewarded);
        Load();
        _restartManager.EnableRestart();
    }

    private void OnRevenuePaid(string adUnitId, AdMediationAdInfo? info) => _eventsService.OnVideoAdRevenuePaid(AdMediationRecords.ToAdInfo(info));

    private Action<bool>? TakeLoadCallback()
    {
        Action<bool>? callback = _onAdLoaded;
        _onAdLoaded = null;
        return callback;
    }

    private Action<bool>? TakeShowCallback()
    {
        Action<bool>? callback = _onAdShown;
        _onAdShown = null;
        return callback;
    }
}
