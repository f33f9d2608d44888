using System;
using Dwellara.Engine.Injection;

namespace Dwellara.Game.Save;

/// <summary>Binds the scene's one <see cref="SlotSystem"/>, made while the scene builds.</summary>
public sealed class DISlotSystemInstaller : IInstaller
{
    public void InstallBindings(IBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        binder.Single<SlotSystem>().NonLazy();
    }
}
