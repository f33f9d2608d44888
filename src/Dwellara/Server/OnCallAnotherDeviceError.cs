using Dwellara.Kernel.Messaging;

namespace Dwellara.Server;

/// <summary>Posted when the server refused a call because another device holds the session.</summary>
public sealed class OnCallAnotherDeviceError : IMessageBusEvent
{
    private readonly CallBase _call;

    public OnCallAnotherDeviceError(CallBase call) => _call = call;

    public CallBase CallObject => _call;
}
