using System;
using Dwellara.Data.Models;
using Dwellara.Engine.Injection;
using Dwellara.Game.Purchases;
using Dwellara.Game.Video;

namespace Dwellara.Game.GameData;

/// <summary>
/// The game's data models, each one instance made while the context builds, under its own type and its interface, and
/// the creators of the game's own server calls.
/// </summary>
public sealed class DiDwellaraDataInstaller : IInstaller
{
    public void InstallBindings(IBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        binder.Single<DwellaraGameStaticModel>().AsSelf().As<IGameStaticModel>().NonLazy();
        binder.Single<DwellaraGameDynamicModel>().AsSelf().As<IGameDynamicModel>().NonLazy();
        binder.Factory<CallClaimInapp.Factory>().NonLazy();
        binder.Factory<CallUsePremium.Factory>().NonLazy();
        binder.Factory<CallClaimVideoPrize.Factory>().NonLazy();
    }
}
