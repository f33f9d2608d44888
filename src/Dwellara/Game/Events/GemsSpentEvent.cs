using Dwellara.Kernel.Messaging;

namespace Dwellara.Game.Events;

/// <summary>Gems were spent through the purchases controller.</summary>
public sealed record GemsSpentEvent(string Context, string[] ElementsBought, int Amount) : IMessageBusEvent;
