/*
 * Turns a TemplateSnapshot made by TemplateStore into the objects that Json.NET writes for the
 * game. TemplateDynamicData.From copies groups, quests, statistics, progress and messages into
 * tables keyed by id, and the reply classes carry that object beside the player record or the data
 * of their own call. The strings in the JsonProperty attributes are the wire names, so a C# member
 * can be renamed but its string cannot without changing the reply. No rule is decided here: goal
 * results and the choice of live messages arrive finished in the snapshot.
 */
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using Dwellara.GameServer.Calls;
using Dwellara.GameServer.Quests;
using Dwellara.GameServer.Storage;
using Newtonsoft.Json;

namespace Dwellara.GameServer.Template;

/// <summary>The template tables of a reply's "dynamicData": the quest tables, statistics, progress and the inbox.</summary>
internal sealed partial class TemplateDynamicData : QuestDynamicData
{
    [JsonProperty("statistics")]
    public OrderedDictionary<string, StatisticState> Statistics { get; init; } = new();

    [JsonProperty("progress")]
    public OrderedDictionary<string, ProgressState> Progress { get; init; } = new();

    [JsonProperty("inbox")]
    public InboxState Inbox { get; init; } = new();

    /// <summary>
    /// Fills the tables through their indexers in the order of the snapshot's lists, and the
    /// ordered dictionaries keep that order in the JSON. An id that occurs twice would keep its
    /// first place but take the later value, where Add would throw.
    /// </summary>
    public static TemplateDynamicData From(TemplateSnapshot snapshot)
    {
        var data = new TemplateDynamicData();
        foreach (var group in snapshot.Groups)
        {
            // The row's dates are narrowed to int because the reply carries them as 32-bit
            // numbers; the quest list is copied, so later changes to one list leave the other
            // alone.
            data.QuestGroups[group.Id] = new QuestGroupState
            {
                Id = group.Id, TemplateId = group.TemplateId, StartDate = (int)group.StartDate, EndDate = (int)group.EndDate, Quests = group.Quests.ToList(),
            };
        }
        foreach (var state in snapshot.Quests)
            data.Quests[state.Quest.Id] = Quest(state);
        foreach (var statistic in snapshot.Statistics)
            data.Statistics[statistic.Id] = statistic;
        foreach (var progress in snapshot.Progress)
            data.Progress[progress.Id] = progress;
        foreach (var message in snapshot.Messages)
            data.Inbox.Messages[message.Id] = message;
        // Counts the snapshot's messages, which already exclude deleted, claimed and expired ones,
        // so it is the number shown and not the number stored.
        data.Inbox.MessageCount = snapshot.Messages.Count;
        data.Inbox.LastRefresh = snapshot.Now;
        return data;
    }

    /// <summary>
    /// Progress, Targets, Starts and GoalsMet are matched by goal index, so Targets must have at
    /// least as many items as Progress or the lookup throws. A goal with progress 3 and target 10
    /// gives the number 3 and the text "3/10". The text is formed from the int, since a float holds
    /// whole numbers exactly only up to 16,777,216, and with the invariant culture so the host's
    /// locale cannot alter it.
    /// </summary>
    private static QuestState Quest(TemplateQuestState state) => new()
    {
        Id = state.Quest.Id,
        TemplateId = state.Quest.TemplateId,
        StartTime = (int)state.Quest.StartTime,
        Progress = state.Progress.Select(p => (float)p).ToList(),
        VisualProgress = state.Progress.Select((p, i) => p.ToString(CultureInfo.InvariantCulture) + "/" + state.Targets[i].ToString(CultureInfo.InvariantCulture)).ToList(),
        GoalStartAmount = state.Starts.ToList(),
        GoalCompleted = state.GoalsMet.ToList(),
        IsCompleted = state.IsCompleted,
        IsClaimed = state.Quest.IsClaimed,
    };
}

internal sealed class StatisticState
{
    [JsonProperty("id")] public string Id { get; init; } = "";
    [JsonProperty("int_value")] public int IntValue { get; init; }
    [JsonProperty("string_value")] public string StringValue { get; init; } = "";
}

internal sealed class ProgressState
{
    [JsonProperty("id")] public string Id { get; init; } = "";
    [JsonProperty("currentLevel")] public int CurrentLevel { get; init; }
}

internal sealed class InboxState
{
    /// <summary>
    /// This and the count have setters because From fills them after the inbox object exists; the
    /// message table is filled in place instead.
    /// </summary>
    [JsonProperty("last_refresh")] public int LastRefresh { get; set; }
    [JsonProperty("message_count")] public int MessageCount { get; set; }
    [JsonProperty("messages")] public OrderedDictionary<string, MessageState> Messages { get; init; } = new();
}

/// <summary>A message as the game reads it: texts as localisation keys, loot as resource prizes.</summary>
internal sealed class MessageState
{
    [JsonProperty("id")] public string Id { get; init; } = "";
    [JsonProperty("from")] public string From { get; init; } = "";
    [JsonProperty("type")] public string Type { get; init; } = "";
    [JsonProperty("title")] public TextState Title { get; init; } = new();
    [JsonProperty("expiration")] public int Expiration { get; init; }
    [JsonProperty("body")] public BodyState Body { get; init; } = new();
    [JsonProperty("gacha")] public string Gacha { get; init; } = "";

    /// <summary>
    /// Wraps both texts as keys with Translate left at true, and turns each loot pair into a Prize
    /// in the given order. Gacha and the body's Extra are not set here and keep their defaults.
    /// </summary>
    public static MessageState Of(string id, string from, string type, string title, string text, IReadOnlyList<KeyValuePair<string, int>> loot, int expiration) => new()
    {
        Id = id, From = from, Type = type, Title = new TextState { Key = title }, Expiration = expiration,
        Body = new BodyState { Text = new TextState { Key = text }, Loot = loot.Select(Prize.Of).ToList() },
    };
}

internal sealed class TextState
{
    [JsonProperty("translate")] public bool Translate { get; init; } = true;
    [JsonProperty("key")] public string Key { get; init; } = "";
    [JsonProperty("translations")] public Dictionary<string, string> Translations { get; init; } = new();
}

internal sealed class BodyState
{
    [JsonProperty("text")] public TextState Text { get; init; } = new();
    [JsonProperty("loot")] public List<Prize> Loot { get; init; } = new();
    [JsonProperty("extra")] public Dictionary<string, string> Extra { get; init; } = new();
}

/// <summary>A resource prize as replies carry prizes.</summary>
internal sealed class Prize
{
    [JsonProperty("type")] public string Type { get; init; } = "RESOURCES";
    /// <summary>
    /// Holds the bare resource name, not a JSON document, when the prize comes from Of.
    /// </summary>
    [JsonProperty("json")] public string Json { get; init; } = "";
    [JsonProperty("value")] public int Value { get; init; }
    [JsonProperty("highlight")] public bool Highlight { get; init; }
    [JsonProperty("items_created")] public List<string> ItemsCreated { get; init; } = new();
    [JsonProperty("characters_created")] public List<string> CharactersCreated { get; init; } = new();

    /// <summary>
    /// The pair ("wood", 50) becomes type "RESOURCES", json "wood" and value 50; the other members
    /// keep their defaults.
    /// </summary>
    public static Prize Of(KeyValuePair<string, int> resource) => new() { Json = resource.Key, Value = resource.Value };
}

internal sealed class RankingEntry
{
    [JsonProperty("id_user")] public string IdUser { get; init; } = "";
    [JsonProperty("nick")] public string Nick { get; init; } = "";
    [JsonProperty("ranking_score")] public int Score { get; init; }
}

internal sealed class RankingState
{
    [JsonProperty("ranking")] public List<RankingEntry> Ranking { get; init; } = new();
    /// <summary>
    /// Counted from 1 over all ranked accounts, so it can be larger than the number of entries in
    /// Ranking, which holds the top ones only.
    /// </summary>
    [JsonProperty("position")] public int Position { get; init; }
    [JsonProperty("score")] public int Score { get; init; }
}

/// <summary>"rankingData": every ranking by id.</summary>
internal sealed class RankingData
{
    [JsonProperty("rankings")] public Dictionary<string, RankingState> Rankings { get; init; } = new();
}

/// <summary>The reply of "/Quests/Refresh", "/Quests/Claim" (template), "/InBox/Refresh" and "/InBox/Delete".</summary>
internal class TemplateStateReply : CommandReply
{
    [JsonProperty("player")] public PlayerRecord Player { get; init; } = new();
    [JsonProperty("dynamicData")] public TemplateDynamicData DynamicData { get; init; } = new();
}

/// <summary>
/// Inherits player and dynamicData, so the claim's reply also carries the state tables beside the
/// reward.
/// </summary>
internal sealed class TemplateQuestClaimReply : TemplateStateReply
{
    [JsonProperty("questGachaReward")] public QuestGachaReward QuestGachaReward { get; init; } = new();
}

internal sealed class InboxClaimReply : TemplateStateReply
{
    [JsonProperty("prizes")] public List<Prize> Prizes { get; init; } = new();
}

internal sealed class RankingReply : CommandReply
{
    [JsonProperty("rankingData")] public RankingData RankingData { get; init; } = new();
}

internal sealed class CombatLogReply : CommandReply
{
    [JsonProperty("player")] public PlayerRecord Player { get; init; } = new();
    [JsonProperty("gameData")] public CombatLogData GameData { get; init; } = new();
}

internal sealed class CombatLogData
{
    /// <summary>
    /// Keyed by entry id. The values are typed as object so that the parsed JSON of a stored fight
    /// can be written out as it is, without a class for reading it back.
    /// </summary>
    [JsonProperty("combatLog")] public OrderedDictionary<string, object> CombatLog { get; init; } = new();
}
