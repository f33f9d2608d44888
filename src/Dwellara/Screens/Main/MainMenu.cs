/*
 * Runs the main screen over the house: its buttons, notification dots, offers and right-edge
 * slides. Create builds the widget tree, and two injection methods here supply services that may
 * be null. Subscribing asks Taps which buttons have a working action, hooks those up and disables
 * the rest; a disabled button cannot show a dot. OnMenuVisible refreshes ownership, sign-in and
 * statistics on each show, while TickInternal polls the clock, boost, no-ads button, slides and
 * dots every frame. When the player is away from home, StandAside makes the screen invisible and
 * untouchable without closing it.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Tweening;
using Dwellara.Game.Ports;
using Dwellara.Game.VideoCurrency;
using Dwellara.UI.Framework;
using Dwellara.Engine.UI;
using Dwellara.Engine.Globalization;
using Dwellara.Engine.Localisation;
using Dwellara.Engine.Preferences;
using Dwellara.Game.Ads;
using Dwellara.Game.Careers;
using Dwellara.Game.DailyPrizes;
using Dwellara.Game.GameData;
using Dwellara.Game.Hub;
using Dwellara.Game.Parties;
using Dwellara.Game.Save;
using Dwellara.Game.Video;
using Dwellara.Kernel.Utils;
using Dwellara.Screens.Offers;
using Dwellara.Kernel.Tasks;
using Dwellara.UI;
using Dwellara.UI.Frame;
using Dwellara.UI.Look;

namespace Dwellara.Screens.Main;

/// <summary>
/// The heads-up screen over the house: one button per feature, with the dots that call the player to it, the offer
/// and video-boost buttons, and the slides on the right edge that call the player to a feature of the moment. It is a
/// view: it reads the game systems every frame and forwards taps; it owns no game state.
/// </summary>
public sealed partial class MainMenu : DwellaraMenu, IMainMenuTutorialHost
{
    public const string ObjectName = UiNames.MainMenu;
    public const string BottomBarName = "MainMenu.BottomBar";
    public const string NotImplementedLine = "Not implemented";
    public const string FirstSessionKey = "FIRST_SESSION";
    public const string OffersGroupA = DwellaraVideoAdSystem.OffersTestGroupA;
    public const float FadeSeconds = 0.25f;
    public const int SortOrder = 50;
    public const float BarHeight = 320f;
    public static readonly Color BarColor = UiTheme.BarColor;

    public DwellaraButtonBase? _careerButton;
    public DwellaraButtonBase? _roomEditorButton;
    public DwellaraButtonBase? _furnitureShopButton;
    public DwellaraButtonBase? _customizationButton;
    public DwellaraButtonBase? _housesButton;
    public DwellaraButtonBase? _characterSwitchButton;
    public DwellaraButtonBase? _questsButton;
    public DwellaraButtonBase? _shopButton;
    public DwellaraButtonBase? _settingsButton;
    public DwellaraButtonBase? _socialButton;
    public DwellaraButtonBase? _videoPowerUpButton;
    public Text? _videoBonusTimeLabel;
    public DwellaraButtonBase? _robotButton;
    public Text? _robotLabel;
    public DwellaraButtonBase? _mentorButton;
    public DwellaraButtonBase? _noAdsButton;
    /// <summary>
    /// Filled by BuildSlides with the same three objects as the fields below. Subscribing,
    /// initialising and the per-frame refresh go through this list, so a new slide must be added
    /// here to work at all.
    /// </summary>
    public readonly List<RightCTAContent> _rightCtaContents = new();
    public RightCTAContent? _dailyPrizesContent;
    public RightCTAContent? _partyContent;
    public VideoCurrencyContent? _videoCurrencyContent;
    public QuestContent? _questContent;
    public MainMenuTutorialContent _tutorialContent = new();

    /// <summary>The groups the first tutorials hide and reveal one by one.</summary>
    public MainMenuTutorialContent TutorialContent => _tutorialContent;

    private GameplaySystem? _gameplaySystem;
    private SlotSystem? _slotSystem;
    private CareerSystem? _careerSystem;
    private ITutorialState? _tutorial;
    private ILog? _log;
    private IOfferShop? _shop;
    private IOfferVideos? _videos;
    private IVipVisitor? _vip;
    private IVideoCampaign? _videoBoost;
    private DwellaraVideoAdSystem? _ads;
    private DwellaraDailyPrizeSystem? _dailyPrizes;
    private PartySystem? _party;
    private IPreferences? _preferences;
    /// <summary>
    /// Kept non-null by this default and by the fallback in InjectContents, because the boost label
    /// passes it on without a check.
    /// </summary>
    private ICultureProvider _cultures = CultureProvider.EnUs;
    private ILocalization? _localization;
    /// <summary>
    /// Decided in InitializeMentor and held in memory, since the stored preference already says
    /// otherwise by the time RefreshMentor asks.
    /// </summary>
    private bool _isFirstSession;
    /// <summary>
    /// True while the boost button wears its active look. RefreshVideoBoost compares it with the
    /// boost itself to catch the frame in which the boost starts or ends.
    /// </summary>
    private bool _activeExpandedBar;
    /// <summary>
    /// Has to match the no-ads button's real active state, because RefreshNoAdsButton acts only
    /// when the wanted value differs from this one.
    /// </summary>
    private bool _noAdsShowing;

    // The dots' last states, so a dot is switched only when its rule's result changes.
    private bool _roomEditorDot;
    private bool _customizationDot;
    private bool _housesDot;
    private bool _characterDot;
    private bool _careerDot;

    // What the frame can open; a screen this game does not have yet leaves its button off.
    private bool HasRobot => _uiSystem is { HasRobotMenu: true };
    private bool HasMentor => _uiSystem is { HasMentorMenu: true };
    private bool HasNoAds => _uiSystem is { HasNoAdsMenu: true };
    private bool HasShop => _uiSystem is { HasShopPopup: true };

    /// <summary>The player is at home (the house, not travelling): the right-edge slides show only then.</summary>
    public Func<bool>? AtHome { get; set; }

    [Inject]
    public void InjectContents(IOfferShop? shop = null, IOfferVideos? videos = null, IVipVisitor? vip = null, VideoX2System? videoX2System = null,
        DwellaraVideoAdSystem? ads = null, DwellaraDailyPrizeSystem? dailyPrizes = null, PartySystem? party = null, IPreferences? preferences = null,
        ICultureProvider? cultures = null, ILocalization? localization = null)
    {
        _shop = shop;
        _videos = videos;
        _vip = vip;
        // Unlike the other fields, the boost is kept when no system is passed, so a campaign set
        // through VideoBoost survives this call. A system that is passed replaces it.
        _videoBoost = videoX2System is null ? _videoBoost : new VideoX2Campaign(videoX2System);
        _ads = ads;
        _dailyPrizes = dailyPrizes;
        _party = party;
        _preferences = preferences;
        _cultures = cultures ?? CultureProvider.EnUs;
        _localization = localization;
    }

    /// <summary>The video boost the timer reads; the scene's boost system when it has one.</summary>
    public IVideoCampaign? VideoBoost
    {
        get => _videoBoost;
        set => _videoBoost = value;
    }

    public bool IsFirstSession => _isFirstSession;

    public bool VideoBonusActive => _activeExpandedBar;

    public bool NoAdsButtonShowing => _noAdsShowing;

    [Inject]
    private void InjectMain(GameplaySystem? gameplaySystem = null, SlotSystem? slotSystem = null, CareerSystem? careerSystem = null,
        ITutorialState? tutorial = null, ILog? log = null)
    {
        _gameplaySystem = gameplaySystem;
        _slotSystem = slotSystem;
        _careerSystem = careerSystem;
        _tutorial = tutorial;
        _log = log;
    }

    public bool RoomEditorDot => _roomEditorDot;
    public bool CustomizationDot => _customizationDot;
    public bool HousesDot => _housesDot;
    public bool CharacterDot => _characterDot;
    public bool CareerDot => _careerDot;

    /// <summary>
    /// The steps depend on each other. The quest content is given the quests button, so it comes
    /// after the bar. BuildTutorialGroups goes last because it moves finished elements into new
    /// parents, and it needs the clock and the games button that BuildClockAndGames makes.
    /// </summary>
    public static MainMenu Create(Transform uiRoot)
    {
        // Over the world, under the stacked screens' background and the header.
        var menu = UiFactory.SortedMenuRoot<MainMenu>(uiRoot, ObjectName, SortOrder);
        menu._transparent = true;
        var root = (RectTransform)menu.transform;
        menu._content = menu.gameObject.GetComponent<CanvasGroup>();
        var bar = UiFactory.BottomBar(root, BottomBarName, BarHeight, BarColor);
        // Two rows of four along the bottom, the settings and social buttons under the header on the left.
        menu._careerButton = BarButton(bar, UiNames.MainMenuCareer, "Career", 0, 1, UiTheme.Accent);
        menu._housesButton = BarButton(bar, UiNames.MainMenuHouses, "Houses", 1, 1, UiTheme.Secondary);
        menu._customizationButton = BarButton(bar, UiNames.MainMenuCustomization, "Style", 2, 1, UiTheme.Secondary);
        menu._characterSwitchButton = BarButton(bar, UiNames.MainMenuCharacters, "Family", 3, 1, UiTheme.Secondary);
        menu._roomEditorButton = BarButton(bar, UiNames.MainMenuRoomEditor, "Decorate", 0, 0, UiTheme.Positive);
        menu._furnitureShopButton = BarButton(bar, UiNames.MainMenuFurnitureShop, "Furniture", 1, 0, UiTheme.Positive);
        menu._questsButton = BarButton(bar, UiNames.MainMenuQuests, "Quests", 2, 0, UiTheme.Warning);
        menu._shopButton = BarButton(bar, UiNames.MainMenuShop, "Shop", 3, 0, UiTheme.Accent);
        menu._settingsButton = CornerButton(root, UiNames.MainMenuSettings, "Settings", 0);
        menu._socialButton = CornerButton(root, UiNames.MainMenuSocial, "Friends", 1);
        menu.BuildClockAndGames(root);
        menu._videoPowerUpButton = OfferButton(root, UiNames.MainMenuVideoPowerUp, 0, UiTheme.Positive);
        menu._videoBonusTimeLabel = Caption(menu._videoPowerUpButton, "MainMenu.VideoPowerUpLabel");
        menu._robotButton = OfferButton(root, UiNames.MainMenuRobot, 1, UiTheme.Warning);
        menu._robotLabel = Caption(menu._robotButton, "MainMenu.RobotLabel");
        menu._mentorButton = OfferButton(root, UiNames.MainMenuMentor, 2, UiTheme.Accent);
        Caption(menu._mentorButton, "MainMenu.MentorLabel").text = "Mentor";
        menu._noAdsButton = OfferButton(root, UiNames.MainMenuNoAds, 3, UiTheme.Secondary);
        Caption(menu._noAdsButton, "MainMenu.NoAdsLabel").text = "No ads";
        menu.BuildSlides(root);
        menu._questContent = QuestContent.Create(menu._questsButton, root);
        menu.BuildTutorialGroups(root, bar);
        return menu;
    }

    public const string TutorialGroupPrefix = "MainMenu.TutorialGroup.";

    // The tutorials' groups: each holds its elements in a full-size layer over their parent, so nothing moves.
    private void BuildTutorialGroups(RectTransform root, RectTransform bar)
    {
        var content = _tutorialContent;
        // The clock's root is not kept in a field, so it is found by name. It must still be a
        // direct child of the root under the name BuildClockAndGames gave it; otherwise the group
        // is made without it.
        content._topBackground = Group(root, "TopBackground", root.Find(DayClockName));
        content._topRightElements = Group(root, "TopRight", _robotButton?.transform, _mentorButton?.transform, _noAdsButton?.transform,
            _googlePlayGamesButton?.transform);
        content._topLeftElements = Group(root, "TopLeft", _settingsButton?.transform, _socialButton?.transform);
        content._videoPowerUpButton = Group(root, "VideoPowerUp", _videoPowerUpButton?.transform);
        // This group sits on the bar itself, so it covers the whole bar, including the four groups
        // created inside it below. Fading it fades those too, whatever their own alpha is. An
        // existing CanvasGroup is reused.
        content._bottomRightButtons = bar.gameObject.GetComponent<CanvasGroup>() ?? bar.gameObject.AddComponent<CanvasGroup>();
        content._bottomLeftButtons = Group(bar, "BottomLeft", _housesButton?.transform, _customizationButton?.transform, _characterSwitchButton?.transform);
        content._bottomRightVerticalButtons = Group(bar, "BottomRightVertical", _roomEditorButton?.transform, _furnitureShopButton?.transform,
            _questsButton?.transform);
        content._careerButton = Group(bar, "Career", _careerButton?.transform);
        content._shopButton = Group(bar, "Shop", _shopButton?.transform);
    }

    /// <summary>
    /// Wraps the given elements in one layer that can be faded or blocked as a whole. Null members
    /// are skipped, so a button that was not built does no harm.
    /// </summary>
    private static CanvasGroup Group(RectTransform parent, string name, params Transform?[] members)
    {
        var layer = UiFactory.Stretch(parent, TutorialGroupPrefix + name);
        // The layer takes the lowest sibling index among its members, so it is drawn about where
        // they were. Members at 6, 7, 8 and 3 put it at 3. This has to be worked out before the
        // members move, since afterwards their indices count within the layer.
        var first = int.MaxValue;
        foreach (var member in members)
        {
            if (member is not null && member.parent == parent)
                first = Math.Min(first, member.GetSiblingIndex());
        }
        // With no member directly under the parent there is no position to copy, and the layer
        // stays where it was created.
        if (first != int.MaxValue)
            layer.SetSiblingIndex(first);
        // Keeping the local values instead of the world position works because the layer stretches
        // over the whole parent: the same anchors and offsets give the same place. Members end up
        // in argument order, which also sets their drawing order inside the layer.
        foreach (var member in members)
            member?.SetParent(layer, worldPositionStays: false);
        return layer.gameObject.AddComponent<CanvasGroup>();
    }

    private static DwellaraButtonBase BarButton(RectTransform bar, string name, string caption, int column, int row, Color color)
    {
        const float width = 240f;
        const float gap = 20f;
        // Subtracting 1.5 centres four columns on the bar: columns 0 to 3 give -390, -130, 130 and
        // 390. A fifth column would need a new offset.
        var x = (column - 1.5f) * (width + gap);
        // Measured from the bar's bottom edge to the button's centre, so row 0 is the lower row
        // and row 1 sits one button height plus 20 above it.
        var y = 20f + row * (UiTheme.ButtonHeight + gap) + UiTheme.ButtonHeight / 2f;
        var rect = UiFactory.Anchored(bar, name, new Vector2(0.5f, 0f), new Vector2(x, y), new Vector2(width, UiTheme.ButtonHeight));
        return UiFactory.Button<DwellaraButtonBase>(rect, caption, color, UiTheme.OnAccent, UiTheme.CaptionSize);
    }

    // The offer column on the right, under the header.
    private static DwellaraButtonBase OfferButton(RectTransform root, string name, int index, Color color)
    {
        // Index 0 sits 260 below the top edge, and each further index goes down by one button
        // height plus 20. BuildClockAndGames repeats this sum to continue the column, so both must
        // change together.
        var rect = UiFactory.Anchored(root, name, new Vector2(1f, 1f), new Vector2(-150f, -260f - index * (UiTheme.ButtonHeight + 20f)),
            new Vector2(260f, UiTheme.ButtonHeight));
        return UiFactory.Button<DwellaraButtonBase>(rect, "", color, UiTheme.OnAccent, UiTheme.CaptionSize);
    }

    private static Text Caption(DwellaraButtonBase button, string name) =>
        UiFactory.Label(UiFactory.Stretch(button.transform, name), "", UiTheme.CaptionSize, UiTheme.OnAccent);

    // The right edge above the bar, bottom up: daily prizes, the stylist's party, the VIP visitor.
    private void BuildSlides(RectTransform root)
    {
        // Starts 110 above the top of the bar, at 430, and each slide sits one step higher than
        // the one before.
        var y = BarHeight + 110f;
        var step = UiTheme.ButtonHeight + 24f;
        var (dailyParent, dailyButton, dailyCaption) = RightCTAContent.Build(root, UiNames.MainMenuDailyPrizesCta, y, UiTheme.Warning);
        dailyCaption.text = "Daily prize";
        // The two delegates are the rule for showing the slide and its tap action. They read the
        // fields when called, not now, so services injected after Create are still picked up.
        _dailyPrizesContent = new RightCTAContent(dailyParent, dailyButton, dailyCaption,
            () => _uiSystem is { HasDailyPrizesPopup: true } && (_dailyPrizes?.CanClaimDailyPrize() ?? false),
            () =>
            {
                // The tap asks a different question from the show rule: a prize that can be
                // claimed brings the slide up, but the popup opens only if the prizes can also be
                // accessed at that moment.
                if (_dailyPrizes?.CanAccessToDailyPrizes() ?? false)
                    _uiSystem?.ShowDailyPrizesPopup();
            });
        var (partyParent, partyButton, partyCaption) = RightCTAContent.Build(root, UiNames.MainMenuPartyCta, y + step, UiTheme.Accent);
        partyCaption.text = "Party time";
        _partyContent = new RightCTAContent(partyParent, partyButton, partyCaption,
            () => _uiSystem is { HasStylistMenu: true } && (_party?.CanShowCTA() ?? false), () => _uiSystem?.ShowStylistMenu());
        var (vipParent, vipButton, vipCaption) = RightCTAContent.Build(root, UiNames.MainMenuVipCta, y + 2 * step, UiTheme.Positive);
        // The visitor, the videos and the language services go in as getters for the same reason:
        // their fields may still be empty or be replaced later.
        _videoCurrencyContent = new VideoCurrencyContent(vipParent, vipButton, vipCaption, () => _vip, () => _videos, () => (_cultures, _localization));
        _rightCtaContents.Add(_dailyPrizesContent);
        _rightCtaContents.Add(_partyContent);
        _rightCtaContents.Add(_videoCurrencyContent);
    }

    private static DwellaraButtonBase CornerButton(RectTransform root, string name, string caption, int index)
    {
        // Buttons run rightwards from the left edge, with centres at 150 and 430. The 280 step is
        // the 260 width plus a gap of 20.
        var rect = UiFactory.Anchored(root, name, new Vector2(0f, 1f), new Vector2(150f + index * 280f, -260f),
            new Vector2(260f, UiTheme.ButtonHeight));
        return UiFactory.Button<DwellaraButtonBase>(rect, caption, UiTheme.InkSoft, UiTheme.OnAccent, UiTheme.CaptionSize);
    }

    /// <summary>The buttons with what each does; a screen not built yet leaves its button off rather than pretend.</summary>
    private IEnumerable<(DwellaraButtonBase? Button, Action? OnTap)> Taps() => new (DwellaraButtonBase?, Action?)[]
    {
        (_roomEditorButton, _gameplaySystem is null ? null : AtHomeOnly(() => _gameplaySystem.OpenRoomEditor())),
        (_careerButton, _uiSystem is not { HasCareerMenu: true } ? null : AtHomeOnly(() => _uiSystem.ShowCareerMenu())),
        (_furnitureShopButton, _gameplaySystem is null ? null : AtHomeOnly(OpenFurnitureShop)),
        (_customizationButton, _uiSystem is not { HasCustomizationMenu: true } ? null : AtHomeOnly(() => _uiSystem.ShowCustomizationMenu())),
        (_housesButton, _uiSystem is not { HasHouseMenu: true } ? null : AtHomeOnly(() => _uiSystem.ShowHouseMenu())),
        (_characterSwitchButton, _uiSystem is not { HasCharacterSelectionMenu: true } ? null : AtHomeOnly(() => _uiSystem.ShowCharacterSelectionMenu())),
        (_robotButton, !HasRobot && !HasShop ? null : AtHomeOnly(OpenRobotMenu)),
        (_mentorButton, !HasMentor && !HasShop ? null : AtHomeOnly(OpenMentorOffer)),
        (_noAdsButton, !HasNoAds && !HasShop ? null : AtHomeOnly(OpenNoAdsMenu)),
        (_socialButton, OnSocialClicked),
        (_questsButton, _uiSystem is not { HasQuestsPopup: true } ? null : AtHomeOnly(() => _uiSystem.ShowQuestsPopup())),
        (_videoPowerUpButton, _uiSystem is not { HasVideoPowerUpMenu: true } ? null : AtHomeOnly(() => _uiSystem.ShowVideoPowerUpMenu())),
        (_shopButton, !HasShop ? null : AtHomeOnly(() => _uiSystem?.ShowShopPopup())),
        (_settingsButton, _uiSystem is not { HasSettingsMenu: true } ? null : () => _uiSystem.ShowSettingsMenu()),
        (_googlePlayGamesButton, _authenticateSystem is null ? null : OnGooglePlayGamesButtonClicked),
    };

    // Away from the house (travelling, in the shop or the room editor) the feature buttons do nothing.
    private Action AtHomeOnly(Action action) => () =>
    {
        // Checked at the moment of the tap and not when the handler is made, so one subscription
        // stays right while the player leaves and comes back.
        if (IsAtHome())
            action();
    };

    /// <summary>
    /// The AtHome delegate, when set, has the last word, even when it answers false. Without it the
    /// gameplay system decides: house mode and not travelling. With neither, the player counts as
    /// at home, so the buttons still work.
    /// </summary>
    public bool IsAtHome() => AtHome?.Invoke()
        ?? (_gameplaySystem is null || (_gameplaySystem.CurrentMode == eGameMode.HOUSE && !_gameplaySystem.IsTraveling));

    // With the offers test on, the save's group decides: group A (or none) sees the offer, the others the shop's offers.
    private bool OffersGoToShop() =>
        OfferGoesToShop(DwellaraConfigurationModel.enableABTesting, _slotSystem?.GeneralPersistentModel?.test_1_1_offers, HasShop);

    /// <summary>
    /// True only if the shop exists, the test is on and the save has a non-empty group other than
    /// A. A missing save gives a null group and so the offer's own screen, the same as group A.
    /// </summary>
    public static bool OfferGoesToShop(bool testing, string? group, bool hasShop) =>
        hasShop && testing && !string.IsNullOrEmpty(group) && group != OffersGroupA;

    public void OpenRobotMenu()
    {
        // A missing robot screen also leads to the shop, whatever the test group. Taps enables the
        // button when either screen exists, so one of the two branches has something to open.
        if (OffersGoToShop() || !HasRobot)
            ShowShop();
        else
            _uiSystem?.ShowRobotMenu();
    }

    public void OpenNoAdsMenu()
    {
        if (OffersGoToShop() || !HasNoAds)
            ShowShop();
        else
            _uiSystem?.ShowNoAdsMenu();
    }

    /// <summary>The mentor is sold among the shop's offers; until this game has that shop, on its own screen.</summary>
    public void OpenMentorOffer()
    {
        // The shop comes first here regardless of the offers test; the mentor's own screen is only
        // the fallback.
        if (HasShop)
            ShowShop();
        else if (HasMentor)
            _uiSystem?.ShowMentorMenu();
    }

    private void ShowShop()
    {
        if (HasShop)
            _uiSystem?.ShowShopPopup();
    }

    /// <summary>
    /// Holds the exact delegates that were added. Taps creates new ones on each call, so calling it
    /// again to unsubscribe would not yield the handlers that RemoveListener has to match.
    /// </summary>
    private readonly List<(DwellaraButtonBase Button, Action Handler)> _subscribed = new();

    protected override void SubscribeToEventsInternal()
    {
        // What is available is decided here, at subscribe time: a service or screen that arrives
        // later enables its button only at the next subscribe. Each call needs a matching
        // unsubscribe before the next, or the handlers are added twice.
        foreach (var (button, onTap) in Taps())
        {
            if (button is null)
                continue;
            // Set in both directions, so a button disabled earlier comes back once it has an
            // action. Switch reads this same flag to decide whether a dot may show.
            button.interactable = onTap is not null;
            if (onTap is null)
                continue;
            button.onClick.AddListener(onTap);
            _subscribed.Add((button, onTap));
        }
        foreach (var content in _rightCtaContents)
            content.Subscribe();
    }

    protected override void UnSubscribeToEventsInternal()
    {
        foreach (var (button, handler) in _subscribed)
            button.onClick.RemoveListener(handler);
        // Cleared so that a later unsubscribe does not go through handlers that are already gone.
        _subscribed.Clear();
        foreach (var content in _rightCtaContents)
            content.Unsubscribe();
    }

    protected override void InitializeInternal()
    {
        // Puts the label and colour in their resting state and resets the flag, so a boost already
        // running is seen as a change on the first tick.
        SetVideoBonusInactive();
        RefreshRobotIcon();
        // Button and flag are reset together; RefreshNoAdsButton then turns the button on if its
        // rule asks for it.
        _noAdsButton?.gameObject.SetActive(false);
        _noAdsShowing = false;
        InitializeMentor();
        foreach (var content in _rightCtaContents)
            content.Initialize();
        _questContent?.Initialize();
        _googlePlayGamesButton?.gameObject.SetActive(true);
    }

    // The very first run after installing keeps the mentor button hidden throughout.
    private void InitializeMentor()
    {
        // The key must be read before the next line writes it. An unset key reads as 0 and means a
        // first session; a stored 1 means a later one. Initialising again with the same
        // preferences would therefore end the first session early. Without preferences no session
        // counts as the first.
        _isFirstSession = _preferences is not null && _preferences.GetInt(FirstSessionKey, 0) != 1;
        _preferences?.SetInt(FirstSessionKey, 1);
        // Hidden until RefreshMentor, which OnMenuVisible calls, has checked ownership and the
        // session.
        _mentorButton?.gameObject.SetActive(false);
    }

    private void OpenFurnitureShop() => _gameplaySystem?.TravelToShop();

    private void OnSocialClicked() => _log?.Error(NotImplementedLine);

    protected override Sequence ShowInternal(bool wasTransitioning)
    {
        var sequence = Tweens.Sequence();
        // Placed ahead of the fade so that labels, offers and dots are up to date before the
        // screen becomes visible.
        sequence.AppendCallback(OnMenuVisible);
        if (_content is not null)
            sequence.Append(_content.DOFade(1f, FadeSeconds));
        return sequence;
    }

    protected override Sequence HideInternal(bool wasTransitioning)
    {
        var sequence = Tweens.Sequence();
        if (_content is not null)
            sequence.Append(_content.DOFade(0f, FadeSeconds));
        return sequence;
    }

    protected override Sequence ShowFromStackInternal(bool wasTransitioning, bool isTop) => ShowInternal(wasTransitioning);

    protected override Sequence HideFromStackInternal(bool wasTransitioning, bool isTop) => HideInternal(wasTransitioning);

    protected override void ShowInstantlyInternal()
    {
        // Reaches the end state of ShowInternal without a tween: object active, full alpha and the
        // same refresh.
        gameObject.SetActive(true);
        if (_content is not null)
            _content.alpha = 1f;
        OnMenuVisible();
    }

    protected override void HideInstantlyInternal()
    {
        if (_content is not null)
            _content.alpha = 0f;
    }

    // The main screen has nothing to go back to: the frame's quit question handles the back key.
    protected override void OnAndroidBackButtonClickedInternal() { }

    /// <summary>Each time the screen starts to show: nothing before the career is set up, else the offers and the dots.</summary>
    public void OnMenuVisible()
    {
        // Until the career is ready the offers and statistics keep their last state. The dots are
        // still evaluated each frame by TickInternal, where DotInputs reports the career as not
        // ready.
        if (_gameplaySystem is not { IsCareerInitialized: true })
            return;
        RefreshMentor();
        RefreshRobotIcon();
        RefreshGooglePlayStatus();
        RefreshCTAs();
        WriteDecorationsInHouse();
    }

    /// <summary>Each frame in front: the boost timer, the no-ads button, the right-edge slides, then the dots.</summary>
    protected override void TickInternal(float deltaTime)
    {
        TickDayClock();
        RefreshVideoBoost();
        RefreshNoAdsButton();
        // Asked once per frame, so the screen and its slides act on the same answer even if the
        // AtHome delegate would change its mind in between.
        var atHome = IsAtHome();
        StandAside(!atHome);
        foreach (var content in _rightCtaContents)
            content.RefreshButton(atHome);
        RefreshCTAs();
    }

    // While the room editor (or a trip) has the world, the screen steps out of its way and takes no taps.
    private void StandAside(bool aside)
    {
        // Only a change gets past this line: interactable true with aside true means step out,
        // false with false means come back. During a transition the fade owns the alpha, so the
        // switch waits; TickInternal asks again on the next tick.
        if (_content is null || IsTransitioning || _content.interactable != aside)
            return;
        // The three values change together: alpha alone would leave an invisible screen that still
        // catches taps meant for the room editor.
        _content.interactable = !aside;
        _content.blocksRaycasts = !aside;
        _content.alpha = aside ? 0f : 1f;
        // Back from the room editor: what it placed or stored is counted again.
        if (!aside)
            WriteDecorationsInHouse();
    }

    /// <summary>
    /// Read from the canvas group, the same flag StandAside uses as its memory, so other code that
    /// changes interactable also changes this answer.
    /// </summary>
    public bool IsStandingAside => _content is { interactable: false };

    public void RefreshMentor()
    {
        var owned = _shop?.Owns(OfferKind.Mentor) ?? false;
        // The button needs an offer not yet owned, a session after the first, and a screen to
        // open. Without an offer shop the mentor counts as not owned.
        _mentorButton?.gameObject.SetActive(!owned && !_isFirstSession && (HasMentor || HasShop));
    }

    public void RefreshRobotIcon()
    {
        // Owning the robot changes the label and colour but does not hide the button, unlike the
        // mentor and no-ads offers.
        var owned = _shop?.Owns(OfferKind.Robot) ?? false;
        if (_robotLabel is not null)
            _robotLabel.text = owned ? "Robot: on" : "Robot";
        _robotButton?.SetEnabledColor(owned ? UiTheme.Positive : UiTheme.Warning);
    }

    private void RefreshVideoBoost()
    {
        var boost = _videoBoost;
        // The label is rewritten on each tick because the time left keeps running, while the
        // colour changes only on the tick when the boost starts or ends.
        if (boost is not null && boost.IsActive())
        {
            // The invariant culture keeps a point as the decimal sign, so a multiplier of 1.5
            // reads "x1.5" in any language; only the time left follows the player's culture.
            if (_videoBonusTimeLabel is not null)
                _videoBonusTimeLabel.text = "x" + boost.Multiplier.ToString(System.Globalization.CultureInfo.InvariantCulture) + " "
                    + boost.GetVideoMultiplierTimeLeft().ToShortReadableTime(2, TIME_UNIT.SECOND, TIME_UNIT.DAY, _cultures);
            if (!_activeExpandedBar)
                SetVideoBonusActive();
        }
        else if (_activeExpandedBar)
        {
            SetVideoBonusInactive();
        }
    }

    public void SetVideoBonusActive()
    {
        _activeExpandedBar = true;
        _videoPowerUpButton?.SetEnabledColor(UiTheme.Accent);
    }

    public void SetVideoBonusInactive()
    {
        // Cleared along with the look, so RefreshVideoBoost does not run this again on each idle
        // tick. With no campaign the label falls back to the configured multiplier.
        _activeExpandedBar = false;
        if (_videoBonusTimeLabel is not null)
            _videoBonusTimeLabel.text = "Boost x" + (_videoBoost?.Multiplier ?? DwellaraConfigurationModel.videoPowerUp).ToString(System.Globalization.CultureInfo.InvariantCulture);
        _videoPowerUpButton?.SetEnabledColor(UiTheme.Positive);
    }

    // Shown in the ads' no-ads mode until ads are bought off; switched only on a change.
    private void RefreshNoAdsButton()
    {
        // Needs the ads' no-ads mode, an offer not yet owned, and a screen to sell it on. A
        // missing ads system counts as mode off, a missing offer shop as not owned.
        var wanted = (_ads?.NoAdsMode ?? false) && !(_shop?.Owns(OfferKind.NoAds) ?? false) && (HasNoAds || HasShop);
        if (wanted == _noAdsShowing)
            return;
        _noAdsShowing = wanted;
        _noAdsButton?.gameObject.SetActive(wanted);
    }

    public MainMenuDotInputs DotInputs()
    {
        // Covers both the initialised flag and the career system's presence, which is what makes
        // the null-forgiving call below sound: it runs only when this is true.
        var careerReady = _gameplaySystem is { IsCareerInitialized: true } && _careerSystem is not null;
        return new MainMenuDotInputs(
            _tutorial?.IsTutorialRunning ?? false,
            CurrentTutorialId: _tutorial?.CurrentTutorialId,
            careerReady,
            careerReady && _careerSystem!.CanUnlockNextTier(),
            CanBuyNextHouse: false);
    }

    /// <summary>The dot rules in order: room editor, customization, houses, character switch, career.</summary>
    public void RefreshCTAs()
    {
        // Gathered once per refresh, so the rules that take these inputs judge the same snapshot.
        // The slot is null when no save is loaded or there is no slot system, and is passed on as
        // it is.
        var inputs = DotInputs();
        var slot = _slotSystem?.SlotPersistentModel;
        Switch(_roomEditorButton, ref _roomEditorDot, MainMenuDots.RoomEditor(slot, inputs));
        Switch(_customizationButton, ref _customizationDot, MainMenuDots.Customization(slot, inputs));
        Switch(_housesButton, ref _housesDot, MainMenuDots.Houses(slot, inputs));
        Switch(_characterSwitchButton, ref _characterDot, MainMenuDots.CharacterSwitch(slot));
        // The career rule can also give no answer, and then the dot keeps its last state instead
        // of being turned off.
        if (MainMenuDots.Career(inputs) is { } career)
            Switch(_careerButton, ref _careerDot, career);
        _questContent?.Refresh();
    }

    // A button whose screen is not built takes no tap, so it shows no call to tap it either.
    internal static void Switch(DwellaraButtonBase? button, ref bool shown, bool wanted)
    {
        // Applied before the comparison, so a dot already showing is turned off once its button
        // becomes disabled. A null button counts as unwanted.
        wanted &= button is { interactable: true };
        // The flag passed by reference must belong to this button. When wanted stays true over
        // many ticks, SetNotificationOn is called only on the first of them.
        if (shown == wanted)
            return;
        shown = wanted;
        if (wanted)
            button?.SetNotificationOn();
        else
            button?.SetNotificationOff();
    }
}
