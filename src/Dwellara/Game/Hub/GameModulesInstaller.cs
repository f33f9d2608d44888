using System;
using Dwellara.Engine.Injection;
using Dwellara.Game.DayCycle;
using Dwellara.Game.Utils;

namespace Dwellara.Game.Hub;

/// <summary>The game's modules beside the economy that the hub initialises and ticks: the day and its sky, time-to-gems, the review prompt.</summary>
public sealed class GameModulesInstaller : IInstaller
{
    public void InstallBindings(IBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        binder.Single<TimeToGemsCalculator>();
        binder.Single<ReviewSystem>();
        binder.Single<DayCycleGameListenerProxy>().As<IDayCycleEventListener>();
        binder.Single<DayCycleController>();
    }
}
