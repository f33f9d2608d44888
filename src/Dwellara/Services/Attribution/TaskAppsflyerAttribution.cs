/*
 * Decides at boot whether attribution is asked for, by reading the session count and starting
 * AppsflyerAttributionSystem. The container must inject both services before DoStart runs.
 */
using System;
using Dwellara.Data.Models;
using Dwellara.Engine.Injection;
using Dwellara.Kernel.Tasks;

namespace Dwellara.Services.Attribution;

/// <summary>On a first session starts asking for the install's attribution; completes at once either way.</summary>
public class TaskAppsflyerAttribution : Task
{
    public const string NUM_SESSIONS = "NUM_SESSIONS";

    private AppsflyerAttributionSystem? _attributionSystem;
    private IGameDynamicModel? _gameDynamicModel;

    [Inject]
    private void InjectDependencies(AppsflyerAttributionSystem attributionSystem, IGameDynamicModel gameDynamicModel)
    {
        _attributionSystem = attributionSystem ?? throw new ArgumentNullException(nameof(attributionSystem));
        _gameDynamicModel = gameDynamicModel ?? throw new ArgumentNullException(nameof(gameDynamicModel));
    }

    public override void DoStart()
    {
        if (_attributionSystem is null || _gameDynamicModel is null)
        {
            throw new InvalidOperationException($"{name} was started before the container filled it.");
        }
        // A missing statistic counts as a first session, just like a count of 0; from 1 on nothing
        // is started.
        if (_gameDynamicModel.GetStatistic(NUM_SESSIONS) is not { } sessions || sessions.GetIntValue() == 0)
        {
            _attributionSystem.Initialize();
        }
        // Completion does not wait for the asking, which goes on in its own coroutine, so tasks
        // that depend on this one are not held up.
        Complete();
    }
}
