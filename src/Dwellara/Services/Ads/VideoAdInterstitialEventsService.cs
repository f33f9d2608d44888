/*
 * Receives the callbacks of an interstitial and passes them to an optional listener, adding work
 * of its own in two places. A close writes the shared timestamp in VideoAdSystem, which
 * VideoAdProvider later reads to decide whether another interstitial may be shown. A payment goes
 * to AdRevenueEventsService. In both places the listener is called last.
 */
using System;
using Dwellara.Engine.Logging;

namespace Dwellara.Services.Ads;

/// <summary>Moves the interstitial spacing on close, reports revenue, and forwards everything to the optional listener.</summary>
public sealed class VideoAdInterstitialEventsService : IVideoAdInterstitialEventsService
{
    private readonly VideoAdSystem _videoAdSystem;
    private readonly AdRevenueEventsService _revenueEventsService;
    private readonly ILog _log;
    private readonly IVideoAdInterstitialEventsEmitter? _eventsEmitter;

    public VideoAdInterstitialEventsService(VideoAdSystem videoAdSystem, AdRevenueEventsService revenueEventsService, ILog log,
        IVideoAdInterstitialEventsEmitter? eventsEmitter = null)
    {
        _videoAdSystem = videoAdSystem ?? throw new ArgumentNullException(nameof(videoAdSystem));
        _revenueEventsService = revenueEventsService ?? throw new ArgumentNullException(nameof(revenueEventsService));
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _eventsEmitter = eventsEmitter;
    }

    public void OnInterstitialLoaded(AdInfo adInfo) => _eventsEmitter?.OnInterstitialLoaded(adInfo);

    public void OnInterstitialLoadFailed(AdErrorInfo errorInfo) => _eventsEmitter?.OnInterstitialLoadFailed(errorInfo);

    public void OnInterstitialDisplayed(AdInfo adInfo) => _eventsEmitter?.OnInterstitialDisplayed(adInfo);

    public void OnInterstitialDisplayFailed(AdErrorInfo errorInfo) => _eventsEmitter?.OnInterstitialDisplayFailed(errorInfo);

    public void OnInterstitialClicked(AdInfo adInfo) => _eventsEmitter?.OnInterstitialClicked(adInfo);

    /// <summary>The next interstitial's spacing counts from this close.</summary>
    public void OnInterstitialHidden(AdInfo adInfo)
    {
        // Moved before the listener is told, so a listener that asks for another interstitial at
        // once is measured from this close: about 0 seconds elapsed, below the default minimum of
        // 45.
        _videoAdSystem.UpdateLastVideoWatchedTimestamp();
        _eventsEmitter?.OnInterstitialHidden(adInfo);
    }

    public void OnInterstitialRevenuePaid(AdInfo adInfo)
    {
        // Checked first, so a null argument is neither logged nor reported as revenue.
        ArgumentNullException.ThrowIfNull(adInfo);
        _log.Info("#Video# Interstitial ad revenue paid: " + adInfo);
        _revenueEventsService.LogRevenueEvents(adInfo);
        _eventsEmitter?.OnInterstitialRevenuePaid(adInfo);
    }
}
