using System;
using Dwellara.Engine.Injection;

namespace Dwellara.Data.Models.BaseGame;

/// <summary>The base game's game-data installer: its derived models, each under its own type and its interface.</summary>
public sealed class DIGameDataInstaller : IInstaller
{
    public void InstallBindings(IBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        binder.Single<GameStaticModel>().AsSelf().As<IGameStaticModel>().NonLazy();
        binder.Single<GameDynamicModel>().AsSelf().As<IGameDynamicModel>().NonLazy();
    }
}
