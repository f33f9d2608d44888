using Dwellara.Kernel.Messaging;

namespace Dwellara.Game.Events;

/// <summary>A career area was chosen for the current character; its career systems are not yet initialised.</summary>
public sealed record CareerSelectedEvent(string AreaId) : IMessageBusEvent;
