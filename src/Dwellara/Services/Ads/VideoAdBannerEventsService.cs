/*
 * Sits between a banner's callbacks and an optional listener. With no listener, only paid revenue
 * has an effect: it is logged and handed to AdRevenueEventsService first, then passed on like the
 * other callbacks. Nothing is remembered between calls, so the callbacks may come in any order.
 */
using System;
using Dwellara.Engine.Logging;

namespace Dwellara.Services.Ads;

/// <summary>Reports banner revenue and forwards everything to the optional listener.</summary>
public sealed class VideoAdBannerEventsService : IVideoAdBannerEventsService
{
    private readonly AdRevenueEventsService _revenueEventsService;
    private readonly ILog _log;
    /// <summary>
    /// May be null; the `?.` calls then do nothing.
    /// </summary>
    private readonly IVideoAdBannerEventsEmitter? _eventsEmitter;

    public VideoAdBannerEventsService(AdRevenueEventsService revenueEventsService, ILog log, IVideoAdBannerEventsEmitter? eventsEmitter = null)
    {
        _revenueEventsService = revenueEventsService ?? throw new ArgumentNullException(nameof(revenueEventsService));
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _eventsEmitter = eventsEmitter;
    }

    public void OnBannerLoaded(AdInfo adInfo) => _eventsEmitter?.OnBannerLoaded(adInfo);

    public void OnBannerLoadFailed(AdErrorInfo errorInfo) => _eventsEmitter?.OnBannerLoadFailed(errorInfo);

    public void OnBannerClicked(AdInfo adInfo) => _eventsEmitter?.OnBannerClicked(adInfo);

    public void OnBannerExpanded(AdInfo adInfo) => _eventsEmitter?.OnBannerExpanded(adInfo);

    public void OnBannerCollapsed(AdInfo adInfo) => _eventsEmitter?.OnBannerCollapsed(adInfo);

    public void OnBannerRevenuePaid(AdInfo adInfo)
    {
        // Rejects null before the log line and the revenue report, so a bad call leaves no partial
        // trace. The listener comes last and hears nothing if reporting throws.
        ArgumentNullException.ThrowIfNull(adInfo);
        _log.Info("#Video# Banner revenue paid: " + adInfo);
        _revenueEventsService.LogRevenueEvents(adInfo);
        _eventsEmitter?.OnBannerRevenuePaid(adInfo);
    }
}
