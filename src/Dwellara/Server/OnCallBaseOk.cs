using Dwellara.Kernel.Messaging;

namespace Dwellara.Server;

/// <summary>Posted when a call succeeded, before its ok callback runs.</summary>
public sealed class OnCallBaseOk : IMessageBusEvent
{
    private readonly CallBase _call;

    public OnCallBaseOk(CallBase call) => _call = call;

    public CallBase CallObject => _call;
}
