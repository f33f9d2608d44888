/*
 * Shows one gem pack and passes its buy click on. Init connects the click, and Refresh fills the
 * labels and then has UpdateFeatured show, colour or hide the tag. Labels, tag and button are
 * optional, and a missing one is skipped.
 */
using System;
using Dwellara.Engine.Localisation;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.UI;
using Dwellara.UI.Framework;

namespace Dwellara.Screens.Shop;

/// <summary>One gem pack's button: its amount, its price, and a featured tag coloured by the tag's kind.</summary>
public sealed class ShopPurchaseWidget : Behaviour
{
    public const string BEST_OFFER_ID = "BEST_OFFER";
    public const string MOST_POPULAR_ID = "MOST_POPULAR";
    public const string Sheet = "UI";
    public const string AmountKey = "UI_SHOP_GEMS_AMOUNT";

    public Text? _quantityLabel;
    public Text? _priceLabel;
    public DwellaraButtonBase? _buyButton;
    public ButtonPriceReactive? _priceReactive;
    public Image? _featuredTab;
    public Text? _featuredLabel;
    public Color _bestOfferTabColor = Color.white;
    public Color _mostPopularTabColor = Color.white;
    public Text? _bonusQuantityLabel;
    public ILocalization? _localization;

    public ButtonPriceReactive? PriceReactive => _priceReactive;

    /// <summary>The buy button's one listener from now on.</summary>
    public void Init(Action onBuy)
    {
        ArgumentNullException.ThrowIfNull(onBuy);
        if (_buyButton is null)
            return;
        // Clears the earlier listeners first, so a repeated Init replaces the callback and one
        // click doesn't buy twice. Listeners added elsewhere go too.
        _buyButton.onClick.RemoveAllListeners();
        _buyButton.onClick.AddListener(onBuy);
    }

    public void Refresh(string quantity, string price, string? featured, string? bonusQuantity)
    {
        if (_priceLabel is not null)
            _priceLabel.text = price;
        // With a bonus and a label to hold it, the quantity is shown as passed in, in lower case.
        // Otherwise it goes through the localized amount format, also when a bonus is given but
        // its label is missing.
        if (!string.IsNullOrEmpty(bonusQuantity) && _bonusQuantityLabel is not null)
        {
            _bonusQuantityLabel.text = bonusQuantity;
            if (_quantityLabel is not null)
                _quantityLabel.text = quantity.ToLowerInvariant();
        }
        else if (_quantityLabel is not null)
        {
            _quantityLabel.text = string.Format(System.Globalization.CultureInfo.InvariantCulture, Localize(AmountKey), quantity);
        }
        UpdateFeatured(featured);
    }

    public void UpdateFeatured(string? featured)
    {
        if (_featuredTab is null)
            return;
        if (string.IsNullOrEmpty(featured))
        {
            _featuredTab.gameObject.SetActive(false);
            return;
        }
        _featuredTab.gameObject.SetActive(true);
        if (_featuredLabel is not null)
            _featuredLabel.text = Localize("UI_" + featured);
        // A featured id other than these two still shows the tag with its own text, in the colour
        // the tag already has.
        if (featured == BEST_OFFER_ID)
            _featuredTab.color = _bestOfferTabColor;
        else if (featured == MOST_POPULAR_ID)
            _featuredTab.color = _mostPopularTabColor;
    }

    private string Localize(string key)
    {
        var text = _localization?.Get(key, Sheet) ?? "";
        // The amount text is used as a format, so its fallback is "{0}": a quantity of 500 still
        // prints as 500, where the bare key would hide it.
        return text.Length > 0 ? text : key == AmountKey ? "{0}" : key;
    }
}
