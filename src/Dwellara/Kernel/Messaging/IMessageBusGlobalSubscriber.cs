using System;

namespace Dwellara.Kernel.Messaging;

/// <summary>The bus controller's face: local subscriptions, global subscriptions, and posts that reach both.</summary>
public interface IMessageBusGlobalSubscriber : IMessageBus, IDisposable
{
    void SubscribeToGlobalBus<T>(Action<IMessageBusEvent> handlerToAdd) where T : IMessageBusEvent;

    void UnSubscribeFromGlobalBus<T>(Action<IMessageBusEvent> handlerToRemove) where T : IMessageBusEvent;
}
