/*
 * Binds both registries under their own type and under IWarehouse, because SeasonSystem takes
 * IWarehouse<ISeason> in its constructor.
 */
using System;
using Dwellara.Data.Registries;
using Dwellara.Engine.Injection;

namespace Dwellara.Template.Seasons;

/// <summary>Binds the season and reward factories and registries, and the season system.</summary>
public sealed class DISeasonsInstaller : IInstaller
{
    public void InstallBindings(IBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        binder.Single<SeasonFactory>().AsSelf();
        binder.Single<SeasonRewardFactory>().AsSelf();
        binder.Single<SeasonRewardsWarehouse>().AsSelf().As<IWarehouse<ISeasonReward>>().NonLazy();
        binder.Single<SeasonsWarehouse>().AsSelf().As<IWarehouse<ISeason>>().NonLazy();
        // Its constructor also takes IRankingController, ServerTimeController and IWallClock,
        // which this installer does not bind.
        binder.Single<SeasonSystem>().AsSelf().NonLazy();
    }
}
