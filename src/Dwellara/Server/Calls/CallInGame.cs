using System;
using Dwellara.Data.Models;
using Dwellara.Data.User;
using Dwellara.Engine.Injection;
using Newtonsoft.Json;

namespace Dwellara.Server.Calls;

/// <summary>"Buy/InGame": buys an in-game pack with the player's resources.</summary>
public class CallInGame : CallBase
{
    public const int ERROR_INGAME_NOT_FOUND = 2;
    public const int ERROR_INGAME_INSUFFICIENT_RESOURCES = 3;

    private UserModel? _player;
    private IGameDynamicModel? _dynamicData;
    private CoreServerSettings? _serverSettings;

    /// <summary>Reply member: the prizes granted.</summary>
    public GachaPrizesModel[] prizes = Array.Empty<GachaPrizesModel>();

    public CallInGame()
    {
        command = "Buy/InGame";
    }

    /// <summary>The live user record; a reply's "player" is merged into it in place.</summary>
    public UserModel player => _player ?? throw NotInjected();

    /// <summary>The player's live state; a reply's "dynamicData" is merged into it in place.</summary>
    public IGameDynamicModel dynamicData => _dynamicData ?? throw NotInjected();

    [JsonIgnore]
    public CoreServerSettings serverSettings => _serverSettings ?? throw NotInjected();

    [Inject]
    private void OnInject(CoreServerSettings serverSettings, UserModel player, IGameDynamicModel dynamicData)
    {
        _serverSettings = serverSettings ?? throw new ArgumentNullException(nameof(serverSettings));
        _player = player ?? throw new ArgumentNullException(nameof(player));
        _dynamicData = dynamicData ?? throw new ArgumentNullException(nameof(dynamicData));
    }

    /// <summary>"inGame": text.</summary>
    [JsonIgnore]
    public string inGame
    {
        set => AddParameter("inGame", value);
    }

    /// <summary>Adds "session" as it is now, then does the base <see cref="CallBase.Call"/>.</summary>
    public override void Call(Action<CallBase>? actionOnOk, Action<CallBase>? actionOnFail)
    {
        AddSession(serverSettings);
        base.Call(actionOnOk, actionOnFail);
    }

    public sealed class Factory : CallCreator<CallInGame>
    {
    }
}
