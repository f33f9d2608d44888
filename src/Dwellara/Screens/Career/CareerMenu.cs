/*
 * Builds and runs the career page: Create assembles the objects, InitializeInternal makes four
 * widget pools, and PreShow adds the level tabs and the first page. DisplayTier rebuilds a page
 * from the adapter's list by returning the old widgets to their pools, spawning new ones and
 * laying them out, and tab taps reach it through ChangeDisplayedLevel's fade. A price button leads
 * to OnUpgradeResearchClick, which swaps a completed skill's widget in place, while a promotion
 * goes through a popup to OnNewJobPopupClosed. The four widget maps must mirror what is on the
 * page, because ClearWidgets returns just what they hold. Create and injection must both precede
 * initialisation, or Required throws.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Dwellara.Data.Statistics;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Tweening;
using Dwellara.Engine.UI;
using Dwellara.Game.Careers;
using Dwellara.Game.Hub;
using Dwellara.Game.Statistics;
using Dwellara.Game.Status;
using Dwellara.Kernel.Utils;
using Dwellara.Screens.Main;
using Dwellara.UI;
using Dwellara.UI.Frame;
using Dwellara.UI.Framework;
using Dwellara.UI.Look;

namespace Dwellara.Screens.Career;

/// <summary>
/// The career: one tab per level of four tiers reached, a page with the skills of the level's tiers up to the shown one
/// (separators between tiers), each as the widget of its kind, and, on the current level, the promotion at its end. A
/// strip of four points shows how far the player has come within the level. Closing it saves the game.
/// </summary>
public sealed class CareerMenu : DwellaraMenu
{
    public const int MAX_TABS = 5;
    /// <summary>
    /// The player's tier index can reach MaxTiers once the last promotion is taken; pages are
    /// clamped to this last real tier.
    /// </summary>
    public const int MaxShownTier = CareerUIAdapter.MaxTiers - 1;
    /// <summary>
    /// Tab ids use the zero-based level, so the first tab is LEVEL_0 although its label reads "- 1
    /// -".
    /// </summary>
    public const string TabPrefix = "LEVEL_";
    public const string MaxSound = "ui_confirm_1";
    public const float PageFadeSeconds = 0.2f;
    public const float PopSeconds = 0.15f;
    public const float MaxedGrowSeconds = 0.3f;
    public const float ItemGap = 16f;
    public const int PoolSize = 2;
    public const string CloseText = "Close";
    public static readonly Vector2 TopBlockSize = new(1000f, 370f);

    public PlayerStatusWidget? _playerStatusWidget;
    public UpgradeResearchWidget? _upgradeTemplate;
    public RectTransform? _upgradeWidgetContainer;
    public GetSpecialResearchWidget? _specialTemplate;
    public RectTransform? _specialWidgetContainer;
    public TierSeparatorWidget? _separatorTemplate;
    public RectTransform? _separatorWidgetContainer;
    public MaxedResearchWidget? _maxedTemplate;
    public RectTransform? _maxedWidgetContainer;
    public TierProgressWidget? _tierProgressWidget;
    public RectTransform? _skillsContainer;
    public CanvasGroup? _skillsCanvasGroup;
    public TabController? _tabController;
    public UpgradeTierWidget? _upgradeTierWidget;
    public JobTabWidget? _currentJobWidget;
    public DwellaraButtonBase? _closeButton;
    public RectTransform? _topBlock;
    public RectTransform? _viewport;
    public ScrollRect? _scroll;

    private GameplaySystem? _gameplaySystem;
    private CareerUIAdapter? _careerAdapter;
    private CareerSystem? _careerSystem;
    private IStatisticsSystem? _statisticsSystem;
    private ISoundService? _soundService;
    private PartyUIAdapter? _partyAdapter;
    private StatusSystem? _statusSystem;

    private InternalPool<ResearchWidget>? _upgradeWidgetPool;
    private InternalPool<ResearchWidget>? _specialWidgetPool;
    private InternalPool<ResearchWidget>? _maxedWidgetPool;
    private InternalPool<TierSeparatorWidget>? _separatorWidgetPool;
    private Dictionary<string, ResearchWidget>? _upgradeWidgets;
    private Dictionary<string, ResearchWidget>? _maxedWidgets;
    private Dictionary<string, ResearchWidget>? _specialWidgets;
    private Dictionary<string, TierSeparatorWidget>? _separatorWidgets;
    /// <summary>
    /// True once the pools and maps exist. ClearWidgets returns early without it, so a menu that
    /// was never opened can still be disposed.
    /// </summary>
    private bool _isInitialized;
    /// <summary>
    /// -1 means no level is shown, so it equals no tab's level and ChangeDisplayedLevel's
    /// same-level test cannot stop the first change.
    /// </summary>
    private int _displayedLevel = -1;
    /// <summary>
    /// Changes only when DisplayTier finishes, so during a tab's fade-out it still names the old
    /// page while _displayedLevel already names the new one.
    /// </summary>
    private int _displayedTier;
    private Color _displayedAreaColor = UiTheme.Secondary;
    /// <summary>
    /// The fade of the whole page. _sequence below holds the pop-in of single items, so each can be
    /// stopped without touching the other.
    /// </summary>
    private Sequence? _changeDisplaySequence;
    private Sequence? _sequence;
    private bool? _landscape;
    /// <summary>
    /// The width FitLayout last used. It matters in landscape only, where the scale depends on it;
    /// in portrait the anchors follow the width by themselves.
    /// </summary>
    private float _laidOutWidth;

    [Inject]
    public void InjectCareerMenu(CareerUIAdapter careerAdapter, GameplaySystem? gameplaySystem = null, CareerSystem? careerSystem = null,
        IStatisticsSystem? statisticsSystem = null, ISoundService? soundService = null, PartyUIAdapter? partyAdapter = null,
        StatusSystem? statusSystem = null)
    {
        _careerAdapter = careerAdapter;
        _gameplaySystem = gameplaySystem;
        _careerSystem = careerSystem;
        _statisticsSystem = statisticsSystem;
        _soundService = soundService;
        _partyAdapter = partyAdapter;
        _statusSystem = statusSystem;
    }

    public int DisplayedLevel => _displayedLevel;

    public int DisplayedTier => _displayedTier;

    /// <summary>
    /// Hands out the live map, which changes as pages are rebuilt, or an empty one before
    /// initialisation. The three properties below work the same way.
    /// </summary>
    public IReadOnlyDictionary<string, ResearchWidget> UpgradeWidgets => _upgradeWidgets ?? new();

    public IReadOnlyDictionary<string, ResearchWidget> SpecialWidgets => _specialWidgets ?? new();

    public IReadOnlyDictionary<string, ResearchWidget> MaxedWidgets => _maxedWidgets ?? new();

    public IReadOnlyDictionary<string, TierSeparatorWidget> Separators => _separatorWidgets ?? new();

    public bool IsPromotionShown => _upgradeTierWidget is { } promotion && promotion.gameObject.activeSelf;

    /// <summary>The page's items in display order: skill ids, separator keys and, last, the promotion as "PROMOTION".</summary>
    public IReadOnlyList<string> PageOrder()
    {
        var order = new List<string>();
        var page = Required(_skillsContainer);
        // Sibling order is display order, since LayoutPage stacks children by index. Inactive
        // children are skipped here as they are there.
        for (var i = 0; i < page.childCount; i++)
        {
            var child = page.GetChild(i);
            if (!child.gameObject.activeSelf)
                continue;
            if (child.GetComponent<ResearchWidget>() is { Skill: { } skill })
                order.Add(skill.StaticId);
            else if (child.GetComponent<TierSeparatorWidget>() is { } separator)
                order.Add(KeyOf(separator));
            else if (child.GetComponent<UpgradeTierWidget>() is not null)
                order.Add("PROMOTION");
        }
        return order;
    }

    private string KeyOf(TierSeparatorWidget separator)
    {
        // Searches the map by reference because a separator does not carry its key. One that is
        // not in the map gives an empty string.
        foreach (var (key, value) in _separatorWidgets ?? new())
        {
            if (ReferenceEquals(value, separator))
                return key;
        }
        return "";
    }

    public static CareerMenu Create(Transform uiRoot)
    {
        var menu = UiFactory.MenuRoot<CareerMenu>(uiRoot, UiNames.CareerMenu);
        var root = (RectTransform)menu.transform;
        var content = UiFactory.Stretch(root, UiNames.CareerMenuContent);
        // The content starts fully transparent, so the menu exists without being seen.
        menu._content = content.gameObject.AddComponent<CanvasGroup>();
        menu._content.alpha = 0f;

        // The anchor is the top edge and the position is the block's centre: -170 - 370 / 2 = -355
        // leaves 170 free above the block.
        var top = UiFactory.Anchored(content, UiNames.CareerMenu + ".Top", new Vector2(0.5f, 1f), new Vector2(0f, -170f - TopBlockSize.Y / 2f), TopBlockSize);
        menu._topBlock = top;
        menu._playerStatusWidget = PlayerStatusWidget.Create(top, UiNames.CareerMenuStatus, new Vector2(0f, 1f), new Vector2(90f, -85f), new Vector2(180f, 150f));
        menu._currentJobWidget = JobTabWidget.Create(top, UiNames.CareerMenuJob, new Vector2(1f, 1f), new Vector2(-400f, -85f), new Vector2(800f, 150f));
        var tabs = UiFactory.Rect(top, UiNames.CareerMenuTabs, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -245f), new Vector2(0f, 130f));
        // The controller's tab template is set further down, once the templates' parent exists; no
        // tab can be added before that.
        var controller = tabs.gameObject.AddComponent<TabController>();
        controller._tabsContainer = tabs;
        menu._tabController = controller;
        menu._tierProgressWidget = TierProgressWidget.Create(top, UiNames.CareerMenuProgress, new Vector2(0.5f, 0f), new Vector2(0f, 30f), new Vector2(700f, 60f));

        var viewport = UiFactory.Rect(content, UiNames.CareerMenuViewport, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        viewport.gameObject.AddComponent<RectMask2D>();
        // A fully transparent image gives the viewport a graphic of its own without drawing over
        // what is behind it.
        viewport.gameObject.AddComponent<Image>().color = new Color(1f, 1f, 1f, 0f);
        menu._viewport = viewport;
        var page = UiFactory.Rect(viewport, UiNames.CareerMenuPage, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(ResearchWidget.Size.X, 0f));
        // With the pivot on the top edge the page grows downwards when LayoutPage sets its height,
        // and its first item stays at the top.
        page.pivot = new Vector2(0.5f, 1f);
        menu._skillsContainer = page;
        menu._skillsCanvasGroup = page.gameObject.AddComponent<CanvasGroup>();
        var scroll = viewport.gameObject.AddComponent<ScrollRect>();
        scroll.viewport = viewport;
        scroll.content = page;
        scroll.horizontal = false;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        scroll.scrollSensitivity = 60f;
        menu._scroll = scroll;
        // The promotion is a permanent child of the page, not a pooled one. DisplayTier only moves
        // it to the end and switches it on or off, so childCount includes it even while it is
        // hidden.
        menu._upgradeTierWidget = UpgradeTierWidget.Create(page, UiNames.CareerMenuPromotion);

        var close = UiFactory.Anchored(content, UiNames.CareerMenuClose, new Vector2(0.5f, 0f), new Vector2(0f, 85f), new Vector2(400f, UiTheme.ButtonHeight));
        menu._closeButton = UiFactory.Button<DwellaraButtonBase>(close, CloseText, UiTheme.InkSoft, UiTheme.OnAccent, UiTheme.HeadingSize);

        // Templates and the pools' waiting rooms stand apart from the page, so cleared widgets leave it.
        var templates = UiFactory.Stretch(root, UiNames.CareerMenuTemplates);
        menu._upgradeTemplate = UpgradeResearchWidget.CreateTemplate(templates, UiNames.CareerMenu + ".UpgradeTemplate");
        menu._specialTemplate = GetSpecialResearchWidget.CreateTemplate(templates, UiNames.CareerMenu + ".SpecialTemplate");
        menu._maxedTemplate = MaxedResearchWidget.CreateTemplate(templates, UiNames.CareerMenu + ".MaxedTemplate");
        menu._separatorTemplate = TierSeparatorWidget.CreateTemplate(templates, UiNames.CareerMenu + ".SeparatorTemplate");
        controller._tabTemplate = TierTabButton.CreateTemplate(templates, UiNames.CareerMenu + ".TabTemplate");
        templates.gameObject.SetActive(false);
        var pools = UiFactory.Stretch(root, UiNames.CareerMenu + ".Pools");
        menu._upgradeWidgetContainer = UiFactory.Stretch(pools, UiNames.CareerMenu + ".UpgradePool");
        menu._specialWidgetContainer = UiFactory.Stretch(pools, UiNames.CareerMenu + ".SpecialPool");
        menu._maxedWidgetContainer = UiFactory.Stretch(pools, UiNames.CareerMenu + ".MaxedPool");
        menu._separatorWidgetContainer = UiFactory.Stretch(pools, UiNames.CareerMenu + ".SeparatorPool");
        pools.gameObject.SetActive(false);
        // Starts in portrait so that _landscape has a value; FitLayout switches to landscape when
        // the menu is shown in a wide window.
        menu.ApplyLayout(false);
        return menu;
    }

    /// <summary>
    /// Portrait: the top block under the header, the page below it, close at the bottom. Landscape: side by side about
    /// the middle, the top block with close under it on the left and the page on the right, at full size while the
    /// window is wide enough for both (else both scaled alike until they fit).
    /// </summary>
    public void ApplyLayout(bool landscape) => ApplyLayout(landscape, ((RectTransform)transform).rect.width);

    private void ApplyLayout(bool landscape, float width)
    {
        _landscape = landscape;
        var top = Required(_topBlock);
        var viewport = Required(_viewport);
        var close = (RectTransform)Required(_closeButton).transform;
        var page = Required(_skillsContainer);
        // Each branch sets the same anchors, positions and scales, so switching orientation leaves
        // nothing over from the other one.
        if (!landscape)
        {
            top.anchorMin = top.anchorMax = new Vector2(0.5f, 1f);
            top.anchoredPosition = new Vector2(0f, -170f - TopBlockSize.Y / 2f);
            top.localScale = Vector3.One;
            viewport.anchorMin = Vector2.Zero;
            viewport.anchorMax = Vector2.One;
            viewport.offsetMin = new Vector2(20f, 170f);
            // The page's top edge lies 20 below the top block: -170 - 370 - 20 = -560 from the top
            // of the content.
            viewport.offsetMax = new Vector2(-20f, -170f - TopBlockSize.Y - 20f);
            close.anchorMin = close.anchorMax = new Vector2(0.5f, 0f);
            close.anchoredPosition = new Vector2(0f, 85f);
            close.localScale = Vector3.One;
            page.localScale = Vector3.One;
            return;
        }
        const float gap = 40f;
        var pageWidth = ResearchWidget.Size.X + gap;
        // Shrinks both columns alike when the window less three gaps is narrower than their sum.
        // With a skill widget 900 wide, for example, pageWidth is 940 and the divisor 1980, so
        // full size needs a width of 2100, and a width of 1500 gives 1380 / 1980, about 0.70. The
        // scale stays between 0.3 and 1.
        var scale = Math.Clamp((width - 3f * gap) / (TopBlockSize.X + pageWidth + gap), 0.3f, 1f);
        // Centre of the left column, measured from the middle of the window. At full size it is
        // -(20 + 500) = -520, so the block's right edge ends 20 left of the middle.
        var left = -(gap / 2f + TopBlockSize.X / 2f) * scale;
        top.anchorMin = top.anchorMax = new Vector2(0.5f, 1f);
        // Half the scaled height is taken off so the top edge stays at 190 whatever the scale; at
        // full size the centre is at -190 - 185 = -375.
        top.anchoredPosition = new Vector2(left, -190f - TopBlockSize.Y * scale / 2f);
        top.localScale = new Vector3(scale, scale, 1f);
        viewport.anchorMin = new Vector2(0.5f, 0f);
        viewport.anchorMax = new Vector2(0.5f, 1f);
        // The viewport itself is not scaled, only the page inside it, so its width has to be
        // multiplied out here to match: it runs from 20 to 20 + pageWidth, both times the scale.
        viewport.offsetMin = new Vector2(gap / 2f * scale, 40f);
        viewport.offsetMax = new Vector2((gap / 2f + pageWidth) * scale, -190f);
        close.anchorMin = close.anchorMax = new Vector2(0.5f, 1f);
        // Close hangs 40 below the scaled top block, in the same column. At full size its top edge
        // is at -190 - 370 - 40 = -600.
        close.anchoredPosition = new Vector2(left, -190f - TopBlockSize.Y * scale - 40f - UiTheme.ButtonHeight * scale / 2f);
        close.localScale = new Vector3(scale, scale, 1f);
        page.localScale = new Vector3(scale, scale, 1f);
    }

    private void FitLayout()
    {
        var rect = ((RectTransform)transform).rect;
        var landscape = UiTheme.IsLandscape(rect);
        // Runs on each tick, so it lays out again only when the orientation changes or, in
        // landscape, the width does. An unset _landscape differs from either value and also forces
        // a layout.
        if (_landscape != landscape || landscape && rect.width != _laidOutWidth)
        {
            _laidOutWidth = rect.width;
            ApplyLayout(landscape, rect.width);
        }
    }

    protected override void InitializeInternal()
    {
        base.InitializeInternal();
        var adapter = Required(_careerAdapter);
        var promotion = Required(_upgradeTierWidget);
        // The promotion is wired before the _isInitialized test, so a repeated initialisation
        // refreshes its adapter and action while the pools are left alone.
        promotion._careerAdapter = adapter;
        promotion.SetAction(OnUpgradeTierButtonClick);
        // Making the maps and pools a second time would lose track of the widgets the first ones
        // hold.
        if (_isInitialized)
            return;
        // The pools are given the adapter's injection container, so without one the menu stops
        // here instead of failing later at a spawn.
        var container = adapter.Container ?? throw new InvalidOperationException($"The career menu '{name}' has no injection container for its pools.");
        _upgradeWidgets = new();
        _maxedWidgets = new();
        _specialWidgets = new();
        _separatorWidgets = new();
        _upgradeWidgetPool = new InternalPool<ResearchWidget>(Required(_upgradeTemplate), Required(_upgradeWidgetContainer), PoolSize, container);
        _specialWidgetPool = new InternalPool<ResearchWidget>(Required(_specialTemplate), Required(_specialWidgetContainer), PoolSize, container);
        _maxedWidgetPool = new InternalPool<ResearchWidget>(Required(_maxedTemplate), Required(_maxedWidgetContainer), PoolSize, container);
        _separatorWidgetPool = new InternalPool<TierSeparatorWidget>(Required(_separatorTemplate), Required(_separatorWidgetContainer), PoolSize, container);
        Required(_tierProgressWidget).Initialize(CareerUIAdapter.NumTiersPerLevel, adapter.CurrentTierToLevelStep());
        Required(_tabController).Initialize();
        _playerStatusWidget?.Initialize();
        _isInitialized = true;
    }

    protected override void SubscribeToEventsInternal()
    {
        _playerStatusWidget?.SubscribeToEvents();
        // The same method is removed again in UnSubscribeToEventsInternal. The two must stay
        // paired, or a reopened menu would close more than once per tap.
        _closeButton?.onClick.AddListener(OnCloseButtonClicked);
    }

    protected override void UnSubscribeToEventsInternal()
    {
        _playerStatusWidget?.UnsubscribeToEvents();
        _closeButton?.onClick.RemoveListener(OnCloseButtonClicked);
    }

    protected override void PreShow()
    {
        FitLayout();
        var adapter = Required(_careerAdapter);
        // Forgets the last visit's page, whose widgets and tabs PostHide has cleared.
        _displayedLevel = -1;
        _displayedTier = 0;
        _playerStatusWidget?.RefreshData();
        // The level index is clamped because it can run past the last tab: with five tabs the
        // highest index is 4.
        var lastTab = Math.Min(adapter.GetCurrentLevelIndex(), MAX_TABS - 1);
        for (var level = 0; level <= lastTab; level++)
            AddNewTab(level);
        Required(_tabController).SelectTabInstantly(TabId(lastTab));
        var tier = Math.Min(adapter.GetCurrentTierIndex(), MaxShownTier);
        // Has to come after the tab selection, as it kills any page fade in progress, and before
        // the job widget below, which takes the area colour set here.
        SetFirstDisplayedSkillArea(tier);
        Required(_tierProgressWidget).RefreshTierSteps(adapter.TierToLevelStep(tier));
        if (_currentJobWidget is { } job)
        {
            job.SetAreaColor(_displayedAreaColor);
            job.RefreshJobData(false);
        }
        // PreHide hides the popularity again under the same condition, so a change to one needs
        // the same change to the other.
        if (_partyAdapter is { IsStylistAvailable: true })
            _uiSystem?.DwellaraHeader?.ShowPopularity();
    }

    private static string TabId(int level) => TabPrefix + level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private TierTabButton AddNewTab(int level)
    {
        var adapter = Required(_careerAdapter);
        var controller = Required(_tabController);
        var id = TabId(level);
        // The lambda captures this call's own level, so each tab opens its own page even though
        // tabs are added in a loop.
        var tab = (TierTabButton)controller.AddTabButton(id, () => ChangeDisplayedLevel(level));
        tab.name = UiNames.CareerMenuTab(id);
        // The new-tab effect is off by default; only OnNewJobPopupClosed plays it, on the tab it
        // has just added.
        tab._fxNewTab?.SetActive(false);
        tab.SetTabData(adapter.GetCareerTierTabSprite(_careerSystem?.AreaId ?? "", level),
            "- " + (level + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + " -");
        // One more tab shifts the centre of the row, so all the tabs are placed again, not just
        // the new one.
        LayoutTabs();
        return tab;
    }

    // The tabs side by side, centred, in level order.
    private void LayoutTabs()
    {
        var controller = Required(_tabController);
        var count = controller.Tabs.Count;
        var index = 0;
        // Walks the levels because the tab dictionary gives no order. The index advances only for
        // tabs that exist, so a missing level leaves no hole in the row.
        for (var level = 0; index < count && level < MAX_TABS; level++)
        {
            if (!controller.Tabs.TryGetValue(TabId(level), out var tab))
                continue;
            var rect = (RectTransform)tab.transform;
            rect.anchorMin = rect.anchorMax = new Vector2(0.5f, 1f);
            // Offsets are centred on zero: three tabs get -1, 0 and 1 times the tab width plus 10,
            // and two get -0.5 and 0.5.
            var x = (index - (count - 1) / 2f) * (TierTabButton.Size.X + 10f);
            rect.anchoredPosition = new Vector2(x, rect.anchoredPosition.Y);
            rect.pivot = new Vector2(0.5f, 1f);
            index++;
        }
    }

    private void SetFirstDisplayedSkillArea(int tier)
    {
        _displayedAreaColor = Required(_careerAdapter).GetCurrentAreaColor() ?? UiTheme.Secondary;
        // Integer division turns a tier into its level: with four tiers to a level, tier 6 belongs
        // to level 6 / 4 = 1.
        _displayedLevel = tier / CareerUIAdapter.NumTiersPerLevel;
        _changeDisplaySequence?.Kill();
        var group = Required(_skillsCanvasGroup);
        // The page is hidden first and filled at once by DisplayTier below, so it is seen only as
        // it fades in. The area colour is set earlier because each spawned widget reads it.
        group.alpha = 0f;
        _changeDisplaySequence = Tweens.Sequence().SetId(UIAnimations.TweenId).Append(group.DOFade(1f, PageFadeSeconds));
        DisplayTier(tier);
    }

    protected override void TickInternal(float deltaTime)
    {
        FitLayout();
        // Goes over the live map, so a widget's Tick must not add skills to it: a dictionary that
        // gains an entry during enumeration throws.
        foreach (var widget in UpgradeWidgets.Values)
            widget.Tick(deltaTime);
        foreach (var widget in SpecialWidgets.Values)
            widget.Tick(deltaTime);
    }

    protected override void PreHide()
    {
        base.PreHide();
        if (_partyAdapter is { IsStylistAvailable: true })
            _uiSystem?.DwellaraHeader?.HidePopularity();
    }

    protected override void PostHide()
    {
        // The widgets and tabs stay until the menu has finished hiding, so it does not empty on
        // screen. PreShow adds the tabs anew, so they must be gone by then.
        ClearWidgets();
        _tabController?.ClearAllTabs();
        _gameplaySystem?.SaveGameData();
    }

    protected override void DisposeInternal()
    {
        _upgradeTierWidget?.Dispose();
        ClearWidgets();
    }

    /// <summary>Builds the page of <paramref name="tier"/>: its level's skills up to it, separators between tiers, the promotion on the current tier.</summary>
    public void DisplayTier(int tier)
    {
        var adapter = Required(_careerAdapter);
        var page = Required(_skillsContainer);
        // Counted before the old page is cleared, so AnimateResearches can tell which positions
        // are new and pop in only those.
        var start = page.childCount;
        // The old widgets must go back first: Spawn overwrites the map entry of a repeated skill,
        // and a widget that lost its entry would not be returned to its pool.
        ClearWidgets();
        TierSeparatorWidget? lastSeparator = null;
        string? lastKey = null;
        var firstToBuy = true;
        // An entry without a skill marks a border between tiers, and its key then names the
        // separator.
        foreach (var (key, skill) in adapter.GetResearchsFromTier(tier))
        {
            if (skill is not null)
            {
                // Every career's page has one first skill to buy under the same name, whatever its research.
                if (LoadWidget(skill) is UpgradeResearchWidget { PriceButton: { } price } && firstToBuy)
                {
                    price.name = UiNames.CareerMenuFirstSkillBuy;
                    firstToBuy = false;
                }
                continue;
            }
            var separator = Required(_separatorWidgetPool).Spawn();
            separator.transform.SetParent(page, false);
            separator.transform.SetAsLastSibling();
            separator.name = UiNames.CareerMenu + "." + key;
            _separatorWidgets![key] = separator;
            lastSeparator = separator;
            lastKey = key;
        }
        // The last separator is taken back, so three border entries leave two lines and a single
        // one leaves none. It also leaves the map, otherwise the next ClearWidgets would despawn
        // it a second time.
        if (lastSeparator is not null && lastKey is not null)
        {
            _separatorWidgets!.Remove(lastKey);
            _separatorWidgetPool!.Despawn(lastSeparator);
        }
        var promotion = Required(_upgradeTierWidget);
        // Pages of earlier tiers get no promotion, nor does the clamped page after the last tier,
        // since the current tier is then beyond the one shown.
        if (tier == adapter.GetCurrentTierIndex() && adapter.GetNextJob() is { } next)
        {
            promotion.transform.SetAsLastSibling();
            promotion.gameObject.SetActive(true);
            promotion.SetJob(next);
            promotion.SetJobData();
            promotion.RefreshWidget();
        }
        else
        {
            promotion.gameObject.SetActive(false);
        }
        // Comes after the promotion is switched on or off, because LayoutPage gives room to active
        // children only.
        LayoutPage();
        // Levels the player has already left appear without the pop-in.
        if (tier / CareerUIAdapter.NumTiersPerLevel >= adapter.GetCurrentLevelIndex())
            AnimateResearches(start);
        _displayedTier = tier;
    }

    // The page's items one under the other from the top; the page grows to hold them.
    private void LayoutPage()
    {
        var page = Required(_skillsContainer);
        var y = 0f;
        for (var i = 0; i < page.childCount; i++)
        {
            var child = (RectTransform)page.GetChild(i);
            if (!child.gameObject.activeSelf)
                continue;
            child.anchorMin = child.anchorMax = new Vector2(0.5f, 1f);
            var height = child.sizeDelta.Y;
            // Items are placed by their centre. Heights of 100 and 60 give -50 and -(116 + 30) =
            // -146, and the page ends 192 high, a trailing gap of 16 included.
            child.anchoredPosition = new Vector2(0f, -y - height / 2f);
            y += height + ItemGap;
        }
        page.sizeDelta = new Vector2(ResearchWidget.Size.X, y);
    }

    /// <summary>The widget of the skill's kind; an unlocking-character skill with no area left for a character is not shown.</summary>
    private ResearchWidget? LoadWidget(ResearchDynamicModel skill)
    {
        var adapter = Required(_careerAdapter);
        ResearchWidget widget;
        // Tested first so that a one-level skill already bought gets the completed widget and not
        // the one with a get button.
        if (skill.Level == skill.MaxLevel)
        {
            widget = Spawn(Required(_maxedWidgetPool), skill, _maxedWidgets!);
        }
        else if (skill.MaxLevel != 1)
        {
            widget = Spawn(Required(_upgradeWidgetPool), skill, _upgradeWidgets!);
            ((UpgradeResearchWidget)widget).SetOnUpgrade(skill.Level < skill.MaxLevel ? OnUpgradeResearchClick : null);
        }
        else
        {
            // The null makes DisplayTier's pattern test fail, so the skill is passed over and
            // leaves no gap on the page.
            if (CareerUIAdapter.IsUnlockCharacterResearch(skill) && !adapter.CanGetNewCharacterResearch())
                return null;
            widget = Spawn(Required(_specialWidgetPool), skill, _specialWidgets!);
            ((GetSpecialResearchWidget)widget).SetOnGet(OnUpgradeResearchClick);
        }
        return widget;
    }

    private ResearchWidget Spawn(InternalPool<ResearchWidget> pool, ResearchDynamicModel skill, Dictionary<string, ResearchWidget> map)
    {
        var widget = pool.Spawn();
        widget.NameAfter(UiNames.CareerMenuSkill(skill.StaticId));
        // A pooled widget may have been returned in the middle of its pop-in, so scale and alpha
        // are reset before it is used again.
        widget.transform.localScale = Vector3.One;
        if (widget.GetComponent<CanvasGroup>() is { } group)
            group.alpha = 1f;
        widget.SetSkill(skill);
        widget.RefreshSkillData(false);
        widget.SetAreaColor(_displayedAreaColor);
        widget.transform.SetParent(Required(_skillsContainer), false);
        // Going last makes the order of spawning the order on the page; a caller that wants
        // another place moves the widget afterwards.
        widget.transform.SetAsLastSibling();
        map[skill.StaticId] = widget;
        return widget;
    }

    public void ClearWidgets()
    {
        if (!_isInitialized)
            return;
        Clear(_upgradeWidgets!, _upgradeWidgetPool!);
        Clear(_maxedWidgets!, _maxedWidgetPool!);
        Clear(_specialWidgets!, _specialWidgetPool!);
        foreach (var separator in _separatorWidgets!.Values)
            _separatorWidgetPool!.Despawn(separator);
        _separatorWidgets.Clear();
    }

    private static void Clear(Dictionary<string, ResearchWidget> map, InternalPool<ResearchWidget> pool)
    {
        foreach (var widget in map.Values)
        {
            // Disposed while it still belongs to the page, then handed back. The map is emptied
            // only after the loop, as removing entries is not needed one by one.
            widget.Dispose();
            pool.Despawn(widget);
        }
        map.Clear();
    }

    /// <summary>A price button's tap: a level bought (money spent by the career), the widget refreshed or replaced by its completed form.</summary>
    public void OnUpgradeResearchClick(string researchId)
    {
        var adapter = Required(_careerAdapter);
        // False means nothing was bought, so nothing on the page is touched.
        if (!adapter.LevelUpResearch(researchId))
            return;
        // A tapped skill sits in one of two maps. If neither has it there is no widget to refresh,
        // and the method ends with the level already bought.
        if (!_upgradeWidgets!.TryGetValue(researchId, out var widget) && !_specialWidgets!.TryGetValue(researchId, out widget))
            return;
        _currentJobWidget?.RefreshJobData(true);
        _statusSystem?.RecalculateStatus();
        widget.RefreshSkillData(true);
        if (widget.Skill is { } skill && skill.Level >= skill.MaxLevel)
        {
            _soundService?.PlaySound(MaxSound);
            // Position and size are read before the spawn, which puts the completed widget at the
            // end of the page; SetSiblingIndex then moves it to the old one's place.
            var index = widget.transform.GetSiblingIndex();
            var oldSize = ((RectTransform)widget.transform).sizeDelta;
            var maxed = (MaxedResearchWidget)Spawn(Required(_maxedWidgetPool), skill, _maxedWidgets!);
            maxed.transform.SetSiblingIndex(index);
            // Only one of the maps holds the skill, and removing an absent key does nothing. The
            // entry has to go along with the despawn, or ClearWidgets would return the same widget
            // twice.
            _upgradeWidgets.Remove(researchId);
            _specialWidgets!.Remove(researchId);
            widget.Dispose();
            (widget is UpgradeResearchWidget ? _upgradeWidgetPool! : _specialWidgetPool!).Despawn(widget);
            var rect = (RectTransform)maxed.transform;
            var own = rect.sizeDelta;
            // The completed widget starts at the size of the one it replaces and grows or shrinks
            // to its own over 0.3 seconds.
            rect.sizeDelta = oldSize;
            rect.DOSizeDelta(own, MaxedGrowSeconds).SetId(UIAnimations.TweenId);
            maxed.PlayAchieved();
            LayoutPage();
        }
        // Reached after any level bought for a shown skill, not just a completed one, so the
        // promotion is brought up to date each time.
        _upgradeTierWidget?.RefreshWidget();
    }

    /// <summary>The promotion: the new-job popup, and when it closes the page grows by the new tier or moves to the new level.</summary>
    public void OnUpgradeTierButtonClick()
    {
        var adapter = Required(_careerAdapter);
        // Read before the unlock, which can move the player to the next level; the popup's
        // callback compares the two.
        var previousLevel = adapter.GetCurrentLevelIndex();
        if (!adapter.TryUnlockNextTier())
            return;
        Required(_uiSystem).ShowNewJobPopup(() => OnNewJobPopupClosed(previousLevel));
        // Counted as soon as the tier is unlocked, without waiting for the popup to close.
        _statisticsSystem?.AddInt(StatisticsConstants.UPGRADED_JOBS, 1);
    }

    private void OnNewJobPopupClosed(int previousLevel)
    {
        var adapter = Required(_careerAdapter);
        var tier = adapter.GetCurrentTierIndex();
        var level = tier / CareerUIAdapter.NumTiersPerLevel;
        _currentJobWidget?.RefreshJobData(false);
        var shown = Math.Min(tier, MaxShownTier);
        // Within a level the page is rebuilt at once, without a fade, and the pop-in adds the new
        // tier's items at its end.
        if (level == previousLevel)
        {
            DisplayTier(shown);
        }
        else
        {
            // Past the last tier there is no further level, so no tab is added for it.
            if (tier < CareerUIAdapter.MaxTiers)
            {
                var tab = AddNewTab(level);
                tab.PlayNewTab();
                Required(_tabController).SelectTabInstantly(TabId(level));
            }
            ChangeDisplayedLevel(Math.Min(level, MAX_TABS - 1));
            // If the last tab's level is already displayed, ChangeDisplayedLevel returns without
            // rebuilding the page, so the promotion has to be hidden here.
            if (tier >= CareerUIAdapter.MaxTiers)
                _upgradeTierWidget?.gameObject.SetActive(false);
        }
        Required(_tierProgressWidget).RefreshTierSteps(adapter.TierToLevelStep(shown));
        adapter.TryAskForTokenAfterUnlockingTier();
    }

    /// <summary>A tab's tap: the page fades out, the level's page is built, and it fades back in.</summary>
    public void ChangeDisplayedLevel(int level)
    {
        if (level == _displayedLevel)
            return;
        var adapter = Required(_careerAdapter);
        _displayedLevel = level;
        // Killing the running fade also drops its pending DisplayTier call, so after quick taps on
        // several tabs only the last level's page is built.
        _changeDisplaySequence?.Kill();
        var tier = adapter.GetActualTierFromLevel(level);
        Required(_tierProgressWidget).Initialize(CareerUIAdapter.NumTiersPerLevel, adapter.TierToLevelStep(tier));
        var group = Required(_skillsCanvasGroup);
        var sequence = Tweens.Sequence().SetId(UIAnimations.TweenId);
        sequence.Append(group.DOFade(0f, PageFadeSeconds));
        // Built between the two fades, while the page is fully transparent, so the swap of widgets
        // is not seen.
        sequence.AppendCallback(() => DisplayTier(tier));
        sequence.Append(group.DOFade(1f, PageFadeSeconds));
        _changeDisplaySequence = sequence;
    }

    // The last items of the page pop in one after another: skills grow tall and fade in, the rest grow wide.
    private void AnimateResearches(int start)
    {
        // Completing the earlier run, not merely stopping it, brings its items to full scale and
        // alpha; otherwise some could stay squashed or invisible.
        _sequence?.Kill(complete: true);
        var page = Required(_skillsContainer);
        var count = page.childCount;
        // Limits a long page to its last seven items: with start 1 and count 12 the difference is
        // -11, start becomes 6 and the loop runs from 5 to 11.
        if (start - count < -7)
            start = count - 6;
        var sequence = Tweens.Sequence().SetId(UIAnimations.TweenId);
        // One is taken off because the old count included the promotion, which now stands at the
        // end. Four skills and the promotion gave 5, so the first new item is at index 4.
        for (var i = Math.Max(start - 1, 0); i < count; i++)
        {
            var child = page.GetChild(i);
            if (!child.gameObject.activeSelf)
                continue;
            if (child.GetComponent<ResearchWidget>() is { } widget)
            {
                child.localScale = new Vector3(1f, 0f, 1f);
                var item = Tweens.Sequence();
                item.Append(child.DOScale(Vector3.One, PopSeconds).SetEase(Ease.OutFlash));
                if (widget.GetComponent<CanvasGroup>() is { } group)
                {
                    group.alpha = 0f;
                    item.Join(group.DOFade(1f, PopSeconds));
                }
                // Each item is appended after the one before, so at 0.15 seconds apiece eight
                // items take 1.2 seconds; only an item's own scale and fade run together.
                sequence.Append(item);
            }
            else
            {
                child.localScale = new Vector3(0f, 1f, 1f);
                sequence.Append(child.DOScale(Vector3.One, PopSeconds).SetEase(Ease.OutFlash));
            }
        }
        _sequence = sequence;
    }

    /// <summary>
    /// Turns a missing part or service into an exception naming the menu. Optional services are
    /// used with ?. instead and are simply skipped when absent.
    /// </summary>
    private T Required<T>(T? part) where T : class =>
        part ?? throw new InvalidOperationException($"The career menu '{name}' was not made by Create or not injected.");
}
