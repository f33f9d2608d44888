using Dwellara.Kernel.Messaging;

namespace Dwellara.Game.Events;

/// <summary>The room editor added a decoration to the room being edited.</summary>
public sealed record DecorationPlacedEvent(string DecorationStaticId) : IMessageBusEvent;
