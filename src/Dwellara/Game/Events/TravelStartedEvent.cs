using Dwellara.Kernel.Messaging;

namespace Dwellara.Game.Events;

/// <summary>A travel to "SHOP" or "HOUSE" starts, before the fade-out.</summary>
public sealed record TravelStartedEvent(string Location) : IMessageBusEvent;
