using Dwellara.Kernel.Messaging;

namespace Dwellara.Game.Events;

/// <summary>A travel to "SHOP" or "HOUSE" has ended, after the fade-in.</summary>
public sealed record TravelEndedEvent(string Location) : IMessageBusEvent;
