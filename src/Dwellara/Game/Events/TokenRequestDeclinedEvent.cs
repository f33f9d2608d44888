using Dwellara.Kernel.Messaging;

namespace Dwellara.Game.Events;

/// <summary>The push-token request was declined.</summary>
public sealed record TokenRequestDeclinedEvent : IMessageBusEvent;
