using System;
using System.Collections.Generic;
using System.Numerics;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Tweening;
using Dwellara.UI.Framework;
using Dwellara.Engine.UI;
using Dwellara.Game.Careers;
using Dwellara.Game.Hub;
using Dwellara.Game.Save;
using Dwellara.Kernel.Tasks;
using Dwellara.UI.Frame;
using Dwellara.UI.Look;

namespace Dwellara.Screens.Main;

/// <summary>
/// The heads-up screen over the house: one button per feature, with the dots that call the player to it. It is a view:
/// it reads the game systems every frame and forwards taps; it owns no game state.
/// </summary>
public sealed class MainMenu : DwellaraMenu
{
    public const string ObjectName = "MainMenu";
    public const string BottomBarName = "MainMenu.BottomBar";
    public const string NotImplementedLine = "Not implemented";
    public const float FadeSeconds = 0.25f;
    public const int SortOrder = 50;
    public const float BarHeight = 320f;
    public static readonly Color BarColor = new(0.36f, 0.33f, 0.55f, 1f);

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

    private GameplaySystem? _gameplaySystem;
    private SlotSystem? _slotSystem;
    private CareerSystem? _careerSystem;
    private ITutorialState? _tutorial;
    private ILog? _log;

    // The dots' last states, so a dot is switched only when its rule's result changes.
    private bool _roomEditorDot;
    private bool _customizationDot;
    private bool _housesDot;
    private bool _characterDot;
    private bool _careerDot;

    /// <summary>Opens the settings screen; unset, the settings button stays off.</summary>
    public Action? OpenSettings { get; set; }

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

    public static MainMenu Create(Transform uiRoot)
    {
        var menu = UiFactory.MenuRoot<MainMenu>(uiRoot, ObjectName);
        menu._transparent = true;
        // Over the world, under the stacked screens' background and the header.
        var canvas = menu.gameObject.GetComponent<Canvas>()!;
        canvas.overrideSorting = true;
        canvas.sortingLayerName = UISystem.SortingLayerName;
        canvas.sortingOrder = SortOrder;
        var root = (RectTransform)menu.transform;
        menu._content = menu.gameObject.GetComponent<CanvasGroup>();
        var bar = UiFactory.Rect(root, BottomBarName, Vector2.Zero, new Vector2(1f, 0f), new Vector2(0f, BarHeight / 2f), new Vector2(0f, BarHeight));
        UiFactory.Fill(bar, BarColor);
        // Two rows of four along the bottom, the settings and social buttons under the header on the left.
        menu._careerButton = BarButton(bar, "MainMenu.Career", "Career", 0, 1, UiTheme.Accent);
        menu._housesButton = BarButton(bar, "MainMenu.Houses", "Houses", 1, 1, UiTheme.Secondary);
        menu._customizationButton = BarButton(bar, "MainMenu.Customization", "Style", 2, 1, UiTheme.Secondary);
        menu._characterSwitchButton = BarButton(bar, "MainMenu.Characters", "Family", 3, 1, UiTheme.Secondary);
        menu._roomEditorButton = BarButton(bar, "MainMenu.RoomEditor", "Decorate", 0, 0, UiTheme.Positive);
        menu._furnitureShopButton = BarButton(bar, "MainMenu.FurnitureShop", "Furniture", 1, 0, UiTheme.Positive);
        menu._questsButton = BarButton(bar, "MainMenu.Quests", "Quests", 2, 0, UiTheme.Warning);
        menu._shopButton = BarButton(bar, "MainMenu.Shop", "Shop", 3, 0, UiTheme.Accent);
        menu._settingsButton = CornerButton(root, "MainMenu.Settings", "Settings", 0);
        menu._socialButton = CornerButton(root, "MainMenu.Social", "Friends", 1);
        return menu;
    }

    private static DwellaraButtonBase BarButton(RectTransform bar, string name, string caption, int column, int row, Color color)
    {
        const float width = 240f;
        const float gap = 20f;
        var x = (column - 1.5f) * (width + gap);
        var y = 20f + row * (UiTheme.ButtonHeight + gap) + UiTheme.ButtonHeight / 2f;
        var rect = UiFactory.Anchored(bar, name, new Vector2(0.5f, 0f), new Vector2(x, y), new Vector2(width, UiTheme.ButtonHeight));
        return UiFactory.Button<DwellaraButtonBase>(rect, caption, color, UiTheme.OnAccent, UiTheme.CaptionSize);
    }

    private static DwellaraButtonBase CornerButton(RectTransform root, string name, string caption, int index)
    {
        var rect = UiFactory.Anchored(root, name, new Vector2(0f, 1f), new Vector2(150f, -260f - index * (UiTheme.ButtonHeight + 20f)),
            new Vector2(260f, UiTheme.ButtonHeight));
        return UiFactory.Button<DwellaraButtonBase>(rect, caption, UiTheme.InkSoft, UiTheme.OnAccent, UiTheme.CaptionSize);
    }

    /// <summary>The buttons with what each does; a screen not built yet leaves its button off rather than pretend.</summary>
    private IEnumerable<(DwellaraButtonBase? Button, Action? OnTap)> Taps() => new (DwellaraButtonBase?, Action?)[]
    {
        (_roomEditorButton, _gameplaySystem is null ? null : OpenRoomEditor),
        (_careerButton, null),
        (_furnitureShopButton, _gameplaySystem is null ? null : OpenFurnitureShop),
        (_customizationButton, null),
        (_housesButton, null),
        (_characterSwitchButton, null),
        (_socialButton, OnSocialClicked),
        (_questsButton, null),
        (_shopButton, null),
        (_settingsButton, OpenSettings is null ? null : () => OpenSettings?.Invoke()),
    };

    private readonly List<(DwellaraButtonBase Button, Action Handler)> _subscribed = new();

    protected override void SubscribeToEventsInternal()
    {
        foreach (var (button, onTap) in Taps())
        {
            if (button is null)
                continue;
            button.interactable = onTap is not null;
            if (onTap is null)
                continue;
            button.onClick.AddListener(onTap);
            _subscribed.Add((button, onTap));
        }
    }

    protected override void UnSubscribeToEventsInternal()
    {
        foreach (var (button, handler) in _subscribed)
            button.onClick.RemoveListener(handler);
        _subscribed.Clear();
    }

    private void OpenFurnitureShop() => _gameplaySystem?.TravelToShop();

    private void OpenRoomEditor() => _gameplaySystem?.OpenRoomEditor();

    private void OnSocialClicked() => _log?.Error(NotImplementedLine);

    protected override Sequence ShowInternal(bool wasTransitioning)
    {
        var sequence = Tweens.Sequence();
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

    /// <summary>Each time the screen starts to show: nothing before the career is set up, else the dots.</summary>
    public void OnMenuVisible()
    {
        if (_gameplaySystem is not { IsCareerInitialized: true })
            return;
        RefreshCTAs();
    }

    protected override void TickInternal(float deltaTime) => RefreshCTAs();

    public MainMenuDotInputs DotInputs()
    {
        var careerReady = _gameplaySystem is { IsCareerInitialized: true } && _careerSystem is not null;
        return new MainMenuDotInputs(
            _tutorial?.IsTutorialRunning ?? false,
            CurrentTutorialId: null,
            careerReady,
            careerReady && _careerSystem!.CanUnlockNextTier(),
            CanBuyNextHouse: false);
    }

    /// <summary>The dot rules in order: room editor, customization, houses, character switch, career.</summary>
    public void RefreshCTAs()
    {
        var inputs = DotInputs();
        var slot = _slotSystem?.SlotPersistentModel;
        Switch(_roomEditorButton, ref _roomEditorDot, MainMenuDots.RoomEditor(slot, inputs));
        Switch(_customizationButton, ref _customizationDot, MainMenuDots.Customization(slot, inputs));
        Switch(_housesButton, ref _housesDot, MainMenuDots.Houses(slot, inputs));
        Switch(_characterSwitchButton, ref _characterDot, MainMenuDots.CharacterSwitch(slot));
        if (MainMenuDots.Career(inputs) is { } career)
            Switch(_careerButton, ref _careerDot, career);
    }

    private static void Switch(DwellaraButtonBase? button, ref bool shown, bool wanted)
    {
        if (shown == wanted)
            return;
        shown = wanted;
        if (wanted)
            button?.SetNotificationOn();
        else
            button?.SetNotificationOff();
    }
}
