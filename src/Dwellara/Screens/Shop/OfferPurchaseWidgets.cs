/*
 * Lets one offer card show its texts and start its purchase, for store money or for gems. The base
 * class draws the card and ties the buy button to MakePurchase; each subclass supplies the button
 * and the way of paying. The owner sets the shop or the purchases controller first, then calls
 * Initialize with the callback to run on success. A click leads through MakePurchase to that
 * service, which gets Purchased as its success callback and so reaches the owner.
 */
using System;
using System.Collections.Generic;
using Dwellara.Engine.Assets;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Rendering;
using Dwellara.Engine.UI;
using Dwellara.Game.Purchases;
using Dwellara.Screens.Offers;
using Dwellara.UI.Frame;
using Dwellara.UI.Framework;

namespace Dwellara.Screens.Shop;

/// <summary>What both offer widgets share: title, description, icon, gradient, the bought tick and the dimmed group.</summary>
public abstract class OfferWidgetBase : Behaviour
{
    public const float PurchasedAlpha = 0.6f;

    public Text? _title;
    public Text? _description;
    public Image? _icon;
    public Image? _gradient;
    public CanvasGroup? _mainGroup;
    public GameObject? _boughtTick;
    protected Action? _onOfferPurchased;

    protected abstract GameObject? BuyObject { get; }

    protected abstract DwellaraButtonBase? Button { get; }

    /// <summary>
    /// An empty or null text leaves the label as it is, so a caller can change just one of the two;
    /// the robot's card keeps its title this way.
    /// </summary>
    public void SetTitleAndDescription(string? title, string? description)
    {
        if (!string.IsNullOrEmpty(title) && _title is not null)
            _title.text = title;
        if (!string.IsNullOrEmpty(description) && _description is not null)
            _description.text = description;
    }

    public void SetIcon(Sprite? sprite)
    {
        if (_icon is not null)
            _icon.sprite = sprite;
    }

    public void SetGradientColor(Color color)
    {
        if (_gradient is not null)
            _gradient.color = color;
    }

    public void RefreshVisuals(bool purchased)
    {
        _boughtTick?.SetActive(purchased);
        BuyObject?.SetActive(!purchased);
        if (_mainGroup is not null)
            _mainGroup.alpha = purchased ? PurchasedAlpha : 1f;
    }

    /// <summary>
    /// MakePurchase is abstract, so the listener runs the subclass's own purchase; the same method
    /// group in UnsubscribeToEvents makes an equal delegate to remove.
    /// </summary>
    public void SubscribeToEvents() => Button?.onClick.AddListener(MakePurchase);

    public void UnsubscribeToEvents() => Button?.onClick.RemoveListener(MakePurchase);

    public abstract void MakePurchase();

    /// <summary>
    /// Reads the callback when the purchase succeeds, not at the click, so an Initialize in between
    /// makes the newer callback run.
    /// </summary>
    protected void Purchased() => _onOfferPurchased?.Invoke();
}

/// <summary>An offer sold in the store: its product's price on the buy button.</summary>
public sealed class OfferPurchaseWidget : OfferWidgetBase
{
    public DwellaraButtonBase? _buyButton;
    public Text? _priceLabel;
    public GlowBarParticleUIEffect? _glowParticle;
    public IOfferShop? _shop;

    private string _inAppSKU = "";
    private string _context = "";

    public string InAppSKU => _inAppSKU;

    protected override GameObject? BuyObject => _buyButton?.gameObject;

    protected override DwellaraButtonBase? Button => _buyButton;

    public void Initialize(string sku, string context, Action onOfferPurchased)
    {
        _inAppSKU = sku ?? throw new ArgumentNullException(nameof(sku));
        _context = context ?? "";
        _onOfferPurchased = onOfferPurchased;
        // The price is read once, here, so _shop must be set before; without a shop or a price the
        // label shows "-".
        if (_priceLabel is not null)
            _priceLabel.text = _shop?.GetInAppPrice(sku) ?? "-";
        if (_glowParticle is not null)
        {
            _glowParticle.Dispose();
            _glowParticle.Play();
        }
    }

    /// <summary>
    /// The last callback is empty: when it is the one called, the card stays as it was.
    /// </summary>
    public override void MakePurchase() => _shop?.PurchaseInApp(_inAppSKU, _context, Purchased, () => { });
}

/// <summary>An offer bought with gems: the price button checks the balance; the server takes the gems.</summary>
public sealed class OfferPremiumPurchaseWidget : OfferWidgetBase
{
    public ButtonPriceReactive? _buyButton;
    public PurchasesController? _purchases;

    private List<string> _elementsBought = new();
    private string _context = "";
    private int _cost;

    public int Cost => _cost;

    public IReadOnlyList<string> ElementsBought => _elementsBought;

    protected override GameObject? BuyObject => _buyButton?.gameObject;

    protected override DwellaraButtonBase? Button => _buyButton?.button;

    public void Initialize(List<string> elementsBought, string context, int cost, Action onOfferPurchased)
    {
        _elementsBought = elementsBought ?? new List<string>();
        _context = context ?? "";
        _cost = cost;
        _onOfferPurchased = onOfferPurchased;
        if (_buyButton is not null)
        {
            _buyButton.SetRequiredPrice(cost);
            _buyButton.SetCurrency(ButtonPriceReactive.Currency.Premium);
        }
    }

    public void RefreshButton() => _buyButton?.Refresh();

    /// <summary>
    /// ToArray copies the ids at the click, so a later change to the list cannot alter a request
    /// under way. The balance is not checked in this method.
    /// </summary>
    public override void MakePurchase() =>
        _purchases?.SpendGems(new PurchaseData { amount = _cost, context = _context, elementsBought = _elementsBought.ToArray() },
            new PurchaseResponse(Purchased, null), new PurchaseResponse());
}
