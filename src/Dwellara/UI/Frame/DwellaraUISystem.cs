using System;
using System.Collections.Generic;
using System.Numerics;
using Dwellara.Engine.Application;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Rendering;
using Dwellara.Engine.UI;
using Dwellara.Game.Ports;
using Dwellara.Kernel.Messaging;
using Dwellara.Services.Ads;
using Dwellara.UI.Framework;

namespace Dwellara.UI.Frame;

/// <summary>
/// The game scene's one UI system. On the menu stack it posts the four menu events around every transition, plays the
/// open and close sounds, keeps the world camera off behind opaque screens, puts popups above the header, answers the
/// back key (the top-most screen, else the quit dialog), and owns the header, the currency effects, the fade and the
/// menu background. Game systems open the frame's screens only through it: each screen family's Show operations are in
/// a partial file of its own (DwellaraUISystem.Offers.cs, ...).
/// </summary>
public partial class DwellaraUISystem : UISystem, IBinaryChoicePopupHost, IServerResponsePopups, IAdScreens
{
    public const string MenuOpenSound = "pagination_right";
    public const string PopupOpenSound = "ui_popup_open";
    public const string MenuCloseSound = "pagination_left";
    public const string PopupCloseSound = "ui_popup_close";
    public const string ErrorTitleKey = "UI_ERROR_TITLE";
    public const string ErrorDescriptionKey = "UI_ERROR_DESCRIPTION";
    public const string QuitTitleKey = "UI_QUIT_TITLE";
    public const string QuitDescriptionKey = "UI_QUIT_DESC";

    public DwellaraHeader? _header;
    public DwellaraUIEffects? _effects;
    public FadeController? _fadeController;
    public BackgroundController? _backgroundController;
    public List<RectTransform> _bannerContentAffected = new();
    public Camera? _gameCamera;

    private IMessageBus? _messageBus;
    private IGameplayHub? _gameplaySystem;
    private ISoundService? _soundService;
    private IApplication? _application;
    private CareerUIAdapter? _careerAdapter;
    private bool _afterCareer;

    [Inject]
    public void InjectFrame(IMessageBus messageBus, IGameplayHub? gameplaySystem = null, ISoundService? soundService = null, IApplication? application = null)
    {
        _messageBus = messageBus;
        _gameplaySystem = gameplaySystem;
        _soundService = soundService;
        _application = application;
    }

    /// <summary>The career's screen adapter, set up with the career part of the frame.</summary>
    [Inject]
    public void InjectCareer(CareerUIAdapter? careerAdapter = null) => _careerAdapter = careerAdapter;

    public DwellaraHeader? DwellaraHeader => _header;

    public DwellaraUIEffects? Effects => _effects;

    public FadeController? FadeController => _fadeController;

    public Menu? MainMenu => _mainMenu;

    public Camera? GameCamera => _gameCamera ?? _gameplaySystem?.GameCamera;

    public bool IsCareerPartInitialized => _afterCareer;

    /// <summary>No stacked screen, the main screen up (when the scene has one).</summary>
    public bool IsOnMainMenu => !HasMenuVisible && (_mainMenu is null || _mainMenu.IsVisible);

    /// <summary>True as soon as a stacked screen, from the top, is neither a popup nor a transparent game menu.</summary>
    public bool ShouldBlockSelectSystem()
    {
        foreach (var menu in MenusFromTop)
        {
            if (menu is DwellaraPopup || menu is DwellaraMenu { Transparent: true })
                continue;
            return true;
        }
        return false;
    }

    /// <summary>Closes every screen at once and credits every trail still flying, before the hub saves and changes character.</summary>
    public void HideAllScreensInstantly()
    {
        _effects?.CreditFlyingNow();
        HideAllMenusInstantly();
    }

    public override int GetNextMenuSortOrder(Menu menu)
    {
        var offset = menu is DwellaraPopup && TopMostMenu is not DwellaraPopup ? HeaderSortOrder : 0;
        return TopMostMenu is not null ? offset + TopMostMenu.SortingOrder + 1 : offset + _menusInitialSortOrder;
    }

    public int HeaderSortOrder => _header?.SortingOrder ?? 0;

    public override void OnAndroidBackButtonClicked()
    {
        if (InputModule is { isFilterEnabled: true } module && module.clickableObject != BackButtonName)
            return;
        if (_gameplaySystem?.IsTraveling == true)
            return;
        if (TopMostMenu is not null)
            TopMostMenu.OnAndroidBackButtonClicked();
        else if (_decorationShopMenu is { IsVisible: true } street)
            street.OnAndroidBackButtonClicked();
        else
            OnTryingGameQuit();
    }

    protected override void OnTryingGameQuit()
    {
        _gameplaySystem?.SaveGameData();
        ShowBinaryChoicePopup(QuitTitleKey, QuitDescriptionKey, () => _application?.Quit(), () => { });
    }

    protected override void InitializeInternal()
    {
        _backgroundController?.Initialize();
        _fadeController?.Initialize();
        _effects?.Initialize();
        _labelPopup?.Initialize();
        _binaryChoicePopup?.Initialize();
        _waitingServerResponsePopup?.Initialize();
        _newJobPopup?.Initialize();
        _faqPopup?.Initialize();
    }

    protected override void DisposeInternal()
    {
        _effects?.CreditFlyingNow();
        _header?.Hide();
        _labelPopup?.Dispose();
        _binaryChoicePopup?.Dispose();
        _waitingServerResponsePopup?.Dispose();
        _newJobPopup?.Dispose();
        _faqPopup?.Dispose();
        _characterStatsPopup?.Dispose();
        _careerAdapter?.Dispose();
        _pendingHides.Clear();
    }

    /// <summary>The career-bound part of the frame: the background takes the area's colour and the header shows.</summary>
    public void InitializeAfterCareer()
    {
        if (_afterCareer)
            return;
        _afterCareer = true;
        if (_backgroundController is { careerAreaColor: null } background && _careerAdapter is { } career)
            background.careerAreaColor = career.GetCurrentAreaColor;
        _backgroundController?.InitializeAfterCareer();
        _careerAdapter?.Initialize();
        _newJobPopup?.InitializeAfterCareer();
        _characterStatsPopup?.Initialize();
        _decorationShopMenu?.Initialize();
        // Shop: the offers follow the career.
        if (_shopPopup is IShopScreen shop)
        {
            _shopPopup.Initialize();
            shop.InitializeAfterCareer();
        }
        ShowMainMenuInstantly();
        ShowHeaderInstantly();
        // The status slot is the way to the character's stats: each career set-up brings it back, whatever hid it.
        _header?.SetStatusShown(true);
    }

    public void DisposeBeforeCareer()
    {
        if (!_afterCareer)
            return;
        _afterCareer = false;
        _characterStatsPopup?.Dispose();
        _careerAdapter?.Dispose();
        HideMainMenuInstantly(null);
        HideHeaderInstantly();
    }

    protected override void TickInternal(float deltaTime)
    {
        // The frame follows the hub's career tier: it sets up once the character has a career and tears down when it loses it.
        var hasCareer = _gameplaySystem?.IsCareerInitialized ?? false;
        if (hasCareer && !_afterCareer)
            InitializeAfterCareer();
        else if (!hasCareer && _afterCareer)
            DisposeBeforeCareer();
        TickPendingHides(deltaTime);
        _backgroundController?.Tick(deltaTime);
        TickDialog(deltaTime);
        TickDecorationShop(deltaTime);
        _header?.Tick(deltaTime);
    }

    protected override void OnMenuShowStarted(Menu menu)
    {
        Post(new MenuOpeningEvent(menu));
        _soundService?.PlaySound(menu is DwellaraPopup ? PopupOpenSound : MenuOpenSound);
        HideBannerUnlessMain(menu);
    }

    protected override void OnMenuShowFinished(Menu menu)
    {
        Post(new MenuOpenEvent(menu));
        if (!IsOpaque(menu))
        {
            SetWorldCamera(true);
            return;
        }
        SetWorldCamera(false);
        HideMainMenuInstantly(null);
    }

    protected override void OnMenuHideStarted(Menu menu)
    {
        Post(new MenuClosingEvent(menu));
        if (menu is not DwellaraPopup)
        {
            SetWorldCamera(true);
            if (!ReferenceEquals(menu, _mainMenu) && !HasMenuVisible && !IsStreetInFront(menu))
                ShowMainMenuInstantly();
        }
        _soundService?.PlaySound(menu is DwellaraPopup ? PopupCloseSound : MenuCloseSound);
    }

    protected override void OnMenuHideFinished(Menu menu)
    {
        Post(new MenuClosedEvent(menu));
        OnLastScreenHidden(menu);
    }

    protected override void OnMenuShowFromStackStarted(Menu menu) => Post(new MenuOpeningEvent(menu));

    protected override void OnMenuShowFromStackFinished(Menu menu) => Post(new MenuOpenEvent(menu));

    protected override void OnMenuHideFromStackStarted(Menu menu) => Post(new MenuClosingEvent(menu));

    protected override void OnMenuHideFromStackFinished(Menu menu) => Post(new MenuClosedEvent(menu));

    /// <summary>
    /// Only the game's opaque full screens hide the world: popups, transparent screens, the main screen and the
    /// framework's own menus (the development menu) leave the camera on.
    /// </summary>
    private bool IsOpaque(Menu menu) => menu is DwellaraMenu { Transparent: false } && !ReferenceEquals(menu, _mainMenu);

    private void SetWorldCamera(bool enabled)
    {
        if (GameCamera is { } camera)
            camera.enabled = enabled;
    }

    private void Post<T>(T e) where T : IMessageBusEvent => _messageBus?.Notify(e);

    public void ShowHeader() => _header?.Show();

    public void HideHeader() => _header?.Hide();

    public void ShowHeaderInstantly() => _header?.ShowInstantly();

    public void HideHeaderInstantly() => _header?.HideInstantly();

    /// <summary>
    /// Keeps the banner's edge free: a bottom banner lifts the lower edges, a top banner lowers the upper ones. The
    /// height is in units of a screen 1920 units high, as the banner is drawn; another screen shape scales it.
    /// </summary>
    public void SetBannerHeightOffset(EBannerPosition position, float height)
    {
        foreach (var rect in _bannerContentAffected)
        {
            var units = BannerUnits(rect, height);
            var bottom = position == EBannerPosition.BOTTOM ? units : 0f;
            var top = position == EBannerPosition.TOP ? -units : 0f;
            SetEdges(rect, bottom, top);
        }
    }

    public void UnsetBannerHeightOffset()
    {
        foreach (var rect in _bannerContentAffected)
            SetEdges(rect, 0f, 0f);
    }

    // The ad rules ask every frame: the rectangle moves only when its edges change.
    private static void SetEdges(RectTransform rect, float bottom, float top)
    {
        if (rect.offsetMin.Y != bottom)
            rect.offsetMin = new Vector2(rect.offsetMin.X, bottom);
        if (rect.offsetMax.Y != top)
            rect.offsetMax = new Vector2(rect.offsetMax.X, top);
    }

    /// <summary>Quitting keeps what is still flying: the UI system's object hears the quit before the hub's saves.</summary>
    protected override void OnApplicationQuit() => _effects?.CreditFlyingNow();

    /// <summary>Sets a screen up (once) and puts it on the stack.</summary>
    private void Open(Menu screen, bool hidePrevious = false)
    {
        screen.Initialize();
        ShowMenu(screen, hidePrevious);
    }

    private T Required<T>(T? screen, string what) where T : class =>
        screen ?? throw new InvalidOperationException($"The UI system '{name}' has no {what}.");
}
