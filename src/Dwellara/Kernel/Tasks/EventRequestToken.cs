using Dwellara.Kernel.Messaging;

namespace Dwellara.Kernel.Tasks;

/// <summary>Asks the push-messaging services for the device token.</summary>
public readonly record struct EventRequestToken : IMessageBusEvent;
