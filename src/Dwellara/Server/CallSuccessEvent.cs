using Dwellara.Kernel.Messaging;

namespace Dwellara.Server;

/// <summary>Posted after the call's handling when the reply was merged and is not a server error.</summary>
public sealed class CallSuccessEvent : IMessageBusEvent
{
    public CallSuccessEvent(CallBase call, string reply)
    {
        Call = call;
        Reply = reply;
    }

    public CallBase Call { get; set; }

    public string Reply { get; set; }
}
