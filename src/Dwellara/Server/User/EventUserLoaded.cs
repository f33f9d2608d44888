using Dwellara.Kernel.Messaging;

namespace Dwellara.Server.User;

/// <summary>Posted by <see cref="CallUserController"/> after the login's or registration's completion callback.</summary>
public readonly record struct EventUserLoaded : IMessageBusEvent;
