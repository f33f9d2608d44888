using System;
using System.Collections.Generic;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Logging;
using static Dwellara.Data.DailyPrizes.DailyPrizesErrorCodes;

namespace Dwellara.Data.DailyPrizes;

/// <summary>
/// The daily-prize calendar generic over the game's prize type: the n-th claim takes the n-th prize, at most one
/// claim per day number; missed days cost nothing. Until the container injects real ports, null ports stand in.
/// </summary>
public class DailyPrizesController<MODEL> : IDailyPrizesController<MODEL> where MODEL : DailyPrizeModel
{
    private readonly DailyPrizeDataServiceNull<MODEL> _dataServiceNull;
    private readonly DailyPrizeCheckerNull<MODEL> _checkerNull;
    private readonly DailyPrizeGivePrizeServiceNull<MODEL> _givePrizeServiceNull;

    private IDailyPrizeDataService<MODEL> _dataService;
    private IDailyPrizeChecker<MODEL> _checkerService;
    private IDailyPrizeTimeService? _timeService;
    private IDailyPrizeGivePrizeService<MODEL> _givePrizeService;

    private List<MODEL> _prizes = new();
    private DailyPrizesPersistentModel _progress = new(-1, 0);

    public DailyPrizesController(ILog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        _dataServiceNull = new DailyPrizeDataServiceNull<MODEL>(log);
        _checkerNull = new DailyPrizeCheckerNull<MODEL>(log);
        _givePrizeServiceNull = new DailyPrizeGivePrizeServiceNull<MODEL>(log);
        _dataService = _dataServiceNull;
        _checkerService = _checkerNull;
        _givePrizeService = _givePrizeServiceNull;
    }

    /// <summary>The progress the controller keeps; <see cref="Save"/> hands this very object on.</summary>
    public DailyPrizesPersistentModel Progress => _progress;

    /// <summary>Sets the ports the container has; a port it lacks keeps its stand-in.</summary>
    [Inject]
    public void InjectDependencies(IDailyPrizeDataService<MODEL>? dataService = null, IDailyPrizeChecker<MODEL>? checkerService = null,
        IDailyPrizeTimeService? timeService = null, IDailyPrizeGivePrizeService<MODEL>? givePrizesService = null)
    {
        _dataService = dataService ?? _dataService;
        _checkerService = checkerService ?? _checkerService;
        _timeService = timeService ?? _timeService;
        _givePrizeService = givePrizesService ?? _givePrizeService;
    }

    public void Initialize()
    {
        _prizes.Clear();
        _progress = _dataService.LoadProgress()
                    ?? throw new InvalidOperationException("The daily-prize data service returned no progress.");
        _prizes = _dataService.LoadPrizes() ?? new List<MODEL>();
        for (var i = 0; i < _prizes.Count; i++)
            _prizes[i].Day = i;
    }

    public List<MODEL> GetPrizesList()
    {
        RefreshPrizes();
        return _prizes;
    }

    public bool HasPrizePendingToClaim()
    {
        var today = TimeService.GetCurrentDayTimestamp();
        return _progress.LastDayClaimedTimestamp < today && _progress.PrizesClaimedCount < _prizes.Count;
    }

    public eErrorCodes ClaimPrize(int day)
    {
        if (day != _progress.PrizesClaimedCount)
            return eErrorCodes.INCORRECT_DAY;
        if (day >= _prizes.Count)
            return eErrorCodes.NOT_ENOUGH_PRIZES;
        var today = TimeService.GetCurrentDayTimestamp();
        if (_progress.LastDayClaimedTimestamp >= today)
            return eErrorCodes.TOO_SOON;

        // Handed over as the last refresh flagged it.
        var prize = _prizes[day];
        if (prize.IsPremiumCurrency)
            _givePrizeService.GivePremiumCurrencyToPlayer(prize.AmountPremiumCurrency);
        else
            _givePrizeService.GivePrizeToPlayer(prize);

        _progress.LastDayClaimedTimestamp = today;
        _progress.PrizesClaimedCount += 1;
        RefreshPrizes();
        return eErrorCodes.OK;
    }

    /// <summary>The prize the next claim takes, or null when every prize is claimed.</summary>
    public MODEL? GetCurrentPrize()
    {
        var index = _progress.PrizesClaimedCount;
        return index >= 0 && index < _prizes.Count ? _prizes[index] : null;
    }

    public void Dispose() => _prizes.Clear();

    public void Save() => _dataService.SaveProgress(_progress);

    private IDailyPrizeTimeService TimeService => _timeService
        ?? throw new InvalidOperationException("The daily prizes have no time service; bind an IDailyPrizeTimeService.");

    private void RefreshPrizes()
    {
        foreach (var prize in _prizes)
        {
            prize.Claimed = prize.Day < _progress.PrizesClaimedCount;
            prize.IsPremiumCurrency = _checkerService.NeedToConvertToPremium(prize);
        }
    }
}
