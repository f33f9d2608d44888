using System.Globalization;
using Dwellara.Kernel.Messaging;

namespace Dwellara.Server;

/// <summary>Posted for a server error, a last network try that failed, or a reply that is neither JSON nor HTML.</summary>
public sealed class CallServerErrorEvent : IMessageBusEvent
{
    public CallServerErrorEvent(CallBase call, int errorCode, string reply)
    {
        Call = call;
        ErrorId = errorCode.ToString(CultureInfo.InvariantCulture);
        ErrorCode = errorCode;
        Reply = reply;
    }

    public CallBase Call { get; set; }

    /// <summary>The code written in decimal.</summary>
    public string ErrorId { get; set; }

    public int ErrorCode { get; set; }

    public string Reply { get; set; }
}
