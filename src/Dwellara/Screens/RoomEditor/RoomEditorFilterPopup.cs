using System;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Tweening;
using Dwellara.Engine.UI;
using Dwellara.Home.RoomEditor;
using Dwellara.UI.Frame;
using Dwellara.UI.Framework;
using Dwellara.UI.Look;

namespace Dwellara.Screens.RoomEditor;

/// <summary>
/// Narrows the editor's furniture list by set and by kind. It only edits the filter controller's active filters;
/// closing it (its button or the back key, never a tap beside it) makes the editor's screen read the list again.
/// It always opens on the sets.
/// </summary>
public sealed class RoomEditorFilterPopup : DwellaraPopup
{
    public const string ObjectName = "RoomEditorFilterPopup";
    public const int Columns = 2;
    public const int Rows = 4;

    public static readonly Color ButtonDarkColor = UiTheme.Ink;
    public static readonly Color ButtonBrightColor = UiTheme.Paper;
    public static readonly Color SelectedColor = UiTheme.Secondary;
    public static readonly Color UnselectedColor = new(1f, 1f, 1f, 1f);

    public readonly record struct FilterButtonStruct(RoomEditorFilterController.eFilterMode filterMode, DwellaraButtonBase button, Text label)
    {
        public void ChangeColors(Color labelColor, Color backgroundColor)
        {
            label.color = labelColor;
            button.SetEnabledColor(backgroundColor);
        }
    }

    public List<FilterButtonStruct> _filterButtons = new();
    public RoomEditorFilterButtonWidget[] _widgets = Array.Empty<RoomEditorFilterButtonWidget>();
    public DwellaraButtonBase? _filterAllButton;
    public DwellaraButtonBase? _filterNoneButton;
    public DwellaraButtonBase? _closeButton;
    public DwellaraButtonBase? _previousPageButton;
    public DwellaraButtonBase? _nextPageButton;
    public Text? _pagesLabel;
    public CanvasGroup? _contentCanvasGroup;

    /// <summary>Set by whoever opens the popup; runs when it is closed.</summary>
    public Action? onClose;

    private RoomEditorSystem? _roomEditor;
    private RoomEditorFilterController.eFilterMode _currentFilterMode = RoomEditorFilterController.eFilterMode.TYPE;
    private readonly List<List<string>> _pages = new();
    private int _pageIndex;
    private readonly List<(DwellaraButtonBase Button, Action Handler)> _modeHandlers = new();

    public void Inject(RoomEditorSystem? roomEditor) => _roomEditor = roomEditor;

    public RoomEditorFilterController.eFilterMode CurrentFilterMode => _currentFilterMode;

    public IReadOnlyList<string> CurrentPage => _pages.Count == 0 ? Array.Empty<string>() : _pages[_pageIndex];

    public int PageCount => _pages.Count;

    private RoomEditorFilterController? Filters => _roomEditor?.FilterController;

    public static RoomEditorFilterPopup Create(Transform uiRoot)
    {
        var popup = UiFactory.MenuRoot<RoomEditorFilterPopup>(uiRoot, ObjectName);
        popup.CanBeClosedManually = false;
        var root = (RectTransform)popup.transform;
        var shade = UiFactory.Stretch(root, ObjectName + ".Shade");
        UiFactory.Fill(shade, UiTheme.Shade);
        popup._background = shade.gameObject.AddComponent<CanvasGroup>();
        var body = UiFactory.Anchored(root, ObjectName + ".Body", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(960f, 1240f));
        UiFactory.Panel(body, UiTheme.Paper);
        popup._content = body.gameObject.AddComponent<CanvasGroup>();
        UiFactory.Label(UiFactory.Anchored(body, ObjectName + ".Title", new Vector2(0.5f, 1f), new Vector2(0f, -80f), new Vector2(900f, 90f)),
            "Filter", UiTheme.TitleSize, UiTheme.Ink);
        popup._filterButtons.Add(ModeButton(body, RoomEditorFilterController.eFilterMode.SET, "Sets", -220f));
        popup._filterButtons.Add(ModeButton(body, RoomEditorFilterController.eFilterMode.TYPE, "Kinds", 220f));

        var area = UiFactory.Anchored(body, ObjectName + ".Filters", new Vector2(0.5f, 0.5f), new Vector2(0f, 10f), new Vector2(900f, 560f));
        popup._contentCanvasGroup = area.gameObject.AddComponent<CanvasGroup>();
        popup._widgets = new RoomEditorFilterButtonWidget[Columns * Rows];
        for (var i = 0; i < popup._widgets.Length; i++)
        {
            var x = (i % Columns - 0.5f) * 430f;
            var y = (1.5f - i / Columns) * 130f;
            popup._widgets[i] = RoomEditorFilterButtonWidget.Create(area, ObjectName + ".Filter" + i.ToString(CultureInfo.InvariantCulture), new Vector2(x, y));
        }
        popup._previousPageButton = Small(body, ObjectName + ".PreviousPage", "<", new Vector2(-380f, -330f), new Vector2(120f, 100f), UiTheme.InkSoft);
        popup._nextPageButton = Small(body, ObjectName + ".NextPage", ">", new Vector2(380f, -330f), new Vector2(120f, 100f), UiTheme.InkSoft);
        popup._pagesLabel = UiFactory.Label(UiFactory.Anchored(body, ObjectName + ".Pages", new Vector2(0.5f, 0.5f), new Vector2(0f, -330f),
            new Vector2(300f, 60f)), "", UiTheme.CaptionSize, UiTheme.InkSoft);
        popup._filterAllButton = Small(body, ObjectName + ".All", "All", new Vector2(-300f, -480f), new Vector2(260f, UiTheme.ButtonHeight), UiTheme.Secondary);
        popup._filterNoneButton = Small(body, ObjectName + ".None", "None", new Vector2(0f, -480f), new Vector2(260f, UiTheme.ButtonHeight), UiTheme.InkSoft);
        popup._closeButton = Small(body, ObjectName + ".Close", "Close", new Vector2(300f, -480f), new Vector2(260f, UiTheme.ButtonHeight), UiTheme.Accent);
        return popup;
    }

    private static FilterButtonStruct ModeButton(RectTransform body, RoomEditorFilterController.eFilterMode mode, string caption, float x)
    {
        var rect = UiFactory.Anchored(body, ObjectName + ".Mode" + mode, new Vector2(0.5f, 1f), new Vector2(x, -210f), new Vector2(400f, UiTheme.ButtonHeight));
        var button = UiFactory.Button<DwellaraButtonBase>(rect, "", ButtonBrightColor, ButtonDarkColor);
        var label = UiFactory.Label(UiFactory.Stretch(rect, rect.name + "Label"), caption, UiTheme.HeadingSize, ButtonDarkColor);
        return new FilterButtonStruct(mode, button, label);
    }

    private static DwellaraButtonBase Small(RectTransform body, string name, string caption, Vector2 at, Vector2 size, Color colour) =>
        UiFactory.Button<DwellaraButtonBase>(UiFactory.Anchored(body, name, new Vector2(0.5f, 0.5f), at, size), caption, colour, UiTheme.OnAccent,
            UiTheme.CaptionSize);

    protected override void SubscribeToEventsInternal()
    {
        base.SubscribeToEventsInternal();
        foreach (var mode in _filterButtons)
        {
            var filterMode = mode.filterMode;
            void Tap() => OnFilterByButtonClick(filterMode);
            mode.button.onClick.AddListener(Tap);
            _modeHandlers.Add((mode.button, Tap));
        }
        _filterAllButton?.onClick.AddListener(OnFilterAllButtonClick);
        _filterNoneButton?.onClick.AddListener(OnFilterNoneButtonClick);
        _closeButton?.onClick.AddListener(OnCloseButtonClicked);
        _previousPageButton?.onClick.AddListener(PreviousPage);
        _nextPageButton?.onClick.AddListener(NextPage);
    }

    protected override void UnSubscribeToEventsInternal()
    {
        base.UnSubscribeToEventsInternal();
        foreach (var (button, handler) in _modeHandlers)
            button.onClick.RemoveListener(handler);
        _modeHandlers.Clear();
        _filterAllButton?.onClick.RemoveListener(OnFilterAllButtonClick);
        _filterNoneButton?.onClick.RemoveListener(OnFilterNoneButtonClick);
        _closeButton?.onClick.RemoveListener(OnCloseButtonClicked);
        _previousPageButton?.onClick.RemoveListener(PreviousPage);
        _nextPageButton?.onClick.RemoveListener(NextPage);
    }

    /// <summary>Opens on the set list, at once.</summary>
    protected override void PreShow()
    {
        _currentFilterMode = RoomEditorFilterController.eFilterMode.TYPE;
        ShowFilterContentAnimated(RoomEditorFilterController.eFilterMode.SET, 0f);
    }

    protected override void OnCloseButtonClickedInternal() => onClose?.Invoke();

    /// <summary>A tap on the mode already shown does nothing.</summary>
    public void OnFilterByButtonClick(RoomEditorFilterController.eFilterMode mode)
    {
        if (mode != _currentFilterMode)
            ShowFilterContentAnimated(mode, 0.3f);
    }

    public void OnFilterAllButtonClick()
    {
        Filters?.ActiveAllFilters(_currentFilterMode);
        RefreshPagesData(_currentFilterMode);
    }

    public void OnFilterNoneButtonClick()
    {
        Filters?.ClearFilters(_currentFilterMode);
        RefreshPagesData(_currentFilterMode);
    }

    public void OnFilterClick(RoomEditorFilterController.eFilterMode mode, string filterId)
    {
        Filters?.RefreshFilters(mode, filterId);
        RefreshPagesData(mode);
    }

    private void ShowFilterContentAnimated(RoomEditorFilterController.eFilterMode mode, float time)
    {
        foreach (var button in _filterButtons)
        {
            if (button.filterMode == mode)
                button.ChangeColors(ButtonBrightColor, ButtonDarkColor);
            else
                button.ChangeColors(ButtonDarkColor, ButtonBrightColor);
        }
        SetFilterContent(mode);
        if (_contentCanvasGroup is not null && time > 0f)
        {
            _contentCanvasGroup.alpha = 0f;
            _contentCanvasGroup.DOFade(1f, time / 2f);
        }
        else if (_contentCanvasGroup is not null)
        {
            _contentCanvasGroup.alpha = 1f;
        }
    }

    private void SetFilterContent(RoomEditorFilterController.eFilterMode mode)
    {
        _currentFilterMode = mode;
        var ids = new List<string>(Filters?.GetTotalFilters(mode) ?? new List<string>());
        _pages.Clear();
        var size = _widgets.Length;
        while (true)
        {
            if (size >= ids.Count)
            {
                _pages.Add(new List<string>(ids));
                break;
            }
            _pages.Add(ids.GetRange(0, size));
            ids.RemoveRange(0, size);
        }
        _pageIndex = 0;
        ShowPage();
    }

    private void PreviousPage() => TurnPage(_pageIndex - 1);

    private void NextPage() => TurnPage(_pageIndex + 1);

    private void TurnPage(int index)
    {
        index = Math.Clamp(index, 0, _pages.Count - 1);
        if (index == _pageIndex)
            return;
        _pageIndex = index;
        ShowPage();
    }

    private void ShowPage()
    {
        var page = CurrentPage;
        var mode = _currentFilterMode;
        for (var i = 0; i < _widgets.Length; i++)
        {
            if (i < page.Count)
            {
                _widgets[i].Initialize(page[i], mode, id => OnFilterClick(mode, id));
                _widgets[i].gameObject.SetActive(true);
            }
            else
            {
                _widgets[i].gameObject.SetActive(false);
            }
        }
        _previousPageButton?.gameObject.SetActive(_pages.Count > 1);
        _nextPageButton?.gameObject.SetActive(_pages.Count > 1);
        if (_pagesLabel is not null)
            _pagesLabel.text = _pages.Count > 1
                ? (_pageIndex + 1).ToString(CultureInfo.InvariantCulture) + " / " + _pages.Count.ToString(CultureInfo.InvariantCulture)
                : "";
        RefreshPagesData(mode);
    }

    private void RefreshPagesData(RoomEditorFilterController.eFilterMode mode)
    {
        var active = Filters?.GetActiveFilters(mode) ?? new List<string>();
        var count = CurrentPage.Count;
        for (var i = 0; i < count && i < _widgets.Length; i++)
            _widgets[i].RefreshData(active);
    }
}

/// <summary>One filter: its name on a tile that takes the selected colour while the filter is on.</summary>
public sealed class RoomEditorFilterButtonWidget : Behaviour
{
    public DwellaraButtonBase? _button;
    public Text? _label;

    private string _filterId = "";

    public string FilterId => _filterId;

    public bool Selected { get; private set; }

    public static RoomEditorFilterButtonWidget Create(RectTransform parent, string name, Vector2 at)
    {
        var rect = UiFactory.Anchored(parent, name, new Vector2(0.5f, 0.5f), at, new Vector2(410f, 110f));
        var widget = rect.gameObject.AddComponent<RoomEditorFilterButtonWidget>();
        widget._button = UiFactory.Button<DwellaraButtonBase>(rect, "", RoomEditorFilterPopup.UnselectedColor, UiTheme.Ink);
        widget._label = UiFactory.Label(UiFactory.Stretch(rect, name + "Label"), "", UiTheme.CaptionSize, UiTheme.Ink);
        return widget;
    }

    public void Initialize(string filterId, RoomEditorFilterController.eFilterMode filterMode, Action<string> onButtonClick)
    {
        _filterId = filterId ?? throw new ArgumentNullException(nameof(filterId));
        if (_button is not null)
        {
            _button.onClick.RemoveAllListeners();
            _button.onClick.AddListener(() => onButtonClick(_filterId));
        }
        if (_label is not null)
            _label.text = RoomEditorMenu.RoomName(filterId);
    }

    public void RefreshData(IReadOnlyCollection<string> filteredIds)
    {
        Selected = System.Linq.Enumerable.Contains(filteredIds, _filterId);
        _button?.SetEnabledColor(Selected ? RoomEditorFilterPopup.SelectedColor : RoomEditorFilterPopup.UnselectedColor);
    }
}
