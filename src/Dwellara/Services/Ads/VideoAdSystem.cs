/*
 * Routes ad requests to the providers placed in the scene and keeps the state they share: the
 * persisted watch counts, the in-memory time of the last video and the availability report of the
 * current start. Construct must run first, then Initialize, which reads the provider order and
 * starts the providers. A show request is stored in fields, then Route offers it to one provider
 * after another through HandOver until one returns true. Results come back from the events
 * services, which call CheckAdProvidersTracked, UpdateRewardedsWatched and
 * UpdateLastVideoWatchedTimestamp.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using Dwellara.Data.Models;
using Dwellara.Data.User;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Preferences;
using Dwellara.Kernel.Utils;
using Dwellara.Server;
using Dwellara.Services.Analytics;
using Dwellara.Services.Analytics.Clients;

namespace Dwellara.Services.Ads;

/// <summary>
/// The one front for rewarded videos, interstitials and banners: starts and stops its providers, hands each show
/// request to them in the game data's order until one takes it, and keeps the watched-video counters.
/// </summary>
public class VideoAdSystem : Behaviour, IVideoAdSystem
{
    /// <summary>
    /// The keys name values stored on the device. Renaming one makes the stored value unreachable,
    /// so that count would start again from 0.
    /// </summary>
    public const string KEY_WATCHED_VIDEOS = "VIDEO/WATCHED_VIDEOS_TODAY";
    public const string KEY_TOTAL_WATCHED_VIDEOS = "VIDEO/WATCHED_VIDEOS_TOTAL";
    public const string KEY_LAST_WATCHED_VIDEOS_RESET_DATE = "VideoAdSystem_lastWatchedVideosResetDate";
    /// <summary>
    /// Filled with a goal, so 5 gives "ad_watched_5". The result is both the event name and the
    /// preference key of the sent flag; changing the format would make milestones already sent go
    /// out again.
    /// </summary>
    public const string AD_WATCHED_REACH = "ad_watched_{0}";

    /// <summary>The providers in the order the scene sets; Initialize and Dispose skip empty entries, the rest ignore them.</summary>
    public VideoAdProvider?[] adProviders = Array.Empty<VideoAdProvider?>();

    /// <summary>
    /// Must stay in ascending order, because CheckWatchedMilestones takes the first unsent goal it
    /// meets.
    /// </summary>
    private readonly int[] AD_WATCHED_GOAL = { 5, 10, 20 };
    private UserModel? _userModel;
    private IGameStaticModel? _gameStaticModel;
    private ServerTimeController? _serverTime;
    private IAnalyticsProvider? _analyticsProvider;
    private IPreferences? _preferences;
    private IMobileAnalyticsClient? _mobileAnalytics;
    private IAppEventsClient? _appEvents;
    private IAttributionClient? _attribution;
    private ILog? _log;
    /// <summary>
    /// Rewarded load replies since the last Initialize, successes and failures together.
    /// </summary>
    private int _adProviderReplies;
    /// <summary>
    /// Set once "Available" or "NoVideos" has gone out; blocks a second report until Initialize
    /// clears it.
    /// </summary>
    private bool _adProviderTracked;
    /// <summary>
    /// Context of the latest show request that got past its early checks; HandOver reads it, and
    /// null is stored as an empty string.
    /// </summary>
    private string _context = "";
    /// <summary>
    /// Null until Initialize has run. Route treats null and empty alike and falls back to the
    /// scene's order.
    /// </summary>
    private EProvider[]? _adProvidersOrder;
    private EBannerPosition _bannerPosition;

    /// <summary>
    /// Each dependency is checked here, so a missing one fails during injection and not at the
    /// first ad.
    /// </summary>
    [Inject]
    public void Construct(UserModel userModel, IGameStaticModel gameStaticModel, ServerTimeController serverTime,
        IAnalyticsProvider analyticsProvider, IPreferences preferences, IMobileAnalyticsClient mobileAnalytics,
        IAppEventsClient appEvents, IAttributionClient attribution, ILog log)
    {
        _userModel = userModel ?? throw new ArgumentNullException(nameof(userModel));
        _gameStaticModel = gameStaticModel ?? throw new ArgumentNullException(nameof(gameStaticModel));
        _serverTime = serverTime ?? throw new ArgumentNullException(nameof(serverTime));
        _analyticsProvider = analyticsProvider ?? throw new ArgumentNullException(nameof(analyticsProvider));
        _preferences = preferences ?? throw new ArgumentNullException(nameof(preferences));
        _mobileAnalytics = mobileAnalytics ?? throw new ArgumentNullException(nameof(mobileAnalytics));
        _appEvents = appEvents ?? throw new ArgumentNullException(nameof(appEvents));
        _attribution = attribution ?? throw new ArgumentNullException(nameof(attribution));
        _log = log ?? throw new ArgumentNullException(nameof(log));
    }

    /// <summary>Rewarded videos watched since the last daily reset.</summary>
    public int VideosWatchedToday
    {
        // Read from the preferences on each access, with 0 for a missing key; there is no cached
        // copy to keep in step.
        get => Preferences.GetInt(KEY_WATCHED_VIDEOS, 0);
        set => Preferences.SetInt(KEY_WATCHED_VIDEOS, value);
    }

    /// <summary>Rewarded videos watched since installation.</summary>
    public int TotalVideosWatched
    {
        get => Preferences.GetInt(KEY_TOTAL_WATCHED_VIDEOS, 0);
        set => Preferences.SetInt(KEY_TOTAL_WATCHED_VIDEOS, value);
    }

    /// <summary>Server seconds of the last rewarded video watched, the last interstitial closed, or the last Initialize.</summary>
    public int LastVideoWatchedTimestamp { get; private set; }

    /// <summary>
    /// These accessors turn use before Construct into an InvalidOperationException with a clear
    /// message, in place of a null reference.
    /// </summary>
    private UserModel UserModel => _userModel ?? throw NotInjected();
    private IGameStaticModel GameStaticModel => _gameStaticModel ?? throw NotInjected();
    private ServerTimeController ServerTime => _serverTime ?? throw NotInjected();
    private IAnalyticsProvider AnalyticsProvider => _analyticsProvider ?? throw NotInjected();
    private IPreferences Preferences => _preferences ?? throw NotInjected();
    private ILog Log => _log ?? throw NotInjected();
    private IMobileAnalyticsClient MobileAnalytics => _mobileAnalytics ?? throw NotInjected();
    private IAppEventsClient AppEvents => _appEvents ?? throw NotInjected();
    private IAttributionClient Attribution => _attribution ?? throw NotInjected();

    /// <summary>No daily cap is applied.</summary>
    public bool IsMaxWatchedVideosReached() => false;

    public bool IsVideoAvailable() => AnyProvider(p => p.IsAdAvailable(EAdType.Rewarded));
    public bool IsInterstitialAvailable() => AnyProvider(p => p.IsAdAvailable(EAdType.Interstitial));
    public bool IsBannerAvailable() => AnyProvider(p => p.IsAdAvailable(EAdType.Banner));
    public bool IsShowingVideo() => AnyProvider(p => p.IsShowingAd(EAdType.Rewarded));
    public bool IsShowingInterstitial() => AnyProvider(p => p.IsShowingAd(EAdType.Interstitial));
    public bool IsShowingBanner() => AnyProvider(p => p.IsShowingAd(EAdType.Banner));

    /// <summary>Daily reset, the provider order from the game data, then every provider started with the user's id.</summary>
    public void Initialize()
    {
        Log.Info("#Video# Video system initializating...");

        DateTime now = ServerTime.GetServerTime();
        // Read before the comparison because it may store a first date. On a fresh installation
        // that date is the current one, so there is normally nothing to reset.
        DateTime lastReset = LastWatchedVideosResetDate();
        // Both parts are needed: 1 January of two different years has the same DayOfYear, 1, and
        // only the year tells them apart. The test is for a different calendar day in server time,
        // not for 24 hours elapsed: 23:59 to 00:01 resets the count.
        if (now.DayOfYear != lastReset.DayOfYear || now.Year != lastReset.Year)
        {
            Preferences.SetInt(KEY_LAST_WATCHED_VIDEOS_RESET_DATE, ServerTime.GetServerTimestamp());
            VideosWatchedToday = 0;
        }

        _adProvidersOrder = ReadProvidersOrder();
        // The order and the reply state are reset before the providers start. Done after the loop,
        // the reset would wipe out any load reply that arrived during a provider's Initialize.
        _adProviderReplies = 0;
        _adProviderTracked = false;

        foreach (VideoAdProvider? provider in adProviders)
        {
            if (provider is null)
            {
                continue;
            }
            // The id is set before the provider's own Initialize, so it is there when start-up
            // needs it; a null id is passed as an empty string.
            provider.UserId = UserModel.id_user ?? "";
            provider.Initialize();
        }

        // Starts the interstitial spacing at launch: with the default minimum of 45 seconds, a
        // request 30 seconds from now is declined by VideoAdProvider.
        UpdateLastVideoWatchedTimestamp();
        Log.Info("#Video# Video system initialization DONE.");
    }

    /// <summary>
    /// Stops the providers only. The order, the reply count and the persisted counters stay, and
    /// Initialize rebuilds the first two on the next start.
    /// </summary>
    public void Dispose()
    {
        Log.Info("#Video# Video system disposing...");
        foreach (VideoAdProvider? provider in adProviders)
        {
            provider?.Dispose();
        }
        Log.Info("#Video# Video system dispose DONE.");
    }

    public void ShowVideo(string context, Action<bool>? onVideoShown = null)
    {
        Log.Info("#Video# Trying to show video");
        // A missing configuration row counts as disabled too, as the pattern needs a non-null row
        // with the flag true. This check covers rewarded videos only; interstitials and banners
        // have their own switches in VideoAdProvider.
        if (GameStaticModel.GetConfiguration() is not { video_ads_enabled: true })
        {
            Log.Info("#Video# Canceling visualization. Video Ads are disabled in the config file.");
            onVideoShown?.Invoke(false);
            return;
        }
        _context = context ?? "";
        if (IsShowingVideo())
        {
            Log.Info("#Video# Canceling visualization. Already showing a video.");
            return;
        }
        Route(EAdType.Rewarded, onVideoShown);
    }

    public void ShowInterstitial(string context, Action<bool>? onInterstitialShown = null)
    {
        if (IsShowingInterstitial())
        {
            Log.Info("#Video# Canceling visualization. Already showing an interstitial.");
            return;
        }
        // Stored before Route, which does not receive the context as an argument. The enabled
        // switch and the spacing are checked later, inside each provider's ShowInterstitial.
        _context = context ?? "";
        Route(EAdType.Interstitial, onInterstitialShown);
    }

    public void ShowBanner(string context, EBannerPosition position, Action<bool>? onBannerShown = null)
    {
        if (IsShowingBanner())
        {
            Log.Info("#Video# Canceling visualization. Already showing a banner.");
            // A banner is already up, so the caller is told true. The new position is not stored
            // or applied; moving a banner takes HideBanner first.
            onBannerShown?.Invoke(true);
            return;
        }
        _bannerPosition = position;
        _context = context ?? "";
        Route(EAdType.Banner, onBannerShown);
    }

    public void HideBanner()
    {
        // Does not stop at the first match: each provider that reports a visible banner is told to
        // hide it, and the others are left alone.
        foreach (VideoAdProvider? provider in adProviders)
        {
            if (provider is not null && provider.IsShowingAd(EAdType.Banner))
            {
                provider.HideBanner();
            }
        }
    }

    /// <summary>After every rewarded load reply: one availability event per start, "Available" or "NoVideos".</summary>
    public void CheckAdProvidersTracked(bool videoReceived)
    {
        _adProviderReplies++;
        if (videoReceived && !_adProviderTracked)
        {
            _adProviderTracked = true;
            AnalyticsProvider.SendEvent(new VideoAdEvent(VideoAdEvent.VIDEO_AD_EVENT_ACTION.Available, null, null));
        }
        // "NoVideos" waits until the failed replies are as many as the entries in adProviders.
        // With two entries, a first failure gives 1 and sends nothing, and a second gives 2 and
        // sends it. A success at either point sends "Available" instead and ends the matter for
        // this start.
        if (!videoReceived && _adProviderReplies == adProviders.Length && !_adProviderTracked)
        {
            _adProviderTracked = true;
            AnalyticsProvider.SendEvent(new VideoAdEvent(VideoAdEvent.VIDEO_AD_EVENT_ACTION.NoVideos, null, null));
        }
    }

    /// <summary>A rewarded video closed with its reward: today's count, then the total, then the milestones.</summary>
    public void UpdateRewardedsWatched()
    {
        // Both counts are stored before the milestone check, which reads the total back: the fifth
        // video must already count as 5 to reach the goal of 5.
        VideosWatchedToday = VideosWatchedToday + 1;
        TotalVideosWatched = TotalVideosWatched + 1;
        CheckWatchedMilestones();
    }

    public void UpdateLastVideoWatchedTimestamp() => LastVideoWatchedTimestamp = ServerTime.GetServerTimestamp();

    // Reading the date stores the current server time first when there is none.
    private DateTime LastWatchedVideosResetDate()
    {
        if (!Preferences.HasKey(KEY_LAST_WATCHED_VIDEOS_RESET_DATE))
        {
            Preferences.SetInt(KEY_LAST_WATCHED_VIDEOS_RESET_DATE, ServerTime.GetServerTimestamp());
        }
        return DateTime.UnixEpoch.AddSeconds(Preferences.GetInt(KEY_LAST_WATCHED_VIDEOS_RESET_DATE, 0));
    }

    /// <summary>
    /// Turns the configured names into provider ids, keeping their order. A missing configuration
    /// or list gives an empty array, which makes Route use the scene's order.
    /// </summary>
    private EProvider[] ReadProvidersOrder()
    {
        var order = new List<EProvider>();
        List<string>? names = GameStaticModel.GetConfiguration()?.video_ad_providers_order;
        if (names is null)
        {
            return order.ToArray();
        }
        foreach (string name in names)
        {
            // MaxServiceId doubles as the "no such provider" marker: a name that resolves to it is
            // dropped, and the remaining names are kept.
            EProvider id = name.ToEnum(EProvider.MaxServiceId);
            if (id != EProvider.MaxServiceId)
            {
                order.Add(id);
            }
        }
        return order.ToArray();
    }

    private void Route(EAdType adType, Action<bool>? callback)
    {
        if (_adProvidersOrder is { Length: > 0 } order)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "#Video# Showing ad {0} in server order.", adType));
            // The configured order is the outer loop, so it outranks the scene's: for the order B,
            // A, providers with id B are asked before those with id A, wherever they stand in
            // adProviders. Ids are compared at this moment, so each provider must have set
            // AdProvider in its Initialize.
            foreach (EProvider id in order)
            {
                foreach (VideoAdProvider? provider in adProviders)
                {
                    if (provider is not null && provider.AdProvider == id && HandOver(provider, adType, callback))
                    {
                        return;
                    }
                }
            }
            // A non-empty order is final. Providers it does not list are not tried, even when the
            // listed ones all decline.
            return;
        }

        Log.Info("#Video# Showing video in default order.");
        foreach (VideoAdProvider? provider in adProviders)
        {
            if (provider is not null && HandOver(provider, adType, callback))
            {
                return;
            }
        }
    }

    /// <summary>
    /// True means the provider took the request and ends the search in Route; false moves on to the
    /// next provider. Context and banner position come from the fields, so they must be set before
    /// Route is called.
    /// </summary>
    private bool HandOver(VideoAdProvider provider, EAdType adType, Action<bool>? callback)
    {
        switch (adType)
        {
            case EAdType.Banner:
                return provider.ShowBanner(_context, _bannerPosition, callback);
            case EAdType.Rewarded:
                return provider.ShowVideo(_context, callback);
            case EAdType.Interstitial:
                return provider.ShowInterstitial(_context, callback);
            default:
                Log.Error(string.Format(CultureInfo.InvariantCulture, "#Video# Not showing any ad because ad type {0} behaviour was not defined", adType));
                callback?.Invoke(false);
                return false;
        }
    }

    // At most one milestone per watched video, the lowest unsent one first.
    private void CheckWatchedMilestones()
    {
        // With a total of 12 and no flags set, this call sends "ad_watched_5" and returns. The
        // next watched video makes it 13, skips 5 as sent and sends "ad_watched_10"; 20 then waits
        // until the total reaches it.
        int total = TotalVideosWatched;
        foreach (int goal in AD_WATCHED_GOAL)
        {
            string name = string.Format(CultureInfo.InvariantCulture, AD_WATCHED_REACH, goal);
            if (Preferences.GetInt(name, 0) == 1)
            {
                continue;
            }
            if (total >= goal)
            {
                MobileAnalytics.LogEvent(name, Array.Empty<KeyValuePair<string, object>>());
                AppEvents.LogAppEvent(name, null, Array.Empty<KeyValuePair<string, object?>>());
                Attribution.SendEvent(name, Array.Empty<KeyValuePair<string, string>>());
                // The flag is written after the three clients were called, so an exception in one
                // of them leaves the milestone unsent and it is tried again at the next watched
                // video.
                Preferences.SetInt(name, 1);
                return;
            }
        }
    }

    /// <summary>
    /// Stops at the first provider that passes the test; with an empty array the answer is false.
    /// </summary>
    private bool AnyProvider(Func<VideoAdProvider, bool> test)
    {
        foreach (VideoAdProvider? provider in adProviders)
        {
            if (provider is not null && test(provider))
            {
                return true;
            }
        }
        return false;
    }

    private static InvalidOperationException NotInjected() => new("VideoAdSystem is used before the container filled it.");
}
