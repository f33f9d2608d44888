/*
 * Drives the cart button of the customization menu and the popup that sells the cart's contents,
 * both fed by the customization adapter. The button object remembers the last count and state it
 * drew: PreShow resets them together with the visuals, and RefreshButton then writes only what has
 * changed. The popup reads prices, parts and count afresh in RefreshData, while its tick re-reads
 * only whether the cart can be afforded. A purchase is handed to the adapter, and its success
 * callback plays the sound and closes the popup.
 */
using System;
using System.Globalization;
using Dwellara.Engine.Globalization;
using Dwellara.Engine.Localisation;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.UI;
using Dwellara.Game.Utils;
using Dwellara.UI.Frame;
using Dwellara.UI.Framework;

namespace Dwellara.Screens.Customization;

/// <summary>The customization menu's cart button: "x" and the count; it turns on and takes its colour only with parts in the cart.</summary>
public sealed class ShoppingCartContent : Behaviour
{
    public DwellaraButtonBase? _shoppingCartButton;
    public Text? _shoppingCartCountLabel;
    public Image? _shoppingCartIcon;
    public Color _enabledColor = Color.white;
    public Color _disabledColor = Color.white;
    public CustomizationUIAdapter? _customizationAdapter;
    public DwellaraUISystem? _uiSystem;

    /// <summary>
    /// These two mirror what is on screen, so they must change together with the label, button and
    /// tint.
    /// </summary>
    private bool _lastInteractable;
    private int _lastCount;

    public void PreShow()
    {
        // The remembered values and the visuals are set to the same empty state; if only one side
        // were reset, RefreshButton would compare against something not on screen and skip a
        // needed write.
        _lastCount = 0;
        _lastInteractable = false;
        if (_shoppingCartCountLabel is not null)
            _shoppingCartCountLabel.text = "x0";
        if (_shoppingCartButton is not null)
            _shoppingCartButton.interactable = false;
        Tint(_disabledColor);
    }

    public void RefreshButton()
    {
        // Without an adapter the cart counts as empty, which keeps the button off.
        var count = _customizationAdapter?.GetShoppingCartCount() ?? 0;
        var interactable = count > 0;
        // State and count are compared separately: going from 0 to 1 part changes button, tint and
        // label, while going from 2 to 3 changes the label alone.
        if (interactable != _lastInteractable)
        {
            _lastInteractable = interactable;
            if (_shoppingCartButton is not null)
                _shoppingCartButton.interactable = interactable;
            Tint(interactable ? _enabledColor : _disabledColor);
        }
        if (count != _lastCount)
        {
            _lastCount = count;
            if (_shoppingCartCountLabel is not null)
                _shoppingCartCountLabel.text = "x" + count.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void SubscribeToEvents() => _shoppingCartButton?.onClick.AddListener(OnClick);

    public void UnsubscribeToEvents() => _shoppingCartButton?.onClick.RemoveListener(OnClick);

    private void OnClick() => _uiSystem?.ShowShoppingCartPopup();

    private void Tint(Color color)
    {
        if (_shoppingCartCountLabel is not null)
            _shoppingCartCountLabel.color = color;
        if (_shoppingCartIcon is not null)
            _shoppingCartIcon.color = color;
    }
}

/// <summary>The cart: its parts, the money and gem totals, and the purchase button, enabled while the totals can be paid.</summary>
public sealed class ShoppingCartPopup : DwellaraPopup
{
    public const string ObjectName = "ShoppingCartPopup";
    public const string PurchaseSound = "cash_register";

    public Text? _cartCountLabel;
    public CustomPartsBlockWidget? _blockWidget;
    public GameObject? _moneyGroup;
    public Text? _totalPrice;
    public GameObject? _gemGroup;
    public Text? _totalGemPrice;
    public DwellaraButtonBase? _purchaseButton;
    public CustomizationUIAdapter? _customizationAdapter;
    public ISoundService? _soundService;
    public ICultureProvider _cultures = CultureProvider.EnUs;
    public ILocalization? _localization;

    protected override void PreShow() => RefreshData();

    public void RefreshData()
    {
        // Filling the popup requires the adapter, so its absence throws here, whereas the per-tick
        // button refresh merely does nothing.
        var adapter = _customizationAdapter ?? throw new InvalidOperationException("The cart popup has no customization adapter.");
        var money = adapter.GetShoppingCartMoneyPrice();
        // A total of zero switches its group off and leaves the label's old text untouched; the
        // gems below follow the same rule.
        _moneyGroup?.SetActive(money > 0);
        // With a localization the sum is shortened to a unit; without one it is written in full,
        // so 12500 reads "12,500" in the default culture.
        if (money > 0 && _totalPrice is not null)
            _totalPrice.text = _localization is null ? money.ToString("N0", _cultures.CurrentCulture) : money.ToShortUnit(_cultures, _localization);
        var gems = adapter.GetShoppingCartGemPrice();
        _gemGroup?.SetActive(gems > 0);
        if (gems > 0 && _totalGemPrice is not null)
            _totalGemPrice.text = gems.ToString("N0", _cultures.CurrentCulture);
        if (_blockWidget is not null)
        {
            // The block is initialized before the loop, because the loop restyles the widgets that
            // are active for the current parts.
            _blockWidget.Initialize(adapter.GetShoppingCartParts(), null);
            foreach (var widget in _blockWidget.Widgets)
            {
                // Only alpha becomes 0; red, green and blue are kept, so the background turns
                // invisible without losing its hue.
                if (widget.gameObject.activeSelf && widget._background is { } background)
                    background.color = new Color(background.color.r, background.color.g, background.color.b, 0f);
            }
        }
        if (_cartCountLabel is not null)
            _cartCountLabel.text = "x" + adapter.GetShoppingCartCount().ToString(CultureInfo.InvariantCulture);
        RefreshPurchaseButton();
    }

    /// <summary>
    /// Affordability is checked on each tick, so the purchase button follows a balance that changes
    /// while the popup is open, without rebuilding the part list.
    /// </summary>
    protected override void TickInternal(float deltaTime) => RefreshPurchaseButton();

    private void RefreshPurchaseButton()
    {
        if (_purchaseButton is not null && _customizationAdapter is not null)
            _purchaseButton.interactable = _customizationAdapter.CanAffordShoppingCart();
    }

    /// <summary>
    /// Nothing closes here: the popup stays open until the adapter calls OnPurchaseSuccess.
    /// </summary>
    public void OnPurchaseButtonClick() => _customizationAdapter?.BuyShoppingCart(OnPurchaseSuccess, null);

    public void OnPurchaseSuccess()
    {
        _soundService?.PlaySound(PurchaseSound);
        OnCloseButtonClicked();
    }

    protected override void SubscribeToEventsInternal()
    {
        base.SubscribeToEventsInternal();
        _purchaseButton?.onClick.AddListener(OnPurchaseButtonClick);
    }

    protected override void UnSubscribeToEventsInternal()
    {
        base.UnSubscribeToEventsInternal();
        _purchaseButton?.onClick.RemoveListener(OnPurchaseButtonClick);
    }
}
