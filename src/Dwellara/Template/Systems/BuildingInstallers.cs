using System;
using Dwellara.Data.Entities;
using Dwellara.Engine.Injection;
using Dwellara.Shared.Rules.Buildings;

namespace Dwellara.Template.Systems;

/// <summary>Binds one building rules instance, the building factory and the building system.</summary>
public sealed class DIBuildingInstaller : IInstaller
{
    private readonly BuildingsController _buildingsController = new();

    public void InstallBindings(IBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        binder.Instance(_buildingsController);
        binder.Single<Building.Factory>().AsSelf();
        binder.Single<BuildingSystem>().AsSelf();
    }
}

/// <summary>Binds the building events dispatcher, initialised and ticked by the container, and enables it once initialised.</summary>
public sealed class DIBuildingsEventsDispatcher : IInstaller
{
    public void InstallBindings(IBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        binder.Single<BuildingsEventsDispatcher>().AsSelf().As<IInitializable>().As<ITickable>().NonLazy();
        binder.Single<Enabler>().As<IInitializable>().NonLazy();
    }

    /// <summary>Bound after the dispatcher, so it enables it once the dispatcher has taken the buildings present at start.</summary>
    public sealed class Enabler : IInitializable
    {
        private readonly BuildingsEventsDispatcher _dispatcher;

        public Enabler(BuildingsEventsDispatcher dispatcher) => _dispatcher = dispatcher ?? throw new ArgumentNullException(nameof(dispatcher));

        public void Initialize() => _dispatcher.Enable();
    }
}
