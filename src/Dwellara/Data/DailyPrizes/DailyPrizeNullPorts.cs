using System;
using System.Collections.Generic;
using Dwellara.Engine.Logging;

namespace Dwellara.Data.DailyPrizes;

/// <summary>Stands in until a data service is bound: logs an error, loads nothing and keeps nothing.</summary>
public sealed class DailyPrizeDataServiceNull<MODEL> : IDailyPrizeDataService<MODEL> where MODEL : DailyPrizeModel
{
    private readonly ILog _log;

    public DailyPrizeDataServiceNull(ILog log)
    {
        _log = log ?? throw new ArgumentNullException(nameof(log));
    }

    public List<MODEL> LoadPrizes()
    {
        _log.Error("Calling DailyPrizeDataServiceNull for LoadPrizes()");
        return new List<MODEL>();
    }

    public DailyPrizesPersistentModel LoadProgress()
    {
        _log.Error("Calling DailyPrizeDataServiceNull for LoadProgress()");
        return new DailyPrizesPersistentModel(-1, 0);
    }

    public void SaveProgress(DailyPrizesPersistentModel model) => _log.Error("Calling DailyPrizeDataServiceNull for SaveProgress()");
}

/// <summary>Stands in until a checker is bound: logs an error and converts nothing.</summary>
public sealed class DailyPrizeCheckerNull<MODEL> : IDailyPrizeChecker<MODEL> where MODEL : DailyPrizeModel
{
    private readonly ILog _log;

    public DailyPrizeCheckerNull(ILog log)
    {
        _log = log ?? throw new ArgumentNullException(nameof(log));
    }

    public bool NeedToConvertToPremium(MODEL prize)
    {
        _log.Error("Calling DailyPrizeCheckerNull for NeedToConvertToPremium()");
        return false;
    }
}

/// <summary>Stands in until a give-prize service is bound: logs an error and gives nothing.</summary>
public sealed class DailyPrizeGivePrizeServiceNull<MODEL> : IDailyPrizeGivePrizeService<MODEL> where MODEL : DailyPrizeModel
{
    private readonly ILog _log;

    public DailyPrizeGivePrizeServiceNull(ILog log)
    {
        _log = log ?? throw new ArgumentNullException(nameof(log));
    }

    public void GivePremiumCurrencyToPlayer(int amount) =>
        _log.Error("Calling DailyPrizeGivePrizeServiceNull for GivePremiumCurrencyToPlayer()");

    public void GivePrizeToPlayer(MODEL prize) => _log.Error("Calling DailyPrizeGivePrizeServiceNull for GivePrizeToPlayer()");
}
