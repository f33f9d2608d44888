using System;
using Dwellara.Data.Statistics;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Navigation;
using Dwellara.Game.Navigation;
using Dwellara.Game.Ports;
using Dwellara.Game.Selection;
using Dwellara.Game.Statistics;

namespace Dwellara.Game.Hub;

/// <summary>
/// The game scene's systems around the hub: the navigation graph's rebuilds over the scene's path service, the
/// selection, the game's screens over the menu stack, and the statistics kept in the working slot.
/// </summary>
public sealed class DIGameplayInstaller : IInstaller
{
    public void InstallBindings(IBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        binder.Instance(new PathService(EngineLoop.Current));
        binder.Single<PathFindingSystem>();
        binder.Single<UISystemScreens>().As<IGameScreens>();
        binder.Single<SelectSystem>();
        binder.Single<DwellaraStatisticsEventListener>().As<IStatisticsEventsListener>();
        binder.Single<DwellaraStatisticsPersistentDataService>().As<IStatisticsPersistentDataService>();
        binder.Single<StatisticsSystem>().As<IStatisticsSystem>();
    }
}
