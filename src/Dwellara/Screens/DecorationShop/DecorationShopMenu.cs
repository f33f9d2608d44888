/*
 * Builds and drives the overlay shown over the shop street: a bottom bar with the way home, the
 * offers button and a restock area, plus a row of gacha offer cards. ShopSystem's StreetShown and
 * StreetHidden events open and close it through the UI system, so a press on the home button only
 * starts the travel. While it shows, each tick runs Refresh, which picks between the free restock
 * button and the countdown with its gem price. Two flags are shared along that path: `_restocking`
 * blocks both restock buttons while a gem restock is pending, and `_canShowDialog` lets the clerk
 * announce a due stock once per showing.
 */
using System;
using System.Globalization;
using System.Numerics;
using Dwellara.Engine.Globalization;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Localisation;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Tweening;
using Dwellara.Engine.UI;
using Dwellara.Game.Hub;
using Dwellara.Game.Ports;
using Dwellara.Home.Shop;
using Dwellara.Kernel.Utils;
using Dwellara.Screens.Shop;
using Dwellara.UI;
using Dwellara.UI.Frame;
using Dwellara.UI.Framework;
using Dwellara.UI.Look;

namespace Dwellara.Screens.DecorationShop;

/// <summary>
/// The furniture shop's screen over the street, in the main screen's place while the street shows: the time to the
/// next restock with a gem restock, a free restock once it is due, the clerk's lines, the timed gacha offers, the way
/// to the shop's offers and the way home (its button or the back key). The street stays visible and tappable.
/// </summary>
public sealed class DecorationShopMenu : DwellaraMenu
{
    public const string RestockInKey = "UI_SHOP_RESTOCK_IN";
    public const string RestockReadyKey = "UI_SHOP_RESTOCK_READY";
    public const string RestockKey = "UI_SHOP_RESTOCK";
    public const string RestockFailedKey = "UI_SHOP_RESTOCK_FAILED";
    public const string HomeKey = "UI_SHOP_HOME";
    public const string OffersKey = "UI_SHOP_OFFERS";
    public const string DialogSheet = "DIALOG";
    public const string ClerkId = "CLERK";
    public const string NewFurnitureLine = "CLERK_NEW_FURNITURE";
    public const string NewGachaOfferLine = "CLERK_NEW_GACHA_OFFER";
    public const float FailureSeconds = 3f;
    /// <summary>
    /// Used twice in Create: for the bar itself and as the bottom offset of the card row, so the
    /// cards stay above the bar when this changes.
    /// </summary>
    public const float BarHeight = 200f;
    public const int SortOrder = 50;

    public DwellaraButtonBase? _refreshButton;
    public GameObject? _refreshCounterGroup;
    public Text? _counterLabel;
    public ButtonPriceReactive? _refreshWithGemsButton;
    public DwellaraButtonBase? _travelBackButton;
    public DwellaraButtonBase? _shopButton;
    public GachaOfferListWidget? _gachaOfferList;

    private GameplaySystem? _gameplaySystem;
    private ShopSystem? _shopSystem;
    private GachaOfferUIAdapter? _gachaOfferAdapter;
    private ShopOffersUIAdapter? _shopOffersAdapter;
    private ILocalization? _localization;
    private ICultureProvider? _cultures;

    /// <summary>
    /// Tells which of the two restock views is active, so Refresh toggles objects only on a change.
    /// It must match the active states set in ShowRefreshButton and ShowCounter.
    /// </summary>
    private bool _counterVisible = true;
    /// <summary>
    /// Set by each PreShow and cleared once the clerk has announced a due stock, which limits that
    /// line to one per showing.
    /// </summary>
    private bool _canShowDialog;
    /// <summary>
    /// The last price printed on the gem button. It starts at -1 so that even a first price of 0
    /// counts as a change and is printed.
    /// </summary>
    private int _refreshPrice = -1;
    /// <summary>
    /// Seconds for which the counter label still shows the failure text instead of the countdown; 0
    /// means no failure to show.
    /// </summary>
    private float _failureLeft;
    /// <summary>
    /// True from the gem restock request until one of its two callbacks runs. Until then both
    /// restock handlers return early.
    /// </summary>
    private bool _restocking;

    public bool CounterVisible => _counterVisible;
    public bool CanShowDialog => _canShowDialog;
    public int RefreshPrice => _refreshPrice;

    /// <summary>How often the gem price was printed on its button.</summary>
    public int PricePrints { get; private set; }

    public string CounterText => _counterLabel?.text ?? "";

    [Inject]
    public void InjectShop(GameplaySystem? gameplaySystem = null, ShopSystem? shopSystem = null, GachaOfferUIAdapter? gachaOfferAdapter = null,
        ShopOffersUIAdapter? shopOffersAdapter = null, ILocalization? localization = null, ICultureProvider? cultures = null)
    {
        _gameplaySystem = gameplaySystem;
        _gachaOfferAdapter = gachaOfferAdapter;
        _shopOffersAdapter = shopOffersAdapter;
        _localization = localization;
        _cultures = cultures;
        // The same shop injected again keeps its existing subscriptions; adding them twice would
        // run each street handler twice. The other services are assigned above this check, so they
        // are replaced either way.
        if (ReferenceEquals(_shopSystem, shopSystem))
            return;
        if (_shopSystem is not null)
        {
            _shopSystem.StreetShown -= OnStreetShown;
            _shopSystem.StreetHidden -= OnStreetHidden;
        }
        _shopSystem = shopSystem;
        if (_shopSystem is not null)
        {
            _shopSystem.StreetShown += OnStreetShown;
            _shopSystem.StreetHidden += OnStreetHidden;
        }
    }

    /// <summary>
    /// Builds the whole hierarchy in code and wires the widget fields. The English captions given
    /// here stay on screen unless InitializeInternal finds a localized text for them.
    /// </summary>
    public static DecorationShopMenu Create(Transform uiRoot)
    {
        var menu = UiFactory.SortedMenuRoot<DecorationShopMenu>(uiRoot, UiNames.DecorationShopMenu, SortOrder);
        menu._transparent = true;
        var root = (RectTransform)menu.transform;
        menu._content = menu.gameObject.GetComponent<CanvasGroup>();
        var bar = UiFactory.BottomBar(root, UiNames.DecorationShopBar, BarHeight, UiTheme.BarColor);
        var side = new Vector2(250f, UiTheme.ButtonHeight);

        // The offset is the spacing plus half the button's width (250 / 2 = 125), which leaves
        // exactly the spacing between the bar's left edge and the button. The offers button
        // mirrors this on the right.
        var home = UiFactory.Anchored(bar, UiNames.DecorationShopTravelBack, new Vector2(0f, 0.5f), new Vector2(UiTheme.Spacing + side.X / 2f, 0f), side);
        menu._travelBackButton = UiFactory.Button<DwellaraButtonBase>(home, "", UiTheme.Accent, UiTheme.OnAccent);
        IconCaption(home, UiNames.DecorationShopTravelBack, "arrow_left", UiTheme.OnAccent, "Home");

        var shop = UiFactory.Anchored(bar, UiNames.DecorationShopShop, new Vector2(1f, 0.5f), new Vector2(-UiTheme.Spacing - side.X / 2f, 0f), side);
        menu._shopButton = UiFactory.Button<DwellaraButtonBase>(shop, "", UiTheme.Secondary, UiTheme.OnAccent);
        IconCaption(shop, UiNames.DecorationShopShop, UiFactory.StarIcon, UiTheme.Warning, "Offers");

        // The middle: the counter with the gem restock, or the free restock once it is due.
        var middle = new Vector2(500f, UiTheme.ButtonHeight);
        var group = UiFactory.Anchored(bar, UiNames.DecorationShopCounterGroup, new Vector2(0.5f, 0.5f), Vector2.Zero, middle);
        menu._refreshCounterGroup = group.gameObject;
        // The label takes the left 52% of the 500 wide group and the gem button starts at 54%: 260
        // for the text, a gap of 10, then 230 for the button.
        menu._counterLabel = UiFactory.Label(
            UiFactory.Rect(group, UiNames.DecorationShopCounter, Vector2.Zero, new Vector2(0.52f, 1f), Vector2.Zero, Vector2.Zero),
            "", UiTheme.CaptionSize, UiTheme.OnAccent);
        var gems = UiFactory.Rect(group, UiNames.DecorationShopRefreshWithGems, new Vector2(0.54f, 0f), Vector2.One, Vector2.Zero, Vector2.Zero);
        var gemButton = UiFactory.Button<DwellaraButtonBase>(gems, "", UiTheme.Positive, UiTheme.OnAccent);
        UiFactory.Icon(UiFactory.Anchored(gems, UiNames.DecorationShopRefreshWithGems + "Icon", new Vector2(0f, 0.5f), new Vector2(48f, 0f), new Vector2(56f, 56f)),
            UiFactory.GemIcon, DwellaraHeader.GemsColor);
        var price = gems.gameObject.AddComponent<ButtonPriceReactive>();
        price.button = gemButton;
        price._textPrice = UiFactory.Label(UiFactory.Rect(gems, UiNames.DecorationShopRefreshWithGems + "Price", Vector2.Zero, Vector2.One, new Vector2(36f, 0f), new Vector2(-84f, 0f)),
            "", UiTheme.HeadingSize, UiTheme.OnAccent);
        menu._refreshWithGemsButton = price;

        // Same anchor, position and size as the counter group, so the two overlap and just one of
        // them may be active at a time.
        var refresh = UiFactory.Anchored(bar, UiNames.DecorationShopRefresh, new Vector2(0.5f, 0.5f), Vector2.Zero, middle);
        menu._refreshButton = UiFactory.Button<DwellaraButtonBase>(refresh, "", UiTheme.Positive, UiTheme.OnAccent);
        IconCaption(refresh, UiNames.DecorationShopRefresh, UiFactory.CheckIcon, UiTheme.OnAccent, "Restock");

        menu._gachaOfferList = GachaOfferListWidget.Create(root, BarHeight);
        return menu;
    }

    // An icon at the left of a button and its caption beside it.
    private static void IconCaption(RectTransform button, string name, string icon, Color iconColor, string caption)
    {
        UiFactory.Icon(UiFactory.Anchored(button, name + "Icon", new Vector2(0f, 0.5f), new Vector2(48f, 0f), new Vector2(56f, 56f)), icon, iconColor);
        UiFactory.Label(UiFactory.Rect(button, name + "Label", Vector2.Zero, Vector2.One, new Vector2(36f, 0f), new Vector2(-84f, 0f)),
            caption, UiTheme.CaptionSize, UiTheme.OnAccent);
    }

    protected override void InitializeInternal()
    {
        // Both restock views exist after Create, so one has to be hidden before the first frame.
        // This also sets `_counterVisible` to false, which makes the first Refresh of a stock not
        // yet due switch over to the counter.
        ShowRefreshButton();
        _gachaOfferList?.Initialize();
        SetCaption(_travelBackButton, HomeKey);
        SetCaption(_shopButton, OffersKey);
        SetCaption(_refreshButton, RestockKey);
    }

    private void SetCaption(DwellaraButtonBase? button, string key)
    {
        // Without a button, a parent or a non-empty translation the caption from Create is kept.
        if (button?.transform.parent is null || _localization?.Get(key) is not { Length: > 0 } text)
            return;
        // IconCaption adds the caption after the button itself is built, so the last label found
        // is the visible caption. Adding another text under a button later would redirect the
        // translation to it.
        var labels = button.GetComponentsInChildren<Text>();
        if (labels.Length > 0)
            labels[^1].text = text;
    }

    protected override void SubscribeToEventsInternal()
    {
        _refreshButton?.onClick.AddListener(OnRefreshButtonClick);
        _refreshWithGemsButton?.button?.onClick.AddListener(OnRefreshWithGemsButtonClick);
        _travelBackButton?.onClick.AddListener(OnTravelBackButtonClick);
        _shopButton?.onClick.AddListener(OnShopButtonClick);
    }

    /// <summary>
    /// Mirrors SubscribeToEventsInternal; a listener added there and not removed here would fire
    /// more than once per click after the next subscription.
    /// </summary>
    protected override void UnSubscribeToEventsInternal()
    {
        _refreshButton?.onClick.RemoveListener(OnRefreshButtonClick);
        _refreshWithGemsButton?.button?.onClick.RemoveListener(OnRefreshWithGemsButtonClick);
        _travelBackButton?.onClick.RemoveListener(OnTravelBackButtonClick);
        _shopButton?.onClick.RemoveListener(OnShopButtonClick);
    }

    protected override void PreShow()
    {
        // Has to come before Refresh below, which may use up the flag at once when the stock is
        // already due.
        _canShowDialog = true;
        _gachaOfferList?.RefreshVisibleOffers();
        _shopOffersAdapter?.RefreshStylishOffer();
        if (_shopSystem is not null)
            Refresh();
    }

    protected override void PostShow() => TryShowClerkOffer();

    private void OnStreetShown()
    {
        // A street shown again while this screen is up changes nothing, so the main menu is not
        // hidden a second time.
        if (_uiSystem is null || IsVisible)
            return;
        // The street's screen takes the main screen's place until the way home.
        _uiSystem.HideMainMenuInstantly(null);
        _uiSystem.ShowDecorationShopMenu(null);
    }

    private void OnStreetHidden() => _uiSystem?.HideDecorationShopMenu(null);

    /// <summary>
    /// The way home (the button, the back key): the screen stays until the travel has faded out and the street is
    /// hidden, so a press while a travel is under way leaves the player in the street with the way home still there.
    /// </summary>
    public void OnTravelBackButtonClick()
    {
        // Starts the travel only from the shop and only when none is running. Nothing is hidden
        // here; OnStreetHidden does that when the shop reports the street gone.
        if (_gameplaySystem is { IsTraveling: false, CurrentMode: eGameMode.SHOP } hub)
            hub.TravelFromShopToHouse();
    }

    protected override void OnAndroidBackButtonClickedInternal() => OnTravelBackButtonClick();

    /// <summary>The free restock of a due stock.</summary>
    public void OnRefreshButtonClick()
    {
        if (_shopSystem is not { } shop || _restocking)
            return;
        shop.RefreshDecorations(false);
        // Redraws at once from the shop's present state instead of waiting for the next tick.
        Refresh();
    }

    /// <summary>Restocks now for the gems of the time left, which the server takes; a refusal says so for a moment.</summary>
    public void OnRefreshWithGemsButtonClick()
    {
        if (_shopSystem is not { } shop || _restocking)
            return;
        // Set before the request, because a callback that runs immediately would clear the flag
        // first and a later assignment would leave both restocks blocked.
        _restocking = true;
        shop.RestockForGems(() =>
        {
            _restocking = false;
            Refresh();
        }, () =>
        {
            _restocking = false;
            // The Refresh that follows shows the failure text on the counter; TickInternal then
            // counts the time down.
            _failureLeft = FailureSeconds;
            Refresh();
        });
    }

    public void OnShopButtonClick() => _uiSystem?.ShowShopPopup(eShopType.OFFERS);

    protected override void TickInternal(float deltaTime)
    {
        // Counted down before Refresh so the countdown returns in the same tick the time runs out.
        // With ticks of 0.5 s, the sixth tick after a refusal brings 3 to 0 and already prints the
        // time left.
        _failureLeft = MathF.Max(0f, _failureLeft - deltaTime);
        Refresh();
        _gachaOfferList?.Tick(deltaTime);
    }

    /// <summary>One frame of the counter: the presentation follows the time left, and a due stock has the clerk say so once.</summary>
    public void Refresh()
    {
        if (_shopSystem is not { } shop)
            return;
        if (shop.CanPopulateDecorations())
        {
            if (_counterVisible)
                ShowRefreshButton();
            // While another menu is visible the line is held back rather than lost: the flag stays
            // set and the check is repeated on the next tick.
            if (_canShowDialog && _uiSystem is { HasMenuVisible: false })
            {
                ShowClerkDialog(NewFurnitureLine, "");
                _canShowDialog = false;
            }
            // Set on every pass, since a pending gem restock can start or end without the view
            // changing.
            if (_refreshButton is not null)
                _refreshButton.interactable = !_restocking;
            return;
        }
        if (!_counterVisible)
            ShowCounter();
        RefreshCounter();
    }

    private void ShowRefreshButton()
    {
        _counterVisible = false;
        _refreshButton?.gameObject.SetActive(true);
        _refreshCounterGroup?.SetActive(false);
    }

    private void ShowCounter()
    {
        _counterVisible = true;
        _refreshButton?.gameObject.SetActive(false);
        _refreshCounterGroup?.SetActive(true);
    }

    /// <summary>
    /// Expects a shop to be present; Refresh, its caller, has already checked that.
    /// </summary>
    private void RefreshCounter()
    {
        var shop = _shopSystem!;
        var left = shop.GetPopulateTimeLeft();
        // A recent failure takes precedence over the countdown. If the countdown text has no
        // translation, Text returns the key, which holds no placeholder, so the label shows
        // "UI_SHOP_RESTOCK_IN" without a time.
        if (_counterLabel is not null)
            _counterLabel.text = _failureLeft > 0f
                ? Text(RestockFailedKey)
                : string.Format(CultureInfo.InvariantCulture, Text(RestockInKey), FormatTime(left));
        var price = shop.GetPopulateGemCost();
        if (_refreshWithGemsButton is null)
            return;
        // This runs every tick, so the price is written to the button only when it differs from
        // the last one printed.
        if (price != _refreshPrice)
        {
            _refreshWithGemsButton.SetCurrency(ButtonPriceReactive.Currency.Premium);
            _refreshWithGemsButton.SetRequiredPrice(price);
            _refreshPrice = price;
            PricePrints++;
        }
        // A price of 0 or less disables the button, as does a pending request. Refresh is called
        // even when the price is unchanged, because `_restocking` may have changed since the last
        // tick.
        _refreshWithGemsButton.forceDisabled = _restocking || price <= 0;
        _refreshWithGemsButton.Refresh();
    }

    /// <summary>
    /// Negative times count as 0. Without a culture provider, 3725 seconds give "1:02:05" and -5
    /// gives "0:00:00".
    /// </summary>
    private string FormatTime(int seconds) => _cultures is null
        ? TimeSpan.FromSeconds(Math.Max(0, seconds)).ToString(@"h\:mm\:ss", CultureInfo.InvariantCulture)
        : Math.Max(0, seconds).ToShortReadableTime(3, TIME_UNIT.SECOND, TIME_UNIT.HOUR, _cultures);

    /// <summary>A line of the clerk's in the dialog box; a tap hides it.</summary>
    public void ShowClerkDialog(string text, string subText)
    {
        // The text is a line's key within the DIALOG sheet, such as NewFurnitureLine, not the
        // wording itself. OnDialogShown goes along as the callback and closes the dialog.
        _uiSystem?.ShowDialog(new TextData(DialogSheet, text, subText, eTextSpeed.FAST), new CharacterData(ClerkId, eExpression.MOUTH_CLOSED),
            new BackgroundData(true, true), OnDialogShown);
    }

    private void OnDialogShown() => _uiSystem?.HideDialog(null);

    /// <summary>The clerk announces the newest timed gacha offer once, when the offers may show.</summary>
    public void TryShowClerkOffer()
    {
        if (_gachaOfferAdapter is not { } offers || !offers.CanShowGachaPrizes() || offers.HasLastOfferBeenShown())
            return;
        ShowClerkDialog(NewGachaOfferLine, "");
        // Records the announcement with the adapter rather than in this menu, so what was
        // announced does not depend on this object's own state.
        offers.MarkLastOfferAsShown();
    }

    /// <summary>
    /// A missing or empty translation falls back to the key, so the result is never empty for the
    /// keys used here.
    /// </summary>
    private string Text(string key) => _localization?.Get(key) is { Length: > 0 } text ? text : key;

    /// <summary>
    /// The alpha changes in one step when the sequence reaches the callback; there is no fade.
    /// </summary>
    protected override Sequence ShowInternal(bool wasTransitioning) => Tweens.Sequence().AppendCallback(SetAlpha(1f));

    protected override Sequence ShowFromStackInternal(bool wasTransitioning, bool isTop) => ShowInternal(wasTransitioning);

    protected override Sequence HideInternal(bool wasTransitioning) => Tweens.Sequence().AppendCallback(SetAlpha(0f));

    /// <summary>
    /// Unlike HideInternal, this keeps the screen drawn for half a second before it turns
    /// transparent.
    /// </summary>
    protected override Sequence HideFromStackInternal(bool wasTransitioning, bool isTop) =>
        Tweens.Sequence().AppendInterval(0.5f).AppendCallback(SetAlpha(0f));

    /// <summary>
    /// Returns an action for a sequence to run later; `_content` is read when the action runs, not
    /// when the sequence is built.
    /// </summary>
    private Action SetAlpha(float alpha) => () =>
    {
        if (_content is not null)
            _content.alpha = alpha;
    };

    /// <summary>
    /// The shop's events hold references to this menu's handlers, so without this a shop that
    /// outlives the menu would keep calling into the destroyed object.
    /// </summary>
    protected override void OnDestroy()
    {
        if (_shopSystem is null)
            return;
        _shopSystem.StreetShown -= OnStreetShown;
        _shopSystem.StreetHidden -= OnStreetHidden;
    }
}
