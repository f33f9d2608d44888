/*
 * Registers the daily prizes with the injection binder: the data, time, checking and prize-giving
 * services are bound to their interfaces, while the system is bound as its own class, so consumers
 * ask for it directly; a null binder is refused before anything is bound.
 */
using System;
using Dwellara.Data.DailyPrizes;
using Dwellara.Engine.Injection;

namespace Dwellara.Game.DailyPrizes;

/// <summary>The game's daily prizes: its four ports new per injection, the system single.</summary>
public sealed class DwellaraDailyPrizesInstaller : IInstaller
{
    public void InstallBindings(IBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        binder.Transient<DwellaraDailyPrizeDataService>().As<IDailyPrizeDataService<DwellaraDailyPrizeModel>>();
        binder.Transient<DailyPrizeServerTimeService>().As<IDailyPrizeTimeService>();
        binder.Transient<DwellaraDailyPrizeChecker>().As<IDailyPrizeChecker<DwellaraDailyPrizeModel>>();
        binder.Transient<DwellaraDailyPrizeGivePrizeService>().As<IDailyPrizeGivePrizeService<DwellaraDailyPrizeModel>>();
        binder.Single<DwellaraDailyPrizeSystem>();
    }
}
