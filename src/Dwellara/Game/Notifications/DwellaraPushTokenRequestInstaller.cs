/*
 * Registers the push token request service as a single binding; a null binder throws before
 * anything is bound.
 */
using System;
using Dwellara.Engine.Injection;

namespace Dwellara.Game.Notifications;

public sealed class DwellaraPushTokenRequestInstaller : IInstaller
{
    public void InstallBindings(IBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        binder.Single<DwellaraPushTokenRequestService>();
    }
}
