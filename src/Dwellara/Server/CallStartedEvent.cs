using Dwellara.Kernel.Messaging;

namespace Dwellara.Server;

/// <summary>Posted for every send of a call, right after the request is made.</summary>
public sealed class CallStartedEvent : IMessageBusEvent
{
    public CallStartedEvent(CallBase call) => Call = call;

    public CallBase Call { get; set; }
}
