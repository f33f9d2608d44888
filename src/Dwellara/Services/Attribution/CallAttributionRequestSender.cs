/*
 * Fulfils the sender contract through the call factory: each Send obtains a call, fills in its two
 * fields and starts it, keeping nothing between requests.
 */
using System;
using Dwellara.Server;
using Dwellara.Server.User;

namespace Dwellara.Services.Attribution;

/// <summary>Asks the server to resolve the attribution with "User/ResolveAttribution", with no callbacks.</summary>
public sealed class CallAttributionRequestSender : IAttributionRequestSender
{
    private readonly CallFactory _calls;

    public CallAttributionRequestSender(CallFactory calls) => _calls = calls ?? throw new ArgumentNullException(nameof(calls));

    public void Send(string appsFlyerId, int resolveTestAB)
    {
        // A null from the factory becomes an exception here, before a field is set.
        var call = _calls.Create<CallResolveAttribution>()
            ?? throw new InvalidOperationException("No creator is registered for \"User/ResolveAttribution\".");
        call.appsflyer_id = appsFlyerId;
        call.resolve_test_ab = resolveTestAB;
        call.Call(null, null);
    }
}
