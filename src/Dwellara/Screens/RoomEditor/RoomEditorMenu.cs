using System;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Dwellara.Engine.Injection;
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
using Dwellara.UI.Frame;
using Dwellara.UI.Framework;
using Dwellara.UI.Look;

namespace Dwellara.Screens.RoomEditor;

/// <summary>
/// The room editor's screen over the room being edited, with the world visible and selectable around it. Its two
/// faces never show together: the storage list (owned furniture, stored first, a page at a time, with the filter
/// and the room arrows) and the selected piece's panel (its set, its points, turn, store, cancel and done). The
/// editing itself is the room editor's; this screen forwards taps to it and shows the face it is told to.
/// </summary>
public sealed class RoomEditorMenu : DwellaraMenu, IRoomEditorScreen
{
    public const string ObjectName = "RoomEditorMenu";
    public const string PanelName = ObjectName + ".Panel";
    public const float PanelHeight = 660f;
    public const float FadeSeconds = 0.2f;
    public const float ShowScale = 1.2f;

    /// <summary>The filter button shows only when the player owns more furniture than this.</summary>
    public const int FilterThreshold = 16;

    public static readonly Color PanelColor = UiTheme.PaperShade;

    public RoomEditorGridContent? _gridContent;
    public RoomEditorPlacementContent? _placementContent;
    public GameObject? _baseContent;
    public Text? _playerStatusLabel;
    public Text? _roomLabel;
    public DwellaraButtonBase? _previousRoomButton;
    public DwellaraButtonBase? _nextRoomButton;
    public DwellaraButtonBase? _filterElementsButton;
    public DwellaraButtonBase? _closeButton;
    public RoomEditorFilterPopup? _filterPopup;

    private RoomEditorSystem? _roomEditor;
    private HouseSystem? _houses;
    private DecorationSystem? _decorations;
    private StatusSystem? _status;
    private GameplaySystem? _gameplay;
    private SlotSystem? _slots;
    private DecorationStaticModel.eDecorationType _selectedDecorationType = DecorationStaticModel.eDecorationType.FURNITURE;
    private Sequence? _sequence;
    private bool _headerHidden;
    private bool _statusSlotShown;

    [Inject]
    public void InjectRoomEditorMenu(RoomEditorSystem? roomEditor = null, HouseSystem? houses = null, DecorationSystem? decorations = null,
        StatusSystem? status = null, GameplaySystem? gameplay = null, SlotSystem? slots = null,
        Dwellara.Engine.Localisation.ILocalization? localization = null)
    {
        _roomEditor = roomEditor;
        _houses = houses;
        _decorations = decorations;
        _status = status;
        _gameplay = gameplay;
        _slots = slots;
        if (roomEditor is not null)
            roomEditor.Screen = this;
        _gridContent?.Inject(roomEditor, localization);
        _placementContent?.Inject(roomEditor, decorations, status, localization);
        _filterPopup?.Inject(roomEditor);
    }

    public bool IsPlacementContentActive => _placementContent is { gameObject.activeSelf: true };

    public bool IsBaseContentActive => _baseContent is { activeSelf: true };

    public static RoomEditorMenu Create(Transform uiRoot)
    {
        var menu = UiFactory.MenuRoot<RoomEditorMenu>(uiRoot, ObjectName);
        menu._transparent = true;
        var root = (RectTransform)menu.transform;
        menu._content = menu.gameObject.GetComponent<CanvasGroup>();
        menu._content!.alpha = 0f;

        // The top: the room's name between the room arrows.
        menu._previousRoomButton = TopButton(root, ObjectName + ".PreviousRoom", "<", -1);
        menu._nextRoomButton = TopButton(root, ObjectName + ".NextRoom", ">", 1);
        var roomName = UiFactory.Anchored(root, ObjectName + ".Room", new Vector2(0.5f, 1f), new Vector2(0f, -110f), new Vector2(560f, 100f));
        UiFactory.Panel(roomName, PanelColor);
        menu._roomLabel = UiFactory.Label(UiFactory.Stretch(roomName, ObjectName + ".RoomLabel"), "", UiTheme.HeadingSize, UiTheme.Ink);

        // The bottom panel holds one face at a time.
        var panel = UiFactory.Rect(root, PanelName, Vector2.Zero, new Vector2(1f, 0f), new Vector2(0f, PanelHeight / 2f), new Vector2(0f, PanelHeight));
        UiFactory.Fill(panel, PanelColor);

        var baseContent = UiFactory.Stretch(panel, ObjectName + ".Base");
        menu._baseContent = baseContent.gameObject;
        menu._playerStatusLabel = UiFactory.Label(UiFactory.Anchored(baseContent, ObjectName + ".Status", new Vector2(0f, 1f), new Vector2(260f, -70f),
            new Vector2(480f, 80f)), "", UiTheme.CaptionSize, UiTheme.InkSoft, TextAnchor.MiddleLeft);
        menu._filterElementsButton = UiFactory.Button<DwellaraButtonBase>(UiFactory.Anchored(baseContent, ObjectName + ".Filter", new Vector2(1f, 1f),
            new Vector2(-400f, -70f), new Vector2(220f, 100f)), "Filter", UiTheme.Secondary, UiTheme.OnAccent, UiTheme.CaptionSize);
        menu._closeButton = UiFactory.Button<DwellaraButtonBase>(UiFactory.Anchored(baseContent, ObjectName + ".Close", new Vector2(1f, 1f),
            new Vector2(-150f, -70f), new Vector2(240f, 100f)), "Done", UiTheme.Accent, UiTheme.OnAccent, UiTheme.CaptionSize);
        menu._gridContent = RoomEditorGridContent.Create(baseContent);

        menu._placementContent = RoomEditorPlacementContent.Create(panel);
        menu._placementContent.gameObject.SetActive(false);
        return menu;
    }

    private static DwellaraButtonBase TopButton(RectTransform root, string name, string caption, int side)
    {
        var rect = UiFactory.Anchored(root, name, new Vector2(0.5f, 1f), new Vector2(side * 390f, -110f), new Vector2(160f, 100f));
        return UiFactory.Button<DwellaraButtonBase>(rect, caption, UiTheme.Secondary, UiTheme.OnAccent, UiTheme.HeadingSize);
    }

    public void Open()
    {
        if (_uiSystem is null || _uiSystem.StackContains(this))
            return;
        Initialize();
        // The main screen goes for the editor's time (the frame brings it back when the last screen closes).
        _uiSystem.HideMainMenuInstantly(null);
        _uiSystem._mainMenu?.gameObject.SetActive(false);
        _uiSystem.ShowMenu(this, hidePrevious: false);
    }

    public void Close()
    {
        if (_uiSystem is null || !_uiSystem.StackContains(this))
            return;
        if (ReferenceEquals(_uiSystem.TopMostMenu, this))
            _uiSystem.HideMenu(this);
        else
            _uiSystem.HideAllMenus();
    }

    protected override void InitializeInternal()
    {
        _gridContent?.Initialize(GetComponent<GraphicRaycaster>(), null);
        _filterPopup?.Initialize();
    }

    protected override void DisposeInternal() => _gridContent?.Dispose();

    protected override void SubscribeToEventsInternal()
    {
        _gridContent?.SubscribeToEvents();
        _placementContent?.SubscribeToEvents();
        _filterElementsButton?.onClick.AddListener(OnSortElementsButtonClick);
        _previousRoomButton?.onClick.AddListener(OnPreviousRoom);
        _nextRoomButton?.onClick.AddListener(OnNextRoom);
        _closeButton?.onClick.AddListener(OnCloseButtonClicked);
    }

    protected override void UnSubscribeToEventsInternal()
    {
        _gridContent?.UnsubscribeToEvents();
        _placementContent?.UnsubscribeToEvents();
        _filterElementsButton?.onClick.RemoveListener(OnSortElementsButtonClick);
        _previousRoomButton?.onClick.RemoveListener(OnPreviousRoom);
        _nextRoomButton?.onClick.RemoveListener(OnNextRoom);
        _closeButton?.onClick.RemoveListener(OnCloseButtonClicked);
    }

    private void OnPreviousRoom()
    {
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
            filters.ResetAllActiveFilters();
            filters.RefreshSetTotalFilters();
        }
        _selectedDecorationType = DecorationStaticModel.eDecorationType.FURNITURE;
        _placementContent?.gameObject.SetActive(false);
        _baseContent?.SetActive(true);
        ShowDecorationsOfType(_selectedDecorationType);
        CheckIfCanShowArrowButtons();
        RefreshRoom();
        RefreshStatus();
        if (_slots?.SlotPersistentModel is { } slot)
            slot.decorationCTA = false;
    }

    public void ShowDecorationsOfType(DecorationStaticModel.eDecorationType type)
    {
        _selectedDecorationType = type;
        var list = _roomEditor?.FilterController?.GetFilteredDecorations(type) ?? new List<DecorationDynamicModel>();
        _gridContent?.ShowParts(list);
        var owned = _decorations?.GetOwnedDecorationsOfType(DecorationStaticModel.eDecorationType.FURNITURE).Count ?? 0;
        _filterElementsButton?.gameObject.SetActive(type == DecorationStaticModel.eDecorationType.FURNITURE && owned > FilterThreshold);
    }

    public void CheckIfCanShowArrowButtons()
    {
        var rooms = _houses?.GetCurrentHouse()?.GetRoomOrder().Count ?? 0;
        _previousRoomButton?.gameObject.SetActive(rooms > 1);
        _nextRoomButton?.gameObject.SetActive(rooms > 1);
    }

    public void OnSortElementsButtonClick()
    {
        if (_filterPopup is null || _uiSystem is null)
            return;
        _filterPopup.onClose = OnFiltersChanged;
        _filterPopup.Initialize();
        _uiSystem.ShowMenu(_filterPopup, hidePrevious: false);
    }

    public void OnFiltersChanged() => ShowDecorationsOfType(_selectedDecorationType);

    public void RefreshContent()
    {
        _gridContent?.RefreshContent();
        RefreshStatus();
    }

    public void ShowBaseContent(DecorationStaticModel.eDecorationType type)
    {
        if (IsBaseContentActive)
            return;
        _placementContent?.gameObject.SetActive(false);
        _baseContent?.SetActive(true);
        _gridContent?.RefreshContent();
        RefreshStatus();
        RestartSequence();
    }

    public void ShowPlacementContent(DecorationDynamicModel decoration)
    {
        ArgumentNullException.ThrowIfNull(decoration);
        if (IsPlacementContentActive)
            return;
        _baseContent?.SetActive(false);
        _placementContent?.gameObject.SetActive(true);
        _placementContent?.SetDecoration(decoration);
        RestartSequence();
    }

    private void RestartSequence()
    {
        _sequence?.Complete();
        _sequence = null;
        if (_content is null || !IsVisible)
            return;
        _content.alpha = 0f;
        _sequence = Tweens.Sequence().SetId(UIAnimations.TweenId).Append(_content.DOFade(1f, FadeSeconds));
    }

    private void RefreshRoom()
    {
        if (_roomLabel is not null)
            _roomLabel.text = RoomName(_roomEditor?.CurrentRoomId);
    }

    private void RefreshStatus()
    {
        if (_playerStatusLabel is null)
            return;
        _playerStatusLabel.text = _status?.Model is null
            ? ""
            : "Status " + _status.GetStatusLevel().ToString(CultureInfo.InvariantCulture) + "  " + _status.GetNextLevelProgressFormatted();
    }

    /// <summary>"LIVING_ROOM" reads "Living room".</summary>
    public static string RoomName(string? roomId)
    {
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
        if (IsPlacementContentActive)
            _roomEditor?.UnselectCurrentDecoration();
        else
            OnCloseButtonClicked();
    }

    protected override Sequence ShowInternal(bool wasTransitioning)
    {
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
        RestoreStatusSlot();
        _headerHidden = false;
        var sequence = Tweens.Sequence().SetId(UIAnimations.TweenId);
        if (_content is not null)
            sequence.Append(_content.DOFade(0f, FadeSeconds));
        return sequence;
    }

    protected override Sequence ShowFromStackInternal(bool wasTransitioning, bool isTop) =>
        _content is null ? Tweens.Sequence() : Tweens.Sequence().Append(_content.DOFade(1f, FadeSeconds));

    protected override Sequence HideFromStackInternal(bool wasTransitioning, bool isTop) =>
        _content is null ? Tweens.Sequence() : Tweens.Sequence().Append(_content.DOFade(0f, FadeSeconds));

    protected override void ShowInstantlyInternal()
    {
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
        _headerHidden = false;
    }

    // The header's own show hides its status slot; the main screen gets the header back as it was.
    private void RestoreStatusSlot()
    {
        if (_statusSlotShown)
            _uiSystem?.DwellaraHeader?.SetStatusShown(true);
    }
}
