/*
 * Routes subscriptions to one of two buses and sends each post through both. The local bus is
 * handed in and shared with its other users, while the global one is created here and reached
 * through this controller. After disposal both references are null: subscribing throws, while
 * unsubscribing and posting do nothing.
 */
using System;

namespace Dwellara.Kernel.Messaging;

/// <summary>
/// Owns the global bus and fronts the shared local bus: <see cref="Notify{T}"/> reaches the global bus first,
/// then the local one.
/// </summary>
public class MessageBusController : IMessageBusGlobalSubscriber
{
    public MessageBusController(IMessageBus messageBus)
    {
        LocalBus = messageBus ?? throw new ArgumentNullException(nameof(messageBus));
        GlobalBus = new MessageBus();
    }

    public IMessageBus? GlobalBus { get; private set; }

    public IMessageBus? LocalBus { get; private set; }

    public virtual void SubscribeToGlobalBus<T>(Action<IMessageBusEvent> handlerToAdd) where T : IMessageBusEvent
    {
        (GlobalBus ?? throw Disposed()).Subscribe<T>(handlerToAdd);
    }

    public virtual void UnSubscribeFromGlobalBus<T>(Action<IMessageBusEvent> handlerToRemove) where T : IMessageBusEvent
    {
        GlobalBus?.UnSubscribe<T>(handlerToRemove);
    }

    public virtual void Subscribe<T>(Action<IMessageBusEvent> handlerToAdd) where T : IMessageBusEvent
    {
        (LocalBus ?? throw Disposed()).Subscribe<T>(handlerToAdd);
    }

    public virtual void UnSubscribe<T>(Action<IMessageBusEvent> handlerToRemove) where T : IMessageBusEvent
    {
        LocalBus?.UnSubscribe<T>(handlerToRemove);
    }

    public virtual void Notify<T>(T data) where T : IMessageBusEvent
    {
        // T is inferred from the parameter, so the topic stays the caller's type argument, not the
        // event's runtime type. A global handler that disposes this controller leaves LocalBus
        // null, and the local post is skipped.
        GlobalBus?.Notify(data);
        LocalBus?.Notify(data);
    }

    public virtual void Dispose()
    {
        GlobalBus?.Dispose();
        // Also ends the shared bus for its other users; MessageBus tolerates a second Dispose.
        LocalBus?.Dispose();
        GlobalBus = null;
        LocalBus = null;
    }

    internal void ClearLocalBus()
    {
        LocalBus?.Dispose();
    }

    private static ObjectDisposedException Disposed() => new(nameof(MessageBusController));
}
