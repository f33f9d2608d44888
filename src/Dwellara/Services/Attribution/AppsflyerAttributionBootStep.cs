using System;
using Dwellara.Data.Models;

namespace Dwellara.Services.Attribution;

/// <summary>The boot step of attribution: on a first session it starts the asking; it completes at once either way.</summary>
public sealed class AppsflyerAttributionBootStep
{
    public const string NUM_SESSIONS = "NUM_SESSIONS";

    private readonly AppsflyerAttributionSystem _attributionSystem;
    private readonly IGameDynamicModel _gameDynamicModel;

    public AppsflyerAttributionBootStep(AppsflyerAttributionSystem attributionSystem, IGameDynamicModel gameDynamicModel)
    {
        _attributionSystem = attributionSystem ?? throw new ArgumentNullException(nameof(attributionSystem));
        _gameDynamicModel = gameDynamicModel ?? throw new ArgumentNullException(nameof(gameDynamicModel));
    }

    /// <returns>Whether the asking was started.</returns>
    public bool Start(Action complete)
    {
        ArgumentNullException.ThrowIfNull(complete);
        bool firstSession = _gameDynamicModel.GetStatistic(NUM_SESSIONS) is not { } sessions || sessions.GetIntValue() == 0;
        if (firstSession)
        {
            _attributionSystem.Initialize();
        }
        complete();
        return firstSession;
    }
}
