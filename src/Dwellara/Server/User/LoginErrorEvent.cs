using Dwellara.Kernel.Messaging;

namespace Dwellara.Server.User;

/// <summary>Posted when login or registration failed, with the failed call's result and error code.</summary>
public readonly record struct LoginErrorEvent(int result, int errorCode) : IMessageBusEvent;
