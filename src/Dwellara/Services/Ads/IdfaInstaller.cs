using System;
using Dwellara.Engine.Injection;

namespace Dwellara.Services.Ads;

/// <summary>Binds the creator of "Config/AdvertisingTrackingRequest" (made at once) and the tracking frame.</summary>
public sealed class IdfaInstaller : IInstaller
{
    public void InstallBindings(IBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        binder.Factory<CallAdvertisingTrackingRequest.Factory>().AsSelf().As<IDisposable>().NonLazy();
        binder.Single<IdfaSystem>();
    }
}
