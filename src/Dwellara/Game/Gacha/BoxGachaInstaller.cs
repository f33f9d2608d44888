using System;
using Dwellara.Engine.Injection;

namespace Dwellara.Game.Gacha;

/// <summary>The box gacha system, single; the hub initialises it once the career is initialised.</summary>
public sealed class BoxGachaInstaller : IInstaller
{
    public void InstallBindings(IBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        binder.Single<DwellaraBoxGachaSystem>();
    }
}
