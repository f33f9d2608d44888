using Dwellara.Kernel.Messaging;

namespace Dwellara.Game.Events;

/// <summary>The customization shop sold a cart; the ids of the items bought.</summary>
public sealed record ShoppingCartBoughtEvent(string[] DecorationIds) : IMessageBusEvent;
