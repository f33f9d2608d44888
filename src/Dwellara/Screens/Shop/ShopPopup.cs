/*
 * Switches the shop between its gem packs and its offers and keeps the gem count on screen
 * current. InjectShop hands the services to the tabs and pages and must run before
 * InitializeInternal, which builds the two tabs and passes the injected frame to the gems page.
 * SetTab changes the page at once, while a tab press goes through OnTabChosen and a fade; both set
 * _selectedShop, and ShowSelectedPage turns that value into one active page. PreShow refreshes the
 * pages, and the tick keeps the offers and the gem label going.
 */
using System;
using System.Numerics;
using Dwellara.Data.Currency;
using Dwellara.Engine.Globalization;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Localisation;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Tweening;
using Dwellara.Engine.UI;
using Dwellara.Kernel.Utils;
using Dwellara.Screens.Customization;
using Dwellara.UI.Frame;
using Dwellara.UI.Framework;
using Dwellara.UI.Look;

namespace Dwellara.Screens.Shop;

/// <summary>
/// The shop: a tab row of its two pages, the gem packs and the offers, under the player's gems. The frame opens it on a
/// page, shown at once; a tab the player picks fades the page area out and in again.
/// </summary>
public sealed class ShopPopup : DwellaraPopup, IShopScreen
{
    public const string ObjectName = "ShopPopup";
    public const float TabFadeTime = 0.2f;
    public static readonly Vector2 PopupSize = new(1040f, 1560f);

    public TabController? _tabController;
    public CustomizationTabButton? _tabTemplate;
    public ShopGemsContent? _gemsContent;
    public ShopOffersContent? _offersContent;
    public CanvasGroup? _tabContent;
    public Text? _gemsLabel;
    public DwellaraButtonBase? _closeButton;

    private eShopType _selectedShop = eShopType.GEMS;
    /// <summary>
    /// The latest fade, kept so that the next page change can kill it; two fades running together
    /// would both drive the page area's alpha.
    /// </summary>
    private Sequence? _sequence;
    private ICurrencyPremiumResourceProvider? _gems;
    private ICultureProvider? _cultures;
    private string? _lastGems;
    private DwellaraUISystem? _frame;

    public eShopType SelectedShop => _selectedShop;

    public bool IsFading => _sequence is { IsActive: true };

    [Inject]
    public void InjectShop(IContainer container, ISoundService? soundService = null, ILocalization? localization = null, ICultureProvider? cultures = null,
        IShopStore? store = null, ICurrencyPremiumResourceProvider? gems = null, ShopOffersUIAdapter? offers = null, DwellaraUISystem? uiSystem = null)
    {
        _tabController?.InjectDependencies(container, soundService);
        if (_tabTemplate is not null)
            _tabTemplate._localization = localization;
        _gems = gems;
        _cultures = cultures;
        _frame = uiSystem;
        if (_gemsContent is not null)
        {
            _gemsContent._store = store;
            _gemsContent._cultures = cultures;
            foreach (var pack in _gemsContent._gemPacks)
                pack._localization = localization;
        }
        _offersContent?.Inject(offers, localization, cultures);
    }

    protected override void InitializeInternal()
    {
        base.InitializeInternal();
        if (_gemsContent is not null)
            _gemsContent._uiSystem = _frame;
        if (_tabController is { } tabs)
        {
            tabs.Initialize();
            var index = 0;
            foreach (var type in new[] { eShopType.GEMS, eShopType.OFFERS })
            {
                var id = type.ToString();
                var tab = (CustomizationTabButton)tabs.AddTabButton(id, () => OnTabChosen(type));
                tab.gameObject.name = TabName(type);
                tab.SetTabData(id, "UI_SHOP_");
                var rect = (RectTransform)tab.transform;
                // Centres a row of two: the factors are -0.5 and 0.5, so the tabs sit half a step
                // left and right of the middle, a step being tab width plus gap. A third tab would
                // need another offset than 0.5.
                rect.anchoredPosition = new Vector2((index++ - 0.5f) * (rect.sizeDelta.X + CustomizationMenuBase.TabGap), rect.anchoredPosition.Y);
            }
            tabs.SelectTabInstantly(eShopType.GEMS.ToString());
        }
        _gemsContent?.Initialize();
        ShowSelectedPage();
    }

    public static string TabName(eShopType type) => ObjectName + ".Tab." + type;

    /// <summary>Once a career is chosen: the offers' career texts.</summary>
    public void InitializeAfterCareer() => _offersContent?.InitializeAfterCareer();

    public void SetTab(eShopType type)
    {
        // A fade still running would call ShowSelectedPage later and go on changing the alpha, so
        // it ends before the new page is set.
        _sequence?.Kill();
        _sequence = null;
        _tabController?.SelectTabInstantly(type.ToString());
        _selectedShop = type;
        // A killed fade leaves the alpha where it stopped, say 0.4, so full opacity is restored by
        // hand.
        if (_tabContent is not null)
            _tabContent.alpha = 1f;
        ShowSelectedPage();
    }

    private void OnTabChosen(eShopType type)
    {
        // Set before the fade because ShowSelectedPage reads the field when the callback runs, not
        // when it is queued. A second press during the fade kills the first sequence, and the last
        // choice is the one shown.
        _selectedShop = type;
        _sequence?.Kill();
        var content = _tabContent;
        var sequence = Tweens.Sequence().SetId(UIAnimations.TweenId);
        if (content is not null)
            sequence.Append(content.DOFade(0f, TabFadeTime));
        // The pages swap between the two fades, after 0.2 s, when the area is at alpha 0; the
        // whole change takes 0.4 s. Without a page area the sequence holds just this callback.
        sequence.AppendCallback(ShowSelectedPage);
        if (content is not null)
            sequence.Append(content.DOFade(1f, TabFadeTime));
        _sequence = sequence;
    }

    private void ShowSelectedPage()
    {
        var offers = _selectedShop == eShopType.OFFERS;
        _offersContent?.gameObject.SetActive(offers);
        _gemsContent?.gameObject.SetActive(!offers);
    }

    protected override void DisposeInternal()
    {
        base.DisposeInternal();
        _tabController?.ClearAllTabs();
    }

    protected override void SubscribeToEventsInternal()
    {
        base.SubscribeToEventsInternal();
        // Paired with the removal in UnSubscribeToEventsInternal; it has to name the same method
        // there, or the listener would stay on the button.
        _closeButton?.onClick.AddListener(OnCloseButtonClicked);
        _offersContent?.SubscribeToEvents();
    }

    protected override void UnSubscribeToEventsInternal()
    {
        base.UnSubscribeToEventsInternal();
        _closeButton?.onClick.RemoveListener(OnCloseButtonClicked);
        _offersContent?.UnsubscribeToEvents();
    }

    protected override void PreShow()
    {
        base.PreShow();
        _gemsContent?.RefreshPacks();
        _offersContent?.PreShow();
        PrintGems();
    }

    protected override void TickInternal(float deltaTime)
    {
        base.TickInternal(deltaTime);
        _offersContent?.Tick(deltaTime);
        PrintGems();
    }

    private void PrintGems()
    {
        if (_gems is null || _gemsLabel is null)
            return;
        var text = _gems.GetActualAmount().ToDotSeparated("N0", _cultures ?? CultureProvider.EnUs);
        // PrintGems runs on each tick, so the label is written only when the formatted amount
        // differs from the last one. _lastGems starts as null, which lets the first amount
        // through.
        if (text == _lastGems)
            return;
        _lastGems = text;
        _gemsLabel.text = text;
    }
}
