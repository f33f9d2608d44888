using System;
using Dwellara.Data.Models;
using Dwellara.Data.User;
using Dwellara.Engine.Injection;
using Dwellara.Server;
using Newtonsoft.Json;

namespace Dwellara.Data.Quests;

/// <summary>"/Quests/Claim": claims a completed quest's reward.</summary>
public class CallQuestsClaim : PlayerStateCall
{
    /// <summary>Reply member: the prizes of the claim.</summary>
    public QuestClaimCallData questGachaReward = new();

    public CallQuestsClaim() : base("/Quests/Claim")
    {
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
