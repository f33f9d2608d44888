using System;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Localisation;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Tweening;
using Dwellara.Engine.UI;
using Dwellara.Game.Events;
using Dwellara.Game.GameData;
using Dwellara.Kernel.Messaging;
using Dwellara.Screens.Shop;
using Dwellara.UI;
using Dwellara.UI.Frame;
using Dwellara.UI.Framework;
using Dwellara.UI.Look;

namespace Dwellara.Screens.DecorationShop;

/// <summary>
/// The shop's column of timed gacha offers, one card per live offer whose box still has a prize to win. A card whose
/// offer runs out goes on the next frame (the cards after it are rebuilt with it); a tap opens the box at the discount.
/// </summary>
public sealed class GachaOfferListWidget : Behaviour
{
    public static readonly Vector2 CardSize = new(330f, 150f);

    public RectTransform? _widgetContainer;

    private GachaOfferUIAdapter? _adapter;
    private ShopOffersUIAdapter? _shopOffers;
    private IMessageBus? _messageBus;
    private DwellaraUISystem? _uiSystem;
    private ILocalization? _localization;
    private readonly List<GachaOfferWidget> _widgetPool = new();
    private readonly List<GachaOfferWidget> _activeWidgets = new();
    private bool _initialized;

    public IReadOnlyList<GachaOfferWidget> ActiveWidgets => _activeWidgets;

    /// <summary>How often the whole list was rebuilt.</summary>
    public int Rebuilds { get; private set; }

    [Inject]
    public void InjectList(GachaOfferUIAdapter? adapter = null, ShopOffersUIAdapter? shopOffers = null, IMessageBus? messageBus = null,
        DwellaraUISystem? uiSystem = null, ILocalization? localization = null)
    {
        _adapter = adapter;
        _shopOffers = shopOffers;
        _messageBus = messageBus;
        _uiSystem = uiSystem;
        _localization = localization;
    }

    public static GachaOfferListWidget Create(RectTransform root, float bottom)
    {
        // A row just above the bar, from the left, below the stands.
        var column = UiFactory.Rect(root, UiNames.DecorationShopOffers, Vector2.Zero, new Vector2(1f, 0f),
            new Vector2(0f, bottom + UiTheme.Spacing), new Vector2(0f, CardSize.Y));
        column.pivot = new Vector2(0.5f, 0f);
        column.anchoredPosition = new Vector2(0f, bottom + UiTheme.Spacing);
        var list = column.gameObject.AddComponent<GachaOfferListWidget>();
        list._widgetContainer = column;
        return list;
    }

    public void Initialize()
    {
        if (_initialized)
            return;
        _initialized = true;
        // One card made up front, as the pool's first.
        _widgetPool.Add(GachaOfferWidget.Create(Container()));
        _widgetPool[0].gameObject.SetActive(false);
    }

    private RectTransform Container() => _widgetContainer ?? (RectTransform)transform;

    /// <summary>One card per offer that may show, in the adapter's order.</summary>
    public void RefreshVisibleOffers()
    {
        Initialize();
        ClearActiveWidgets();
        Rebuilds++;
        if (_adapter is not { } adapter || !adapter.CanShowGachaPrizes())
            return;
        foreach (var offer in adapter.GetActiveBoxGachaOffers())
            CreateWidget(offer);
    }

    public void ClearActiveWidgets()
    {
        foreach (var widget in _activeWidgets)
        {
            widget.Dispose();
            widget.gameObject.SetActive(false);
            _widgetPool.Add(widget);
        }
        _activeWidgets.Clear();
    }

    private void CreateWidget(GachaOfferStaticModel offer)
    {
        GachaOfferWidget widget;
        if (_widgetPool.Count > 0)
        {
            widget = _widgetPool[^1];
            _widgetPool.RemoveAt(_widgetPool.Count - 1);
        }
        else
            widget = GachaOfferWidget.Create(Container());
        widget.gameObject.SetActive(true);
        // Cards stand side by side from the left, the first leftmost.
        ((RectTransform)widget.transform).anchoredPosition =
            new Vector2(UiTheme.Spacing + CardSize.X / 2f + _activeWidgets.Count * (CardSize.X + UiTheme.Spacing), CardSize.Y / 2f);
        widget.Initialize(offer, _adapter, _localization, OnOfferWidgetButtonClick);
        _activeWidgets.Add(widget);
    }

    /// <summary>Each frame: the cards' times; the first card whose offer has ended rebuilds the list.</summary>
    public void Tick(float deltaTime)
    {
        foreach (var widget in _activeWidgets)
        {
            widget.Refresh();
            if (!widget.IsStillAvailable())
            {
                RefreshVisibleOffers();
                return;
            }
        }
    }

    /// <summary>A card's tap: the shop's offers while its set offer still sells, otherwise the box at the offer's discount.</summary>
    public void OnOfferWidgetButtonClick(GachaOfferStaticModel offer)
    {
        ArgumentNullException.ThrowIfNull(offer);
        if (_shopOffers?.CanPurchaseDecorationOffer() == true)
        {
            _uiSystem?.ShowShopPopup(eShopType.OFFERS);
            return;
        }
        _messageBus?.Notify(new GachaOfferOpenEvent(offer.id ?? ""));
        if (_uiSystem is { HasDecorationGachaPopup: true } ui && offer.gachaId is { Length: > 0 } gachaId)
            ui.ShowDecorationGachaPopup(gachaId, offer, RefreshVisibleOffers);
    }
}

/// <summary>One timed gacha offer's card: the box's name and icon, the pulsing discount and the time left.</summary>
public sealed class GachaOfferWidget : Behaviour
{
    public const float PulseScale = 1.1f;
    public const float PulseSeconds = 0.5f;

    public DwellaraButtonBase? _button;
    public Text? _offerName;
    public Text? _timeLeftLabel;
    public Text? _discountTag;
    public Image? _offerIcon;
    public RectTransform? _discountTransform;

    private GachaOfferStaticModel? _offer;
    private GachaOfferUIAdapter? _adapter;
    private Action<GachaOfferStaticModel>? _onButtonClick;

    public GachaOfferStaticModel? Offer => _offer;

    public static GachaOfferWidget Create(RectTransform container)
    {
        var card = UiFactory.Anchored(container, UiNames.DecorationShopOfferPrefix + "Card", Vector2.Zero, Vector2.Zero, GachaOfferListWidget.CardSize);
        var widget = card.gameObject.AddComponent<GachaOfferWidget>();
        widget._button = UiFactory.Button<DwellaraButtonBase>(card, "", UiTheme.Paper, UiTheme.Ink);
        var icon = UiFactory.Anchored(card, card.name + "Icon", new Vector2(0f, 0.5f), new Vector2(62f, 0f), new Vector2(90f, 90f));
        widget._offerIcon = UiFactory.Icon(icon, UiFactory.StarIcon, UiTheme.Warning);
        widget._offerName = UiFactory.Label(UiFactory.Rect(card, card.name + "Name", new Vector2(0f, 0.35f), Vector2.One, new Vector2(62f, -4f), new Vector2(-136f, -8f)),
            "", UiTheme.CaptionSize - 6, UiTheme.Ink, TextAnchor.MiddleLeft);
        widget._timeLeftLabel = UiFactory.Label(UiFactory.Rect(card, card.name + "Time", Vector2.Zero, new Vector2(1f, 0.35f), new Vector2(62f, 4f), new Vector2(-136f, -8f)),
            "", UiTheme.CaptionSize - 8, UiTheme.InkSoft, TextAnchor.MiddleLeft);
        // The tag stands on the card's top edge, clear of its name.
        var tag = UiFactory.Anchored(card, card.name + "Discount", new Vector2(1f, 1f), new Vector2(-50f, 4f), new Vector2(110f, 50f));
        UiFactory.Panel(tag, UiTheme.Danger);
        widget._discountTag = UiFactory.Label(UiFactory.Stretch(tag, card.name + "DiscountLabel"), "", UiTheme.CaptionSize - 4, UiTheme.OnAccent);
        widget._discountTransform = tag;
        return widget;
    }

    public void Initialize(GachaOfferStaticModel offer, GachaOfferUIAdapter? adapter, ILocalization? localization, Action<GachaOfferStaticModel> onButtonClick)
    {
        _offer = offer ?? throw new ArgumentNullException(nameof(offer));
        _adapter = adapter;
        _onButtonClick = onButtonClick;
        gameObject.name = UiNames.DecorationShopOffer(offer.id ?? "");
        // The card's parts carry its offer's name too, so each card's tag is found by it.
        if (_discountTransform is not null)
            _discountTransform.gameObject.name = gameObject.name + "Discount";
        _button?.onClick.RemoveAllListeners();
        _button?.onClick.AddListener(OnButtonClick);
        DisplayOfferData(localization);
        Refresh();
        if (_discountTransform is { } pulse)
        {
            Tweens.Kill(pulse);
            pulse.localScale = Vector3.One;
            pulse.DOScale(new Vector3(PulseScale, PulseScale, 1f), PulseSeconds).SetLoops(-1, LoopType.Yoyo).SetTarget(pulse);
        }
    }

    /// <summary>"-30%" for a discount of 0.3: the whole percent, rounded down.</summary>
    public static string DiscountText(float discount) =>
        "-" + ((int)Math.Floor(discount * 100f + 1e-4f)).ToString(CultureInfo.InvariantCulture) + "%";

    private void DisplayOfferData(ILocalization? localization)
    {
        var offer = _offer!;
        if (_discountTag is not null)
            _discountTag.text = DiscountText(offer.discount);
        if (_offerName is not null)
        {
            var key = offer.nameKey ?? offer.id ?? "";
            var text = localization?.Get(key, offer.nameSheet ?? "");
            _offerName.text = text is { Length: > 0 } ? text : key;
        }
        if (_offerIcon is not null)
            _offerIcon.color = IconColour(offer.iconName);
    }

    // The box's colour: each set's offer icon has its own, drawn on the same star.
    public static Color IconColour(string? iconName) => iconName switch
    {
        { } name when name.EndsWith("kitchen", StringComparison.OrdinalIgnoreCase) => UiTheme.Accent,
        { } name when name.EndsWith("office", StringComparison.OrdinalIgnoreCase) => UiTheme.Secondary,
        { } name when name.EndsWith("studio", StringComparison.OrdinalIgnoreCase) => UiTheme.Danger,
        _ => UiTheme.Warning,
    };

    public void Refresh()
    {
        if (_timeLeftLabel is not null && _offer is not null)
            _timeLeftLabel.text = _adapter?.GetOfferTimeLeftFormatted(_offer) ?? "";
    }

    public bool IsStillAvailable() => _offer is not null && (_adapter?.GetOfferTimeLeft(_offer) ?? 0) > 0;

    private void OnButtonClick()
    {
        if (_offer is not null)
            _onButtonClick?.Invoke(_offer);
    }

    public void Dispose()
    {
        if (_discountTransform is not null)
            Tweens.Kill(_discountTransform);
        _offer = null;
        _onButtonClick = null;
        _button?.onClick.RemoveAllListeners();
    }
}
