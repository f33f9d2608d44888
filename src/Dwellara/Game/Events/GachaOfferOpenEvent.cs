using Dwellara.Kernel.Messaging;

namespace Dwellara.Game.Events;

/// <summary>A decoration-gacha offer's button was pressed.</summary>
public sealed record GachaOfferOpenEvent(string OfferId) : IMessageBusEvent;
