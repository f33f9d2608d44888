using System;

namespace Dwellara.Kernel.Messaging;

/// <summary>
/// Typed publish-and-subscribe bus. The topic is the type argument, compared exactly; handlers run at once,
/// in subscription order, before <see cref="Notify{T}"/> returns.
/// </summary>
public interface IMessageBus : IDisposable
{
    void Subscribe<T>(Action<IMessageBusEvent> handlerToAdd) where T : IMessageBusEvent;

    /// <summary>Removes the last entry of the topic that equals the handler; nothing when there is none.</summary>
    void UnSubscribe<T>(Action<IMessageBusEvent> handlerToRemove) where T : IMessageBusEvent;

    void Notify<T>(T data) where T : IMessageBusEvent;
}
