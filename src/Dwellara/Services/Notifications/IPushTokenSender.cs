using System;

namespace Dwellara.Services.Notifications;

/// <summary>
/// Sends the push token to the server ("User/UpdateToken", with the user's id, the session and the platform). Exactly
/// one callback runs, in a later frame, never inside <see cref="Send"/>.
/// </summary>
public interface IPushTokenSender
{
    void Send(string token, string language, Action onOk, Action onFail);
}
