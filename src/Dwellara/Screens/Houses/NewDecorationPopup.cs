/*
 * Builds a popup that pages through the decoration icons of one house. Create lays out the parts,
 * InjectPopup supplies the services, and TrySetDisplayType or TrySetHouseData then chooses the
 * house. The choice goes to the paginated content, which asks the house adapter for a list, cuts
 * it into pages and hands each page its share for a fixed set of icon tiles. An empty or missing
 * list makes the Try methods return false and leaves the earlier pages in place. A finished house
 * move asks the UI system to show the popup for the current house.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Localisation;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Rendering;
using Dwellara.Engine.UI;
using Dwellara.Engine.UI.Events;
using Dwellara.Game.GameData;
using Dwellara.Game.Hub;
using Dwellara.Home.Decorations;
using Dwellara.Screens.RoomEditor;
using Dwellara.UI;
using Dwellara.UI.Frame;
using Dwellara.UI.Framework;
using Dwellara.UI.Look;

namespace Dwellara.Screens.Houses;

/// <summary>
/// The decorations one house makes available, as swipe-paged icons. From the house menu it shows the next house's;
/// right after a move it shows the new house's, with the shop clerk announcing them and a button to the furniture shop.
/// </summary>
public sealed class NewDecorationPopup : DwellaraPopup, INewDecorationContent
{
    public const string ObjectName = UiNames.NewDecorationPopup;
    public const string ClerkLineKey = "CLERK_NEW_DECO_AVAILABLE";
    public const string ClerkId = "CLERK";
    public const string TitleKey = "UI_NEW_DECORATION_TITLE";
    public static readonly Vector2 BodySize = new(900f, 1100f);

    /// <summary>
    /// These parts are filled in by Create; they are nullable, so the code below skips a missing
    /// one, except for the paginated content, which the TrySet methods demand through Required.
    /// </summary>
    public NewDecorationPaginatedContent? _paginatedContent;
    public RectTransform? _bottomContent;
    public DwellaraButtonBase? _goToShopButton;
    public DwellaraButtonBase? _closeButton;
    public DwellaraButtonBase? _previousPageButton;
    public DwellaraButtonBase? _nextPageButton;
    public Text? _titleLabel;
    public RectTransform? _holder;

    private GameplaySystem? _gameplaySystem;
    private DwellaraUISystem? _uiSystem;
    private ILocalization? _localization;
    /// <summary>
    /// Pairs the content's Initialize with its Dispose, so that neither runs twice in a row.
    /// </summary>
    private bool _contentInitialized;

    public NewDecorationPopup() => CanBeClosedManually = true;

    [Inject]
    public void InjectPopup(GameplaySystem? gameplaySystem = null, DwellaraUISystem? uiSystem = null, ILocalization? localization = null)
    {
        // Injection may run again with another system, so the handler leaves the old one before
        // the field is overwritten; otherwise the popup would stay subscribed to a system it can
        // no longer reach.
        if (_gameplaySystem is not null)
            _gameplaySystem.HouseMoveFinished -= OnHouseMoveFinished;
        _gameplaySystem = gameplaySystem;
        _uiSystem = uiSystem;
        _localization = localization;
        if (_gameplaySystem is not null)
            _gameplaySystem.HouseMoveFinished += OnHouseMoveFinished;
    }

    public eNewDecorationDisplayType DisplayType { get; private set; }

    /// <summary>
    /// Reads the bottom area's own active flag, so it can be true while the popup itself is hidden.
    /// </summary>
    public bool IsShopButtonShown => _bottomContent is { } bottom && bottom.gameObject.activeSelf;

    /// <summary>The number of decorations on each page, in page order.</summary>
    public IReadOnlyList<int> PageCounts()
    {
        var counts = new List<int>();
        foreach (var page in _paginatedContent?.PageList ?? Array.Empty<NewDecorationPageWidget>())
            counts.Add(page.ActiveCount);
        return counts;
    }

    /// <summary>The decorations on the pages, in order.</summary>
    public IReadOnlyList<string> DecorationIds()
    {
        var ids = new List<string>();
        foreach (var page in _paginatedContent?.PageList ?? Array.Empty<NewDecorationPageWidget>())
        {
            // Stops at ActiveCount because a page's Initialize does not touch the decoration of a
            // tile it hides, so later tiles have nothing valid to report.
            for (var i = 0; i < page.ActiveCount; i++)
                ids.Add(page._widgets[i].Decoration?.id ?? "");
        }
        return ids;
    }

    /// <summary>
    /// Builds the whole hierarchy in code and wires the fields. Listeners are not attached here but
    /// in SubscribeToEventsInternal, and the services come from InjectPopup.
    /// </summary>
    public static NewDecorationPopup Create(Transform uiRoot)
    {
        var popup = FramePopups.Create<NewDecorationPopup>(uiRoot, ObjectName, BodySize);
        var body = FramePopups.Body(popup);
        // The holder is kept because PreShow needs it to fit the body to the screen.
        popup._holder = ScreenFit.Hold(popup.transform, body, ObjectName + ".Place", Vector2.Zero, BodySize);
        popup._titleLabel = UiFactory.Label(UiFactory.Anchored(body, UiNames.NewDecorationPopupTitle, new Vector2(0.5f, 1f), new Vector2(0f, -90f),
            new Vector2(BodySize.X - 60f, 100f)), "New decorations", UiTheme.TitleSize, UiTheme.Ink);

        var area = UiFactory.Anchored(body, UiNames.NewDecorationPopupPages, new Vector2(0.5f, 0.5f), new Vector2(0f, 100f), NewDecorationPageWidget.Size);
        // Pages stand side by side in a row that outgrows this area, so the mask clips those
        // outside the one-page window.
        area.gameObject.AddComponent<RectMask2D>();
        // Alpha 0 keeps the image invisible while still giving the area a graphic of its own for
        // pointer hits.
        area.gameObject.AddComponent<Image>().color = new Color(1f, 1f, 1f, 0f);
        var templates = UiFactory.Anchored(popup.transform, ObjectName + ".Templates", new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.One);
        // The inactive parent keeps the page template built below it from being drawn.
        templates.gameObject.SetActive(false);
        var content = area.gameObject.AddComponent<NewDecorationPaginatedContent>();
        content._scrollRect = area;
        var row = UiFactory.Anchored(area, ObjectName + ".PageRow", new Vector2(0f, 0.5f), Vector2.Zero, NewDecorationPageWidget.Size);
        // With the pivot on the left edge, the row starts at the left of the visible area, which
        // matches the left-based page offsets set in SetPaginatedContent.
        row.pivot = new Vector2(0f, 0.5f);
        content._pageContainer = row;
        content._pageTemplate = NewDecorationPageWidget.Create(templates, ObjectName + ".Page");
        content._pagination = UiFactory.PageDots(body, ObjectName + ".Dots", templates, new Vector2(0.5f, 0.5f), new Vector2(0f, -205f),
            new Vector2(500f, 28f), 24f, showIfSinglePage: false);
        popup._paginatedContent = content;
        popup._previousPageButton = Small(body, ObjectName + ".PreviousPage", "<", new Vector2(-380f, 100f), new Vector2(90f, 120f));
        popup._nextPageButton = Small(body, ObjectName + ".NextPage", ">", new Vector2(380f, 100f), new Vector2(90f, 120f));

        // The shop button has a container of its own, so TrySetDisplayType can hide it while the
        // close button, a direct child of the body, stays.
        var bottom = UiFactory.Anchored(body, ObjectName + ".Bottom", new Vector2(0.5f, 0f), new Vector2(0f, 235f), new Vector2(BodySize.X, 120f));
        popup._bottomContent = bottom;
        popup._goToShopButton = UiFactory.Button<DwellaraButtonBase>(UiFactory.Anchored(bottom, UiNames.NewDecorationPopupGoToShop, new Vector2(0.5f, 0.5f),
            Vector2.Zero, new Vector2(480f, UiTheme.ButtonHeight)), "Go to the shop", UiTheme.Positive, UiTheme.OnAccent, UiTheme.HeadingSize);
        popup._closeButton = UiFactory.Button<DwellaraButtonBase>(UiFactory.Anchored(body, UiNames.NewDecorationPopupClose, new Vector2(0.5f, 0f),
            new Vector2(0f, 110f), new Vector2(380f, UiTheme.ButtonHeight)), "Close", UiTheme.InkSoft, UiTheme.OnAccent, UiTheme.HeadingSize);
        return popup;
    }

    private static DwellaraButtonBase Small(RectTransform body, string name, string caption, Vector2 at, Vector2 size) =>
        UiFactory.Button<DwellaraButtonBase>(UiFactory.Anchored(body, name, new Vector2(0.5f, 0.5f), at, size), caption, UiTheme.InkSoft, UiTheme.OnAccent,
            UiTheme.HeadingSize);

    protected override void InitializeInternal()
    {
        base.InitializeInternal();
        // The flag keeps a repeated initialization from setting up the same content again.
        if (_paginatedContent is { } content && !_contentInitialized)
        {
            content.Initialize(GetComponent<GraphicRaycaster>(), null);
            _contentInitialized = true;
        }
    }

    protected override void DisposeInternal()
    {
        base.DisposeInternal();
        if (_contentInitialized)
            _paginatedContent?.Dispose();
        // Clearing the flag lets a later InitializeInternal set the content up once more.
        _contentInitialized = false;
    }

    protected override void SubscribeToEventsInternal()
    {
        base.SubscribeToEventsInternal();
        _paginatedContent?.SubscribeToEvents();
        _goToShopButton?.onClick.AddListener(OnGoToShopButtonClick);
        _closeButton?.onClick.AddListener(OnCloseButtonClicked);
        _previousPageButton?.onClick.AddListener(OnPreviousPage);
        _nextPageButton?.onClick.AddListener(OnNextPage);
    }

    /// <summary>
    /// Mirrors SubscribeToEventsInternal line for line; a listener added there must be removed
    /// here, or a second subscription would make one click run it twice.
    /// </summary>
    protected override void UnSubscribeToEventsInternal()
    {
        base.UnSubscribeToEventsInternal();
        _paginatedContent?.UnsubscribeToEvents();
        _goToShopButton?.onClick.RemoveListener(OnGoToShopButtonClick);
        _closeButton?.onClick.RemoveListener(OnCloseButtonClicked);
        _previousPageButton?.onClick.RemoveListener(OnPreviousPage);
        _nextPageButton?.onClick.RemoveListener(OnNextPage);
    }

    protected override void PreShow()
    {
        base.PreShow();
        // Fitting happens at each showing instead of in Create, so it works with the popup's size
        // at that moment.
        if (_holder is not null)
            ScreenFit.Fit((RectTransform)transform, _holder, BodySize, Vector2.Zero);
        // A missing localization or an empty translation leaves the label as it is, which at first
        // is the English text from Create.
        var title = _localization?.Get(TitleKey) ?? "";
        if (_titleLabel is not null && title.Length > 0)
            _titleLabel.text = title;
    }

    private void OnPreviousPage() => _paginatedContent?.MoveLeft();

    private void OnNextPage() => _paginatedContent?.MoveRight();

    /// <summary>
    /// The case guards do the work: they fill the pages, and only a true result enters the case. If
    /// CURRENT_HOUSE has no decorations, its guard is false, the other case does not match, and
    /// default returns false with DisplayType, the button and the pages unchanged. Throws if the
    /// paginated content is missing.
    /// </summary>
    public bool TrySetDisplayType(eNewDecorationDisplayType displayType)
    {
        var content = Required(_paginatedContent);
        switch (displayType)
        {
            case eNewDecorationDisplayType.CURRENT_HOUSE when content.TrySetCurrentHousePaginatedContent():
                DisplayType = displayType;
                // Runs only once the pages are filled, so the clerk does not announce an empty
                // popup.
                ShowClerkDialog();
                _bottomContent?.gameObject.SetActive(true);
                return true;
            case eNewDecorationDisplayType.NEXT_HOUSE when content.TrySetNextHousePaginatedContent():
                DisplayType = displayType;
                _bottomContent?.gameObject.SetActive(false);
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Changes the pages only; DisplayType and the shop button keep what the last TrySetDisplayType
    /// gave them.
    /// </summary>
    public bool TrySetHouseData(string houseId) => Required(_paginatedContent).TrySetHousePaginatedContent(houseId);

    public void ShowClerkDialog() =>
        _uiSystem?.ShowDialog(new TextData("DIALOG", ClerkLineKey, "", eTextSpeed.NORMAL), new CharacterData(ClerkId, eExpression.MOUTH_CLOSED),
            new BackgroundData(backgroundVisible: true, blockUI: true), OnEndDialogShown);

    /// <summary>
    /// Handed to ShowDialog as its callback, so the popup that opened the clerk's dialog also takes
    /// it down.
    /// </summary>
    private void OnEndDialogShown() => _uiSystem?.HideDialog(null);

    public void OnGoToShopButtonClick() => _gameplaySystem?.TravelToShop();

    // After a move, the decorations the new house makes available.
    private void OnHouseMoveFinished() => _uiSystem?.ShowNewDecorationPopup(eNewDecorationDisplayType.CURRENT_HOUSE);

    protected override void OnDestroy()
    {
        // The gameplay system can outlive the popup, and its event would go on calling a destroyed
        // object without this.
        if (_gameplaySystem is not null)
            _gameplaySystem.HouseMoveFinished -= OnHouseMoveFinished;
        base.OnDestroy();
    }

    /// <summary>
    /// Turns a missing part into an error that names the popup object and the part's type, instead
    /// of a bare null reference.
    /// </summary>
    private T Required<T>(T? part) where T : class =>
        part ?? throw new InvalidOperationException($"The new decoration popup '{name}' is missing a {typeof(T).Name}.");
}

/// <summary>The popup's pages of decoration icons, filled from one house's decorations.</summary>
public sealed class NewDecorationPaginatedContent : PaginatedContent<NewDecorationPageWidget>
{
    /// <summary>
    /// Stays null until injected; the calls below then yield a null list, which
    /// TrySetPaginatedContent answers with false.
    /// </summary>
    private HouseUIAdapter? _adapter;

    [Inject]
    public void InjectAdapter(HouseUIAdapter? adapter = null) => _adapter = adapter;

    public bool TrySetCurrentHousePaginatedContent() => TrySetPaginatedContent(_adapter?.GetUnlockedDecorationFromCurrentHouse());

    public bool TrySetNextHousePaginatedContent() => TrySetPaginatedContent(_adapter?.GetUnlockedDecorationFromNextHouse());

    public bool TrySetHousePaginatedContent(string houseId) => TrySetPaginatedContent(_adapter?.GetUnlockedDecorationFromHouse(houseId));

    public bool TrySetPaginatedContent(List<DecorationStaticModel>? decorations)
    {
        // The pattern rejects null and empty lists alike, before any existing page is cleared.
        if (decorations is not { Count: > 0 })
            return false;
        SetPaginatedContent(decorations);
        return true;
    }

    /// <summary>Pages of the page template's size, the last one with what is left.</summary>
    public void SetPaginatedContent(List<DecorationStaticModel> decorations)
    {
        // Must come before the loop, since each page's position is worked out from the number of
        // pages in the list.
        ClearPageList();
        // The loop removes items as it goes, so it works on a copy and the caller's list stays
        // whole.
        var left = new List<DecorationStaticModel>(decorations);
        // The lower bound of 1 guarantees progress: with a size of 0 the loop would remove nothing
        // and never end. Without a template, each page gets one decoration.
        var size = Math.Max(1, PageTemplate?.MaxWidgets ?? 1);
        while (left.Count > 0)
        {
            var page = SpawnPage();
            var rect = (RectTransform)page.transform;
            rect.anchorMin = rect.anchorMax = new Vector2(0f, 0.5f);
            rect.pivot = new Vector2(0f, 0.5f);
            // The count includes the page just spawned, so the first page sits at 0, the second at
            // 640 and the third at 1280.
            rect.anchoredPosition = new Vector2((PageList.Count - 1) * NewDecorationPageWidget.Size.X, 0f);
            // With 9 decorations and a size of 4, the pages get 4, 4 and 1. With exactly 8, the
            // second round finds 4 left, takes them all and breaks, so no empty page follows.
            if (size >= left.Count)
            {
                page.Initialize(left);
                break;
            }
            page.Initialize(left.GetRange(0, size));
            left.RemoveRange(0, size);
        }
        // Comes last, so the pagination sees the full set of pages.
        RefreshPagination();
    }
}

/// <summary>One page of up to four decoration icons in a square; the icons past the page's decorations are hidden.</summary>
public sealed class NewDecorationPageWidget : Behaviour
{
    public const int Columns = 2;
    public const int Rows = 2;
    public static readonly Vector2 Size = new(640f, 560f);

    public NewDecorationWidget[] _widgets = Array.Empty<NewDecorationWidget>();
    private int _activeCount;

    /// <summary>
    /// Sets how many decorations SetPaginatedContent puts on a page; for a page built by Create it
    /// is 4.
    /// </summary>
    public int MaxWidgets => _widgets.Length;

    public int ActiveCount => _activeCount;

    public static NewDecorationPageWidget Create(RectTransform parent, string name)
    {
        var rect = UiFactory.Anchored(parent, name, new Vector2(0f, 0.5f), Vector2.Zero, Size);
        var page = rect.gameObject.AddComponent<NewDecorationPageWidget>();
        page._widgets = new NewDecorationWidget[Columns * Rows];
        for (var i = 0; i < page._widgets.Length; i++)
        {
            // Centres the grid on the page, filling it row by row from the top left. The column
            // gives x = -150 or 150, and the integer division i / Columns gives the row, so y =
            // 135 or -135. Tile 3 lands at (150, -135).
            var x = (i % Columns - (Columns - 1) / 2f) * 300f;
            var y = ((Rows - 1) / 2f - i / Columns) * 270f;
            page._widgets[i] = NewDecorationWidget.Create(rect, name + ".Decoration" + i.ToString(CultureInfo.InvariantCulture), new Vector2(x, y));
        }
        return page;
    }

    public void Initialize(IReadOnlyList<DecorationStaticModel> decorations)
    {
        // Decorations beyond the number of tiles are dropped silently, so the caller has to cut
        // the list to size first.
        _activeCount = Math.Min(decorations.Count, _widgets.Length);
        for (var i = 0; i < _widgets.Length; i++)
        {
            if (i < _activeCount)
                _widgets[i].Initialize(decorations[i]);
            // Sets both states, so a tile hidden by an earlier call comes back when needed. With 3
            // decorations, tiles 0 to 2 show and tile 3 is hidden.
            _widgets[i].gameObject.SetActive(i < _activeCount);
        }
    }
}

/// <summary>One decoration's icon on a tile.</summary>
public sealed class NewDecorationWidget : Behaviour
{
    public Image? _decorationIcon;

    private DecorationStaticModel? _decoration;

    public DecorationStaticModel? Decoration => _decoration;

    public Sprite? IconSprite => _decorationIcon?.sprite;

    public static NewDecorationWidget Create(RectTransform parent, string name, Vector2 at)
    {
        var rect = UiFactory.Anchored(parent, name, new Vector2(0.5f, 0.5f), at, new Vector2(250f, 250f));
        UiFactory.Panel(rect, UiTheme.PaperShade);
        var widget = rect.gameObject.AddComponent<NewDecorationWidget>();
        // A 200 icon centred on the 250 tile leaves a border of 25 on each side.
        var icon = UiFactory.Anchored(rect, name + ".Icon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 200f));
        widget._decorationIcon = icon.gameObject.AddComponent<Image>();
        widget._decorationIcon.preserveAspect = true;
        // The icon takes no pointer hits, so they pass to what lies behind it.
        widget._decorationIcon.raycastTarget = false;
        return widget;
    }

    public void Initialize(DecorationStaticModel decoration)
    {
        // A null decoration throws before the assignment, so the tile keeps its earlier decoration
        // and icon.
        _decoration = decoration ?? throw new ArgumentNullException(nameof(decoration));
        if (_decorationIcon is not null)
            _decorationIcon.sprite = RoomEditorIcons.DecorationIcon(decoration);
    }
}
