using System;

namespace Dwellara.Data.User;

/// <summary>
/// Sends a conversion to the server. The reply's "player" object is merged into the shared user record before
/// either callback runs; exactly one callback runs, in a later frame, never inside <see cref="Send"/>.
/// </summary>
public interface IUserConvertResourceSender
{
    void Send(UserConvertResourceRequest request, Action onOk, Action onFail);
}
