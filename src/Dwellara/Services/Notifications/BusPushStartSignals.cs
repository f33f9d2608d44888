using System;
using System.Collections.Generic;
using Dwellara.Kernel.Messaging;

namespace Dwellara.Services.Notifications;

/// <summary>
/// The push start signals over the message bus: <typeparamref name="TLoginOk"/> is the successful-login event and
/// <typeparamref name="TRequestToken"/> the token request (<c>EventRequestToken</c>). Subscriptions are on the local bus,
/// which every post reaches.
/// </summary>
public sealed class BusPushStartSignals<TLoginOk, TRequestToken> : IPushStartSignals
    where TLoginOk : IMessageBusEvent
    where TRequestToken : IMessageBusEvent, new()
{
    private readonly IMessageBusGlobalSubscriber _messageBus;
    private readonly Dictionary<Action, Action<IMessageBusEvent>> _handlers = new();

    public BusPushStartSignals(IMessageBusGlobalSubscriber messageBus) =>
        _messageBus = messageBus ?? throw new ArgumentNullException(nameof(messageBus));

    public void Subscribe(Action onPushStart)
    {
        ArgumentNullException.ThrowIfNull(onPushStart);
        if (_handlers.ContainsKey(onPushStart))
        {
            return;
        }
        Action<IMessageBusEvent> handler = _ => onPushStart();
        _handlers.Add(onPushStart, handler);
        _messageBus.Subscribe<TLoginOk>(handler);
        _messageBus.Subscribe<TRequestToken>(handler);
    }

    public void Unsubscribe(Action onPushStart)
    {
        ArgumentNullException.ThrowIfNull(onPushStart);
        if (!_handlers.Remove(onPushStart, out Action<IMessageBusEvent>? handler))
        {
            return;
        }
        _messageBus.UnSubscribe<TLoginOk>(handler);
        _messageBus.UnSubscribe<TRequestToken>(handler);
    }

    public void RequestToken() => _messageBus.Notify(new TRequestToken());
}
