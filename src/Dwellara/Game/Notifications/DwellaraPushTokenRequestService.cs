using System;
using Dwellara.Kernel.Messaging;
using Dwellara.Kernel.Tasks;

namespace Dwellara.Game.Notifications;

/// <summary>Asks the push front for the remote-push token (after a tier is unlocked).</summary>
public sealed class DwellaraPushTokenRequestService
{
    private readonly IMessageBus _messageBus;

    public DwellaraPushTokenRequestService(IMessageBus messageBus) =>
        _messageBus = messageBus ?? throw new ArgumentNullException(nameof(messageBus));

    public void RequestToken() => _messageBus.Notify(new EventRequestToken());
}
