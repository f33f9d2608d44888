/*
 * Lets the player switch furniture filters on and off, one mode at a time, on pages of tiles.
 * PreShow and the mode buttons go through ShowFilterContentAnimated to SetFilterContent, which
 * sets _currentFilterMode and spawns pages from the filter controller's list. A tile tap comes
 * back as OnFilterClick with its id, while the All and None buttons act on the current mode. These
 * changes go to the controller, and RefreshPagesData then recolours the tiles from its active
 * filters, so a tile's Selected merely mirrors the last refresh.
 */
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
    public RoomEditorFilterPaginatedContent? _paginatedContent;
    public DwellaraButtonBase? _filterAllButton;
    public DwellaraButtonBase? _filterNoneButton;
    public DwellaraButtonBase? _closeButton;
    public DwellaraButtonBase? _previousPageButton;
    public DwellaraButtonBase? _nextPageButton;
    public CanvasGroup? _contentCanvasGroup;

    /// <summary>Set by whoever opens the popup; runs when it is closed.</summary>
    public Action? onClose;

    private RoomEditorSystem? _roomEditor;
    private RoomEditorFilterController.eFilterMode _currentFilterMode = RoomEditorFilterController.eFilterMode.TYPE;
    /// <summary>
    /// Keeps the delegates added to the mode buttons, because removal needs the same delegate that
    /// was added and the local functions are out of reach by then.
    /// </summary>
    private readonly List<(DwellaraButtonBase Button, Action Handler)> _modeHandlers = new();
    private Sequence? _showContentSequence;

    public void Inject(RoomEditorSystem? roomEditor, Dwellara.Engine.Injection.IContainer? container = null)
    {
        _roomEditor = roomEditor;
        if (container is not null)
            _paginatedContent?.InjectContainer(container);
    }

    [Dwellara.Engine.Injection.Inject]
    public void InjectRoomEditorFilterPopup(RoomEditorSystem? roomEditor = null, Dwellara.Engine.Injection.IContainer? container = null) =>
        Inject(roomEditor, container);

    public RoomEditorFilterController.eFilterMode CurrentFilterMode => _currentFilterMode;

    public int PageCount => _paginatedContent?.PageList.Count ?? 0;

    /// <summary>
    /// An active index below zero or missing content counts as page 0.
    /// </summary>
    public int PageIndex => Math.Max(0, _paginatedContent?.ActiveIndex ?? 0);

    /// <summary>
    /// Null while there are no pages. The index is held within the list, so an index of 3 with two
    /// pages gives the last one.
    /// </summary>
    public RoomEditorFilterPageWidget? CurrentPageWidget =>
        _paginatedContent is { PageList.Count: > 0 } content ? content.PageList[Math.Clamp(PageIndex, 0, content.PageList.Count - 1)] : null;

    /// <summary>The filter ids of the page in view.</summary>
    public IReadOnlyList<string> CurrentPage => CurrentPageWidget?.Ids ?? Array.Empty<string>();

    /// <summary>The buttons of the page in view.</summary>
    public IReadOnlyList<RoomEditorFilterButtonWidget> Widgets => CurrentPageWidget?._widgets ?? Array.Empty<RoomEditorFilterButtonWidget>();

    /// <summary>
    /// Read through the system at each use; while it is null the popup lists no filters and taps
    /// change nothing.
    /// </summary>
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

        var area = UiFactory.Anchored(body, ObjectName + ".Filters", new Vector2(0.5f, 0.5f), new Vector2(0f, 10f), PageSize);
        popup._contentCanvasGroup = area.gameObject.AddComponent<CanvasGroup>();
        area.gameObject.AddComponent<RectMask2D>();
        // The page template hangs under an inactive object, so it stays out of sight while serving
        // as the model for spawned pages; the page dots are given the same parent for their
        // templates.
        var templates = UiFactory.Anchored(root, ObjectName + ".Templates", new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.One);
        templates.gameObject.SetActive(false);
        var content = area.gameObject.AddComponent<RoomEditorFilterPaginatedContent>();
        content._scrollRect = area;
        content._pageContainer = UiFactory.Anchored(area, ObjectName + ".PageRow", new Vector2(0.5f, 0.5f), Vector2.Zero, PageSize);
        content._pageTemplate = RoomEditorFilterPageWidget.Create(templates, ObjectName + ".Page", Columns, Rows);
        content._pagination = Dots(body, ObjectName + ".Dots", templates);
        popup._paginatedContent = content;
        popup._previousPageButton = Small(body, ObjectName + ".PreviousPage", "<", new Vector2(-380f, -330f), new Vector2(120f, 100f), UiTheme.InkSoft);
        popup._nextPageButton = Small(body, ObjectName + ".NextPage", ">", new Vector2(380f, -330f), new Vector2(120f, 100f), UiTheme.InkSoft);
        popup._filterAllButton = Small(body, ObjectName + ".All", "All", new Vector2(-300f, -480f), new Vector2(260f, UiTheme.ButtonHeight), UiTheme.Secondary);
        popup._filterNoneButton = Small(body, ObjectName + ".None", "None", new Vector2(0f, -480f), new Vector2(260f, UiTheme.ButtonHeight), UiTheme.InkSoft);
        popup._closeButton = Small(body, ObjectName + ".Close", "Close", new Vector2(300f, -480f), new Vector2(260f, UiTheme.ButtonHeight), UiTheme.Accent);
        return popup;
    }

    private static FilterButtonStruct ModeButton(RectTransform body, RoomEditorFilterController.eFilterMode mode, string caption, float x)
    {
        var rect = UiFactory.Anchored(body, ObjectName + ".Mode" + mode, new Vector2(0.5f, 1f), new Vector2(x, -210f), new Vector2(400f, UiTheme.ButtonHeight));
        // Made in the unselected colours; PreShow picks out the selected button.
        var button = UiFactory.Button<DwellaraButtonBase>(rect, "", ButtonBrightColor, ButtonDarkColor);
        var label = UiFactory.Label(UiFactory.Stretch(rect, rect.name + "Label"), caption, UiTheme.HeadingSize, ButtonDarkColor);
        return new FilterButtonStruct(mode, button, label);
    }

    /// <summary>
    /// Size of the view window, of a page and of the step between pages, so one page exactly fills
    /// the window at rest.
    /// </summary>
    public static readonly Vector2 PageSize = new(900f, 560f);

    private static Dwellara.UI.Widgets.PaginationWidget Dots(RectTransform parent, string name, RectTransform templates) =>
        UiFactory.PageDots(parent, name, templates, new Vector2(0.5f, 0.5f), new Vector2(0f, -330f), new Vector2(500f, 28f), 24f, showIfSinglePage: false);

    protected override void InitializeInternal()
    {
        base.InitializeInternal();
        // The flag keeps a repeated initialisation from reaching the content twice;
        // DisposeInternal clears it, so the content can be set up again after a dispose.
        if (_paginatedContent is { } content && !_contentInitialized)
        {
            content.Initialize(GetComponent<Dwellara.Engine.UI.Events.GraphicRaycaster>(), null);
            _contentInitialized = true;
        }
    }

    protected override void DisposeInternal()
    {
        base.DisposeInternal();
        if (_contentInitialized)
            _paginatedContent?.Dispose();
        _contentInitialized = false;
    }

    private bool _contentInitialized;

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
        _paginatedContent?.SubscribeToEvents();
    }

    /// <summary>
    /// Undoes SubscribeToEventsInternal step by step. Emptying _modeHandlers matters: handlers left
    /// in it would be carried into the next round alongside the new ones.
    /// </summary>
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
        _paginatedContent?.UnsubscribeToEvents();
    }

    /// <summary>Opens on the set list, at once.</summary>
    protected override void PreShow()
    {
        // The previous mode is set to TYPE so that the colour swap sees a change from kinds to
        // sets and paints both buttons. With SET here, the Kinds button would keep the colours of
        // the last showing.
        _currentFilterMode = RoomEditorFilterController.eFilterMode.TYPE;
        ShowFilterContentAnimated(RoomEditorFilterController.eFilterMode.SET, 0f);
    }

    protected override void OnCloseButtonClickedInternal() => onClose?.Invoke();

    /// <summary>A tap on the mode already shown does nothing.</summary>
    public void OnFilterByButtonClick(RoomEditorFilterController.eFilterMode mode)
    {
        // _currentFilterMode changes with the rebuild at the midpoint of the fade, so until 0.15
        // seconds after a tap it still names the list in view.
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

    /// <summary>
    /// The mode comes from the page that was tapped, bound when it was built. What the tap does to
    /// the active filters is up to the controller, so they are read back afterwards.
    /// </summary>
    public void OnFilterClick(RoomEditorFilterController.eFilterMode mode, string filterId)
    {
        Filters?.RefreshFilters(mode, filterId);
        RefreshPagesData(mode);
    }

    /// <summary>The mode buttons swap colours; the list fades out over half the time, is rebuilt, and fades back in.</summary>
    private void ShowFilterContentAnimated(RoomEditorFilterController.eFilterMode mode, float time)
    {
        foreach (var button in _filterButtons)
        {
            // Selected is a bright caption on dark, unselected the reverse. The new mode is tested
            // first, so showing the mode already current leaves its button selected.
            if (button.filterMode == mode)
                button.ChangeColors(ButtonBrightColor, ButtonDarkColor);
            else if (button.filterMode == _currentFilterMode)
                button.ChangeColors(ButtonDarkColor, ButtonBrightColor);
        }
        // An earlier fade is stopped before another starts, or two sequences would drive the same
        // alpha and rebuild the list in turn.
        _showContentSequence?.Kill();
        _showContentSequence = null;
        if (_contentCanvasGroup is null || time <= 0f)
        {
            SetFilterContent(mode);
            // A stopped fade may have left the list half transparent, so the immediate path sets
            // it opaque.
            if (_contentCanvasGroup is not null)
                _contentCanvasGroup.alpha = 1f;
            return;
        }
        // With 0.3 seconds the list fades for 0.15, is swapped while invisible, and returns over
        // another 0.15.
        _showContentSequence = Tweens.Sequence().SetId(UIAnimations.TweenId)
            .Append(_contentCanvasGroup.DOFade(0f, time / 2f))
            .AppendCallback(() => SetFilterContent(mode))
            .Append(_contentCanvasGroup.DOFade(1f, time / 2f));
    }

    /// <summary>The mode's filters cut into pages of the page's button count, laid side by side, from page one.</summary>
    private void SetFilterContent(RoomEditorFilterController.eFilterMode mode)
    {
        _currentFilterMode = mode;
        // A copy, because the loop below removes ids from the front and must not shorten the
        // controller's own list.
        var ids = new List<string>(Filters?.GetTotalFilters(mode) ?? new List<string>());
        if (_paginatedContent is not { } content)
            return;
        content.ClearPageList();
        // Page capacity comes from the template's tile count, 2 x 4 = 8 as built by Create. It has
        // to be above zero, or the loop would take out nothing and not end.
        var size = content.PageTemplate?.MaxWidgets ?? Columns * Rows;
        void OnClick(string id) => OnFilterClick(mode, id);
        // Spawns at least one page, so an empty list still gives one page with no tiles. With 19
        // ids and 8 to a page the pages get 8, 8 and 3; with 16 the second takes its 8 as the last
        // page, and no empty third follows.
        while (true)
        {
            // SpawnPage has to have added the page to PageList already, since its X is counted
            // from there: 0 for the first page, then 900, then 1800.
            var page = content.SpawnPage();
            ((RectTransform)page.transform).anchoredPosition = new Vector2(PageSize.X * (content.PageList.Count - 1), 0f);
            if (size >= ids.Count)
            {
                page.Initialize(new List<string>(ids), mode, OnClick);
                break;
            }
            page.Initialize(ids.GetRange(0, size), mode, OnClick);
            ids.RemoveRange(0, size);
        }
        // Follows the loop because dots and arrows depend on the final page count; the colours
        // come last, as Initialize on a tile leaves its colour alone.
        content.RefreshPagination();
        RefreshArrows();
        RefreshPagesData(mode);
    }

    private void PreviousPage()
    {
        _paginatedContent?.MoveLeft();
        RefreshArrows();
    }

    private void NextPage()
    {
        _paginatedContent?.MoveRight();
        RefreshArrows();
    }

    /// <summary>
    /// Both arrows depend on the page count alone, so they stay visible on the first and last page
    /// as well.
    /// </summary>
    private void RefreshArrows()
    {
        _previousPageButton?.gameObject.SetActive(PageCount > 1);
        _nextPageButton?.gameObject.SetActive(PageCount > 1);
    }

    /// <summary>
    /// Goes over the pages out of view too, so a swipe shows up-to-date colours. Without a
    /// controller the list is empty and the tiles turn unselected.
    /// </summary>
    private void RefreshPagesData(RoomEditorFilterController.eFilterMode mode)
    {
        var active = Filters?.GetActiveFilters(mode) ?? new List<string>();
        foreach (var page in _paginatedContent?.PageList ?? Array.Empty<RoomEditorFilterPageWidget>())
            page.RefreshData(active);
    }
}

/// <summary>The popup's swipe-paged filter buttons.</summary>
public sealed class RoomEditorFilterPaginatedContent : PaginatedContent<RoomEditorFilterPageWidget>
{
}

/// <summary>One page of filter buttons; the buttons past the page's filters are hidden.</summary>
public sealed class RoomEditorFilterPageWidget : Behaviour
{
    /// <summary>
    /// Filled by Create; its length is the page's capacity, which SetFilterContent uses to cut the
    /// filter list.
    /// </summary>
    public RoomEditorFilterButtonWidget[] _widgets = Array.Empty<RoomEditorFilterButtonWidget>();
    private int _activeCount;
    private IReadOnlyList<string> _ids = Array.Empty<string>();

    public int MaxWidgets => _widgets.Length;

    public int ActiveCount => _activeCount;

    public IReadOnlyList<string> Ids => _ids;

    public static RoomEditorFilterPageWidget Create(RectTransform parent, string name, int columns, int rows)
    {
        var rect = UiFactory.Anchored(parent, name, new Vector2(0.5f, 0.5f), Vector2.Zero, RoomEditorFilterPopup.PageSize);
        var page = rect.gameObject.AddComponent<RoomEditorFilterPageWidget>();
        page._widgets = new RoomEditorFilterButtonWidget[columns * rows];
        for (var i = 0; i < page._widgets.Length; i++)
        {
            // Centres the grid on the page, 430 by 130 a cell. For 2 columns and 4 rows, tile 0 is
            // at (-215, 195), tile 3 at (215, 65) and tile 7 at (215, -195). The row, i / columns,
            // is a whole-number division.
            var x = (i % columns - (columns - 1) / 2f) * 430f;
            var y = ((rows - 1) / 2f - i / columns) * 130f;
            page._widgets[i] = RoomEditorFilterButtonWidget.Create(rect, RoomEditorFilterPopup.ObjectName + ".Filter" + i.ToString(CultureInfo.InvariantCulture),
                new Vector2(x, y));
        }
        return page;
    }

    public void Initialize(IReadOnlyList<string> ids, RoomEditorFilterController.eFilterMode filterMode, Action<string> onSetClick)
    {
        // The list is kept by reference, not copied, so the caller must leave it unchanged;
        // SetFilterContent hands over a fresh list for each page.
        _ids = ids ?? throw new ArgumentNullException(nameof(ids));
        // Ids beyond the tile count get no tile, though Ids still returns them; fewer ids leave
        // tiles over, which are hidden below.
        _activeCount = Math.Min(ids.Count, _widgets.Length);
        for (var i = 0; i < _widgets.Length; i++)
        {
            if (i < _activeCount)
                _widgets[i].Initialize(ids[i], filterMode, onSetClick);
            _widgets[i].gameObject.SetActive(i < _activeCount);
        }
    }

    /// <summary>
    /// Stops at the active count, because the hidden tiles beyond it were given no id by the last
    /// Initialize.
    /// </summary>
    public void RefreshData(IReadOnlyCollection<string> filteredSets)
    {
        for (var i = 0; i < _activeCount; i++)
            _widgets[i].RefreshData(filteredSets);
    }
}

/// <summary>One filter: its name on a tile that takes the selected colour while the filter is on.</summary>
public sealed class RoomEditorFilterButtonWidget : Behaviour
{
    public DwellaraButtonBase? _button;
    public Image? _icon;
    public Text? _label;

    private string _filterId = "";

    public string FilterId => _filterId;

    /// <summary>
    /// Result of the last RefreshData; Initialize does not reset it.
    /// </summary>
    public bool Selected { get; private set; }

    public static RoomEditorFilterButtonWidget Create(RectTransform parent, string name, Vector2 at)
    {
        var rect = UiFactory.Anchored(parent, name, new Vector2(0.5f, 0.5f), at, new Vector2(410f, 110f));
        var widget = rect.gameObject.AddComponent<RoomEditorFilterButtonWidget>();
        widget._button = UiFactory.Button<DwellaraButtonBase>(rect, "", RoomEditorFilterPopup.UnselectedColor, UiTheme.Ink);
        var icon = UiFactory.Anchored(rect, name + "Icon", new Vector2(0f, 0.5f), new Vector2(60f, 0f), new Vector2(76f, 76f));
        widget._icon = icon.gameObject.AddComponent<Image>();
        widget._icon.preserveAspect = true;
        widget._icon.raycastTarget = false;
        widget._label = UiFactory.Label(UiFactory.Anchored(rect, name + "Label", new Vector2(0.5f, 0.5f), new Vector2(40f, 0f), new Vector2(320f, 100f)),
            "", UiTheme.CaptionSize, UiTheme.Ink);
        return widget;
    }

    public void Initialize(string filterId, RoomEditorFilterController.eFilterMode filterMode, Action<string> onButtonClick)
    {
        _filterId = filterId ?? throw new ArgumentNullException(nameof(filterId));
        if (_button is not null)
        {
            // Clears earlier handlers first: a tile set up twice would otherwise report one tap
            // twice. It also drops listeners added to the button from elsewhere.
            _button.onClick.RemoveAllListeners();
            _button.onClick.AddListener(() => onButtonClick(_filterId));
        }
        if (_icon is not null)
            _icon.sprite = RoomEditorIcons.FilterIcon(filterId, filterMode);
        if (_label is not null)
            _label.text = RoomEditorMenu.RoomName(filterId);
    }

    public void RefreshData(IReadOnlyCollection<string> filteredIds)
    {
        // The popup passes the active filters, so being found in the collection means the filter
        // is on; an empty collection turns the tile unselected.
        Selected = System.Linq.Enumerable.Contains(filteredIds, _filterId);
        _button?.SetEnabledColor(Selected ? RoomEditorFilterPopup.SelectedColor : RoomEditorFilterPopup.UnselectedColor);
    }
}
