using System;
using Dwellara.Server;

namespace Dwellara.Data.Goals;

/// <summary>Sends "/Goal/Reach" and forgets it: no callback, no retry beyond the server link's own.</summary>
public sealed class RemoteService : IRemoteService
{
    private readonly CallFactory _callFactory;

    public RemoteService(CallFactory callFactory)
    {
        _callFactory = callFactory ?? throw new ArgumentNullException(nameof(callFactory));
    }

    public void Reach(string id)
    {
        ArgumentNullException.ThrowIfNull(id);
        // The factory logs a missing creator itself.
        var call = _callFactory.Create<CallReach>();
        if (call is null)
            return;
        call.GoalId = id;
        call.Send(null, null);
    }
}
