/*
 * Translates between the live money state and its saved form, so that neither side holds a
 * reference to the other's object.
 */
using System;

namespace Dwellara.Data.Currency;

/// <summary>Copies the four values into a new model either way.</summary>
public sealed class CurrencyModelConversor : ICurrencyModelConversor<CurrencyModel, CurrencySaveModel>
{
    public CurrencyModel FromSaveToModel(CurrencySaveModel saved)
    {
        ArgumentNullException.ThrowIfNull(saved);
        return new CurrencyModel
        {
            money = saved.money,
            moneyPending = saved.moneyPending,
            accumulatedMoney = saved.accumulatedMoney,
            lifetimeMoney = saved.lifetimeMoney,
        };
    }

    /// <summary>
    /// SetFromModel does the copying and throws on null. A new value must be added there and in
    /// FromSaveToModel.
    /// </summary>
    public CurrencySaveModel FromModelToSave(CurrencyModel model)
    {
        var saved = new CurrencySaveModel();
        saved.SetFromModel(model);
        return saved;
    }
}
