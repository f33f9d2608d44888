/*
 * Turns a conversion request into one server call: Send checks its arguments, has the factory
 * create the call, fills it from the request and starts it with the caller's two callbacks.
 */
using System;
using Dwellara.Server;
using Dwellara.Server.Calls;

namespace Dwellara.Data.User;

/// <summary>Sends conversions as "User/ConvertResource" calls through the call factory.</summary>
public sealed class UserConvertResourceSender : IUserConvertResourceSender
{
    private readonly CallFactory _callFactory;

    public UserConvertResourceSender(CallFactory callFactory)
    {
        _callFactory = callFactory ?? throw new ArgumentNullException(nameof(callFactory));
    }

    /// <exception cref="InvalidOperationException">No creator of <see cref="CallUserConvertResource"/> is registered.</exception>
    public void Send(UserConvertResourceRequest request, Action onOk, Action onFail)
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(onOk);
        ArgumentNullException.ThrowIfNull(onFail);
        // A missing creator throws before anything is sent; UserController changes its balances
        // only after Send returns, so they stay as they were.
        var call = _callFactory.Create<CallUserConvertResource>()
            ?? throw new InvalidOperationException($"No creator of {nameof(CallUserConvertResource)} is registered; install the server link first.");
        call.amount = request.Amount;
        call.resource = request.Resource;
        // Both callback arguments are dropped, so the caller learns only which outcome occurred.
        call.Call(_ => onOk(), _ => onFail());
    }
}
