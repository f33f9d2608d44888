using Dwellara.Kernel.Messaging;

namespace Dwellara.Kernel.Tasks;

/// <summary>Posted when login or registration fails, with the call's result and error code.</summary>
public readonly record struct LoginErrorEvent(int result, int errorCode) : IMessageBusEvent;
