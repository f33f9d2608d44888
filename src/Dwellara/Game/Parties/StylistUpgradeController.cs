/*
 * Sells stylist levels: the price comes from the model's table through the bonus system, and a
 * successful spend raises the level in that same shared model. Nothing can be bought before
 * Initialize or after Dispose.
 */
using System;
using Dwellara.Data.Currency;
using Dwellara.Game.Economy;

namespace Dwellara.Game.Parties;

/// <summary>Buys stylist levels with money.</summary>
public sealed class StylistUpgradeController
{
    private readonly BonusSystem _bonusSystem;
    private readonly ICurrencyController _currencyController;
    private PartySystemDynamicModel? _model;

    public StylistUpgradeController(BonusSystem bonusSystem, ICurrencyController currencyController)
    {
        _bonusSystem = bonusSystem ?? throw new ArgumentNullException(nameof(bonusSystem));
        _currencyController = currencyController ?? throw new ArgumentNullException(nameof(currencyController));
    }

    public void Initialize(PartySystemDynamicModel model) => _model = model ?? throw new ArgumentNullException(nameof(model));

    public void Dispose() => _model = null;

    /// <summary>
    /// False without a model too, so false alone does not mean that a level can be bought.
    /// </summary>
    public bool IsAtMaxLevel => _model is { } m && m.level >= m.MaxLevel;

    /// <summary>
    /// The current level indexes the price table, clamped to its last entry: with three prices,
    /// level 1 reads the second, level 5 the third.
    /// </summary>
    public double GetUpgradePrice() => _model is { } m ? _bonusSystem.GetStylistUpgradePrice(m.CurrentBasePrice) : 0;

    public bool TryLevelUp()
    {
        if (_model is null || IsAtMaxLevel)
            return false;
        // Read before the level rises, since the new level would select the next price.
        var price = GetUpgradePrice();
        if (!_currencyController.SpendMoney(price))
            return false;
        // Reached only once the money is spent; a refused spend leaves the level as it was.
        _model.level += 1;
        return true;
    }
}
