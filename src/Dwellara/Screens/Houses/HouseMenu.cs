/*
 * Builds the house list screen in code and fills it from pooled rows whenever it is shown. Create
 * makes the object tree, InitializeInternal the two pools; PreShow loads the rows while the list
 * is invisible, PostShow scrolls and fades it in, and PostHide gives the rows back. The child
 * order of the list container carries the meaning: LoadHouseScroll sets it, LayoutList turns it
 * into positions, and NewHouseAvailableAnimation finds its targets by counting from the top. A
 * press on a row's buy button comes back through OnBuyButtonClicked to the gameplay system.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Tweening;
using Dwellara.Engine.UI;
using Dwellara.Game.Hub;
using Dwellara.Game.Save;
using Dwellara.Home.Houses;
using Dwellara.Kernel.Utils;
using Dwellara.UI;
using Dwellara.UI.Frame;
using Dwellara.UI.Framework;
using Dwellara.UI.Look;
using Dwellara.UI.Widgets;

namespace Dwellara.Screens.Houses;

/// <summary>
/// The houses of the career area as a path that climbs the screen: the houses owned at the bottom, the next one (for
/// sale or locked) above them, and a hidden house on top. The house for sale is bought from its row; when a new house
/// has just become available, the path to it lights up and the list scrolls up to it.
/// </summary>
public sealed class HouseMenu : DwellaraMenu
{
    public const int PoolSize = 3;
    public const float ListFadeSeconds = 0.15f;
    public const float CtaWaitSeconds = 0.5f;
    /// <summary>
    /// Counted from the end of the wait, not from the start: the scroll begins at 0.5 + 1 = 1.5 s
    /// and, lasting 1.5 s, ends at 3 s.
    /// </summary>
    public const float CtaScrollDelaySeconds = 1f;
    public const float CtaScrollSeconds = 1.5f;
    public const float BottomDecorationHeight = 120f;
    public const string TitleText = "Houses";
    public const string CloseText = "Close";

    public ScrollRect? _scrollRect;
    public CanvasGroup? _scrollGroup;
    public RectTransform? _housesContainer;
    public RectTransform? _bottomListDecoration;
    public HouseWidget? _houseWidgetTemplate;
    public HousePathWidget? _housePathTemplate;
    public RectTransform? _poolContainer;
    public RectTransform? _viewport;
    public DwellaraButtonBase? _closeButton;

    private IContainer? _container;
    private HouseSystem? _houseSystem;
    private GameplaySystem? _gameplaySystem;
    private HouseUIAdapter? _adapter;
    private SlotSystem? _slotSystem;
    private InternalPool<HouseWidget>? _houseWidgetPool;
    private InternalPool<HousePathWidget>? _housePathWidgetPool;
    /// <summary>
    /// The rows and paths now out of their pools. ClearWidgets gives back just what these two
    /// collections hold, so whatever LoadHouseScroll spawns has to be added here.
    /// </summary>
    private Dictionary<string, HouseWidget> _houseWidgets = new();
    private List<HousePathWidget> _housePathWidgets = new();
    /// <summary>
    /// The reference stays after the animation has ended, which is why IsCtaAnimationPlaying asks
    /// the sequence itself instead of testing for null.
    /// </summary>
    private Sequence? _ctaSequence;

    [Inject]
    public void InjectHouses(IContainer container, HouseSystem? houseSystem = null, GameplaySystem? gameplaySystem = null,
        HouseUIAdapter? adapter = null, SlotSystem? slotSystem = null)
    {
        // Without the container InitializeInternal throws, and without the house system
        // LoadHouseScroll does. The other three may be missing: then the path past the current
        // house stays dark, a buy press does nothing and the new-house animation is not played.
        _container = container;
        _houseSystem = houseSystem;
        _gameplaySystem = gameplaySystem;
        _adapter = adapter;
        _slotSystem = slotSystem;
    }

    /// <summary>The rows by house id; the hidden one under "HIDE".</summary>
    public IReadOnlyDictionary<string, HouseWidget> HouseWidgets => _houseWidgets;

    /// <summary>The paths in the order they were made: the first leads from the first house.</summary>
    public IReadOnlyList<HousePathWidget> HousePathWidgets => _housePathWidgets;

    public bool IsCtaAnimationPlaying => _ctaSequence is { IsActive: true };

    /// <summary>The list's children from top to bottom: house ids, "HIDE", "PATH" and "BOTTOM".</summary>
    public IReadOnlyList<string> ListOrder()
    {
        var order = new List<string>();
        var container = Required(_housesContainer);
        for (var i = 0; i < container.childCount; i++)
        {
            var child = container.GetChild(i);
            if (!child.gameObject.activeSelf)
                continue;
            // A row without a model is reported as the hidden house, since LoadHouseScroll
            // initializes that one with null.
            if (child.GetComponent<HouseWidget>() is { } row)
                order.Add(row.StaticModel?.id ?? HouseWidget.HideKey);
            else if (child.GetComponent<HousePathWidget>() is not null)
                order.Add("PATH");
            else if (child == _bottomListDecoration)
                order.Add("BOTTOM");
        }
        return order;
    }

    public float VerticalScroll => _scrollRect?.verticalNormalizedPosition ?? 0f;

    public float ListAlpha => _scrollGroup?.alpha ?? 0f;

    public static HouseMenu Create(Transform uiRoot)
    {
        var menu = UiFactory.MenuRoot<HouseMenu>(uiRoot, UiNames.HouseMenu);
        var root = (RectTransform)menu.transform;
        var content = UiFactory.Stretch(root, UiNames.HouseMenuContent);
        menu._content = content.gameObject.AddComponent<CanvasGroup>();
        menu._content.alpha = 0f;
        var title = UiFactory.Anchored(content, UiNames.HouseMenuTitle, new Vector2(0.5f, 1f), new Vector2(0f, -230f), new Vector2(900f, 100f));
        UiFactory.Label(title, TitleText, UiTheme.TitleSize, UiTheme.OnAccent);

        // The canvas keeps the portrait height in a landscape window, only wider: one layout serves both.
        var viewport = UiFactory.Rect(content, UiNames.HouseMenuScroll, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        // Leaves 290 at the top for the title, which is centred 230 down and 100 high and so ends
        // at 280, and 170 at the bottom for the close button.
        viewport.offsetMin = new Vector2(20f, 170f);
        viewport.offsetMax = new Vector2(-20f, -290f);
        viewport.gameObject.AddComponent<RectMask2D>();
        // Fully transparent, but still a graphic that pointer input can hit, so a drag that starts
        // between two rows also reaches the scroll rect.
        viewport.gameObject.AddComponent<Image>().color = new Color(1f, 1f, 1f, 0f);
        menu._viewport = viewport;
        menu._scrollGroup = viewport.gameObject.AddComponent<CanvasGroup>();
        var list = UiFactory.Rect(viewport, UiNames.HouseMenuList, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(HouseWidget.Size.X, 0f));
        // With the pivot on the top edge the list grows downwards when LayoutList sets its height,
        // and the offsets of its children count from the top.
        list.pivot = new Vector2(0.5f, 1f);
        menu._housesContainer = list;
        var scroll = viewport.gameObject.AddComponent<ScrollRect>();
        scroll.viewport = viewport;
        scroll.content = list;
        scroll.horizontal = false;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        scroll.scrollSensitivity = 60f;
        menu._scrollRect = scroll;
        // The ground the first house stands on.
        var bottom = UiFactory.Anchored(list, UiNames.HouseMenu + ".Ground", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(HouseWidget.Size.X, BottomDecorationHeight));
        bottom.pivot = new Vector2(0.5f, 1f);
        var ground = UiFactory.Anchored(bottom, UiNames.HouseMenu + ".GroundStrip", new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(HouseWidget.Size.X, 40f));
        UiFactory.Panel(ground, Dwellara.Home.World.HomePalette.Grass);
        menu._bottomListDecoration = bottom;

        var close = UiFactory.Anchored(content, UiNames.HouseMenuClose, new Vector2(0.5f, 0f), new Vector2(0f, 85f), new Vector2(400f, UiTheme.ButtonHeight));
        menu._closeButton = UiFactory.Button<DwellaraButtonBase>(close, CloseText, UiTheme.InkSoft, UiTheme.OnAccent, UiTheme.HeadingSize);

        var templates = UiFactory.Stretch(root, UiNames.HouseMenu + ".Templates");
        menu._houseWidgetTemplate = HouseWidget.CreateTemplate(templates, UiNames.HouseMenu + ".HouseTemplate");
        menu._housePathTemplate = HousePathWidget.CreateTemplate(templates, UiNames.HouseMenu + ".PathTemplate");
        // The inactive parent keeps the templates off the screen; their copies appear once they
        // are moved under the active list. The pool container below works the same way.
        templates.gameObject.SetActive(false);
        var pools = UiFactory.Stretch(root, UiNames.HouseMenu + ".Pools");
        pools.gameObject.SetActive(false);
        menu._poolContainer = pools;
        return menu;
    }

    protected override void InitializeInternal()
    {
        base.InitializeInternal();
        var container = _container ?? throw new InvalidOperationException($"The house menu '{name}' has no injection container for its pools.");
        // The pools are made once and kept if initialization runs again, while the two collections
        // start anew. The injected container goes to the pools because the rows need their own
        // injected systems.
        _houseWidgetPool ??= new InternalPool<HouseWidget>(Required(_houseWidgetTemplate), Required(_poolContainer), PoolSize, container);
        _housePathWidgetPool ??= new InternalPool<HousePathWidget>(Required(_housePathTemplate), Required(_poolContainer), PoolSize, container);
        _houseWidgets = new Dictionary<string, HouseWidget>();
        _housePathWidgets = new List<HousePathWidget>();
    }

    protected override void SubscribeToEventsInternal()
    {
        base.SubscribeToEventsInternal();
        _closeButton?.onClick.AddListener(OnCloseButtonClicked);
    }

    protected override void UnSubscribeToEventsInternal()
    {
        base.UnSubscribeToEventsInternal();
        _closeButton?.onClick.RemoveListener(OnCloseButtonClicked);
    }

    protected override Sequence ShowInternal(bool wasTransitioning) =>
        DwellaraUIAnimations.ShowMenu(_content, _background, wasTransitioning, BackgroundController.eWaveType.GENERAL_COLOR,
            BackgroundParallax.eParallaxType.NONE, BackgroundController.eBackgroundType.DEFAULT);

    protected override Sequence ShowFromStackInternal(bool wasTransitioning, bool isTop) =>
        DwellaraUIAnimations.ShowMenuFromStack(_content, _background, wasTransitioning, isTop, BackgroundController.eWaveType.GENERAL_COLOR,
            BackgroundParallax.eParallaxType.NONE, BackgroundController.eBackgroundType.DEFAULT);

    protected override void PreShow()
    {
        base.PreShow();
        // Loaded before the list can be seen: the rows start at the top of the scroll, and alpha 0
        // hides that until PostShow has centred the current house.
        LoadHouseScroll();
        if (_scrollGroup is not null)
            _scrollGroup.alpha = 0f;
    }

    protected override void PostShow()
    {
        base.PostShow();
        var houses = Required(_houseSystem);
        // Starts from the current house before the fade, so that the animation below has somewhere
        // to scroll from when a new house has just become available.
        CenterOn(houses.LocalId);
        _scrollGroup?.DOFade(1f, ListFadeSeconds);
        // Three cases: a pending announcement animates from the current house up to the next; an
        // unlocked next house without one is centred at once; otherwise the view rests on the
        // current house.
        if (_slotSystem?.SlotPersistentModel is { houseCTA: true })
            NewHouseAvailableAnimation();
        else if (_adapter?.IsNextHouseUnlocked() ?? false)
            CenterOn(houses.GetNextHouseId());
        else
            CenterOn(houses.LocalId);
        // Has to come after houseCTA is read above, because it ends the announcement that the flag
        // stands for.
        _adapter?.DisableCTA();
    }

    protected override void PostHide()
    {
        base.PostHide();
        // Finished before the rows go back to their pools, so the sequence no longer drives dots
        // or a scroll position that belong to a cleared list.
        _ctaSequence?.Complete();
        ClearWidgets();
    }

    protected override void TickInternal(float deltaTime)
    {
        base.TickInternal(deltaTime);
        // Nothing reached from Refresh may rebuild the list, because adding rows to the dictionary
        // during this loop makes the enumeration throw.
        foreach (var widget in _houseWidgets.Values)
            widget.Refresh();
    }

    /// <summary>
    /// Only passes the request on; the list is not rebuilt here, and within this class
    /// LoadHouseScroll runs from PreShow.
    /// </summary>
    public void OnBuyButtonClicked() => _gameplaySystem?.BuyNewHouse();

    /// <summary>Rebuilds the list bottom up: each house with the path above it, ending one house past the current one, the hidden house on top.</summary>
    public void LoadHouseScroll()
    {
        // Returns the rows of an earlier load first, so calling this twice does not stack two
        // lists in the container.
        ClearWidgets();
        var houses = Required(_houseSystem);
        var area = houses.AreaHouses;
        var current = houses.CurrentHouseIndex;
        var canBuy = _adapter?.CanBuyNextHouse() ?? false;
        var container = Required(_housesContainer);
        for (var i = 0; i < area.Count; i++)
        {
            var widget = Required(_houseWidgetPool).Spawn();
            widget.transform.SetParent(container, false);
            // Each new child goes to the top, so the loop runs from the first house upwards and
            // path i ends up above house i. Two houses give, from the top: hidden, path 1, house
            // 1, path 0, house 0, ground.
            widget.transform.SetAsFirstSibling();
            widget.Rename(UiNames.HouseMenuEntry + area[i]);
            widget.Initialize(houses.GetHouseStaticModel(area[i]), i);
            widget.SubscribeToEvents(OnBuyButtonClicked);
            _houseWidgets[area[i]] = widget;
            var path = Required(_housePathWidgetPool).Spawn();
            path.transform.SetParent(container, false);
            path.transform.SetAsFirstSibling();
            // With the current house at index 1 and the next one buyable, paths 0 and 1 are lit
            // and path 2 is dark; if it cannot be bought yet, only path 0 is lit.
            path.SetPathCompleted(i < current || (i == current && canBuy));
            _housePathWidgets.Add(path);
            // Tested after the row is added, so the house following the current one is still
            // shown: with the current house at index 1 the loop stops after index 2. If the
            // current house is the area's last, the loop simply runs out.
            if (i > 0 && area[i - 1] == houses.LocalId)
                break;
        }
        var hidden = Required(_houseWidgetPool).Spawn();
        hidden.transform.SetParent(container, false);
        hidden.transform.SetAsFirstSibling();
        hidden.Rename(UiNames.HouseMenuEntry + HouseWidget.HideKey);
        // The count is taken before the hidden row is stored, so it equals the number of house
        // rows: three houses give index 3. The row needs no buy action, as it shows no buttons.
        hidden.Initialize(null, _houseWidgets.Count);
        _houseWidgets[HouseWidget.HideKey] = hidden;
        // Every insertion above went to the top, but the pools may leave any order behind, so the
        // ground is put last explicitly before positions are worked out.
        Required(_bottomListDecoration).SetAsLastSibling();
        LayoutList();
    }

    /// <summary>Every row and path back to its pool.</summary>
    public void ClearWidgets()
    {
        foreach (var widget in _houseWidgets.Values)
            _houseWidgetPool?.Despawn(widget);
        foreach (var path in _housePathWidgets)
            _housePathWidgetPool?.Despawn(path);
        _houseWidgets.Clear();
        _housePathWidgets.Clear();
    }

    /// <summary>Lights the path to the house that just became available, then scrolls up to it.</summary>
    public void NewHouseAvailableAnimation()
    {
        var container = Required(_housesContainer);
        HouseWidget? entry = null;
        HousePathWidget? path = null;
        int entries = 0, paths = 0;
        for (var i = 0; i < container.childCount; i++)
        {
            var child = container.GetChild(i);
            if (!child.gameObject.activeSelf)
                continue;
            // From the top the first row is the hidden house and the second the next house, so
            // counting to two finds the scroll target. The counter moves only on active children
            // that are rows.
            if (child.GetComponent<HouseWidget>() is { } row && ++entries == 2)
                entry = row;
            // The first path from the top leads on to the hidden house; the second joins the
            // current house to the next one and is the one to light.
            if (child.GetComponent<HousePathWidget>() is { } p && ++paths == 2)
                path = p;
        }
        if (entry is null || path is null || _scrollRect is not { } scroll)
            return;
        // The target position depends on the sizes LayoutList has set, so the layout is brought up
        // to date before measuring.
        Canvas.ForceUpdateCanvases();
        var target = UIExtensions.GetScrollToCenterPos(scroll, (RectTransform)entry.transform);
        _ctaSequence?.Complete();
        var sequence = Tweens.Sequence();
        sequence.AppendInterval(CtaWaitSeconds);
        sequence.Append(path.AnimatePath());
        // Placed at an absolute time instead of appended, so the scroll begins at 1.5 s however
        // long the dots take; four dots of 0.05 s are done at about 0.7 s.
        sequence.Insert(CtaWaitSeconds + CtaScrollDelaySeconds,
            Tweens.To(() => scroll.verticalNormalizedPosition, v => scroll.verticalNormalizedPosition = v, target, CtaScrollSeconds));
        _ctaSequence = sequence;
    }

    private void CenterOn(string houseId)
    {
        // An id without a row leaves the scroll where it is.
        if (_scrollRect is null || !_houseWidgets.TryGetValue(houseId, out var widget))
            return;
        Canvas.ForceUpdateCanvases();
        UIExtensions.ScrollToCenter(_scrollRect, (RectTransform)widget.transform);
    }

    // Rows and paths stacked top down in child order; the list is as tall as they are.
    private void LayoutList()
    {
        var container = Required(_housesContainer);
        var y = 0f;
        for (var i = 0; i < container.childCount; i++)
        {
            var child = (RectTransform)container.GetChild(i);
            if (!child.gameObject.activeSelf)
                continue;
            // With both anchors on one point, sizeDelta.Y is the child's real height and can be
            // summed. Two houses, their two paths, the hidden row and the ground make 3 × 480 + 2
            // × 150 + 120 = 1860.
            child.anchorMin = child.anchorMax = new Vector2(0.5f, 1f);
            child.pivot = new Vector2(0.5f, 1f);
            child.anchoredPosition = new Vector2(0f, -y);
            y += child.sizeDelta.Y;
        }
        container.sizeDelta = new Vector2(HouseWidget.Size.X, y);
        container.anchoredPosition = Vector2.Zero;
    }

    private T Required<T>(T? part) where T : class =>
        part ?? throw new InvalidOperationException($"The house menu '{name}' is missing a {typeof(T).Name}.");
}
