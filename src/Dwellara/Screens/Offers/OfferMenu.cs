/*
 * Builds and runs a store screen for a single product, with subclasses supplying the offer kind,
 * purchase context and look. Build creates the widgets and stores the product id; injection
 * supplies the shop, which answers for price and ownership. Each opening passes through PreShow,
 * which refreshes both before the show animation. A tap on buy hands the shop two callbacks: the
 * first grants the offer and updates the panel, the second hides the top menu.
 */
using System;
using System.Globalization;
using System.Numerics;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Localisation;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Tweening;
using Dwellara.Engine.UI;
using Dwellara.UI.Frame;
using Dwellara.UI.Framework;
using Dwellara.UI.Look;

namespace Dwellara.Screens.Offers;

/// <summary>
/// A screen that sells one permanent boost from the store: its price, a buy button while it is not owned, and a
/// "hired" panel once it is. A delivered purchase grants the boost; the screen closes once the purchase's waiting
/// popup has closed. A failed or cancelled purchase changes nothing here.
/// </summary>
public abstract class OfferMenu : DwellaraMenu
{
    public const float BodyWidth = 960f;
    public const float BodyHeight = 1200f;
    public const float BadgeIconSize = 120f;

    /// <summary>
    /// Used for both the price lookup and the purchase, so the price shown belongs to the product
    /// bought.
    /// </summary>
    public string InAppSKU = "";
    public DwellaraButtonBase? _buyButton;
    public Text? _priceLabel;
    public GameObject? _hiredPanel;
    public DwellaraButtonBase? _closeButton;
    public Text? _titleLabel;
    public Text? _descriptionLabel;

    /// <summary>
    /// May be null: the price then reads "-", the offer counts as not owned and a tap on buy does
    /// nothing.
    /// </summary>
    protected IOfferShop? _shop;
    protected ILocalization? _localization;

    public abstract OfferKind Kind { get; }

    /// <summary>The purchase context the store and analytics see.</summary>
    public abstract string PurchaseContext { get; }

    /// <summary>
    /// Passed to both show animations, so one override changes the look whether the menu opens
    /// afresh or returns from the stack.
    /// </summary>
    protected virtual BackgroundController.eWaveType Wave => BackgroundController.eWaveType.DEFAULT;

    protected virtual BackgroundController.eBackgroundType Picture => BackgroundController.eBackgroundType.DEFAULT;

    /// <summary>Whether a delivered purchase swaps the buy button for the hired panel at once.</summary>
    protected virtual bool ShowsHiredOnPurchase => true;

    /// <summary>
    /// Both parameters are optional, and a missing one clears the field. It must run before the
    /// menu opens for PreShow to read a real price and owner.
    /// </summary>
    [Inject]
    public void InjectOffer(IOfferShop? shop = null, ILocalization? localization = null)
    {
        _shop = shop;
        _localization = localization;
    }

    /// <param name="icon">The shape (<see cref="UiFactory.Icon"/>) the badge shows beside the title.</param>
    protected static T Build<T>(Transform uiRoot, string name, string sku, string title, Color accent, string icon) where T : OfferMenu, new()
    {
        var menu = UiFactory.MenuRoot<T>(uiRoot, name);
        menu.InAppSKU = sku;
        var root = (RectTransform)menu.transform;
        var body = UiFactory.Anchored(root, name + ".Body", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(BodyWidth, BodyHeight));
        UiFactory.Panel(body, UiTheme.Paper);
        menu._content = body.gameObject.AddComponent<CanvasGroup>();
        // The body starts transparent; the show animations receive this group as _content.
        menu._content.alpha = 0f;
        // The -90 offset is half the badge's height of 180, measured from the body's top edge.
        var badge = UiFactory.Anchored(body, name + ".Badge", new Vector2(0.5f, 1f), new Vector2(0f, -90f), new Vector2(BodyWidth, 180f));
        UiFactory.Panel(badge, accent);
        UiFactory.Icon(UiFactory.Anchored(badge, name + ".Icon", new Vector2(0f, 0.5f), new Vector2(BadgeIconSize / 2f + 2f * UiTheme.Spacing, 0f),
            new Vector2(BadgeIconSize, BadgeIconSize)), icon, UiTheme.OnAccent);
        menu._titleLabel = UiFactory.Label(UiFactory.Stretch(badge, name + ".Title"), title, UiTheme.TitleSize, UiTheme.OnAccent);
        // Left empty here; the concrete menu fills it, either right after Build or when it
        // initializes.
        menu._descriptionLabel = Line(body, name + ".Description", 250f, 240f, UiTheme.BodySize, UiTheme.Ink);
        var hired = UiFactory.Anchored(body, name + ".Hired", new Vector2(0.5f, 0.5f), new Vector2(0f, -250f), new Vector2(600f, UiTheme.ButtonHeight));
        UiFactory.Panel(hired, UiTheme.PaperShade);
        UiFactory.Label(UiFactory.Stretch(hired, name + ".HiredLabel"), "Hired!", UiTheme.HeadingSize, UiTheme.Positive);
        menu._hiredPanel = hired.gameObject;
        // The buy button has the same position and size as the hired panel, so only one of them
        // may be active. Both are active after Build, until ShowOwned picks one.
        var buy = UiFactory.Anchored(body, name + ".Buy", new Vector2(0.5f, 0.5f), new Vector2(0f, -250f), new Vector2(600f, UiTheme.ButtonHeight));
        menu._buyButton = UiFactory.Button<DwellaraButtonBase>(buy, "", UiTheme.Positive, UiTheme.OnAccent);
        // The price has its own label over a button built with an empty caption, so a refresh
        // changes just this text.
        menu._priceLabel = UiFactory.Label(UiFactory.Stretch(buy, name + ".Price"), "", UiTheme.HeadingSize, UiTheme.OnAccent);
        var close = UiFactory.Anchored(body, name + ".Close", new Vector2(0.5f, 0f), new Vector2(0f, 110f), new Vector2(400f, UiTheme.ButtonHeight));
        menu._closeButton = UiFactory.Button<DwellaraButtonBase>(close, "Close", UiTheme.InkSoft, UiTheme.OnAccent, UiTheme.HeadingSize);
        return menu;
    }

    /// <summary>
    /// Places a text by its height above the body's centre. Its width is 960 - 80 = 880, narrower
    /// than the body.
    /// </summary>
    protected static Text Line(RectTransform body, string name, float y, float height, int size, Color color) =>
        UiFactory.Label(UiFactory.Anchored(body, name, new Vector2(0.5f, 0.5f), new Vector2(0f, y), new Vector2(BodyWidth - 80f, height)), "", size, color);

    /// <summary>
    /// Sets a first price. Overrides call this base version, and it can run more than once, since a
    /// subclass may repeat it before each opening.
    /// </summary>
    protected override void InitializeInternal()
    {
        if (_priceLabel is not null)
            _priceLabel.text = _shop?.GetInAppPrice(InAppSKU) ?? "-";
    }

    /// <summary>The store's prices can arrive after the start, so the price is read again at each opening.</summary>
    protected override void PreShow()
    {
        if (_priceLabel is not null)
            _priceLabel.text = _shop?.GetInAppPrice(InAppSKU) ?? "-";
        // Ownership is read again at each opening, so an offer granted elsewhere shows as hired.
        // Without a shop the buy button shows.
        ShowOwned(_shop?.Owns(Kind) ?? false);
    }

    private void ShowOwned(bool owned)
    {
        _buyButton?.gameObject.SetActive(!owned);
        _hiredPanel?.SetActive(owned);
    }

    /// <summary>
    /// Named methods are registered rather than lambdas, so the unsubscribe step can remove the
    /// same listeners.
    /// </summary>
    protected override void SubscribeToEventsInternal()
    {
        _buyButton?.onClick.AddListener(OnBuyButtonClicked);
        _closeButton?.onClick.AddListener(OnCloseButtonClicked);
    }

    protected override void UnSubscribeToEventsInternal()
    {
        _buyButton?.onClick.RemoveListener(OnBuyButtonClicked);
        _closeButton?.onClick.RemoveListener(OnCloseButtonClicked);
    }

    /// <summary>
    /// The last callback hides whichever menu is on top, so it has to wait until the waiting popup
    /// has closed; run earlier, it could hide that popup instead of this screen.
    /// </summary>
    public void OnBuyButtonClicked() => _shop?.PurchaseInApp(InAppSKU, PurchaseContext, OnPurchaseSuccess, () => _uiSystem?.HideTopMostMenu());

    /// <summary>
    /// Grants the offer first, then shows it as hired without asking the shop again. If a subclass
    /// turns ShowsHiredOnPurchase off, the panel stays as it was until the next PreShow.
    /// </summary>
    private void OnPurchaseSuccess()
    {
        _shop?.OnPurchased(Kind);
        if (ShowsHiredOnPurchase)
            ShowOwned(true);
    }

    protected override Sequence ShowInternal(bool wasTransitioning) =>
        DwellaraUIAnimations.ShowMenu(_content, _background, wasTransitioning, Wave, BackgroundParallax.eParallaxType.OFFER, Picture);

    /// <summary>
    /// Differs from a fresh opening in also passing isTop, which tells the animation whether this
    /// menu is the top one.
    /// </summary>
    protected override Sequence ShowFromStackInternal(bool wasTransitioning, bool isTop) =>
        DwellaraUIAnimations.ShowMenuFromStack(_content, _background, wasTransitioning, isTop, Wave, BackgroundParallax.eParallaxType.OFFER, Picture);

    protected string Text(string key) => FramePopups.Localize(_localization, key);

    /// <summary>
    /// Fills a localized pattern with values; the mentor screen, for example, passes the pay
    /// multiplier 2 and the career's name.
    /// </summary>
    protected string Format(string key, params object[] values) => ScreenTexts.Format(_localization, key, values);
}
