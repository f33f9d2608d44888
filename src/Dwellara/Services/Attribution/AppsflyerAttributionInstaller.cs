using System;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Objects;

namespace Dwellara.Services.Attribution;

/// <summary>Binds the scene's <see cref="AppsflyerAttributionSystem"/> as the one instance of its type.</summary>
public sealed class AppsflyerAttributionInstaller : Behaviour, IInstaller
{
    /// <summary>Set by the scene before its context is built.</summary>
    public AppsflyerAttributionSystem? attributionSystem;

    public void InstallBindings(IBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        AppsflyerAttributionSystem system = attributionSystem
            ?? throw new InvalidOperationException($"{nameof(AppsflyerAttributionInstaller)} on '{name}' has no {nameof(AppsflyerAttributionSystem)}.");
        binder.Instance(system);
    }
}
