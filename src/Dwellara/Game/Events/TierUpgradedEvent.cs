using Dwellara.Kernel.Messaging;

namespace Dwellara.Game.Events;

/// <summary>The next career tier was unlocked; <paramref name="NewLevel"/> is its index.</summary>
public sealed record TierUpgradedEvent(int NewLevel) : IMessageBusEvent;
