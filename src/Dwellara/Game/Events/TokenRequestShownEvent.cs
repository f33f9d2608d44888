using Dwellara.Kernel.Messaging;

namespace Dwellara.Game.Events;

/// <summary>The push-token request was shown.</summary>
public sealed record TokenRequestShownEvent : IMessageBusEvent;
