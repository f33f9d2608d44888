/*
 * Turns the "quests" and "questGroups" tables of the game-data JSON into typed records, and
 * refuses the document with a configuration exception at the first entry that breaks a rule. Read
 * takes the quests first, because the members of each group are then looked up among them. Both
 * passes walk their table through Rows and convert members with Texts, Integers and Integer, which
 * check the JSON type before they cast. A QuestDefinitions comes out only once both tables have
 * passed.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Newtonsoft.Json.Linq;

namespace Dwellara.GameServer.GameData;

/// <summary>What the server reads of one quest definition: how it is decided, its goal targets and its resource rewards.</summary>
internal sealed record QuestDefinition(string Id, bool ResolvedAtServer, IReadOnlyList<int> GoalValues, IReadOnlyList<KeyValuePair<string, int>> Rewards)
{
    /// <summary>Each goal's check and parameter, in goal order (the targets are <see cref="GoalValues"/>).</summary>
    public IReadOnlyList<(string Check, string Parameter)> Goals { get; init; } = Array.Empty<(string, string)>();
}

/// <summary>What the server reads of one quest-group definition.</summary>
internal sealed record QuestGroupDefinition(string Id, int StartDate, int EndDate, bool ActiveOnRegister, int ActiveQuests, IReadOnlyList<string> Quests)
{
    /// <summary>How many of the group's quests an account holds at once (at least one).</summary>
    public int HeldAtOnce => Math.Max(1, ActiveQuests);
}

/// <summary>The quests and quest groups of "gameData", checked so that the server and the game can use them as they are.</summary>
internal sealed class QuestDefinitions
{
    /// <summary>
    /// Private so that an instance can come only from Read, after its checks.
    /// </summary>
    private QuestDefinitions(IReadOnlyDictionary<string, QuestDefinition> quests, IReadOnlyList<QuestGroupDefinition> groups)
    {
        Quests = quests;
        Groups = groups;
    }

    public IReadOnlyDictionary<string, QuestDefinition> Quests { get; }

    /// <summary>In the document's order.</summary>
    public IReadOnlyList<QuestGroupDefinition> Groups { get; }

    /// <summary>
    /// Scans the list by exact, case-sensitive id and gives null when no group has it.
    /// </summary>
    public QuestGroupDefinition? Group(string id) => Groups.FirstOrDefault(g => g.Id == id);

    /// <exception cref="GameServerConfigurationException">A quest or group the game or the server could not use.</exception>
    public static QuestDefinitions Read(JObject gameData, ISet<string> resources)
    {
        // Ordinal keys make ids that differ only in case two different quests, so a group must
        // spell each member exactly as the quests table does.
        var quests = new Dictionary<string, QuestDefinition>(StringComparer.Ordinal);
        foreach (var (id, row) in Rows(gameData, "quests"))
            quests[id] = ReadQuest(id, row, resources);

        var groups = new List<QuestGroupDefinition>();
        foreach (var (id, row) in Rows(gameData, "questGroups"))
        {
            var members = Texts(row, "quests", "quest group " + id);
            foreach (var quest in members)
            {
                if (!quests.ContainsKey(quest))
                    throw Bad($"quest group {id} names the quest {quest}, which is not defined");
            }
            // Distinct drops repeats, so the members a, b, a count 2 against 3 and the group is
            // refused.
            if (members.Distinct(StringComparer.Ordinal).Count() != members.Count)
                throw Bad($"quest group {id} names a quest twice");
            // A missing active_quests reads as 0, which passes here; HeldAtOnce then raises it to
            // 1.
            var active = Integer(row, "active_quests", "quest group " + id);
            if (active < 0)
                throw Bad($"quest group {id} has a negative active_quests");
            // Missing dates become 0. Only a JSON true sets active_on_register; a missing member,
            // or the text "true", reads as false without an error.
            groups.Add(new QuestGroupDefinition(id, Integer(row, "start_date", "quest group " + id), Integer(row, "end_date", "quest group " + id),
                row["active_on_register"]?.Type == JTokenType.Boolean && (bool)row["active_on_register"]!, active, members));
        }

        return new QuestDefinitions(quests, groups);
    }

    private static QuestDefinition ReadQuest(string id, JObject row, ISet<string> resources)
    {
        var what = "quest " + id;
        var checks = Texts(row, "goal_check", what);
        var contexts = Texts(row, "goal_context", what);
        var parameters = Texts(row, "goal_parameter", what);
        var values = Integers(row, "goal_value", what);
        // The four goal lists describe goal i at index i, so they must be equally long: two checks
        // with one parameter would make parameters[1] fail at the end of this method. The contexts
        // are only checked, not kept.
        if (contexts.Count != checks.Count || parameters.Count != checks.Count || values.Count != checks.Count)
            throw Bad($"{what} has goal lists of different lengths");
        // A target of 0 would make the game's progress 0/0.
        if (values.Any(v => v <= 0))
            throw Bad($"{what} has a goal value that is not above 0");

        var rewardIds = Texts(row, "reward_resource", what);
        var rewardAmounts = Integers(row, "reward_amount", what);
        if (rewardIds.Count != rewardAmounts.Count)
            throw Bad($"{what} has reward lists of different lengths");
        // Pairs id i with amount i. A list keeps the order and lets a resource appear twice; an
        // amount of 0 is accepted.
        var rewards = new List<KeyValuePair<string, int>>();
        for (var i = 0; i < rewardIds.Count; i++)
        {
            if (!resources.Contains(rewardIds[i]))
                throw Bad($"{what} rewards the resource {rewardIds[i]}, which is not defined");
            if (rewardAmounts[i] < 0)
                throw Bad($"{what} has a negative reward amount");
            rewards.Add(new KeyValuePair<string, int>(rewardIds[i], rewardAmounts[i]));
        }

        // The server pays resource rewards only; a draw or a chest would be promised and never given.
        foreach (var member in new[] { "reward_gacha", "reward_chest" })
        {
            var reward = row[member]?.Type == JTokenType.String ? (string?)row[member] : null;
            // An absent, null or empty reward and the text "none" all mean that there is nothing
            // to give.
            if (!string.IsNullOrEmpty(reward) && reward != "none")
                throw Bad($"{what} has a {member} reward, which this server cannot give");
        }

        var resolvedAtServer = row["resolved_at_server"]?.Type == JTokenType.Boolean && (bool)row["resolved_at_server"]!;
        return new QuestDefinition(id, resolvedAtServer, values, rewards) { Goals = checks.Select((c, i) => (c, parameters[i])).ToList() };
    }

    private static IEnumerable<(string Id, JObject Row)> Rows(JObject gameData, string table)
    {
        // A missing or null table yields no rows, so such a document simply has no quests or no
        // groups. As this is an iterator, its checks run while the caller loops, not at the call.
        var token = gameData[table];
        if (token is null || token.Type == JTokenType.Null)
            yield break;
        if (token is not JObject rows)
            throw Bad($"\"{table}\" is not an object");
        foreach (var row in rows.Properties())
        {
            if (row.Value is not JObject definition)
                throw Bad($"\"{table}\".\"{row.Name}\" is not an object");
            // The property name is the id. An "id" member inside the row is optional, but when
            // present it must be a text equal to that name.
            if (definition["id"] is { } id && (id.Type != JTokenType.String || (string?)id != row.Name))
                throw Bad($"\"{table}\".\"{row.Name}\" has another id");
            yield return (row.Name, definition);
        }
    }

    private static List<string> Texts(JObject row, string name, string what)
    {
        // An empty list passes but a missing one does not, so a quest without rewards still needs
        // its empty reward lists.
        if (row[name] is not JArray list || list.Any(t => t.Type != JTokenType.String))
            throw Bad($"{what} has no list of texts \"{name}\"");
        return list.Select(t => (string)t!).ToList();
    }

    private static List<int> Integers(JObject row, string name, string what)
    {
        // The type is tested first, so 1.5 is refused before any cast. Comparing as long lets
        // 3000000000 be refused with a reason instead of overflowing the int cast below.
        if (row[name] is not JArray list || list.Any(t => t.Type != JTokenType.Integer || (long)t < int.MinValue || (long)t > int.MaxValue))
            throw Bad($"{what} has no list of 32-bit integers \"{name}\"");
        return list.Select(t => (int)t).ToList();
    }

    private static int Integer(JObject row, string name, string what)
    {
        // Unlike the lists, a missing number is allowed and counts as 0; an explicit JSON null is
        // refused, as its type is not Integer.
        var token = row[name];
        if (token is null)
            return 0;
        if (token.Type != JTokenType.Integer || (long)token < int.MinValue || (long)token > int.MaxValue)
            throw Bad($"{what} has a \"{name}\" that is not a 32-bit integer");
        return (int)token;
    }

    private static GameServerConfigurationException Bad(string reason) => new("The game data cannot be used: " + reason + ".");
}
