using System;
using Dwellara.Engine.Injection;

namespace Dwellara.Template.Systems;

/// <summary>Binds one eager inbox system (the server link binds its calls).</summary>
public sealed class DIInboxSystemInstaller : IInstaller
{
    public void InstallBindings(IBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        binder.Single<CoreInBoxSystem>().AsSelf().As<IInBoxSystem>().NonLazy();
    }
}
