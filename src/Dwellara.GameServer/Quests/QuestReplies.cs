/*
 * Shapes quest state into the JSON that the game reads. QuestDynamicData.From takes a snapshot
 * from the store and the quest definitions, and builds one table of groups and one of quests, each
 * keyed by id. QuestState.From fills in the goal lists, since a stored row supplies only a
 * completed flag and the goal targets come from the definition. QuestClaimReply carries the result
 * together with the player.
 */
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using Dwellara.GameServer.Calls;
using Dwellara.GameServer.GameData;
using Dwellara.GameServer.Storage;
using Newtonsoft.Json;

namespace Dwellara.GameServer.Quests;

/// <summary>The quest tables of a reply's "dynamicData", keyed as the game's dynamic model reads them.</summary>
internal class QuestDynamicData
{
    [JsonProperty("questGroups")]
    public OrderedDictionary<string, QuestGroupState> QuestGroups { get; init; } = new();

    [JsonProperty("quests")]
    public OrderedDictionary<string, QuestState> Quests { get; init; } = new();

    public static QuestDynamicData From(QuestSnapshot snapshot, QuestDefinitions definitions)
    {
        var data = new QuestDynamicData();
        // Tables keep the snapshot's order. A repeated id would replace the earlier entry but hold
        // its place. Dates are cast to int, so they must fit 32 bits.
        foreach (var group in snapshot.Groups)
        {
            data.QuestGroups[group.Id] = new QuestGroupState
            {
                Id = group.Id, TemplateId = group.TemplateId, StartDate = (int)group.StartDate, EndDate = (int)group.EndDate, Quests = group.Quests.ToList(),
            };
        }
        // The definition is found by template id, not by the quest's own id. If there is none,
        // null is passed on and the quest is still listed.
        foreach (var quest in snapshot.Quests)
            data.Quests[quest.Id] = QuestState.From(quest, definitions.Quests.GetValueOrDefault(quest.TemplateId));
        return data;
    }
}

internal sealed class QuestGroupState
{
    [JsonProperty("id")]
    public string Id { get; init; } = "";

    [JsonProperty("template_id")]
    public string TemplateId { get; init; } = "";

    [JsonProperty("start_date")]
    public int StartDate { get; init; }

    [JsonProperty("end_date")]
    public int EndDate { get; init; }

    [JsonProperty("quests")]
    public List<string> Quests { get; init; } = new();
}

/// <summary>One quest as the game keeps it: one progress entry per goal, counted from 0 until the game measures it.</summary>
internal sealed class QuestState
{
    [JsonProperty("id")]
    public string Id { get; init; } = "";

    [JsonProperty("template_id")]
    public string TemplateId { get; init; } = "";

    [JsonProperty("start_time")]
    public int StartTime { get; init; }

    /// <summary>
    /// This list and the three after it run in parallel: index i is the same goal in each, so their
    /// lengths must match.
    /// </summary>
    [JsonProperty("progress")]
    public List<float> Progress { get; init; } = new();

    [JsonProperty("visual_progress")]
    public List<string> VisualProgress { get; init; } = new();

    [JsonProperty("goal_start_amount")]
    public List<int> GoalStartAmount { get; init; } = new();

    [JsonProperty("goal_completed")]
    public List<bool> GoalCompleted { get; init; } = new();

    [JsonProperty("is_completed")]
    public bool IsCompleted { get; init; }

    [JsonProperty("is_claimed")]
    public bool IsClaimed { get; init; }

    /// <summary>
    /// Goals are all done or all untouched, as the row has one flag for the whole quest. With
    /// targets 10 and 3, a completed quest gives progress 1, 1 and texts "10/10", "3/3"; an open
    /// one gives 0, 0 and "0/10", "0/3".
    /// </summary>
    public static QuestState From(QuestRow quest, QuestDefinition? definition)
    {
        // Without a definition the goal lists are empty, while the completed and claimed flags
        // still come from the row.
        var targets = definition?.GoalValues ?? new List<int>();
        var done = quest.IsCompleted;
        return new QuestState
        {
            Id = quest.Id,
            TemplateId = quest.TemplateId,
            StartTime = (int)quest.StartTime,
            Progress = targets.Select(_ => done ? 1f : 0f).ToList(),
            VisualProgress = targets.Select(t => (done ? t : 0).ToString(CultureInfo.InvariantCulture) + "/" + t.ToString(CultureInfo.InvariantCulture)).ToList(),
            GoalStartAmount = targets.Select(_ => 0).ToList(),
            GoalCompleted = targets.Select(_ => done).ToList(),
            IsCompleted = done,
            IsClaimed = quest.IsClaimed,
        };
    }
}

/// <summary>The reply of "/Quests/Claim": the account, the changed quest tables and the claim's prizes.</summary>
internal sealed class QuestClaimReply : CommandReply
{
    [JsonProperty("player")]
    public PlayerRecord Player { get; init; } = new();

    [JsonProperty("dynamicData")]
    public QuestDynamicData DynamicData { get; init; } = new();

    [JsonProperty("questGachaReward")]
    public QuestGachaReward QuestGachaReward { get; init; } = new();
}

/// <summary>Prize draws of a claim; the server's quests give resources only, so the list is empty.</summary>
internal sealed class QuestGachaReward
{
    /// <summary>
    /// Stays an empty list rather than null, so the reply still has a list to read.
    /// </summary>
    [JsonProperty("gacha")]
    public List<object> Gacha { get; init; } = new();
}
