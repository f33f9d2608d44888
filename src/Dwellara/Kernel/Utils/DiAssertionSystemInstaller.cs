using System;
using Dwellara.Engine.Injection;

namespace Dwellara.Kernel.Utils;

/// <summary>Binds the one <see cref="AssertionSystem"/> as itself and as its interfaces.</summary>
public sealed class DiAssertionSystemInstaller : IInstaller
{
    public void InstallBindings(IBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        binder.Single<AssertionSystem>().AsSelfAndInterfaces();
    }
}
