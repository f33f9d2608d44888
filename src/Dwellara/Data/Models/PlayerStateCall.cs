using Dwellara.Data.User;
using Dwellara.Engine.Injection;
using Dwellara.Server;

namespace Dwellara.Data.Models;

/// <summary>A session call whose reply merges "player" into the user record and "dynamicData" into the player's live state.</summary>
public abstract class PlayerStateCall : SessionCall
{
    private UserModel? _player;
    private IGameDynamicModel? _dynamicData;

    protected PlayerStateCall(string command) : base(command)
    {
    }

    /// <summary>The live user record; a reply's "player" is merged into it in place.</summary>
    public UserModel player => _player ?? throw NotInjected();

    /// <summary>The player's live state; a reply's "dynamicData" is merged into it in place.</summary>
    public IGameDynamicModel dynamicData => _dynamicData ?? throw NotInjected();

    [Inject]
    private void InjectPlayerState(UserModel player, IGameDynamicModel dynamicData)
    {
        _player = player;
        _dynamicData = dynamicData;
    }
}
