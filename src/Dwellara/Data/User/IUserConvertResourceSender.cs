using System;

namespace Dwellara.Data.User;

/// <summary>
/// Sends a conversion to the server. The reply's "player" object is merged into the shared user record before
/// either callback runs; at most one callback runs, in a later frame, never inside <see cref="Send"/>.
/// </summary>
/// <remarks>
/// Every outcome runs exactly one callback except one: a refusal because the session is held by another device
/// (error 101) while the kernel blocks calls on an invalid session. Then neither runs; the server link posts
/// <c>OnCallAnotherDeviceError</c> on the bus instead, and whoever handles that ends the session.
/// </remarks>
public interface IUserConvertResourceSender
{
    void Send(UserConvertResourceRequest request, Action onOk, Action onFail);
}
