using Dwellara.Kernel.Messaging;

namespace Dwellara.Game.Events;

/// <summary>The game hub has finished its initialisation.</summary>
public sealed record GameStartedEvent : IMessageBusEvent;
