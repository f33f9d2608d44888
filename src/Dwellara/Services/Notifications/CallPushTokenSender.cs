/*
 * Reports the device's push token and language to the server through a newly created call, and
 * tells the caller the outcome through one of two callbacks.
 */
using System;
using Dwellara.Server;
using Dwellara.Server.User;

namespace Dwellara.Services.Notifications;

/// <summary>Sends the push token with "User/UpdateToken": the language first, then the token.</summary>
public sealed class CallPushTokenSender : IPushTokenSender
{
    private readonly CallFactory _calls;

    public CallPushTokenSender(CallFactory calls) => _calls = calls ?? throw new ArgumentNullException(nameof(calls));

    public void Send(string token, string language, Action onOk, Action onFail)
    {
        var call = _calls.Create<CallUserUpdateToken>()
            ?? throw new InvalidOperationException("No creator is registered for \"User/UpdateToken\".");
        call.language = language;
        call.token = token;
        // Whatever the call hands its handlers is dropped, so callers learn the outcome without
        // details.
        call.Call(_ => onOk(), _ => onFail());
    }
}
