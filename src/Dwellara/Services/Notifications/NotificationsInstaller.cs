using System;
using Dwellara.Engine.Injection;

namespace Dwellara.Services.Notifications;

/// <summary>
/// Binds what the push components share: the token reporter, the dependency check with the analytics start, and the
/// start-up steps that need no scene object (<see cref="FirebaseInstaller"/> binds the controller's). The device ports, <see cref="IPushTokenSender"/> and <see cref="IPushStartSignals"/> come from
/// the composition.
/// </summary>
public sealed class NotificationsInstaller : IInstaller
{
    public void InstallBindings(IBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        binder.Single<PushTokenReporter>();
        binder.Single<PushMessagingStartup>();
        binder.Single<FirebaseInitStep>();
        binder.Single<DemandTokenStep>();
    }
}
