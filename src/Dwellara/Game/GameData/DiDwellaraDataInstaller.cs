using System;
using Dwellara.Data.Models;
using Dwellara.Engine.Injection;

namespace Dwellara.Game.GameData;

/// <summary>The game's data models, each one instance made while the context builds, under its own type and its interface.</summary>
public sealed class DiDwellaraDataInstaller : IInstaller
{
    public void InstallBindings(IBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        binder.Single<DwellaraGameStaticModel>().AsSelf().As<IGameStaticModel>().NonLazy();
        binder.Single<DwellaraGameDynamicModel>().AsSelf().As<IGameDynamicModel>().NonLazy();
    }
}
