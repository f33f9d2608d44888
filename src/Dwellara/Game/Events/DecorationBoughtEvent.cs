using Dwellara.Kernel.Messaging;

namespace Dwellara.Game.Events;

/// <summary>The decoration shop sold a decoration.</summary>
public sealed record DecorationBoughtEvent(string DecorationId) : IMessageBusEvent;
