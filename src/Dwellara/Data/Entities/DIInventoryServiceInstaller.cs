using System;
using Dwellara.Engine.Injection;

namespace Dwellara.Data.Entities;

/// <summary>Binds the inventory factory, which gives each inventory the item registry and the player's state.</summary>
public sealed class DIInventoryServiceInstaller : IInstaller
{
    public void InstallBindings(IBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        binder.Single<Inventory.Factory>().AsSelf();
    }
}
