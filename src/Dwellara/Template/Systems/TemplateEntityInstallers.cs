using System;
using Dwellara.Data.Entities;
using Dwellara.Engine.Injection;

namespace Dwellara.Template.Systems;

/// <summary>Binds the template character factory, made as the scene starts.</summary>
public sealed class DICharacterInstaller : IInstaller
{
    public void InstallBindings(IBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        binder.Single<CharacterFactory>().As<ICharacterFactory<Character, CharacterStaticModel, CharacterDynamicModel>>().NonLazy();
    }
}

/// <summary>Binds one template player entity for the scene.</summary>
public sealed class DIPlayerInstaller : IInstaller
{
    public void InstallBindings(IBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        binder.Single<Player>().AsSelf();
    }
}
