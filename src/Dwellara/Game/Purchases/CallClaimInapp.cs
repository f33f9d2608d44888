using System;
using Dwellara.Data.Models;
using Dwellara.Data.User;
using Dwellara.Engine.Injection;
using Dwellara.Server;
using Newtonsoft.Json;

namespace Dwellara.Game.Purchases;

/// <summary>"/User/ClaimInapp": claims back a store product this player was delivered, as restoring purchases does.</summary>
public class CallClaimInapp : CallBase
{
    private UserModel? _player;
    private IGameDynamicModel? _dynamicData;
    private CoreServerSettings? _serverSettings;

    /// <summary>Reply member: what the claimed purchase granted.</summary>
    public GachaPrizesModel[] prizes = Array.Empty<GachaPrizesModel>();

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
        command = "/User/ClaimInapp";
        AddSession(serverSettings);
    }

    /// <summary>"inApp": text, the in-app id of the game data's store products.</summary>
    [JsonIgnore]
    public string inApp
    {
        set => AddParameter("inApp", value);
    }

    public sealed class Factory : CallCreator<CallClaimInapp>
    {
    }
}
