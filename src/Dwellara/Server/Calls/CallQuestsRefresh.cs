using System;
using Dwellara.Data.Models;
using Dwellara.Data.User;
using Dwellara.Engine.Injection;

namespace Dwellara.Server.Calls;

/// <summary>"/Quests/Refresh": refreshes the template's quests.</summary>
public class CallQuestsRefresh : CallBase
{
    private UserModel? _player;
    private IGameDynamicModel? _dynamicData;

    public CallQuestsRefresh(CoreServerSettings serverSettings)
    {
        ArgumentNullException.ThrowIfNull(serverSettings);
        command = "/Quests/Refresh";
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

    public sealed class Factory : CallCreator<CallQuestsRefresh>
    {
    }
}
