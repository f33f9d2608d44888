namespace Dwellara.Data.Currency;

/// <summary>The saved money state; the JSON keys are the field names.</summary>
public class CurrencySaveModel
{
    public double money;
    public double moneyPending;
    public double accumulatedMoney;
    public double lifetimeMoney;

    public void SetFromModel(CurrencyModel model)
    {
        System.ArgumentNullException.ThrowIfNull(model);
        money = model.money;
        moneyPending = model.moneyPending;
        accumulatedMoney = model.accumulatedMoney;
        lifetimeMoney = model.lifetimeMoney;
    }
}
