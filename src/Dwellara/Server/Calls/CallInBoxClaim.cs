using System;
using System.Collections.Generic;
using Dwellara.Data.Models;
using Dwellara.Data.User;
using Dwellara.Engine.Injection;
using Newtonsoft.Json;

namespace Dwellara.Server.Calls;

/// <summary>"/InBox/Claim": claims an inbox message's rewards.</summary>
public class CallInBoxClaim : CallBase
{
    private UserModel? _player;
    private IGameDynamicModel? _dynamicData;

    /// <summary>Reply member: the prizes granted.</summary>
    public List<GachaPrizesModel> prizes = new();

    public CallInBoxClaim(CoreServerSettings serverSettings)
    {
        ArgumentNullException.ThrowIfNull(serverSettings);
        command = "/InBox/Claim";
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

    /// <summary>"message_id": text.</summary>
    [JsonIgnore]
    public string MessageId
    {
        set => AddParameter("message_id", value);
    }

    public sealed class Factory : CallCreator<CallInBoxClaim>
    {
    }
}
