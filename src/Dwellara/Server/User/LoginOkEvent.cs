using Dwellara.Kernel.Messaging;

namespace Dwellara.Server.User;

/// <summary>Posted when login or registration has finished: the session, the server clock and the game data are in place.</summary>
public readonly record struct LoginOkEvent : IMessageBusEvent;
