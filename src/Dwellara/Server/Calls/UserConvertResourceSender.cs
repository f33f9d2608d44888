/*
 * Turns each conversion request into a fresh call from CallFactory, fills in its amount and
 * resource and sends it, reporting back through two plain callbacks.
 */
using System;
using Dwellara.Data.User;

namespace Dwellara.Server.Calls;

/// <summary>Sends the user controller's conversions as "User/ConvertResource" calls.</summary>
public sealed class UserConvertResourceSender : IUserConvertResourceSender
{
    private readonly CallFactory _callFactory;

    public UserConvertResourceSender(CallFactory callFactory) => _callFactory = callFactory ?? throw new ArgumentNullException(nameof(callFactory));

    public void Send(UserConvertResourceRequest request, Action onOk, Action onFail)
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(onOk);
        ArgumentNullException.ThrowIfNull(onFail);
        var call = _callFactory.Create<CallUserConvertResource>()
                   ?? throw new InvalidOperationException("No creator is registered for CallUserConvertResource.");
        // Both values must be set before Call, which sends the request.
        call.amount = request.Amount;
        call.resource = request.Resource;
        // The callbacks take no arguments, so the finished call is dropped here.
        call.Call(_ => onOk(), _ => onFail());
    }
}
