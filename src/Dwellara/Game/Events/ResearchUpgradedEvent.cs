using Dwellara.Kernel.Messaging;

namespace Dwellara.Game.Events;

/// <summary>A skill was raised to <paramref name="Level"/>.</summary>
public sealed record ResearchUpgradedEvent(string ResearchId, int Level, eUpgradeState UpgradeState) : IMessageBusEvent;
