/*
 * Drives one banner ad unit through the mediation service and passes its events on to the banner
 * events service. Initialize must come first: it subscribes the handlers and creates the banner,
 * after which the service's callbacks update IsAdAvailable. IsShowingAd changes both from the show
 * and hide requests and from the expand and collapse callbacks. Each handler converts the
 * service's record with AdMediationRecords before forwarding it. Dispose ends the subscriptions.
 */
using System;
using Dwellara.Engine.Devices.Ads;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Mathematics;

namespace Dwellara.Services.Ads;

/// <summary>
/// The banner ad unit: created (and loaded) at the default position, moved where each show asks, shown and hidden on
/// request. Expand and collapse move "on screen" as the mediation service reports them. A failed load is not retried.
/// </summary>
public class AppLovinBannerAdProviderController : IAdProviderController, IBannerProviderController
{
    public const string AdaptiveBannerParameter = "adaptive_banner";

    private readonly string _adUnitId;
    private readonly EBannerPosition _defaultBannerPosition;
    private readonly IVideoAdBannerEventsService _eventsService;
    private readonly IAdMediation _sdk;
    private readonly ILog _log;
    /// <summary>
    /// Not cleared after use: each later load or failure event invokes it again until LoadAd
    /// replaces it, so a callback must tolerate several answers.
    /// </summary>
    private Action<bool>? _onAdLoaded;
    private Action<bool>? _onAdShown;

    public AppLovinBannerAdProviderController(string adUnitId, EBannerPosition defaultBannerPosition, IVideoAdBannerEventsService eventsService,
        IAdMediation sdk, ILog log)
    {
        _adUnitId = adUnitId ?? throw new ArgumentNullException(nameof(adUnitId));
        _defaultBannerPosition = defaultBannerPosition;
        _eventsService = eventsService ?? throw new ArgumentNullException(nameof(eventsService));
        _sdk = sdk ?? throw new ArgumentNullException(nameof(sdk));
        _log = log ?? throw new ArgumentNullException(nameof(log));
    }

    public EAdType AdTypeControlled => EAdType.Banner;
    public bool IsAdAvailable { get; private set; }
    public bool IsShowingAd { get; private set; }

    public virtual void ShowBanner(string context, EBannerPosition position, Action<bool>? onBannerShown) =>
        ShowAdInternal(context, position, onBannerShown);

    /// <summary>
    /// Only hides the banner: IsAdAvailable keeps its value, and a later show reuses the same ad
    /// unit without creating it again.
    /// </summary>
    public virtual void HideBanner()
    {
        IsShowingAd = false;
        _sdk.HideBanner(_adUnitId);
    }

    public virtual void Initialize()
    {
        IsAdAvailable = false;
        IsShowingAd = false;
        // Subscribed before Create, so that a load result raised during creation is not missed. A
        // second Initialize without a Dispose between them would add each handler twice, and each
        // event would then be forwarded twice.
        _sdk.BannerLoaded += OnLoaded;
        _sdk.BannerLoadFailed += OnLoadFailed;
        _sdk.BannerClicked += OnClicked;
        _sdk.BannerExpanded += OnExpanded;
        _sdk.BannerCollapsed += OnCollapsed;
        _sdk.BannerRevenuePaid += OnRevenuePaid;
        Create(_defaultBannerPosition);
    }

    /// <summary>Removes the callbacks; the banner itself is not destroyed.</summary>
    public virtual void Dispose()
    {
        // Each line mirrors one in Initialize; a handler added there needs its removal here, or
        // the service would keep this controller referenced and go on calling it.
        _sdk.BannerLoaded -= OnLoaded;
        _sdk.BannerLoadFailed -= OnLoadFailed;
        _sdk.BannerClicked -= OnClicked;
        _sdk.BannerExpanded -= OnExpanded;
        _sdk.BannerCollapsed -= OnCollapsed;
        _sdk.BannerRevenuePaid -= OnRevenuePaid;
    }

    /// <summary>
    /// Loading means creating the banner again at the default position. The callback is stored
    /// first so that it is in place if the result arrives during Create; passing null drops the
    /// previous one.
    /// </summary>
    public virtual void LoadAd(Action<bool>? onAdLoaded)
    {
        _onAdLoaded = onAdLoaded;
        Create(_defaultBannerPosition);
    }

    public virtual void ShowAd(string context, Action<bool>? onAdShown) => ShowAdInternal(context, _defaultBannerPosition, onAdShown);

    /// <summary>Answers true at once, before the banner is moved and shown.</summary>
    public virtual void ShowAdInternal(string context, EBannerPosition position, Action<bool>? onBannerShown)
    {
        _onAdShown = onBannerShown;
        IsShowingAd = true;
        // Runs with IsShowingAd already true. If the callback throws, the three calls below are
        // skipped and the banner is neither moved nor shown while the flag stays true.
        onBannerShown?.Invoke(true);
        _sdk.UpdateBannerPosition(_adUnitId, AdMediationRecords.ToMediation(position));
        _sdk.SetBannerBackgroundColor(_adUnitId, new Color(0f, 0f, 0f, 1f));
        _sdk.ShowBanner(_adUnitId);
    }

    /// <summary>
    /// Shared by Initialize and LoadAd, so the adaptive parameter is set again after each creation.
    /// </summary>
    private void Create(EBannerPosition position)
    {
        _sdk.CreateBanner(_adUnitId, AdMediationRecords.ToMediation(position));
        _sdk.SetBannerExtraParameter(_adUnitId, AdaptiveBannerParameter, "true");
    }

    private void OnLoaded(string adUnitId, AdMediationAdInfo? info)
    {
        _log.Info("#Video# Banner loaded");
        IsAdAvailable = true;
        // The flag is set before the callback, so a caller that checks IsAdAvailable or shows the
        // banner from inside it sees the new state. The events service hears of the load last.
        _onAdLoaded?.Invoke(true);
        _eventsService.OnBannerLoaded(AdMediationRecords.ToAdInfo(info));
    }

    private void OnLoadFailed(string adUnitId, AdMediationErrorInfo error)
    {
        _log.Info("#Video# Banner load failed " + error.Message);
        // Also withdraws the availability left by an earlier successful load; it returns with the
        // next load event.
        IsAdAvailable = false;
        _onAdLoaded?.Invoke(false);
        _eventsService.OnBannerLoadFailed(AdMediationRecords.ToAdErrorInfo(error));
    }

    private void OnClicked(string adUnitId, AdMediationAdInfo? info)
    {
        _log.Info("#Video# Banner clicked");
        _eventsService.OnBannerClicked(AdMediationRecords.ToAdInfo(info));
    }

    private void OnExpanded(string adUnitId, AdMediationAdInfo? info)
    {
        _log.Info("#Video# Banner expanded");
        IsShowingAd = true;
        _eventsService.OnBannerExpanded(AdMediationRecords.ToAdInfo(info));
    }

    // The banner stays on screen, yet "on screen" turns false: kept as the mediation service reports it.
    private void OnCollapsed(string adUnitId, AdMediationAdInfo? info)
    {
        _log.Info("#Video# Banner collapsed");
        IsShowingAd = false;
        _eventsService.OnBannerCollapsed(AdMediationRecords.ToAdInfo(info));
    }

    /// <summary>
    /// With null info the record is marked IgnoreForAnalytics, which makes AdRevenueEventsService
    /// skip it.
    /// </summary>
    private void OnRevenuePaid(string adUnitId, AdMediationAdInfo? info) => _eventsService.OnBannerRevenuePaid(AdMediationRecords.ToAdInfo(info));
}
