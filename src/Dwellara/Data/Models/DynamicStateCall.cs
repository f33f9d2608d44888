using Dwellara.Engine.Injection;
using Dwellara.Server;

namespace Dwellara.Data.Models;

/// <summary>A session call whose reply merges "dynamicData" into the player's live state.</summary>
public abstract class DynamicStateCall : SessionCall
{
    private IGameDynamicModel? _dynamicData;

    protected DynamicStateCall(string command) : base(command)
    {
    }

    /// <summary>The player's live state; a reply's "dynamicData" is merged into it in place.</summary>
    public IGameDynamicModel dynamicData => _dynamicData ?? throw NotInjected();

    [Inject]
    private void InjectDynamicState(IGameDynamicModel dynamicData) => _dynamicData = dynamicData;
}
