using System;
using Dwellara.Engine.Injection;

namespace Dwellara.Game.Offers;

/// <summary>The stylish offer system, single; the hub initialises it after the career choice.</summary>
public sealed class OffersInstaller : IInstaller
{
    public void InstallBindings(IBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        binder.Single<StylishOfferSystem>();
    }
}
