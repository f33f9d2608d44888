using System;
using Dwellara.Data.Models;
using Dwellara.Data.User;
using Dwellara.Engine.Injection;

namespace Dwellara.Server.Calls;

/// <summary>"CombatLog/RefreshData": the player's fights, answered for the session's own account only.</summary>
public class CallRefreshCombatLog : CallBase
{
    private UserModel? _player;
    private IGameDynamicModel? _gameData;
    private CoreServerSettings? _serverSettings;
    private ServerTimeController? _serverTime;

    /// <summary>The live user record; a reply's "player" is merged into it in place.</summary>
    public UserModel player => _player ?? throw NotInjected();

    /// <summary>The player's live state; a reply's "gameData" (its combat log) is merged into it.</summary>
    public IGameDynamicModel gameData => _gameData ?? throw NotInjected();

    [Inject]
    private void OnInject(CoreServerSettings serverSettings, ServerTimeController serverTime, UserModel player, IGameDynamicModel gameData)
    {
        _serverSettings = serverSettings ?? throw new ArgumentNullException(nameof(serverSettings));
        _serverTime = serverTime ?? throw new ArgumentNullException(nameof(serverTime));
        _player = player ?? throw new ArgumentNullException(nameof(player));
        _gameData = gameData ?? throw new ArgumentNullException(nameof(gameData));
        command = "CombatLog/RefreshData";
    }

    /// <summary>Adds "id_user", "time" and the session as they are now, then sends.</summary>
    public override void Call(Action<CallBase>? actionOnOk, Action<CallBase>? actionOnFail)
    {
        AddParameter("id_user", player.id_user);
        AddParameter("time", (_serverTime ?? throw NotInjected()).GetServerTimestamp());
        // The server answers only for the session's own account, whatever "id_user" says.
        AddSession(_serverSettings ?? throw NotInjected());
        base.Call(actionOnOk, actionOnFail);
    }

    public sealed class Factory : CallCreator<CallRefreshCombatLog>
    {
    }
}
