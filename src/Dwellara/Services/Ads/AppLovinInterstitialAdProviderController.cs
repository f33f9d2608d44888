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
public class AppLovinInterstitialAdProviderController : IAdProviderController
{
    private readonly string _adUnitId;
    private readonly IVideoAdInterstitialEventsService _eventsService;
    private readonly IRestartSwitch _restartManager;
    private readonly IAdMediation _sdk;
    private readonly ILog _log;
    private readonly AdLoadRetry _retry;
    private int _interstitialRetryAttempt;
    private string _context = "";
    private Action<bool>? _onAdLoaded;
    private Action<bool>? _onAdShown;

    public AppLovinInterstitialAdProviderController(string adUnitId, Behaviour runner, IVideoAdInterstitialEventsService eventsService,
        IRestartSwitch restartManager, IAdMediation sdk, ILog log)
    {
        _adUnitId = adUnitId ?? throw new ArgumentNullException(nameof(adUnitId));
        _retry = new AdLoadRetry(runner);
        _eventsService = eventsService ?? throw new ArgumentNullException(nameof(eventsService));
        _restartManager = restartManager ?? throw new ArgumentNullException(nameof(restartManager));
        _sdk = sdk ?? throw new ArgumentNullException(nameof(sdk));
        _log = log ?? throw new ArgumentNullException(nameof(log));
    }

    public EAdType AdTypeControlled => EAdType.Interstitial;
    public bool IsAdAvailable { get; private set; }
    public bool IsShowingAd { get; private set; }

    /// <summary>Failed loads since the last successful one.</summary>
    public int RetryAttempt => _interstitialRetryAttempt;

    /// <summary>The placement of the last show.</summary>
    public string Context => _context;

    public virtual void Initialize()
    {
        IsAdAvailable = false;
        IsShowingAd = false;
        _sdk.InterstitialLoaded += OnLoaded;
        _sdk.InterstitialLoadFailed += OnLoadFailed;
        _sdk.InterstitialDisplayed += OnDisplayed;
        _sdk.InterstitialClicked += OnClicked;
        _sdk.InterstitialHidden += OnHidden;
        _sdk.InterstitialDisplayFailed += OnDisplayFailed;
        _sdk.InterstitialRevenuePaid += OnRevenuePaid;
        _onAdLoaded = null;
        Load();
    }

    /// <summary>Removes the callbacks; a pending retry is dropped too, so nothing loads for a disposed controller.</summary>
    public virtual void Dispose()
    {
        _sdk.InterstitialLoaded -= OnLoaded;
        _sdk.InterstitialLoadFailed -= OnLoadFailed;
        _sdk.InterstitialDisplayed -= OnDisplayed;
        _sdk.InterstitialClicked -= OnClicked;
        _sdk.InterstitialHidden -= OnHidden;
        _sdk.InterstitialDisplayFailed -= OnDisplayFailed;
        _sdk.InterstitialRevenuePaid -= OnRevenuePaid;
        _retry.Stop();
    }

    public virtual void LoadAd(Action<bool>? onAdLoaded)
    {
        _onAdLoaded = onAdLoaded;
        Load();
    }

    public virtual void ShowAd(string context, Action<bool>? onAdShown)
    {
        _context = context ?? "";
        _onAdShown = onAdShown;
        IsShowingAd = true;
        _restartManager.DisableRestart();
        _sdk.ShowInterstitial(_adUnitId);
    }

    private void Load()
    {
        _log.Info("#Video# Loading Interstitial. Attempt: " + _interstitialRetryAttempt.ToString(CultureInfo.InvariantCulture));
        IsAdAvailable = false;
        IsShowingAd = false;
        _retry.Stop();
        _sdk.LoadInterstitial(_adUnitId);
    }

    private void OnLoaded(string adUnitId, AdMediationAdInfo? info)
    {
        _log.Info("#Video# Interstitial loaded");
        _interstitialRetryAttempt = 0;
        IsAdAvailable = true;
        _onAdLoaded?.Invoke(true);
        _eventsService.OnInterstitialLoaded(AdMediationRecords.ToAdInfo(info));
    }

    private void OnLoadFailed(string adUnitId, AdMediationErrorInfo error)
    {
        _log.Info("#Video# Failed to load interstitial" + error.Message);
        IsAdAvailable = false;
        _interstitialRetryAttempt++;
        _retry.Start(_interstitialRetryAttempt, Load);
        _onAdLoaded?.Invoke(false);
        _eventsService.OnInterstitialLoadFailed(AdMediationRecords.ToAdErrorInfo(error));
    }

    private void OnDisplayed(string adUnitId, AdMediationAdInfo? info)
    {
        _log.Info("#Video# Interstitial displayed");
        IsAdAvailable = false;
        IsShowingAd = true;
        _eventsService.OnInterstitialDisplayed(AdMediationRecords.ToAdInfo(info));
    }

    private void OnClicked(string adUnitId, AdMediationAdInfo? info)
    {
        _log.Info("#Video# Interstitial clicked");
        _eventsService.OnInterstitialClicked(AdMediationRecords.ToAdInfo(info));
    }

    private void OnHidden(string adUnitId, AdMediationAdInfo? info)
    {
        _log.Info("#Video# Interstitial hidden");
        IsShowingAd = false;
        Load();
        _restartManager.EnableRestart();
        _onAdShown?.Invoke(true);
        _eventsService.OnInterstitialHidden(AdMediationRecords.ToAdInfo(info));
    }

    private void OnDisplayFailed(string adUnitId, AdMediationErrorInfo error, AdMediationAdInfo? info)
    {
        _log.Info("#Video# Interstitial failed to display");
        IsShowingAd = false;
        Load();
        _restartManager.EnableRestart();
        _onAdShown?.Invoke(false);
        _eventsService.OnInterstitialDisplayFailed(AdMediationRecords.ToAdErrorInfo(error));
    }

    private void OnRevenuePaid(string adUnitId, AdMediationAdInfo? info) => _eventsService.OnInterstitialRevenuePaid(AdMediationRecords.ToAdInfo(info));
}
