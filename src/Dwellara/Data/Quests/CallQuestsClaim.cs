using System;
using Dwellara.Data.Models;
using Dwellara.Data.User;
using Dwellara.Engine.Injection;
using Dwellara.Server;
using Newtonsoft.Json;

namespace Dwellara.Data.Quests;

/// <summary>"/Quests/Claim": claims a completed quest's reward.</summary>
public class CallQuestsClaim : CallBase
{
    private UserModel? _player;
    private IGameDynamicModel? _dynamicData;

    /// <summary>Reply member: the prizes of the claim.</summary>
    public QuestClaimCallData questGachaReward = new();

    public CallQuestsClaim(CoreServerSettings serverSettings)
    {
        ArgumentNullException.ThrowIfNull(serverSettings);
        command = "/Quests/Claim";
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

    /// <summary>"quest_group": text.</summary>
    [JsonIgnore]
    public string QuestGroup
    {
        set => AddParameter("quest_group", value);
    }

    /// <summary>"quest_id": text.</summary>
    [JsonIgnore]
    public string QuestId
    {
        set => AddParameter("quest_id", value);
    }

    public sealed class Factory : CallCreator<CallQuestsClaim>
    {
    }
}
