using Dwellara.Kernel.Messaging;
using Dwellara.Shared.Protocol;

namespace Dwellara.Server;

/// <summary>Posted, before the call's handling, when an HTML page came back in place of the reply.</summary>
public sealed class CallProxyErrorEvent : IMessageBusEvent
{
    public const string ProxyErrorId = "PROXY_ERROR";

    public const string ProxyReply = "Your ISP or proxy is blocking the connection to the game servers.";

    public CallProxyErrorEvent(CallBase call)
    {
        Call = call;
        ErrorId = ProxyErrorId;
        ErrorCode = ErrorCodes.ConnectionError;
        Reply = ProxyReply;
    }

    public CallBase Call { get; set; }

    public string ErrorId { get; set; }

    /// <summary>Always <see cref="ErrorCodes.ConnectionError"/>; the call's own code is <see cref="ErrorCodes.ProxyError"/>.</summary>
    public int ErrorCode { get; set; }

    public string Reply { get; set; }
}
