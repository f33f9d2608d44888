/*
 * Drops each amount it is given and writes only a fixed message to the injected log, so a money
 * change sent here leaves no statistic behind.
 */
using System;
using Dwellara.Engine.Logging;

namespace Dwellara.Data.Currency;

/// <summary>Stands in until a statistics writer is bound: every call logs an error.</summary>
public sealed class CurrencyStatisticNull : ICurrencyStatistic
{
    private readonly ILog _log;

    public CurrencyStatisticNull(ILog log)
    {
        // A missing log fails here, at construction, not at the first statistic call.
        _log = log ?? throw new ArgumentNullException(nameof(log));
    }

    public void SetCurrentMoney(double amount) =>
        _log.Error("WARNING!: Statistic CurrentMoney from currency not implemented!");

    public void SetMaxReachedMoney(double amount) =>
        _log.Error("WARNING!: Statistic MaxReachedMoney from currency not implemented!");

    public void AddToAccumulatedMoney(double amount) =>
        _log.Error("WARNING!: Statistic AccumulatedMoney from currency not implemented!");
}
