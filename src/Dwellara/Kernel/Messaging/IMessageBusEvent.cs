namespace Dwellara.Kernel.Messaging;

/// <summary>Marker of every event posted on the message bus.</summary>
public interface IMessageBusEvent
{
}
