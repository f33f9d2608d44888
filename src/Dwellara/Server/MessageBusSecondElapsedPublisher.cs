using System;
using Dwellara.Kernel.Messaging;

namespace Dwellara.Server;

/// <summary>Posts the server clock's second through the bus controller: the global bus, then the local one.</summary>
public sealed class MessageBusSecondElapsedPublisher : ISecondElapsedPublisher
{
    private readonly IMessageBusGlobalSubscriber _messageBus;

    public MessageBusSecondElapsedPublisher(IMessageBusGlobalSubscriber messageBus) =>
        _messageBus = messageBus ?? throw new ArgumentNullException(nameof(messageBus));

    public void Publish(ServerTimeController.SecondElapsedEvent secondElapsed) => _messageBus.Notify(secondElapsed);
}
