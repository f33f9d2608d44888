using Dwellara.Kernel.Messaging;

namespace Dwellara.Game.Events;

/// <summary>The push-token request was accepted.</summary>
public sealed record TokenRequestAcceptedEvent : IMessageBusEvent;
