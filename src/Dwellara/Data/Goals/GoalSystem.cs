using System;

namespace Dwellara.Data.Goals;

/// <summary>Marks a goal on the device, then tells the server once; the server's answer is not awaited.</summary>
public sealed class GoalSystem : IGoalsSystem
{
    private readonly ILocalPersistentDataService _localPersistentDataService;
    private readonly IRemoteService _remoteService;

    public GoalSystem(ILocalPersistentDataService localPersistentDataService, IRemoteService remoteService)
    {
        _localPersistentDataService = localPersistentDataService ?? throw new ArgumentNullException(nameof(localPersistentDataService));
        _remoteService = remoteService ?? throw new ArgumentNullException(nameof(remoteService));
    }

    public bool Reach(string goalId)
    {
        ArgumentNullException.ThrowIfNull(goalId);
        if (HasReached(goalId))
            return false;
        _localPersistentDataService.Save(goalId);
        // Without a mark the goal would be sent again next time.
        if (!_localPersistentDataService.Has(goalId))
            return false;
        _remoteService.Reach(goalId);
        return true;
    }

    public bool HasReached(string goalId)
    {
        ArgumentNullException.ThrowIfNull(goalId);
        return _localPersistentDataService.Has(goalId);
    }
}
