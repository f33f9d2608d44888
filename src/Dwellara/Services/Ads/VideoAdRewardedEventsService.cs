/*
 * Handles the life of a rewarded video, from load reply through display and reward to close, and
 * fans each step out to analytics, the message bus and an optional listener. The counters live in
 * VideoAdSystem; here they are read for the playback events and advanced only when a rewarded
 * video closes. The reward callback announces the reward but does not count it. The listener is
 * called last in each callback, after the events and counters are settled.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using Dwellara.Engine.Logging;
using Dwellara.Kernel.Messaging;
using Dwellara.Services.Analytics;

namespace Dwellara.Services.Ads;

/// <summary>
/// Turns what the rewarded controller observes into design events, bus events, the availability report and the
/// watched-video counters of <see cref="VideoAdSystem"/>.
/// </summary>
public sealed class VideoAdRewardedEventsService : IVideoAdRewardedEventsService
{
    public const string VideoCategory = "Video";
    public const string RewardedVideoCategory = "Rewarded Video";
    public const string FailedCategory = "Failed";

    private readonly IAnalyticsProvider _analyticsProvider;
    private readonly VideoAdSystem _videoAdSystem;
    private readonly IMessageBus _messageBus;
    private readonly AdRevenueEventsService _revenueEventService;
    private readonly ILog _log;
    /// <summary>
    /// Null when nobody listens; analytics, bus events and counters work the same without it.
    /// </summary>
    private readonly IVideoAdRewardedEventsEmitter? _eventsEmitter;

    public VideoAdRewardedEventsService(IAnalyticsProvider analyticsProvider, VideoAdSystem videoAdSystem, IMessageBus messageBus,
        AdRevenueEventsService revenueEventService, ILog log, IVideoAdRewardedEventsEmitter? eventsEmitter = null)
    {
        _analyticsProvider = analyticsProvider ?? throw new ArgumentNullException(nameof(analyticsProvider));
        _videoAdSystem = videoAdSystem ?? throw new ArgumentNullException(nameof(videoAdSystem));
        _messageBus = messageBus ?? throw new ArgumentNullException(nameof(messageBus));
        _revenueEventService = revenueEventService ?? throw new ArgumentNullException(nameof(revenueEventService));
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _eventsEmitter = eventsEmitter;
    }

    public void OnVideoLoadSuccess(AdInfo adInfo)
    {
        // Each load reply is counted here, success or failure, because VideoAdSystem decides from
        // these replies whether to report "Available" or "NoVideos" for this start.
        _videoAdSystem.CheckAdProvidersTracked(true);
        _eventsEmitter?.OnVideoReceived(adInfo);
    }

    public void OnVideoLoadFailed(AdErrorInfo errorInfo)
    {
        _videoAdSystem.CheckAdProvidersTracked(false);
        SendFailure(errorInfo);
        _messageBus.Notify(new FailedVideo());
        _eventsEmitter?.OnVideoNotReceived(errorInfo);
    }

    public void OnVideoDisplayFailed(AdErrorInfo errorInfo)
    {
        _log.Info("#Video# Video failed to be shown.");
        // Unlike a failed load, a failed display does not touch the availability count: the load
        // reply for this video was a separate callback.
        SendFailure(errorInfo);
        _messageBus.Notify(new FailedVideo());
        _eventsEmitter?.OnVideoDisplayFailed(errorInfo);
    }

    public void OnVideoDisplayed(AdInfo adInfo)
    {
        SendDesign("Started", adInfo);
        _messageBus.Notify(new StartedVideo(StartedVideo.VideoType));
        // These counts do not yet include the video now starting. With 4 watched today this event
        // carries 4, and VideoPlaybackFinishedEvent carries 5 if the video is rewarded.
        _messageBus.Notify(new VideoPlaybackStartedEvent(_videoAdSystem.VideosWatchedToday, _videoAdSystem.TotalVideosWatched));
        _eventsEmitter?.OnVideoDisplayed(adInfo);
    }

    public void OnVideoClicked(AdInfo adInfo) => _eventsEmitter?.OnVideoClicked(adInfo);

    public void OnVideoRewardReceived(AdInfo adInfo)
    {
        // Only announces the reward. Counting waits for OnVideoHidden, so counting here as well
        // would add the same video twice.
        SendDesign("Rewarded", adInfo);
        _messageBus.Notify(new RewardedVideo());
        _eventsEmitter?.OnVideoRewardReceived(adInfo);
    }

    public void OnVideoHidden(AdInfo adInfo, string context, bool videoWasRewarded)
    {
        // Null is rejected before anything is sent or counted, since adInfo is read further down
        // in the middle of the sequence.
        ArgumentNullException.ThrowIfNull(adInfo);
        _log.Info("#Video# Video has finished. Rewarded: " + (videoWasRewarded ? "True" : "False"));
        SendDesign("Ended", adInfo);
        _messageBus.Notify(new EndedVideo());
        // Only a rewarded close counts the video and restarts the interstitial spacing. A
        // cancelled one leaves the counters and the timestamp as they were, and its event carries
        // no provider id.
        if (videoWasRewarded)
        {
            _analyticsProvider.SendEvent(new VideoAdEvent(VideoAdEvent.VIDEO_AD_EVENT_ACTION.Saw, context, adInfo.AdProviderId));
            _videoAdSystem.UpdateRewardedsWatched();
            _videoAdSystem.UpdateLastVideoWatchedTimestamp();
        }
        else
        {
            _analyticsProvider.SendEvent(new VideoAdEvent(VideoAdEvent.VIDEO_AD_EVENT_ACTION.Cancelled, context, null));
        }
        // Must stay after the counter updates, because it reads the counts afresh and promises its
        // receivers the new values.
        _messageBus.Notify(new VideoPlaybackFinishedEvent(videoWasRewarded, _videoAdSystem.VideosWatchedToday, _videoAdSystem.TotalVideosWatched));
        _eventsEmitter?.OnVideoFinished(adInfo, videoWasRewarded);
    }

    public void OnVideoAdRevenuePaid(AdInfo adInfo)
    {
        ArgumentNullException.ThrowIfNull(adInfo);
        _log.Info("#Video# Rewarded revenue paid: " + adInfo);
        _revenueEventService.LogRevenueEvents(adInfo);
        _eventsEmitter?.OnVideoRevenuePaid(adInfo);
    }

    /// <summary>
    /// A missing provider id becomes an empty string, so the list keeps three entries and the last
    /// category stays in its place.
    /// </summary>
    private void SendDesign(string name, AdInfo adInfo) =>
        _analyticsProvider.SendEvent(new DesignEvent(name, null, new List<string> { VideoCategory, adInfo.AdProviderId ?? "", RewardedVideoCategory }));

    private void SendFailure(AdErrorInfo errorInfo)
    {
        ArgumentNullException.ThrowIfNull(errorInfo);
        // The invariant culture keeps the event name the same whatever the device's language; code
        // 204 gives "Error code: 204".
        string name = "Error code: " + errorInfo.MediatedNetworkErrorCode.ToString(CultureInfo.InvariantCulture);
        _analyticsProvider.SendEvent(new DesignEvent(name, null,
            new List<string> { VideoCategory, errorInfo.AdProviderId ?? "", RewardedVideoCategory, FailedCategory }));
    }
}
