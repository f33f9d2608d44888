using System;
using Dwellara.Data.Models;
using Dwellara.Game.GameData;
using Dwellara.Game.Ports;
using Dwellara.Game.Save;
using Dwellara.Kernel.Messaging;
using Dwellara.Kernel.Tasks;
using Dwellara.Server;
using Dwellara.Services.Ads;
using Dwellara.UI.Frame;

namespace Dwellara.Game.Ads;

/// <summary>
/// The game's one gate to advertising. Every rewarded video, interstitial and banner goes through it with a placement;
/// it applies the game's rules (the no-ads purchase, running tutorials, the sessions needed before banners, the no-ads
/// offer after rewarded videos) and hands the ad itself to the platform ad front.
/// </summary>
public sealed class DwellaraVideoAdSystem : IBannerAds
{
    public const int MIN_VIDEO_TIME = 15;
    public const float BANNER_HEIGHT_ANDROID_FORCED = 170.0f;
    public const float BANNER_HEIGHT_IOS_FORCED = 225.0f;
    public const string MIN_SESSIONS_FOR_BANNER_ID = "min_session_for_banner";
    public const long MIN_SESSIONS_FOR_BANNER_DEFAULT = 0;
    public const string NUM_SESSIONS_STATISTIC_ID = "NUM_SESSIONS";

    /// <summary>Videos that first unlock the no-ads offer; after that every video arms it again.</summary>
    public const int VideosForFirstNoAdsOffer = 5;

    public const string OffersTestGroupA = "SHOPA";
    public const string OffersTestGroupB = "SHOPB";

    public const string PlacementWelcome = "WELCOME_MENU";
    public const string PlacementVideoPowerUp = "VIDEO_POWERUP_MENU";
    public const string PlacementVip = "VIP";
    public const string PlacementParts = "PARTS";
    public const string PlacementUpgrade = "UPGRADE";
    public const string PlacementDecoration = "DECORATION";
    public const string PlacementMenuClosed = "MENU_CLOSED";
    public const string PlacementBanner = "BANNER";
    public const string PlacementTest = "Test";

    private readonly IVideoAdEventListener _eventListener;
    private readonly IGameDynamicModel _gameState;
    private readonly ITutorialState _tutorialSystem;
    private readonly IVideoAdSystem _videoAdSystem;
    private readonly ServerTimeController _serverTimeController;
    private readonly IAdScreens _uiSystem;
    private readonly IRestartChecks _restartManager;
    private readonly SlotSystem _slotSystem;
    private readonly IMessageBus _bus;
    private VideoAdDynamicModel _model = new();
    private bool _canShowPopup;
    private EBannerPosition _lastBannerPosition;
    private bool _bannerAsked;
    private bool _numSessionsCorrect;

    public DwellaraVideoAdSystem(IVideoAdEventListener eventListener, IGameDynamicModel gameState, ITutorialState tutorialSystem,
        IVideoAdSystem videoAdSystem, ServerTimeController serverTimeController, IAdScreens uiSystem, IRestartChecks restartManager,
        SlotSystem slotSystem, IMessageBus bus)
    {
        _bus = bus ?? throw new ArgumentNullException(nameof(bus));
        _eventListener = eventListener ?? throw new ArgumentNullException(nameof(eventListener));
        _gameState = gameState ?? throw new ArgumentNullException(nameof(gameState));
        _tutorialSystem = tutorialSystem ?? throw new ArgumentNullException(nameof(tutorialSystem));
        _videoAdSystem = videoAdSystem ?? throw new ArgumentNullException(nameof(videoAdSystem));
        _serverTimeController = serverTimeController ?? throw new ArgumentNullException(nameof(serverTimeController));
        _uiSystem = uiSystem ?? throw new ArgumentNullException(nameof(uiSystem));
        _restartManager = restartManager ?? throw new ArgumentNullException(nameof(restartManager));
        _slotSystem = slotSystem ?? throw new ArgumentNullException(nameof(slotSystem));
    }

    public bool AdsDisabled => _model.adsDisabled;

    public bool NoAdsMode => _model.noAdsMode;

    public int VideosWatchedForNoAdsPopup => _model.videosWatchedForNoAdsPopup;

    /// <summary>The no-ads offer waits for the next menu closing.</summary>
    public bool CanShowNoAdsPopup => _canShowPopup;

    /// <summary>Loads the saved state and reads the banner threshold, once for this run of the game.</summary>
    public void Initialize()
    {
        Load();
        var sessions = _gameState.GetStatistic(NUM_SESSIONS_STATISTIC_ID)?.GetIntValue() ?? 0;
        _numSessionsCorrect = sessions >= _gameState.GetVariableLong(MIN_SESSIONS_FOR_BANNER_ID, MIN_SESSIONS_FOR_BANNER_DEFAULT);
        _canShowPopup = false;
        _bus.Subscribe<MenuClosedEvent>(OnMenuClosedEvent);
    }

    public void Dispose() => _bus.UnSubscribe<MenuClosedEvent>(OnMenuClosedEvent);

    private void OnMenuClosedEvent(IMessageBusEvent _) => OnMenuClosed();

    /// <summary>
    /// Every frame once the career is chosen: room for the banner while banners may show and one has been asked for at
    /// an edge in this run, none otherwise (a banner that is only loaded has no position yet).
    /// </summary>
    public void Tick(float deltaTime)
    {
        if (_bannerAsked && ShouldShowBanner())
            _eventListener.OnBannerDisplayed(_lastBannerPosition, CalculateBannerHeightOffset());
        else
            _eventListener.OnHideBanner();
    }

    public void Load()
    {
        var saved = _slotSystem.GeneralPersistentModel?.videoAdPersistentModel;
        _model = new VideoAdDynamicModel
        {
            adsDisabled = saved?.AdsDisabled ?? false,
            noAdsMode = saved?.noAdsMode ?? false,
            videosWatchedForNoAdsPopup = saved?.videosWatchedForNoAdsPopup ?? 0,
        };
    }

    public void Save()
    {
        if (_slotSystem.GeneralPersistentModel is not { } document)
            return;
        document.videoAdPersistentModel = new VideoAdPersistentModel
        {
            AdsDisabled = _model.adsDisabled,
            noAdsMode = _model.noAdsMode,
            videosWatchedForNoAdsPopup = _model.videosWatchedForNoAdsPopup,
        };
    }

    /// <summary>
    /// A rewarded video for the placement; <paramref name="onVideoShown"/> tells whether the reward is due. A no-ads
    /// player gets it at once without a video. The platform's failure still pays once <see cref="MIN_VIDEO_TIME"/>
    /// seconds of server time have passed since the request.
    /// </summary>
    public void ShowVideo(string context, Action<bool> onVideoShown, bool forceShow = false)
    {
        ArgumentNullException.ThrowIfNull(onVideoShown);
        var start = _serverTimeController.GetServerTimestamp();
        if (_model.adsDisabled && !forceShow)
        {
            onVideoShown(true);
            return;
        }

        var inactivityOff = _restartManager.isInactivityCheckDisabled;
        var minimizedOff = _restartManager.isMinimizedCheckDisabled;
        _restartManager.isInactivityCheckDisabled = true;
        _restartManager.isMinimizedCheckDisabled = true;
        _videoAdSystem.ShowVideo(context, success =>
        {
            var due = success || (long)_serverTimeController.GetServerTimestamp() - start >= MIN_VIDEO_TIME;
            onVideoShown(due);
            _restartManager.isInactivityCheckDisabled = inactivityOff;
            _restartManager.isMinimizedCheckDisabled = minimizedOff;
            if (due)
                CountForNoAdsOffer();
        });
    }

    public bool IsVideoAvailable() => _videoAdSystem.IsVideoAvailable();

    public bool IsMaxWatchedVideosReached() => _videoAdSystem.IsMaxWatchedVideosReached();

    /// <summary>An interstitial, unless ads are off, a tutorial runs or none is ready; the platform paces them.</summary>
    public void ShowInterstitial(string context)
    {
        if (_model.adsDisabled || _tutorialSystem.IsTutorialRunning || !_videoAdSystem.IsInterstitialAvailable())
            return;
        _videoAdSystem.ShowInterstitial(context, null);
    }

    /// <summary>
    /// A menu has finished hiding: the closing interstitial, then the no-ads offer when it waits and no menu is up.
    /// Runs for every menu the game frame has hidden.
    /// </summary>
    public void OnMenuClosed()
    {
        if (_tutorialSystem.IsTutorialRunning)
            return;
        ShowInterstitial(PlacementMenuClosed);
        if (!_canShowPopup || _uiSystem.HasMenuVisible)
            return;
        _canShowPopup = false;
        _model.videosWatchedForNoAdsPopup = 0;
        if (!DwellaraConfigurationModel.enableABTesting || IsOffersGroupA(_slotSystem.GeneralPersistentModel?.test_1_1_offers))
            _uiSystem.ShowNoAdsMenu();
    }

    /// <summary>Banners may show: enough sessions at start, one ready, ads not off, no tutorial running.</summary>
    public bool ShouldShowBanner() =>
        _numSessionsCorrect && _videoAdSystem.IsBannerAvailable() && !_model.adsDisabled && !_tutorialSystem.IsTutorialRunning;

    public void ShowBanner(EBannerPosition position)
    {
        if (!ShouldShowBanner())
            return;
        _videoAdSystem.ShowBanner(PlacementBanner, position, null);
        _lastBannerPosition = position;
        _bannerAsked = true;
    }

    /// <summary>A banner has been asked for at an edge in this run, so the layout keeps its room.</summary>
    public bool HasBannerPosition => _bannerAsked;

    public void HideBanner()
    {
        if (_videoAdSystem.IsBannerAvailable() && !_model.adsDisabled)
            _videoAdSystem.HideBanner();
    }

    public float CalculateBannerHeightOffset() => BANNER_HEIGHT_ANDROID_FORCED;

    /// <summary>No-ads bought: ads stop for good. A banner that shows is hidden first, while hiding is still allowed.</summary>
    public void DisableAds()
    {
        if (_model.adsDisabled)
            return;
        HideBanner();
        _model.adsDisabled = true;
    }

    private void CountForNoAdsOffer()
    {
        if (_model.adsDisabled)
            return;
        _model.videosWatchedForNoAdsPopup++;
        if (_model.videosWatchedForNoAdsPopup >= (_model.noAdsMode ? 1 : VideosForFirstNoAdsOffer))
        {
            _model.noAdsMode = true;
            _canShowPopup = true;
        }
    }

    private static bool IsOffersGroupA(string? group) => string.IsNullOrEmpty(group) || group == OffersTestGroupA;
}
