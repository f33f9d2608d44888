using Dwellara.Kernel.Messaging;

namespace Dwellara.Game.Events;

/// <summary>A new character got its career, posted right after <see cref="CareerSelectedEvent"/>.</summary>
public sealed record CharacterCreatedEvent : IMessageBusEvent;
