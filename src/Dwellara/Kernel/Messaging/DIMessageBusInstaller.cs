using Dwellara.Engine.Injection;

namespace Dwellara.Kernel.Messaging;

/// <summary>
/// Binds the shared <see cref="MessageBus"/> under its type and its interfaces (so the context disposes it) and the
/// <see cref="MessageBusController"/> over it, only as <see cref="IMessageBusGlobalSubscriber"/>; both are made
/// when the context builds.
/// </summary>
public sealed class DIMessageBusInstaller : IInstaller
{
    public void InstallBindings(IBinder binder)
    {
        binder.Single<MessageBus>().AsSelfAndInterfaces().NonLazy();
        binder.Single<MessageBusController>().As<IMessageBusGlobalSubscriber>().NonLazy();
    }
}
