using Dwellara.Data.User;
using Dwellara.Engine.Injection;

namespace Dwellara.Data.Models;

/// <summary>A session call whose reply merges "player" into the user record and "dynamicData" into the player's live state.</summary>
public abstract class PlayerStateCall : DynamicStateCall
{
    private UserModel? _player;

    protected PlayerStateCall(string command) : base(command)
    {
    }

    /// <summary>The live user record; a reply's "player" is merged into it in place.</summary>
    public UserModel player => _player ?? throw NotInjected();

    [Inject]
    private void InjectPlayer(UserModel player) => _player = player;
}
