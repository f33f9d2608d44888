namespace Dwellara.Data.Currency;

/// <summary>The runtime money state of the current character.</summary>
public class CurrencyModel
{
    /// <summary>The current balance.</summary>
    public double money;

    /// <summary>Earned but not yet added to the balance (offline earnings wait here for the welcome-back screen).</summary>
    public double moneyPending;

    /// <summary>Everything added since the last reset.</summary>
    public double accumulatedMoney;

    /// <summary>Everything ever added; a reset keeps it.</summary>
    public double lifetimeMoney;
}
