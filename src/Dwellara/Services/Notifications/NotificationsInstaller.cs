using System;
using Dwellara.Engine.Injection;

namespace Dwellara.Services.Notifications;

/// <summary>
/// Binds what the push components and their start-up tasks share: the token reporter and the dependency check with
/// the analytics start. The device ports, <see cref="IPushTokenSender"/> and <see cref="IPushStartSignals"/> come from
/// the composition.
/// </summary>
public sealed class NotificationsInstaller : IInstaller
{
    public void InstallBindings(IBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        binder.Single<PushTokenReporter>();
        binder.Single<PushMessagingStartup>();
    }
}
