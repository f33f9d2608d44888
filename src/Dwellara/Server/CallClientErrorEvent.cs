using System;
using Dwellara.Kernel.Messaging;

namespace Dwellara.Server;

/// <summary>Posted, before the call's handling, when handling the reply failed on the client.</summary>
public sealed class CallClientErrorEvent : IMessageBusEvent
{
    public CallClientErrorEvent(CallBase call, Exception exception, string reply)
    {
        Exception = exception;
        Call = call;
        Reply = reply;
    }

    /// <summary>The error raised while the reply was handled.</summary>
    public Exception Exception { get; set; }

    public CallBase Call { get; set; }

    public string Reply { get; set; }
}
