/*
 * Answers the shop stands' questions by forwarding each one to the currency, culture or
 * localization service, keeping nothing but the references, so every read reflects the state at
 * that moment.
 */
using System;
using Dwellara.Data.Currency;
using Dwellara.Engine.Globalization;
using Dwellara.Engine.Localisation;
using Dwellara.Kernel.Utils;

namespace Dwellara.Home.Shop;

/// <summary>The stands' prices in the game: the balance, the no-ads purchase, short money units and grouped gems.</summary>
public sealed class GameShopDisplayData : IShopDisplayData
{
    public const string ComingSoonKey = "UI_COMING_SOON";

    private readonly ICurrencyController _currency;
    private readonly ICultureProvider _cultures;
    private readonly ILocalization _localization;
    private readonly IShopPayments? _payments;

    public GameShopDisplayData(ICurrencyController currency, ICultureProvider cultures, ILocalization localization, IShopPayments? payments = null)
    {
        _currency = currency ?? throw new ArgumentNullException(nameof(currency));
        _cultures = cultures ?? throw new ArgumentNullException(nameof(cultures));
        _localization = localization ?? throw new ArgumentNullException(nameof(localization));
        _payments = payments;
    }

    public bool CanAffordMoneyPrice(double price) => _currency.CanAffordMoneyPrice(price);

    /// <summary>
    /// Without a payments service this reports false, so a game with no payments reads as one where
    /// ads were not removed.
    /// </summary>
    public bool AdsDisabled => _payments?.AdsDisabled ?? false;

    public string FormatMoney(double price) => Dwellara.Game.Utils.ExtensionsUtil.ToShortUnitWithUnits(price, _cultures, _localization);

    public string FormatGems(int gems) => gems.ToDotSeparated("N0", _cultures);

    /// <summary>
    /// A null or empty translation falls back to the key itself, so the stand shows UI_COMING_SOON
    /// rather than a blank label.
    /// </summary>
    public string ComingSoonText => _localization.Get(ComingSoonKey) is { Length: > 0 } text ? text : ComingSoonKey;
}
