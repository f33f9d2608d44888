/*
 * Builds and runs two panels of the room editor: the paged storage list and the panel for the
 * selected piece. The list needs a fixed order of calls: Create builds the objects, Inject hands
 * over the container, Initialize makes the page pool from it, and then ShowParts can fill the
 * pages. Each page passes its slice of decorations to its buttons, and a tap travels back through
 * callbacks to the grid, which asks the RoomEditorSystem for the change. Buttons keep a copy of
 * the storage flag, so they need a refresh after the model changes. The placement panel sends its
 * buttons straight to the same system.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Rendering;
using Dwellara.Engine.UI.Events;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Tweening;
using Dwellara.Engine.UI;
using Dwellara.Kernel.Utils;
using Dwellara.UI.Widgets;
using Dwellara.Game.GameData;
using Dwellara.Home.Decorations;
using Dwellara.Home.RoomEditor;
using Dwellara.Home.World;
using Dwellara.UI.Framework;
using Dwellara.UI.Look;
using Dwellara.UI;

namespace Dwellara.Screens.RoomEditor;

/// <summary>
/// The storage list: the shown decorations with the stored ones first, cut into pages of the page's button count, laid
/// side by side on a row behind a mask. A swipe or an arrow snaps the row one page in 0.3 s (moves asked for meanwhile
/// are ignored) and moves the page dots. A stored piece's button takes it out into the room; a placed piece's
/// button sends it back to storage; a floor or wall covering's button puts it on the room.
/// </summary>
public sealed class RoomEditorGridContent : Behaviour, HorizontalSwipeHelper.IEventsListener
{
    public const string ObjectName = RoomEditorMenu.ObjectName + ".Grid";
    public const int Columns = 4;
    public const int Rows = 2;
    public const float SnapDuration = 0.3f;
    public const float DotDuration = 0.2f;
    /// <summary>
    /// Each cell counts a button plus one gap, so a page is 4 * (200 + 20) = 880 wide and 2 * (190
    /// + 20) = 420 high. The mask, the page row and the page itself share this size, which keeps a
    /// neighbouring page out of view.
    /// </summary>
    public static readonly Vector2 PageSize = new(Columns * (RoomEditorContentPageWidget.ButtonWidth + RoomEditorContentPageWidget.Gap),
        Rows * (RoomEditorContentPageWidget.ButtonHeight + RoomEditorContentPageWidget.Gap));

    public RectTransform? _scrollRect;
    public RectTransform? _blockContent;
    /// <summary>
    /// Source for the pool and also the measure for the list: its button count sets how many pieces
    /// fit a page and its rect gives the distance between pages.
    /// </summary>
    public RoomEditorContentPageWidget? _pageTemplate;
    public PaginationWidget? _pagination;
    public DwellaraButtonBase? _previousPageButton;
    public DwellaraButtonBase? _nextPageButton;

    private RoomEditorSystem? _roomEditor;
    private IContainer? _container;
    private InternalPool<RoomEditorContentPageWidget>? _partBlockPool;
    /// <summary>
    /// The caller's own list, not a copy, so RefreshContent sees whatever was added to it or
    /// removed from it since ShowParts.
    /// </summary>
    private List<DecorationDynamicModel>? _decoList;
    private readonly List<DecorationDynamicModel> _sortedList = new();
    /// <summary>
    /// Pages in use, where the index is the position in the row: page k sits at k times the page
    /// width. SetBlocks adds and removes at the end only, so this holds without moving pages that
    /// stay.
    /// </summary>
    private readonly List<RoomEditorContentPageWidget> _partBlocks = new();
    private HorizontalSwipeHelper? _swipeHelper;
    /// <summary>
    /// True from the start of a snap until its completion callback; SetNewIndex drops requests in
    /// that time and does not queue them.
    /// </summary>
    private bool _moveLocked;
    /// <summary>
    /// Index of the page in view or, during a snap, of the page being moved to.
    /// </summary>
    private int _pageIndex;

    private Dwellara.Engine.Localisation.ILocalization? _localization;

    /// <param name="localization">Gives the pieces their names, as the shop shows them.</param>
    public void Inject(RoomEditorSystem? roomEditor, IContainer? container, Dwellara.Engine.Localisation.ILocalization? localization = null)
    {
        _roomEditor = roomEditor;
        _container = container;
        _localization = localization;
    }

    /// <summary>Swipes that start on the list turn its pages; the pages and dots come from pools.</summary>
    public void Initialize(BaseRaycaster? raycaster, Camera? uiCamera)
    {
        // A second call keeps the existing helper with its first raycaster and camera; new ones
        // take effect only after Dispose has cleared it.
        _swipeHelper ??= new HorizontalSwipeHelper(raycaster, uiCamera, _scrollRect ?? (RectTransform)transform);
        _swipeHelper.Initialize(this);
        // The container comes from Inject, so calling Initialize first ends here with an
        // exception.
        var container = _container ?? throw new InvalidOperationException("The storage list has no injection container.");
        _partBlockPool ??= new InternalPool<RoomEditorContentPageWidget>(_pageTemplate!, _blockContent!, 2, container);
        _pagination?.Initialize(container);
    }

    public void Dispose()
    {
        _swipeHelper?.Dispose();
        _swipeHelper = null;
        // The pages must go back while the pool still exists; with the pool already null,
        // ClearBlockList would only forget them.
        ClearBlockList();
        _partBlockPool?.Dispose();
        _partBlockPool = null;
        _pagination?.Dispose();
    }

    public void OnSwipeStart() { }

    public void OnSwipe(float deltaX) { }

    /// <summary>
    /// Dragging to the right pulls the earlier page into view, so the swipe's direction is the
    /// opposite of the index's.
    /// </summary>
    public void OnSwipeRightEnd() => MoveLeft();

    public void OnSwipeLeftEnd() => MoveRight();

    public int PageCount => _partBlocks.Count;

    public int PageIndex => _pageIndex;

    public bool IsMoveLocked => _moveLocked;

    /// <summary>The shown list in its grid order.</summary>
    public IReadOnlyList<DecorationDynamicModel> SortedList => _sortedList;

    public IReadOnlyList<RoomEditorContentPageWidget> Pages => _partBlocks;

    /// <summary>The page in view.</summary>
    public RoomEditorContentPageWidget? CurrentPageWidget => _partBlocks.Count == 0 ? null : _partBlocks[_pageIndex];

    /// <summary>
    /// Empty both when no page exists and when the one page of an empty list is in view, so callers
    /// need no null check.
    /// </summary>
    public IReadOnlyList<DecorationDynamicModel> CurrentPage => CurrentPageWidget?.Decorations ?? Array.Empty<DecorationDynamicModel>();

    /// <summary>
    /// Builds the objects without data or services; the returned grid still needs Inject,
    /// Initialize and ShowParts before it shows anything.
    /// </summary>
    public static RoomEditorGridContent Create(RectTransform parent, RectTransform templates)
    {
        var rect = UiFactory.Anchored(parent, ObjectName, new Vector2(0.5f, 0f), new Vector2(0f, 250f), new Vector2(1080f, 480f));
        var grid = rect.gameObject.AddComponent<RoomEditorGridContent>();
        var viewport = UiFactory.Anchored(rect, ObjectName + ".Pages", new Vector2(0.5f, 0.5f), new Vector2(0f, 20f), PageSize);
        // The mask sits on the still viewport and the row moves beneath it; on the row itself it
        // would travel along with the pages.
        viewport.gameObject.AddComponent<RectMask2D>();
        // The swipe area is the whole 1080 by 480 panel, wider than the 880 by 420 viewport, so a
        // swipe may also begin beside the pages.
        grid._scrollRect = rect;
        grid._blockContent = UiFactory.Anchored(viewport, ObjectName + ".PageRow", new Vector2(0.5f, 0.5f), Vector2.Zero, PageSize);
        grid._pageTemplate = RoomEditorContentPageWidget.Create(templates, Columns, Rows);
        grid._previousPageButton = Arrow(rect, ObjectName + ".PreviousPage", "<", -1);
        grid._nextPageButton = Arrow(rect, ObjectName + ".NextPage", ">", 1);
        grid._pagination = Dots(rect, ObjectName + ".Dots", templates);
        return grid;
    }

    /// <summary>
    /// The side is -1 or 1 and puts the centre at -490 or 490. With a width of 80 the arrow covers
    /// 450 to 530, just outside the mask's edge at 440 and inside the panel's at 540.
    /// </summary>
    private static DwellaraButtonBase Arrow(RectTransform parent, string name, string caption, int side) =>
        UiFactory.Button<DwellaraButtonBase>(UiFactory.Anchored(parent, name, new Vector2(0.5f, 0.5f), new Vector2(side * 490f, 20f),
            new Vector2(80f, 200f)), caption, UiTheme.InkSoft, UiTheme.OnAccent, UiTheme.HeadingSize);

    private static PaginationWidget Dots(RectTransform parent, string name, RectTransform templates) =>
        UiFactory.PageDots(parent, name, templates, new Vector2(0.5f, 0f), new Vector2(0f, 4f), new Vector2(600f, 28f), 24f, showIfSinglePage: false);

    public void SubscribeToEvents()
    {
        // The helper exists only between Initialize and Dispose; outside that span this call wires
        // just the arrows.
        _swipeHelper?.SubscribeToEvents();
        _previousPageButton?.onClick.AddListener(MoveLeft);
        _nextPageButton?.onClick.AddListener(MoveRight);
    }

    /// <summary>
    /// Mirrors SubscribeToEvents with the same method names; a listener added there needs its
    /// removal here.
    /// </summary>
    public void UnsubscribeToEvents()
    {
        _swipeHelper?.UnsubscribeToEvents();
        _previousPageButton?.onClick.RemoveListener(MoveLeft);
        _nextPageButton?.onClick.RemoveListener(MoveRight);
    }

    public void ShowParts(List<DecorationDynamicModel> decoList)
    {
        ArgumentNullException.ThrowIfNull(decoList);
        // Kept so that RefreshContent can run this method again without the caller.
        _decoList = decoList;
        RefreshSortedList();
        // SetBlocks empties the list it is given, so it gets a copy; passing the field itself
        // would leave SortedList empty.
        SetBlocks(new List<DecorationDynamicModel>(_sortedList));
        // The dots must match the new page count before ResetPosition turns on the first one and
        // sets the arrows from that count.
        _pagination?.Resize(_partBlocks.Count);
        ResetPosition();
        // ResetPosition has just killed any running snap, so the lock is freed here instead of
        // waiting for that snap's completion callback.
        _moveLocked = false;
    }

    /// <summary>Rebuilds the pages from the list last shown, so pieces stored or placed meanwhile change group, from page one.</summary>
    public void RefreshContent()
    {
        if (_decoList is not null)
            ShowParts(_decoList);
        foreach (var page in _partBlocks)
            page.RefreshData();
    }

    /// <summary>
    /// Returns the pages to the pool but leaves the page index as it was; CurrentPageWidget checks
    /// for an empty list first, so the old index is not used.
    /// </summary>
    public void ClearBlockList()
    {
        foreach (var page in _partBlocks)
            _partBlockPool?.Despawn(page);
        _partBlocks.Clear();
    }

    /// <summary>The row back at its start, the first dot on, at once.</summary>
    public void ResetPosition()
    {
        if (_blockContent is not null)
        {
            // A snap still running would go on writing the position and pull the row away from its
            // start.
            _blockContent.DOKill();
            _blockContent.anchoredPosition = new Vector2(0f, _blockContent.anchoredPosition.Y);
        }
        _pageIndex = 0;
        // A duration of zero switches the dot without the fade that a page turn uses.
        _pagination?.ChangeActiveNode(0, 0f);
        RefreshArrows();
    }

    /// <summary>Stored pieces first, then placed ones, each group in the order of the shown list.</summary>
    private void RefreshSortedList()
    {
        _sortedList.Clear();
        // Works on a copy, so the caller's list keeps its own order.
        _sortedList.AddRange(_decoList!);
        var i = 0;
        // Counts the original entries, so each is looked at once and the placed ones moved to the
        // end are not met again. With A and C placed and B and D stored, A B C D becomes B C D A,
        // then B D A C, and the loop stops after its fourth step.
        var left = _sortedList.Count;
        while (left-- > 0)
        {
            var decoration = _sortedList[i];
            if (decoration.InStorage)
            {
                // The index moves on only past a stored piece; after a removal the next entry has
                // already slid into this place.
                i++;
                continue;
            }
            _sortedList.RemoveAt(i);
            _sortedList.Add(decoration);
        }
    }

    /// <summary>
    /// Pages of the page's size laid side by side; an empty list gives one empty page. The pages already in the row
    /// are filled again in place, only the missing ones come from the pool and the extra ones go back to it.
    /// </summary>
    private void SetBlocks(List<DecorationDynamicModel> partsLeft)
    {
        var pool = _partBlockPool ?? throw new InvalidOperationException("The storage list is not initialised.");
        // Must be above zero, or the start would not advance while pieces remain; the template
        // made by Create gives 8.
        var size = _pageTemplate?.MaxWidgets ?? Columns * Rows;
        var width = PageWidth();
        var used = 0;
        var start = 0;
        // The end is tested after a page is filled, which is how an empty list still gets one
        // page. With 19 pieces and 8 buttons the pages take 8, 8 and 3, and the loop ends when
        // start reaches 19.
        while (true)
        {
            RoomEditorContentPageWidget page;
            if (used < _partBlocks.Count)
            {
                // A reused page is already parented and in its place, because its index in the row
                // has not changed.
                page = _partBlocks[used];
            }
            else
            {
                page = pool.Spawn();
                // Keeping the local values instead of the world position lets the page take its
                // place relative to the row, wherever the row is at that moment.
                page.transform.SetParent(_blockContent, worldPositionStays: false);
                page.transform.SetAsLastSibling();
                ((RectTransform)page.transform).anchoredPosition = new Vector2(width * used, 0f);
                _partBlocks.Add(page);
            }
            used++;
            var count = Math.Min(size, partsLeft.Count - start);
            // GetRange makes a new list for the page, so clearing partsLeft below does not empty
            // what the page holds.
            page.Initialize(partsLeft.GetRange(start, count), OnCustomPartClick, OnCustomPartRemoveClick);
            start += count;
            if (start >= partsLeft.Count)
                break;
        }
        // Going from the last page down means each removal takes the end of the list and shifts no
        // index still to be visited.
        for (var i = _partBlocks.Count - 1; i >= used; i--)
        {
            pool.Despawn(_partBlocks[i]);
            _partBlocks.RemoveAt(i);
        }
        partsLeft.Clear();
    }

    public void MoveLeft() => SetNewIndex(_pageIndex - 1);

    public void MoveRight() => SetNewIndex(_pageIndex + 1);

    /// <summary>Snaps to the page (clamped) unless a snap is running; a move that stays on the page unlocks at once.</summary>
    public void SetNewIndex(int newIndex)
    {
        // A request during a snap is dropped, so quick taps on an arrow move one page, not
        // several.
        if (_moveLocked)
            return;
        _moveLocked = true;
        // On the last of three pages, moving right asks for 3 and gets 2, which equals the current
        // index and ends below without a snap. The inner Max keeps the upper bound at 0 when there
        // are no pages, since Clamp throws if the upper bound is below the lower.
        newIndex = Math.Clamp(newIndex, 0, Math.Max(0, _partBlocks.Count - 1));
        if (newIndex == _pageIndex || _blockContent is null)
        {
            _moveLocked = false;
            return;
        }
        // Set before the row arrives, so PageIndex, the dots and the arrows already show the
        // destination during the snap.
        _pageIndex = newIndex;
        // Pending layout is applied first, because the target below is worked out from the
        // template's current rect.
        Canvas.ForceUpdateCanvases();
        // The row moves left by whole pages: with a width of 880, page 2 lies at -1760. Naming the
        // row as the target lets DOKill in ResetPosition find this tween.
        _blockContent.DOAnchorPosX(-PageWidth() * newIndex, SnapDuration).SetTarget(_blockContent).OnComplete(() => _moveLocked = false);
        _pagination?.ChangeActiveNode(newIndex, DotDuration);
        RefreshArrows();
    }

    /// <summary>
    /// Reads the page count and the index, so it must run after both are up to date. A single page
    /// hides both arrows; with more, the arrow that has nowhere to go stays visible but cannot be
    /// pressed.
    /// </summary>
    private void RefreshArrows()
    {
        _previousPageButton?.gameObject.SetActive(_partBlocks.Count > 1);
        _nextPageButton?.gameObject.SetActive(_partBlocks.Count > 1);
        if (_previousPageButton is not null)
            _previousPageButton.interactable = _pageIndex > 0;
        if (_nextPageButton is not null)
            _nextPageButton.interactable = _pageIndex < _partBlocks.Count - 1;
    }

    private float PageWidth() => _pageTemplate is null ? PageSize.X : ((RectTransform)_pageTemplate.transform).rect.width;

    /// <summary>A stored piece of furniture comes out into the room; a covering goes on the room's floor or walls.</summary>
    public void OnCustomPartClick(DecorationDynamicModel decoration)
    {
        // Only asks the room editor for the change and does not rebuild the list; the pieces
        // change group when ShowParts or RefreshContent next runs.
        ArgumentNullException.ThrowIfNull(decoration);
        switch (decoration.DecorationType)
        {
            case DecorationStaticModel.eDecorationType.FURNITURE:
                _roomEditor?.TryAddDecorationToTempRoom(decoration.DynamicId);
                break;
            case DecorationStaticModel.eDecorationType.FLOOR:
                _roomEditor?.TryReplaceFloor(decoration.DynamicId);
                break;
            case DecorationStaticModel.eDecorationType.WALL:
                _roomEditor?.TryReplaceWalls(decoration.DynamicId);
                break;
        }
    }

    /// <summary>
    /// The page's buttons send only furniture here, but the method is public, so it checks the type
    /// itself and ignores a covering.
    /// </summary>
    public void OnCustomPartRemoveClick(DecorationDynamicModel decoration)
    {
        if (decoration.DecorationType == DecorationStaticModel.eDecorationType.FURNITURE)
            _roomEditor?.TryReturnDecorationToStorage(decoration.DynamicId);
    }
}

/// <summary>One page of the storage list: a fixed grid of buttons, the first ones showing the page's decorations.</summary>
public sealed class RoomEditorContentPageWidget : Behaviour
{
    public const float ButtonWidth = 200f;
    public const float ButtonHeight = 190f;
    public const float Gap = 20f;

    /// <summary>
    /// Row by row from the top left; the length is the page's capacity and does not change with the
    /// number of pieces shown.
    /// </summary>
    public DecorationEditorButtonWidget[] _widgets = Array.Empty<DecorationEditorButtonWidget>();
    private int _activeCount;
    private IReadOnlyList<DecorationDynamicModel> _decorations = Array.Empty<DecorationDynamicModel>();

    public int MaxWidgets => _widgets.Length;

    public int ActiveCount => _activeCount;

    public IReadOnlyList<DecorationDynamicModel> Decorations => _decorations;

    public static RoomEditorContentPageWidget Create(RectTransform parent, int columns, int rows)
    {
        var rect = UiFactory.Anchored(parent, RoomEditorGridContent.ObjectName + ".Page", new Vector2(0.5f, 0.5f), Vector2.Zero, RoomEditorGridContent.PageSize);
        var page = rect.gameObject.AddComponent<RoomEditorContentPageWidget>();
        page._widgets = new DecorationEditorButtonWidget[columns * rows];
        for (var i = 0; i < page._widgets.Length; i++)
        {
            // With four columns and two rows, button 5 is in column 1 of row 1, both counted from
            // 0, and lands at x = (1 - 1.5) * 220 = -110 and y = (0.5 - 1) * 210 = -105. The outer
            // columns at -330 and 330 leave half a gap to the page's edge, so two pages side by
            // side keep the full gap between their buttons.
            var column = i % columns;
            var row = i / columns;
            var x = (column - (columns - 1) / 2f) * (ButtonWidth + Gap);
            var y = ((rows - 1) / 2f - row) * (ButtonHeight + Gap);
            page._widgets[i] = DecorationEditorButtonWidget.Create(rect, RoomEditorMenu.ObjectName + ".Item" + i.ToString(CultureInfo.InvariantCulture),
                new Vector2(x, y), new Vector2(ButtonWidth, ButtonHeight));
        }
        return page;
    }

    public void Initialize(IReadOnlyList<DecorationDynamicModel> decorations, Action<DecorationDynamicModel> onPlace, Action<DecorationDynamicModel> onRemove,
        Dwellara.Engine.Localisation.ILocalization? localization = null)
    {
        // The list is kept as given, not copied, so the caller must leave it unchanged while the
        // page shows it.
        _decorations = decorations ?? throw new ArgumentNullException(nameof(decorations));
        // Pieces beyond the number of buttons get none, though Decorations still lists them; the
        // grid avoids this by cutting slices no longer than MaxWidgets.
        _activeCount = Math.Min(decorations.Count, _widgets.Length);
        // Goes through the spare buttons too, since a page filled again with fewer pieces must
        // release and hide those left from before.
        for (var i = 0; i < _widgets.Length; i++)
        {
            var shown = i < _activeCount;
            if (shown)
                _widgets[i].Initialize(decorations[i], onPlace, onRemove, localization);
            else
                _widgets[i].Dispose();
            if (_widgets[i].gameObject.activeSelf != shown)
                _widgets[i].gameObject.SetActive(shown);
        }
    }

    public void RefreshData()
    {
        // Buttons past the active count hold no decoration, so there is nothing to read for them.
        for (var i = 0; i < _activeCount; i++)
            _widgets[i].RefreshData();
    }
}

/// <summary>
/// A decoration in the storage list: a tile in the colour of what it is, with its name; a placed piece shows its
/// mark and fades to half. A tap places a stored piece and stores a placed one.
/// </summary>
public sealed class DecorationEditorButtonWidget : Behaviour
{
    public const float PlacedAlpha = 0.5f;

    public const string NamePrefix = UiNames.RoomEditorPiecePrefix;

    public DwellaraButtonBase? _button;
    public Image? _decorationIcon;
    public Text? _nameLabel;
    public GameObject? _tickImage;

    private DecorationDynamicModel? _decoration;
    private Action<DecorationDynamicModel>? _onPlaceDeco;
    private Action<DecorationDynamicModel>? _onRemoveDeco;
    /// <summary>
    /// The storage state at the last RefreshData. It decides both the look and what a tap does, so
    /// the two agree even if the model has changed since.
    /// </summary>
    private bool _inStorage;

    public DecorationDynamicModel? Decoration => _decoration;

    public bool InStorage => _inStorage;

    public static DecorationEditorButtonWidget Create(RectTransform parent, string name, Vector2 position, Vector2 size)
    {
        var rect = UiFactory.Anchored(parent, name, new Vector2(0.5f, 0.5f), position, size);
        var widget = rect.gameObject.AddComponent<DecorationEditorButtonWidget>();
        widget._button = UiFactory.Button<DwellaraButtonBase>(rect, "", UiTheme.Paper, UiTheme.Ink);
        var icon = UiFactory.Anchored(rect, name + ".Icon", new Vector2(0.5f, 0.5f), new Vector2(0f, 22f), new Vector2(size.X * 0.55f, size.X * 0.55f));
        widget._decorationIcon = icon.gameObject.AddComponent<Image>();
        widget._decorationIcon.preserveAspect = true;
        // The icon lies over the button and must let taps through to it.
        widget._decorationIcon.raycastTarget = false;
        widget._nameLabel = UiFactory.Label(UiFactory.Anchored(rect, name + ".Name", new Vector2(0.5f, 0f), new Vector2(0f, 34f),
            new Vector2(size.X - 12f, 64f)), "", UiTheme.CaptionSize - 12, UiTheme.Ink);
        var tick = UiFactory.Anchored(rect, name + ".Placed", new Vector2(0.5f, 1f), new Vector2(0f, -28f), new Vector2(size.X - 24f, 44f));
        UiFactory.Panel(tick, UiTheme.Positive);
        UiFactory.Label(UiFactory.Stretch(tick, name + ".PlacedLabel"), "Placed", 26, UiTheme.OnAccent);
        widget._tickImage = tick.gameObject;
        return widget;
    }

    public void Initialize(DecorationDynamicModel decoration, Action<DecorationDynamicModel> onPlace, Action<DecorationDynamicModel> onRemove,
        Dwellara.Engine.Localisation.ILocalization? localization = null)
    {
        _decoration = decoration ?? throw new ArgumentNullException(nameof(decoration));
        _onPlaceDeco = onPlace;
        _onRemoveDeco = onRemove;
        if (_button is not null)
        {
            // The widget is reused for other pieces, so old listeners go first; otherwise one tap
            // could run the action several times. This also removes listeners added from
            // elsewhere.
            _button.onClick.RemoveAllListeners();
            _button.onClick.AddListener(OnButtonClick);
        }
        // Built from the static id, so two copies of the same piece carry the same object name and
        // cannot be told apart by it.
        var objectName = NamePrefix + decoration.StaticId;
        if (gameObject.name != objectName)
            gameObject.name = objectName;
        // The "is var" part always matches and only names the icon, even a null one, so the
        // comparison alone decides whether the sprite is set.
        if (_decorationIcon is not null && RoomEditorIcons.DecorationIcon(decoration) is var icon && !ReferenceEquals(_decorationIcon.sprite, icon))
            _decorationIcon.sprite = icon;
        if (_nameLabel is not null && DisplayName(decoration.StaticId, localization) is var caption && _nameLabel.text != caption)
            _nameLabel.text = caption;
        // Comes after the decoration is stored, because it reads the storage state and the colour
        // from it.
        RefreshData();
    }

    public void RefreshData()
    {
        if (_decoration is null)
            return;
        // Copied once here so that the mark, the icon, the tile and the next tap all go by the
        // same value.
        _inStorage = _decoration.InStorage;
        _tickImage?.SetActive(!_inStorage);
        if (_decorationIcon is not null)
            _decorationIcon.color = new Color(1f, 1f, 1f, _inStorage ? 1f : PlacedAlpha);
        var colour = ColourOf(_decoration);
        // The alpha is set on the tile as well as the icon, so a placed piece fades as a whole.
        _button?.SetEnabledColor(new Color(colour.r, colour.g, colour.b, _inStorage ? 1f : PlacedAlpha));
    }

    /// <summary>A stored piece, or any floor or wall covering, is placed; placed furniture goes back to storage.</summary>
    public void OnButtonClick()
    {
        if (_decoration is null)
            return;
        if (_inStorage || _decoration.DecorationType != DecorationStaticModel.eDecorationType.FURNITURE)
            _onPlaceDeco?.Invoke(_decoration);
        else
            _onRemoveDeco?.Invoke(_decoration);
    }

    /// <summary>
    /// Dropping the decoration is what makes the button inert: OnButtonClick and RefreshData return
    /// at once without one. The widget can be used again through Initialize.
    /// </summary>
    public void Dispose()
    {
        _decoration = null;
        _onPlaceDeco = null;
    }

    /// <summary>A pale tile of the decoration's kind, so the icon reads on it.</summary>
    public static Color ColourOf(DecorationDynamicModel decoration)
    {
        // The first filter type alone sets the colour; a decoration without any passes null to the
        // palette.
        var kind = HomePalette.FurnitureOf(decoration.FilterTypes.Count > 0 ? decoration.FilterTypes[0].ToString() : null);
        // Moves 78 percent of the way to the paper colour: a channel of 0.2 against 1 becomes 0.2
        // + 0.8 * 0.78 = 0.824.
        return Color.Lerp(kind, UiTheme.Paper, 0.78f);
    }

    /// <summary>The piece's name in the game's texts, as the shop shows it; "CHAIR_BASIC" reads "Chair basic" without one.</summary>
    public static string DisplayName(string staticId, Dwellara.Engine.Localisation.ILocalization? localization = null) =>
        localization?.Get(staticId, DecorationStaticModel.TextSheet) is { Length: > 0 } text && text != staticId
            ? text
            : RoomEditorMenu.RoomName(staticId);
}

/// <summary>
/// The selected piece's panel: its set and the set's progress, its status points, the quarter-turn buttons (floor
/// pieces only), store, cancel and done.
/// </summary>
public sealed class RoomEditorPlacementContent : Behaviour
{
    public const string ObjectName = UiNames.RoomEditorPlacement;

    public DwellaraButtonBase? _okButton;
    public DwellaraButtonBase? _closeButton;
    public DwellaraButtonBase? _removeButton;
    public DwellaraButtonBase? _rotateLeftButton;
    public DwellaraButtonBase? _rotateRightButton;
    public Text? _status;
    public Text? _ensembleLabel;

    private RoomEditorSystem? _roomEditor;
    private DecorationSystem? _decorations;
    private Dwellara.Game.Status.StatusSystem? _statusSystem;
    private Dwellara.Engine.Localisation.ILocalization? _localization;

    /// <summary>
    /// Each service may be null: without the room editor the buttons do nothing, without the
    /// decorations the piece's own name is shown, and without the status system the points stay
    /// blank.
    /// </summary>
    public void Inject(RoomEditorSystem? roomEditor, DecorationSystem? decorations, Dwellara.Game.Status.StatusSystem? status,
        Dwellara.Engine.Localisation.ILocalization? localization = null)
    {
        _localization = localization;
        _roomEditor = roomEditor;
        _decorations = decorations;
        _statusSystem = status;
    }

    public static RoomEditorPlacementContent Create(RectTransform panel)
    {
        var rect = UiFactory.Stretch(panel, ObjectName);
        var content = rect.gameObject.AddComponent<RoomEditorPlacementContent>();
        content._ensembleLabel = UiFactory.Label(UiFactory.Anchored(rect, ObjectName + ".Set", new Vector2(0.5f, 1f), new Vector2(0f, -80f),
            new Vector2(1000f, 80f)), "", UiTheme.HeadingSize, UiTheme.Ink);
        content._status = UiFactory.Label(UiFactory.Anchored(rect, ObjectName + ".Status", new Vector2(0.5f, 1f), new Vector2(0f, -170f),
            new Vector2(600f, 70f)), "", UiTheme.BodySize, UiTheme.Positive);
        content._rotateLeftButton = Button(rect, ObjectName + ".RotateLeft", "Turn left", -260f, 330f, UiTheme.Secondary);
        content._rotateRightButton = Button(rect, ObjectName + ".RotateRight", "Turn right", 260f, 330f, UiTheme.Secondary);
        content._removeButton = Button(rect, ObjectName + ".Remove", "Store", -340f, 130f, UiTheme.Warning);
        content._closeButton = Button(rect, ObjectName + ".Cancel", "Cancel", 0f, 130f, UiTheme.InkSoft);
        content._okButton = Button(rect, UiNames.RoomEditorPlacementOk, "OK", 340f, 130f, UiTheme.Positive);
        return content;
    }

    private static DwellaraButtonBase Button(RectTransform parent, string name, string caption, float x, float y, Color colour) =>
        UiFactory.Button<DwellaraButtonBase>(UiFactory.Anchored(parent, name, new Vector2(0.5f, 0f), new Vector2(x, y), new Vector2(300f, UiTheme.ButtonHeight)),
            caption, colour, UiTheme.OnAccent, UiTheme.CaptionSize);

    public void SubscribeToEvents()
    {
        // OK and Cancel share one method, so a change to Unselect affects both buttons.
        _okButton?.onClick.AddListener(Unselect);
        _closeButton?.onClick.AddListener(Unselect);
        _removeButton?.onClick.AddListener(Remove);
        _rotateLeftButton?.onClick.AddListener(RotateLeft);
        _rotateRightButton?.onClick.AddListener(RotateRight);
    }

    public void UnsubscribeToEvents()
    {
        _okButton?.onClick.RemoveListener(Unselect);
        _closeButton?.onClick.RemoveListener(Unselect);
        _removeButton?.onClick.RemoveListener(Remove);
        _rotateLeftButton?.onClick.RemoveListener(RotateLeft);
        _rotateRightButton?.onClick.RemoveListener(RotateRight);
    }

    private void Unselect() => _roomEditor?.UnselectCurrentDecoration();

    private void Remove() => _roomEditor?.ReturnSelectedDecorationToStorage();

    /// <summary>
    /// Degrees per tap; left is the negative quarter turn and right the positive one.
    /// </summary>
    private void RotateLeft() => _roomEditor?.Rotate(-90f);

    private void RotateRight() => _roomEditor?.Rotate(90f);

    /// <summary>
    /// Fills the panel once from the current values, so it has to be called again when the
    /// selection, the set's progress or the points change.
    /// </summary>
    public void SetDecoration(DecorationDynamicModel decoration)
    {
        ArgumentNullException.ThrowIfNull(decoration);
        // A known set gives its name and progress. A set whose name equals its id has no name of
        // its own, so DisplayName looks one up or makes one from the id. Without a known set the
        // label shows the piece's name.
        if (_ensembleLabel is not null)
            _ensembleLabel.text = _decorations is not null && _decorations.TryGetSet(decoration.SetId, out var set)
                ? (set.Name == set.Id ? DecorationEditorButtonWidget.DisplayName(set.Id, _localization) : set.Name) + " " + set.ProgressInText
                : DecorationEditorButtonWidget.DisplayName(decoration.StaticId, _localization);
        // The invariant culture fixes the format whatever the device's language: 1234.5 reads
        // "+1,234.50".
        if (_status is not null)
            _status.text = _statusSystem is null
                ? ""
                : "+" + _statusSystem.GetDecorationStatus(decoration.staticModel).ToString("N2", CultureInfo.InvariantCulture);
        // True unless the element is found and is placed on a wall; "is not" also accepts null, so
        // a missing room editor or element leaves the turn buttons visible.
        var onFloor = _roomEditor?.GetFurnitureEditorElement(_roomEditor.PieceOf(decoration.DynamicId)) is not { Placement: eFurniturePlacement.WALL };
        _rotateLeftButton?.gameObject.SetActive(onFloor);
        _rotateRightButton?.gameObject.SetActive(onFloor);
    }
}
