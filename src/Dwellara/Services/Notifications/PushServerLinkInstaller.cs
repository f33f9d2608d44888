using System;
using Dwellara.Engine.Injection;
using Dwellara.Kernel.Tasks;
using Dwellara.Server.User;
using Dwellara.Services.Attribution;

namespace Dwellara.Services.Notifications;

/// <summary>
/// Connects the push and attribution components to the server link: the token and attribution calls, and the
/// login and token-request events that start the push side.
/// </summary>
public sealed class PushServerLinkInstaller : IInstaller
{
    public void InstallBindings(IBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        binder.Single<CallPushTokenSender>().As<IPushTokenSender>();
        binder.Single<CallAttributionRequestSender>().As<IAttributionRequestSender>();
        binder.Single<BusPushStartSignals<LoginOkEvent, EventRequestToken>>().As<IPushStartSignals>();
    }
}
