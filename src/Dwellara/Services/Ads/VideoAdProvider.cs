using System;
using System.Globalization;
using Dwellara.Data.Models;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Objects;
using Dwellara.Server;

namespace Dwellara.Services.Ads;

/// <summary>
/// Base of every ad provider: the gates applied before an interstitial or a banner (two switches and the spacing
/// after the last video, all server game variables) and the banner height.
/// </summary>
public abstract class VideoAdProvider : Behaviour, IVideoAdProvider
{
    public const int DEFAULT_MIN_INTERSTITIAL_TIME = 45;
    public const int DEFAULT_INTERSTITIAL_ENABLED = 0;
    public const int DEFAULT_BANNER_ENABLED = 0;

    private IGameDynamicModel? _gameDynamicModel;
    private VideoAdSystem? _videoAdSystem;
    private ServerTimeController? _timeController;
    private ILog? _log;

    /// <summary>Set by the concrete provider in its Initialize; until then <see cref="EProvider.EngineAds"/> (0).</summary>
    public EProvider AdProvider { get; protected set; }

    public abstract string UserId { set; }

    protected IGameDynamicModel GameDynamicModel => _gameDynamicModel ?? throw NotInjected();
    protected VideoAdSystem VideoAdSystem => _videoAdSystem ?? throw NotInjected();
    protected ServerTimeController TimeController => _timeController ?? throw NotInjected();
    protected ILog Log => _log ?? throw NotInjected();

    [Inject]
    private void InjectVideoAdProvider(IGameDynamicModel gameDynamicModel, VideoAdSystem videoAdSystem, ServerTimeController timeController, ILog log)
    {
        _gameDynamicModel = gameDynamicModel ?? throw new ArgumentNullException(nameof(gameDynamicModel));
        _videoAdSystem = videoAdSystem ?? throw new ArgumentNullException(nameof(videoAdSystem));
        _timeController = timeController ?? throw new ArgumentNullException(nameof(timeController));
        _log = log ?? throw new ArgumentNullException(nameof(log));
    }

    public abstract void Initialize();
    public abstract void Dispose();
    public abstract bool ShowVideo(string context, Action<bool>? onVideoShown);
    public abstract void HideBanner();
    public abstract void PreloadVideo(Action<bool>? onVideoReceived);
    public abstract bool IsAdAvailable(EAdType adType);
    public abstract bool IsShowingAd(EAdType adType);

    /// <summary>Declines when interstitials are off or the last video was less than "min_interstitial_time" seconds ago.</summary>
    public virtual bool ShowInterstitial(string context, Action<bool>? onInterstitialShown)
    {
        if (!IsInterstitialEnabled())
        {
            Log.Warning("#Video# Interstitials not enabled!");
            onInterstitialShown?.Invoke(false);
            return false;
        }
        long minimum = GameDynamicModel.GetVariableLong(VideoAdsConstants.MIN_TIME_SINCE_VIDEO_FOR_INTERSTITIAL, DEFAULT_MIN_INTERSTITIAL_TIME);
        long elapsed = (long)TimeController.GetServerTimestamp() - VideoAdSystem.LastVideoWatchedTimestamp;
        if (elapsed >= minimum)
        {
            return ShowInterstitialInternal(context, onInterstitialShown);
        }
        Log.Warning(string.Format(CultureInfo.InvariantCulture,
            "#Video# Not enough time has passed since last video watched! Cancelling interstitial visualization from {0}. Time passed: {1} < min time: {2}",
            context, elapsed, minimum));
        onInterstitialShown?.Invoke(false);
        return false;
    }

    /// <summary>Declines when banners are off.</summary>
    public virtual bool ShowBanner(string context, EBannerPosition position, Action<bool>? onBannerShown)
    {
        if (IsBannerEnabled())
        {
            return ShowBannerInternal(context, position, onBannerShown);
        }
        Log.Warning("#Video# Banners not enabled!");
        onBannerShown?.Invoke(false);
        return false;
    }

    /// <summary>The banner's height while one is shown with banners on; else 0.</summary>
    public float GetCurrentBannerHeight() => IsBannerEnabled() && IsShowingAd(EAdType.Banner) ? GetCurrentBannerHeightInternal() : 0f;

    protected abstract bool ShowInterstitialInternal(string context, Action<bool>? onInterstitialShown);

    protected abstract bool ShowBannerInternal(string context, EBannerPosition position, Action<bool>? onBannerShown);

    protected bool IsBannerEnabled() => Switch(VideoAdsConstants.SHOW_BANNER_KEY, DEFAULT_BANNER_ENABLED);

    protected bool IsInterstitialEnabled() => Switch(VideoAdsConstants.SHOW_INTERSTITIAL_KEY, DEFAULT_INTERSTITIAL_ENABLED);

    protected virtual float GetCurrentBannerHeightInternal() => 170f;

    // A switch is on when the variable, taken as a 32-bit integer, is not 0.
    private bool Switch(string name, int defaultValue) => unchecked((int)GameDynamicModel.GetVariableLong(name, defaultValue)) != 0;

    private InvalidOperationException NotInjected() => new($"{GetType().Name} is used before the container filled it.");
}
