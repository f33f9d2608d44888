using System;
using Dwellara.Data.Currency;
using Dwellara.Engine.Globalization;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Localisation;
using Dwellara.Engine.Objects;
using Dwellara.Engine.UI;
using Dwellara.Kernel.Utils;

namespace Dwellara.UI.Framework;

/// <summary>
/// A buy button that prints its price in money or gems and is enabled only when the player can pay. Its owner calls
/// <see cref="Refresh"/> when the balance or the price changes.
/// </summary>
public class ButtonPriceReactive : Behaviour
{
    public enum Currency
    {
        Normal = 0,
        Premium = 1,
    }

    public Text? _textPrice;
    public DwellaraButtonBase? button;
    public GameObject? _normalArea;
    public GameObject? _maxArea;

    private ICurrencyController? _currencyController;
    private ICultureProvider? _cultures;
    private ILocalization? _localization;
    private double _price;
    private bool _isMaxMode;
    private Currency _currency;

    public bool interactable { get; set; }

    public bool forceDisabled { get; set; }

    public double Price => _price;

    public bool IsMaxMode => _isMaxMode;

    /// <summary>A template in a scene without money (a bare UI scene) is injected too; only pricing it needs the money.</summary>
    [Inject]
    public void InjectDependencies(ICurrencyController? currencyController = null, ICultureProvider? cultures = null, ILocalization? localization = null)
    {
        _currencyController = currencyController;
        _cultures = cultures;
        _localization = localization;
    }

    public void SetRequiredPrice(double price)
    {
        _price = price;
        if (_textPrice is not null && _cultures is not null && _localization is null)
        {
            // Without a language table the price has no unit names: the whole number.
            _textPrice.text = price.ToString("N0", _cultures.CurrentCulture);
        }
        else if (_textPrice is not null && _cultures is not null && _localization is not null)
        {
            var text = _currency == Currency.Premium
                ? price.ToShortNeverDecimalsInUnit(_cultures, _localization, out var unit)
                : price.ToShortUnit(_cultures, _localization, out unit);
            _textPrice.text = string.IsNullOrEmpty(unit) ? text : text + " " + unit;
        }
        Refresh();
    }

    public void SetCurrency(Currency currency)
    {
        _currency = currency;
        SetRequiredPrice(_price);
    }

    public void Refresh()
    {
        var controller = _currencyController ?? throw new InvalidOperationException("The price button has no currency controller.");
        // Gems are whole: a fractional gem price is tested without its fraction.
        var affordable = _currency == Currency.Premium
            ? controller.CanAffordPremiumPrice((int)Math.Truncate(_price))
            : controller.CanAffordMoneyPrice(_price);
        var enabled = affordable && !_isMaxMode && !forceDisabled;
        if (button is not null)
            button.interactable = enabled;
        interactable = enabled;
    }

    public void ShowAsMaxReached()
    {
        _isMaxMode = true;
        _maxArea?.SetActive(true);
        _normalArea?.SetActive(false);
        if (button is not null)
            button.interactable = false;
    }

    public void ShowAsNormal()
    {
        _isMaxMode = false;
        _maxArea?.SetActive(false);
        _normalArea?.SetActive(true);
        Refresh();
    }
}
