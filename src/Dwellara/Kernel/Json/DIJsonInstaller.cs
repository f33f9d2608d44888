using System;
using Dwellara.Engine.Injection;

namespace Dwellara.Kernel.Json;

/// <summary>Binds the JSON facade: <see cref="IJsonSystem"/> to <see cref="JsonSystem"/>, one instance.</summary>
public sealed class DIJsonInstaller : IInstaller
{
    public void InstallBindings(IBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        binder.Single<JsonSystem>().As<IJsonSystem>();
    }
}
