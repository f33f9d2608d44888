/*
 * Builds and runs the room editor's screen: a bottom panel that holds either the storage list or
 * the selected piece's controls, and a row at the top for changing rooms. Create makes the object
 * tree, InjectRoomEditorMenu hands over the game systems and registers the menu as the editor's
 * Screen, and the overrides then initialize, subscribe, show and hide it. A tab tap runs from the
 * tab's callback through HideAndShowContent to ShowDecorationsOfType, which fills the grid from
 * the editor's filter. Tab fades and face changes share _sequence, so each ends the previous one
 * before it starts its own.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Rendering;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Tweening;
using Dwellara.Engine.UI;
using Dwellara.Engine.UI.Events;
using Dwellara.Game.GameData;
using Dwellara.Game.Hub;
using Dwellara.Game.Save;
using Dwellara.Game.Status;
using Dwellara.Home.Decorations;
using Dwellara.Home.Houses;
using Dwellara.Home.RoomEditor;
using Dwellara.Screens.Customization;
using Dwellara.UI.Frame;
using Dwellara.UI.Framework;
using Dwellara.UI.Look;
using Dwellara.UI;

namespace Dwellara.Screens.RoomEditor;

/// <summary>
/// The room editor's screen over the room being edited, with the world visible and selectable around it. Its two
/// faces never show together: the storage list (owned furniture, stored first, a page at a time, with the filter
/// and the room arrows) and the selected piece's panel (its set, its points, turn, store, cancel and done). The
/// editing itself is the room editor's; this screen forwards taps to it and shows the face it is told to.
/// </summary>
public sealed class RoomEditorMenu : DwellaraMenu, IRoomEditorScreen
{
    public const string ObjectName = UiNames.RoomEditorMenu;
    public const string PanelName = ObjectName + ".Panel";
    public const float PanelHeight = 660f;
    public const float FadeSeconds = 0.2f;
    /// <summary>
    /// Starting size for two animations that settle to 1: the whole menu in ShowInternal and the
    /// placement face in ShowPlacementContent.
    /// </summary>
    public const float ShowScale = 1.2f;

    /// <summary>The filter button shows only when the player owns more furniture than this.</summary>
    public const int FilterThreshold = 16;

    public static readonly Color PanelColor = UiTheme.PaperShade;

    /// <summary>
    /// Fixes both the order in which tabs are added and their places, since AddTabButton centres
    /// them by index. The row's width in Create is written for three tabs, so a fourth entry needs
    /// that width changed too.
    /// </summary>
    public static readonly DecorationStaticModel.eDecorationType[] TabOrder =
    {
        DecorationStaticModel.eDecorationType.FURNITURE, DecorationStaticModel.eDecorationType.WALL, DecorationStaticModel.eDecorationType.FLOOR,
    };

    public const string TabLabelPrefix = "UI_ROOMEDITOR_";
    public static readonly Vector2 TabSize = new(210f, 120f);

    public RoomEditorGridContent? _gridContent;
    public RoomEditorPlacementContent? _placementContent;
    public GameObject? _baseContent;
    public PlayerStatusWidget? _playerStatusWidget;
    public TabController? _tabController;
    public CanvasGroup? _tabContent;
    public RectTransform? _tabGroup;
    public CanvasGroup? _placementBottomElements;
    public Text? _roomLabel;
    public DwellaraButtonBase? _previousRoomButton;
    public DwellaraButtonBase? _nextRoomButton;
    public DwellaraButtonBase? _filterElementsButton;
    public DwellaraButtonBase? _closeButton;
    /// <summary>
    /// Create leaves this unset, so every use goes through a null check and the popup's steps are
    /// skipped until one is assigned.
    /// </summary>
    public RoomEditorFilterPopup? _filterPopup;

    private RoomEditorSystem? _roomEditor;
    private HouseSystem? _houses;
    private DecorationSystem? _decorations;
    private StatusSystem? _status;
    private GameplaySystem? _gameplay;
    private SlotSystem? _slots;
    /// <summary>
    /// The tab's callback sets this before its fade begins, so OnFiltersChanged reloads the newly
    /// chosen type even while the old list is still fading out.
    /// </summary>
    private DecorationStaticModel.eDecorationType _selectedDecorationType = DecorationStaticModel.eDecorationType.FURNITURE;
    /// <summary>
    /// The running tab fade or face change. The sequences made by the show and hide overrides are
    /// returned to the caller and not kept here.
    /// </summary>
    private Sequence? _sequence;
    private IContainer? _container;
    /// <summary>
    /// The tab row's resting height, to which ShowBaseContent brings it back.
    /// </summary>
    private float _tabRestY;
    public RectTransform? _panel;
    public RectTransform? _top;

    /// <summary>The room's name row and the tabs above the panel, in reference units: what must fit besides the panel.</summary>
    public const float TopSpace = 220f + 130f;
    /// <summary>
    /// True from ShowInternal until a hide has brought the header back, so that
    /// HideInstantlyInternal restores it only when that is still owed.
    /// </summary>
    private bool _headerHidden;
    /// <summary>
    /// Whether the header's status slot was visible before this menu hid the header;
    /// RestoreStatusSlot acts on it.
    /// </summary>
    private bool _statusSlotShown;

    /// <summary>
    /// Each system is optional: a missing one turns the actions that depend on it into no-ops or
    /// empty values. Create must have run first, because the child widgets receive their systems
    /// here and a child that is null is skipped.
    /// </summary>
    [Inject]
    public void InjectRoomEditorMenu(RoomEditorSystem? roomEditor = null, HouseSystem? houses = null, DecorationSystem? decorations = null,
        StatusSystem? status = null, GameplaySystem? gameplay = null, SlotSystem? slots = null, IContainer? container = null,
        Dwellara.Kernel.Messaging.IMessageBus? messageBus = null, Dwellara.UI.Framework.ISoundService? soundService = null,
        Dwellara.Engine.Localisation.ILocalization? localization = null)
    {
        _container = container;
        if (container is not null)
            _tabController?.InjectDependencies(container, soundService);
        _playerStatusWidget?.InjectStatus(messageBus, _uiSystem, status);
        _roomEditor = roomEditor;
        _houses = houses;
        _decorations = decorations;
        _status = status;
        _gameplay = gameplay;
        _slots = slots;
        // Registering here lets the editor call back into this menu, for instance to change faces
        // when a piece is selected.
        if (roomEditor is not null)
            roomEditor.Screen = this;
        _gridContent?.Inject(roomEditor, container, localization);
        _placementContent?.Inject(roomEditor, decorations, status, localization);
        _filterPopup?.Inject(roomEditor, container);
    }

    /// <summary>
    /// Reads the object's own active flag, so it can be true while the whole menu is hidden. A
    /// missing placement content counts as not active.
    /// </summary>
    public bool IsPlacementContentActive => _placementContent is { gameObject.activeSelf: true };

    public bool IsBaseContentActive => _baseContent is { activeSelf: true };

    public DecorationStaticModel.eDecorationType SelectedDecorationType => _selectedDecorationType;

    /// <summary>
    /// Leaves the menu at alpha 0 with the storage face active and the placement face inactive. It
    /// stays invisible until a show override raises the alpha, and it has no tabs until
    /// InitializeInternal adds them.
    /// </summary>
    public static RoomEditorMenu Create(Transform uiRoot)
    {
        var menu = UiFactory.MenuRoot<RoomEditorMenu>(uiRoot, ObjectName);
        menu._transparent = true;
        var root = (RectTransform)menu.transform;
        menu._content = menu.gameObject.GetComponent<CanvasGroup>();
        menu._content!.alpha = 0f;

        // The top: the room's name between the room arrows.
        var top = UiFactory.Rect(root, ObjectName + ".Top", new Vector2(0f, 1f), Vector2.One, Vector2.Zero, new Vector2(0f, 220f));
        // FitPanel scales this row about its pivot, so the pivot must stay on the top edge or the
        // shrunken row would drift away from it.
        top.pivot = new Vector2(0.5f, 1f);
        menu._top = top;
        menu._previousRoomButton = TopButton(top, ObjectName + ".PreviousRoom", "<", -1);
        menu._nextRoomButton = TopButton(top, ObjectName + ".NextRoom", ">", 1);
        var roomName = UiFactory.Anchored(top, ObjectName + ".Room", new Vector2(0.5f, 1f), new Vector2(0f, -110f), new Vector2(560f, 100f));
        UiFactory.Panel(roomName, PanelColor);
        menu._roomLabel = UiFactory.Label(UiFactory.Stretch(roomName, ObjectName + ".RoomLabel"), "", UiTheme.HeadingSize, UiTheme.Ink);

        // The bottom panel holds one face at a time.
        var panel = UiFactory.Rect(root, PanelName, Vector2.Zero, new Vector2(1f, 0f), Vector2.Zero, new Vector2(0f, PanelHeight));
        // The pivot on the bottom edge keeps the panel standing on the bottom of the screen when
        // FitPanel shrinks it.
        panel.pivot = new Vector2(0.5f, 0f);
        menu._panel = panel;
        UiFactory.Fill(panel, PanelColor);

        var templates = UiFactory.Anchored(root, ObjectName + ".Templates", new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.One);
        // The parent is inactive so that the templates below it are never drawn or tapped; they
        // exist only to be copied.
        templates.gameObject.SetActive(false);
        var baseContent = UiFactory.Stretch(panel, ObjectName + ".Base");
        menu._baseContent = baseContent.gameObject;
        menu._playerStatusWidget = PlayerStatusWidget.Create(baseContent, ObjectName + ".Status", new Vector2(0f, 1f), new Vector2(230f, -100f),
            new Vector2(400f, 96f));
        menu._filterElementsButton = UiFactory.Button<DwellaraButtonBase>(UiFactory.Anchored(baseContent, ObjectName + ".Filter", new Vector2(1f, 1f),
            new Vector2(-400f, -100f), new Vector2(220f, 100f)), "Filter", UiTheme.Secondary, UiTheme.OnAccent, UiTheme.CaptionSize);
        menu._closeButton = UiFactory.Button<DwellaraButtonBase>(UiFactory.Anchored(baseContent, UiNames.RoomEditorClose, new Vector2(1f, 1f),
            new Vector2(-150f, -100f), new Vector2(240f, 100f)), "Done", UiTheme.Accent, UiTheme.OnAccent, UiTheme.CaptionSize);

        // The tab row (furniture, walls, floors) stands on the panel's top edge; a tab not selected sinks into it.
        var tabRow = UiFactory.Anchored(panel, ObjectName + ".Tabs", new Vector2(0.5f, 1f), new Vector2(0f, TabSize.Y / 2f - 4f),
            new Vector2(3 * TabSize.X + 40f, TabSize.Y));
        menu._tabGroup = tabRow;
        // Recorded while the row is still in place, because ShowBaseContent later moves it below
        // the screen. The value is 120 / 2 - 4 = 56 above the panel's top edge.
        menu._tabRestY = tabRow.anchoredPosition.Y;
        var tabs = tabRow.gameObject.AddComponent<TabController>();
        tabs._tabsContainer = tabRow;
        // AddTabButton casts what the controller returns to CustomizationTabButton, so the
        // template has to carry that component.
        tabs._tabTemplate = TabTemplate(templates);
        menu._tabController = tabs;

        var gridArea = UiFactory.Stretch(baseContent, ObjectName + ".TabContent");
        menu._tabContent = gridArea.gameObject.AddComponent<CanvasGroup>();
        menu._gridContent = RoomEditorGridContent.Create(gridArea, templates);

        menu._placementContent = RoomEditorPlacementContent.Create(panel);
        // A group of its own lets the placement face fade separately from _content, which covers
        // the whole menu.
        menu._placementBottomElements = menu._placementContent.gameObject.AddComponent<CanvasGroup>();
        menu._placementContent.gameObject.SetActive(false);
        return menu;
    }

    private static CustomizationTabButton TabTemplate(RectTransform templates)
    {
        var tab = UiFactory.Anchored(templates, ObjectName + ".TabTemplate", new Vector2(0.5f, 0.5f), Vector2.Zero, TabSize);
        var button = tab.gameObject.AddComponent<CustomizationTabButton>();
        button._background = UiFactory.Panel(tab, UiTheme.PaperShade);
        button._button = tab.gameObject.AddComponent<DwellaraButtonBase>();
        button._button.SetBackground(button._background);
        var icon = UiFactory.Anchored(tab, ObjectName + ".TabIcon", new Vector2(0.5f, 0.5f), new Vector2(0f, 14f), new Vector2(60f, 60f)).gameObject.AddComponent<Image>();
        icon.preserveAspect = true;
        // The icon lies over the button, so it must not catch taps meant for it.
        icon.raycastTarget = false;
        button._icon = icon;
        button._label = UiFactory.Label(UiFactory.Anchored(tab, ObjectName + ".TabLabel", new Vector2(0.5f, 0f), new Vector2(0f, 22f), new Vector2(220f, 36f)),
            "", UiTheme.CaptionSize - 6, UiTheme.Ink);
        button._selectedBackgroundColor = UiTheme.Accent;
        button._deselectedBackgroundColor = UiTheme.PaperShade;
        button._selectedIconColor = UiTheme.OnAccent;
        button._deselectedIconColor = UiTheme.InkSoft;
        return button;
    }

    /// <summary>
    /// The side is -1 for left or 1 for right and gives x offsets of -390 and 390, which clears the
    /// 560 wide name plate between them.
    /// </summary>
    private static DwellaraButtonBase TopButton(RectTransform parent, string name, string caption, int side)
    {
        var rect = UiFactory.Anchored(parent, name, new Vector2(0.5f, 1f), new Vector2(side * 390f, -110f), new Vector2(160f, 100f));
        return UiFactory.Button<DwellaraButtonBase>(rect, caption, UiTheme.Secondary, UiTheme.OnAccent, UiTheme.HeadingSize);
    }

    /// <summary>
    /// On a wide window (the canvas follows its width) the panel would hide the room: it then shrinks about its bottom
    /// edge so that it and the tabs take at most 45 % of the height, and the room's name row shrinks about the top
    /// alike, leaving the room in view between them.
    /// </summary>
    protected override void LateUpdate()
    {
        base.LateUpdate();
        FitPanel();
    }

    /// <summary>
    /// Called every frame, so a resized window is followed without any event. The tab row is a
    /// child of the panel and shrinks with it, which is why its height counts in the fit.
    /// </summary>
    public void FitPanel()
    {
        if (_panel is null)
            return;
        var height = ((RectTransform)transform).rect.height;
        // The full size is 660 + 120 = 780. A height of 1080 gives 486 / 780, about 0.62; from
        // about 1733 upwards the scale stays 1, and from 520 downwards it stays 0.3, where the 45
        // % share is no longer kept. A height of zero, before any layout, counts as full size.
        var fit = height <= 0f ? 1f : Math.Clamp(height * 0.45f / (PanelHeight + TabSize.Y), 0.3f, 1f);
        // Skips the writes while the scale is as good as unchanged, which is the case on nearly
        // every frame.
        if (Math.Abs(_panel.localScale.X - fit) <= 1e-3f)
            return;
        _panel.localScale = new Vector3(fit, fit, 1f);
        if (_top is not null)
            _top.localScale = new Vector3(fit, fit, 1f);
    }

    /// <summary>Opens through the frame's operation (the frame holds this menu in its room editor slot).</summary>
    public void Open() => _uiSystem?.ShowRoomEditorMenu();

    public void Close() => _uiSystem?.HideRoomEditorMenu();

    protected override void InitializeInternal()
    {
        _gridContent?.Initialize(GetComponent<GraphicRaycaster>(), null);
        _playerStatusWidget?.Initialize();
        _filterPopup?.Initialize();
        InitializeTabs();
    }

    /// <summary>
    /// Clearing before adding keeps a repeated initialization from doubling the tabs. The null
    /// check here is also what lets AddTabButton use the controller without one.
    /// </summary>
    private void InitializeTabs()
    {
        if (_tabController is null)
            return;
        _tabController.Initialize();
        _tabController.ClearAllTabs();
        foreach (var type in TabOrder)
            AddTabButton(type);
    }

    /// <summary>A tab per decoration type, named by it; selecting it fades the list out and in on that type's decorations.</summary>
    public void AddTabButton(DecorationStaticModel.eDecorationType type)
    {
        // The type's name is the tab's key, and PreShow looks the tab up by the same string. The
        // callback sets the type at once but leaves the list to the middle of the fade.
        var tab = (CustomizationTabButton)_tabController!.AddTabButton(type.ToString(), () =>
        {
            _selectedDecorationType = type;
            HideAndShowContent(() => ShowDecorationsOfType(type));
        });
        tab.gameObject.name = ObjectName + ".Tab." + type;
        // With three tabs the indexes 0, 1 and 2 give x = -230, 0 and 230, a tab's 210 plus a gap
        // of 20 apart. A type missing from TabOrder has index -1 and would land at -460.
        var index = Array.IndexOf(TabOrder, type);
        var rect = (RectTransform)tab.transform;
        rect.anchorMin = rect.anchorMax = new Vector2(0.5f, 0.5f);
        rect.anchoredPosition = new Vector2((index - (TabOrder.Length - 1) / 2f) * (TabSize.X + 20f), rect.anchoredPosition.Y);
        RoomEditorIcons.TabIcon(type);
        tab.SetTabData(type.ToString(), TabLabelPrefix);
        // A label that still begins with the prefix is showing its key, which means that no text
        // was found, so a built-in caption takes its place.
        if (tab._label is not null && tab._label.text.StartsWith(TabLabelPrefix, StringComparison.Ordinal))
            tab._label.text = TabCaption(type);
    }

    /// <summary>What a tab reads when the text sheet has no entry for it.</summary>
    public static string TabCaption(DecorationStaticModel.eDecorationType type) => type switch
    {
        DecorationStaticModel.eDecorationType.WALL => "Walls",
        DecorationStaticModel.eDecorationType.FLOOR => "Floors",
        _ => "Furniture",
    };

    /// <summary>The tab change: the list fades out in 0.2 s, the action swaps it, it fades back in 0.2 s.</summary>
    public void HideAndShowContent(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        // Killing drops a swap that has not run yet and leaves the alpha where it was. Tapping
        // walls and then floors within 0.2 s therefore loads only the floors, and the fade goes on
        // from the current alpha.
        _sequence?.Kill();
        // With nothing to fade, the swap must still happen, so it runs at once.
        if (_tabContent is null)
        {
            action();
            return;
        }
        _sequence = Tweens.Sequence().SetId(UIAnimations.TweenId)
            .Append(_tabContent.DOFade(0f, FadeSeconds))
            .AppendCallback(action)
            .Append(_tabContent.DOFade(1f, FadeSeconds));
    }

    protected override void DisposeInternal()
    {
        _gridContent?.Dispose();
        _tabController?.ClearAllTabs();
    }

    /// <summary>
    /// Each listener is a named method, so that UnSubscribeToEventsInternal can remove the very
    /// same one. Anything added here needs its counterpart there, or a reopened menu would react
    /// twice to one tap.
    /// </summary>
    protected override void SubscribeToEventsInternal()
    {
        _gridContent?.SubscribeToEvents();
        _placementContent?.SubscribeToEvents();
        _playerStatusWidget?.SubscribeToEvents();
        _filterElementsButton?.onClick.AddListener(OnSortElementsButtonClick);
        _previousRoomButton?.onClick.AddListener(OnPreviousRoom);
        _nextRoomButton?.onClick.AddListener(OnNextRoom);
        _closeButton?.onClick.AddListener(OnCloseButtonClicked);
    }

    protected override void UnSubscribeToEventsInternal()
    {
        _gridContent?.UnsubscribeToEvents();
        _placementContent?.UnsubscribeToEvents();
        _playerStatusWidget?.UnsubscribeToEvents();
        _filterElementsButton?.onClick.RemoveListener(OnSortElementsButtonClick);
        _previousRoomButton?.onClick.RemoveListener(OnPreviousRoom);
        _nextRoomButton?.onClick.RemoveListener(OnNextRoom);
        _closeButton?.onClick.RemoveListener(OnCloseButtonClicked);
    }

    private void OnPreviousRoom()
    {
        // The editor moves first, because RefreshRoom reads the label from its CurrentRoomId.
        _roomEditor?.EditPreviousRoom();
        RefreshRoom();
    }

    private void OnNextRoom()
    {
        _roomEditor?.EditNextRoom();
        RefreshRoom();
    }

    /// <summary>Each opening starts with no filter, on the furniture, on the storage list.</summary>
    protected override void PreShow()
    {
        if (_roomEditor?.FilterController is { } filters)
        {
            // The filters are reset before ShowDecorationsOfType runs below, since that call reads
            // the filtered list.
            filters.ResetAllActiveFilters();
            filters.RefreshSetTotalFilters();
        }
        _selectedDecorationType = DecorationStaticModel.eDecorationType.FURNITURE;
        // The lookup fails when the tabs have not been added yet; the list is then still filled
        // below, only without a highlighted tab.
        if (_tabController is { } tabs && tabs.Tabs.ContainsKey(_selectedDecorationType.ToString()))
            tabs.SelectTabInstantly(_selectedDecorationType.ToString());
        // Comes after the tab selection so that no fade is left running. Killing can leave the
        // list half faded, hence the alpha set back to 1.
        _sequence?.Kill();
        if (_tabContent is not null)
            _tabContent.alpha = 1f;
        _placementContent?.gameObject.SetActive(false);
        _baseContent?.SetActive(true);
        ShowDecorationsOfType(_selectedDecorationType);
        CheckIfCanShowArrowButtons();
        RefreshRoom();
        _playerStatusWidget?.RefreshData();
        if (_slots?.SlotPersistentModel is { } slot)
            slot.decorationCTA = false;
    }

    public void ShowDecorationsOfType(DecorationStaticModel.eDecorationType type)
    {
        // Set here as well as in the tab callback, so that a direct call also decides what a later
        // filter change reloads.
        _selectedDecorationType = type;
        // Without an editor or a filter controller the grid receives an empty list, never null.
        var list = _roomEditor?.FilterController?.GetFilteredDecorations(type) ?? new List<DecorationDynamicModel>();
        _gridContent?.ShowParts(list);
        // Counts the owned furniture whatever type is shown and before any filter, so filtering
        // the list down cannot hide the button that undoes the filter. With 16 owned it stays
        // hidden, with 17 it shows.
        var owned = _decorations?.GetOwnedDecorationsOfType(DecorationStaticModel.eDecorationType.FURNITURE).Count ?? 0;
        _filterElementsButton?.gameObject.SetActive(type == DecorationStaticModel.eDecorationType.FURNITURE && owned > FilterThreshold);
    }

    public void CheckIfCanShowArrowButtons()
    {
        // With no current house the count is 0, which hides both arrows just as a single room
        // does.
        var rooms = _houses?.GetCurrentHouse()?.GetRoomOrder().Count ?? 0;
        _previousRoomButton?.gameObject.SetActive(rooms > 1);
        _nextRoomButton?.gameObject.SetActive(rooms > 1);
    }

    /// <summary>The filter popup through the frame; closing it reads the furniture again.</summary>
    public void OnSortElementsButtonClick() => _uiSystem?.ShowRoomEditorFilterPopup(OnFiltersChanged);

    /// <summary>
    /// Reloads at once, without the fade that a tab change uses.
    /// </summary>
    public void OnFiltersChanged() => ShowDecorationsOfType(_selectedDecorationType);

    public void RefreshContent()
    {
        _gridContent?.RefreshContent();
        _playerStatusWidget?.RefreshData();
    }

    public void ShowBaseContent(DecorationStaticModel.eDecorationType type)
    {
        // A repeated call must not restart the animation, so nothing happens when this face is
        // already up.
        if (IsBaseContentActive)
            return;
        _placementContent?.gameObject.SetActive(false);
        _baseContent?.SetActive(true);
        _closeButton?.gameObject.SetActive(true);
        _gridContent?.RefreshContent();
        _playerStatusWidget?.RefreshData();
        // Completing, unlike killing, takes an interrupted animation to its end values, so the
        // alpha read below is a finished one and not one caught halfway.
        _sequence?.Complete();
        _sequence = null;
        // A hidden menu only changes its face; animating here would raise the alpha of a menu that
        // should stay invisible.
        if (_content is null || !IsVisible)
            return;
        // The content fades in while the tab row rises into place from below the screen.
        var alpha = _content.alpha;
        _content.alpha = 0f;
        // Fades back to the alpha it had, or to 1 when that was 0, so the content cannot end up
        // invisible.
        _sequence = Tweens.Sequence().SetId(UIAnimations.TweenId).Append(_content.DOFade(alpha > 0f ? alpha : 1f, FadeSeconds));
        if (_tabGroup is not null)
        {
            // Stops an earlier rise of the row, which is found through the target set on it below,
            // so that two tweens do not pull at the same position.
            _tabGroup.DOKill();
            _tabGroup.anchoredPosition = new Vector2(_tabGroup.anchoredPosition.X, -2f * Screen.height);
            _sequence.Join(_tabGroup.DOAnchorPosY(_tabRestY, FadeSeconds).SetTarget(_tabGroup));
        }
    }

    public void ShowPlacementContent(DecorationDynamicModel decoration)
    {
        ArgumentNullException.ThrowIfNull(decoration);
        if (IsPlacementContentActive)
            return;
        // The storage face goes off before the other comes on, which keeps the two from showing
        // together.
        _baseContent?.SetActive(false);
        _placementContent?.gameObject.SetActive(true);
        _placementContent?.SetDecoration(decoration);
        _sequence?.Complete();
        _sequence = null;
        // As in ShowBaseContent, the faces have already changed at this point; only the animation
        // depends on the menu being visible.
        if (_placementBottomElements is null || !IsVisible)
            return;
        // The panel's buttons grow into place from a little larger while they fade in.
        _placementBottomElements.alpha = 0f;
        _placementBottomElements.transform.localScale = new Vector3(ShowScale);
        _sequence = Tweens.Sequence().SetId(UIAnimations.TweenId)
            .Append(_placementBottomElements.transform.DOScale(1f, FadeSeconds))
            .Join(_placementBottomElements.DOFade(1f, FadeSeconds));
    }

    private void RefreshRoom()
    {
        if (_roomLabel is not null)
            _roomLabel.text = RoomName(_roomEditor?.CurrentRoomId);
    }

    /// <summary>"LIVING_ROOM" reads "Living room".</summary>
    public static string RoomName(string? roomId)
    {
        // The early return also protects the index below, which needs at least one character.
        if (string.IsNullOrEmpty(roomId))
            return "";
        var words = roomId.Replace('_', ' ').ToLowerInvariant();
        return char.ToUpperInvariant(words[0]) + words[1..];
    }

    /// <summary>Leaving the screen leaves the editor: the room's pieces are committed and the house view comes back.</summary>
    protected override void PreHide() => _gameplay?.CloseRoomEditor();

    protected override void GainFocusInternal() => RefreshContent();

    protected override void OnAndroidBackButtonClickedInternal()
    {
        // With a piece selected, back only asks the editor to drop the selection and does not
        // close the menu. Otherwise it does what the Done button does.
        if (IsPlacementContentActive)
            _roomEditor?.UnselectCurrentDecoration();
        else
            OnCloseButtonClicked();
    }

    protected override Sequence ShowInternal(bool wasTransitioning)
    {
        // Must be read before HideHeader, while the header still shows its earlier state. A
        // missing header counts as not shown.
        _statusSlotShown = _uiSystem?.DwellaraHeader?.IsStatusShown ?? false;
        _uiSystem?.HideHeader();
        _headerHidden = true;
        var sequence = Tweens.Sequence().SetId(UIAnimations.TweenId);
        transform.localScale = new Vector3(ShowScale);
        sequence.Append(transform.DOScale(1f, FadeSeconds));
        if (_content is not null)
            sequence.Join(_content.DOFade(1f, FadeSeconds));
        return sequence;
    }

    protected override Sequence HideInternal(bool wasTransitioning)
    {
        _uiSystem?.ShowHeader();
        // Has to follow ShowHeader, whose own show would hide the slot again.
        RestoreStatusSlot();
        _headerHidden = false;
        var sequence = Tweens.Sequence().SetId(UIAnimations.TweenId);
        if (_content is not null)
            sequence.Append(_content.DOFade(0f, FadeSeconds));
        return sequence;
    }

    /// <summary>
    /// Only the alpha changes when another menu covers or uncovers this one; the scale, the header
    /// and its two flags stay as they are.
    /// </summary>
    protected override Sequence ShowFromStackInternal(bool wasTransitioning, bool isTop) =>
        _content is null ? Tweens.Sequence() : Tweens.Sequence().Append(_content.DOFade(1f, FadeSeconds));

    protected override Sequence HideFromStackInternal(bool wasTransitioning, bool isTop) =>
        _content is null ? Tweens.Sequence() : Tweens.Sequence().Append(_content.DOFade(0f, FadeSeconds));

    protected override void ShowInstantlyInternal()
    {
        // An interrupted ShowInternal may have left the root larger than 1, so the scale is set
        // along with the alpha.
        transform.localScale = Vector3.One;
        if (_content is not null)
            _content.alpha = 1f;
    }

    protected override void HideInstantlyInternal()
    {
        if (_content is not null)
            _content.alpha = 0f;
        // Closed at once (every screen closing before a character change): the header it hid comes back too.
        if (_headerHidden)
        {
            _uiSystem?.ShowHeaderInstantly();
            RestoreStatusSlot();
        }
        // Cleared in both hide paths, so an instant hide that follows an animated one does not
        // bring the header back a second time.
        _headerHidden = false;
    }

    // The header's own show hides its status slot; the main screen gets the header back as it was.
    private void RestoreStatusSlot()
    {
        if (_statusSlotShown)
            _uiSystem?.DwellaraHeader?.SetStatusShown(true);
    }
}
