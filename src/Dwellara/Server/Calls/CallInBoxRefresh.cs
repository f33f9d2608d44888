using System;
using Dwellara.Data.Models;
using Dwellara.Data.User;
using Dwellara.Engine.Injection;

namespace Dwellara.Server.Calls;

/// <summary>"/InBox/Refresh": refreshes the player's inbox.</summary>
public class CallInBoxRefresh : CallBase
{
    private UserModel? _player;
    private IGameDynamicModel? _dynamicData;

    public CallInBoxRefresh(CoreServerSettings serverSettings)
    {
        ArgumentNullException.ThrowIfNull(serverSettings);
        command = "/InBox/Refresh";
        AddSession(serverSettings);
    }

    /// <summary>The live user record; a reply's "player" is merged into it in place.</summary>
    public UserModel player => _player ?? throw NotInjected();

    /// <summary>The player's live state; a reply's "dynamicData" is merged into it in place.</summary>
    public IGameDynamicModel dynamicData => _dynamicData ?? throw NotInjected();

    [Inject]
    private void OnInject(UserModel player, IGameDynamicModel dynamicData)
    {
        _player = player ?? throw new ArgumentNullException(nameof(player));
        _dynamicData = dynamicData ?? throw new ArgumentNullException(nameof(dynamicData));
    }

    public sealed class Factory : CallCreator<CallInBoxRefresh>
    {
    }
}
