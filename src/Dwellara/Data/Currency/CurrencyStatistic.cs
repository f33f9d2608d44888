/*
 * Forwards the controller's money figures to the statistics system under fixed keys; it keeps no
 * amounts of its own, so the previous maximum is read back from there.
 */
using System;
using Dwellara.Data.Statistics;

namespace Dwellara.Data.Currency;

/// <summary>Money mirrored into three double statistics.</summary>
public sealed class CurrencyStatistic : ICurrencyStatistic
{
    private readonly IStatisticsSystem _statistics;

    public CurrencyStatistic(IStatisticsSystem statistics)
    {
        _statistics = statistics ?? throw new ArgumentNullException(nameof(statistics));
    }

    public void SetCurrentMoney(double amount) => _statistics.SetDouble(CurrencyStatisticConstants.CURRENT_MONEY, amount);

    /// <summary>Only a new highest balance is written.</summary>
    public void SetMaxReachedMoney(double amount)
    {
        // With a stored maximum of 100, an amount of 80 or 100 writes nothing and 120 replaces it.
        // NaN fails the comparison and is ignored.
        if (amount > _statistics.GetDouble(CurrencyStatisticConstants.MAX_REACH_MONEY))
            _statistics.SetDouble(CurrencyStatisticConstants.MAX_REACH_MONEY, amount);
    }

    public void AddToAccumulatedMoney(double amount) => _statistics.AddDouble(CurrencyStatisticConstants.ACUMULATED_MONEY, amount);
}
