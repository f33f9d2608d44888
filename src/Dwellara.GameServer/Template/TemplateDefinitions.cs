/*
 * Turns the template document into checked, typed definitions once, so that later code can use
 * them without testing the JSON again. Read is the only way to get an instance: it takes quest
 * goals and arenas from "gameData" and statistics, rankings and welcome messages from "template".
 * Statistics are read before rankings because each ranking must name a known statistic. The first
 * broken rule ends the reading with the exception built by Bad, so no partly filled instance is
 * returned.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Dwellara.GameServer.GameData;
using Newtonsoft.Json.Linq;

namespace Dwellara.GameServer.Template;

/// <summary>One goal of a template quest: what it checks, how it counts, of what and up to which target.</summary>
internal sealed record TemplateGoal(string Check, string Context, string Parameter, int Target)
{
    /// <summary>
    /// Case is ignored, so "local" and "LOCAL" both count.
    /// </summary>
    public bool IsLocal => string.Equals(Context, "LOCAL", StringComparison.OrdinalIgnoreCase);
}

/// <summary>An arena's Elo band: min ≤ Elo &lt; max.</summary>
internal sealed record TemplateArena(string Id, int MinElo, int MaxElo);

/// <summary>A message every account receives once: localisation keys, a lifetime in seconds and resource loot.</summary>
internal sealed record WelcomeMessage(string Id, string From, string Type, string TitleKey, string TextKey, int Lifetime,
    IReadOnlyList<KeyValuePair<string, int>> Loot);

/// <summary>
/// What the server reads of the template document beyond the game's own tables: each quest's goals, the arenas in
/// order, the statistics every account holds (with their starting values), the rankings (each over one statistic)
/// and the welcome messages.
/// </summary>
internal sealed class TemplateDefinitions
{
    /// <summary>
    /// Read refuses a document that does not define this statistic and the two claimed counters
    /// below it.
    /// </summary>
    public const string EloStatistic = "ELO";
    public const string QuestsClaimedStatistic = "QUESTS_CLAIMED";
    public const string MessagesClaimedStatistic = "MESSAGES_CLAIMED";
    public const string InboxClaimedProgress = "INBOX_CLAIMED";
    public const string CollectedSuffix = "_COLLECTED";

    /// <summary>
    /// Private so that instances come from Read, with its checks applied.
    /// </summary>
    private TemplateDefinitions()
    {
    }

    /// <summary>
    /// Quest id to its goals, in the order of the quest's goal columns.
    /// </summary>
    public IReadOnlyDictionary<string, IReadOnlyList<TemplateGoal>> Goals { get; private init; } = new Dictionary<string, IReadOnlyList<TemplateGoal>>();

    public IReadOnlyList<TemplateArena> Arenas { get; private init; } = Array.Empty<TemplateArena>();

    /// <summary>Statistic id to its value at registration, in the document's order.</summary>
    public IReadOnlyList<KeyValuePair<string, int>> Statistics { get; private init; } = Array.Empty<KeyValuePair<string, int>>();

    /// <summary>Ranking id to the statistic that scores it.</summary>
    public IReadOnlyDictionary<string, string> Rankings { get; private init; } = new Dictionary<string, string>();

    /// <summary>
    /// Between 1 and 1000, and 50 when the document gives no whole number.
    /// </summary>
    public int RankingSize { get; private init; }

    public IReadOnlyList<WelcomeMessage> WelcomeMessages { get; private init; } = Array.Empty<WelcomeMessage>();

    /// <summary>
    /// Has no usable default: Read fills it with the quest definitions the document already holds.
    /// </summary>
    public QuestDefinitions Quests { get; private init; } = null!;

    /// <exception cref="GameServerConfigurationException">The document lacks what the template commands need, or holds it malformed.</exception>
    public static TemplateDefinitions Read(GameDataDocument document)
    {
        // Relies on the document having a "gameData" object; only "template" is tested for here.
        var gameData = (JObject)document.Root["gameData"]!;
        if (document.Root["template"] is not JObject template)
            throw Bad("it has no \"template\" object");
        // Only resources with an entry in the document's initial resources may appear in welcome
        // loot.
        var resources = new HashSet<string>(document.InitialResources.Select(r => r.Key), StringComparer.Ordinal);

        var goals = new Dictionary<string, IReadOnlyList<TemplateGoal>>(StringComparer.Ordinal);
        // A quest's goals are spread over four parallel arrays, and entry i of each makes goal i.
        // goal_check sets the count: with two checks, goals 0 and 1 are built, and the other three
        // arrays must reach index 1 as well. A quest without goal_check gets an empty list.
        foreach (var (id, row) in Rows(gameData, "quests"))
        {
            var checks = Texts(row, "goal_check");
            var contexts = Texts(row, "goal_context");
            var parameters = Texts(row, "goal_parameter");
            var values = row["goal_value"]?.Values<int>().ToList() ?? new List<int>();
            goals[id] = checks.Select((check, i) => new TemplateGoal(check, contexts[i], parameters[i], values[i])).ToList();
        }

        var arenas = new List<TemplateArena>();
        foreach (var (id, row) in Rows(gameData, "arenas"))
        {
            var min = Integer(row, "min_elo", "arena " + id);
            var max = Integer(row, "max_elo", "arena " + id);
            // Since the maximum is excluded, a band from 100 to 100 would hold no Elo at all; 100
            // to 101 holds just 100.
            if (max <= min)
                throw Bad($"arena {id} has an empty Elo band");
            arenas.Add(new TemplateArena(id, min, max));
        }

        var statistics = new List<KeyValuePair<string, int>>();
        // A missing "statistics" object is not reported here, but leaves the list empty and so
        // fails the check for required statistics below.
        if (template["statistics"] is JObject statisticRows)
        {
            foreach (var row in statisticRows.Properties())
            {
                // Zero and negative starting values are accepted; a fraction such as 1.5 or a
                // number written as text is not.
                if (row.Value.Type != JTokenType.Integer)
                    throw Bad($"statistic {row.Name} has no whole starting value");
                statistics.Add(new KeyValuePair<string, int>(row.Name, (int)row.Value));
            }
        }
        var known = new HashSet<string>(statistics.Select(s => s.Key), StringComparer.Ordinal);
        foreach (var required in new[] { EloStatistic, QuestsClaimedStatistic, MessagesClaimedStatistic })
        {
            if (!known.Contains(required))
                throw Bad($"the statistic {required} is not defined");
        }

        var rankings = new Dictionary<string, string>(StringComparer.Ordinal);
        // Rankings are optional: without the object the dictionary stays empty.
        if (template["rankings"] is JObject rankingRows)
        {
            foreach (var row in rankingRows.Properties())
            {
                // A value that is not text becomes null, so it is refused together with names that
                // match no statistic. The match is case-sensitive.
                var statistic = row.Value.Type == JTokenType.String ? (string?)row.Value : null;
                if (statistic is null || !known.Contains(statistic))
                    throw Bad($"ranking {row.Name} is not scored by a defined statistic");
                rankings[row.Name] = statistic;
            }
        }

        // A missing or non-integer size falls back to 50, while a whole number out of range is
        // refused: the text "20" gives 50, but the number 0 throws.
        var size = template["rankingSize"]?.Type == JTokenType.Integer ? (int)template["rankingSize"]! : 50;
        if (size is < 1 or > 1000)
            throw Bad("rankingSize must be 1 to 1000");

        var messages = new List<WelcomeMessage>();
        foreach (var row in template["welcomeMessages"] as JArray ?? new JArray())
        {
            if (row is not JObject message || message["id"]?.Type != JTokenType.String)
                throw Bad("a welcome message has no id");
            var id = (string)message["id"]!;
            var loot = new List<KeyValuePair<string, int>>();
            // Loot may be left out, which gives a message with an empty list.
            foreach (var prize in (message["loot"] as JObject)?.Properties() ?? Enumerable.Empty<JProperty>())
            {
                // The type is tested before the cast, so a value of another kind leads to the
                // configuration error and is not converted.
                if (!resources.Contains(prize.Name) || prize.Value.Type != JTokenType.Integer || (int)prize.Value <= 0)
                    throw Bad($"welcome message {id} gives {prize.Name}, which is not a defined resource with an amount above 0");
                loot.Add(new KeyValuePair<string, int>(prize.Name, (int)prize.Value));
            }
            // A missing or non-integer lifetime becomes 0 and is refused by the same test as a
            // negative one.
            var lifetime = message["lifetime"]?.Type == JTokenType.Integer ? (int)message["lifetime"]! : 0;
            if (lifetime <= 0)
                throw Bad($"welcome message {id} has no lifetime");
            // Texts and sender are optional and default to empty, and the type to "MESSAGE"; only
            // id and lifetime are required.
            messages.Add(new WelcomeMessage(id, (string?)message["from"] ?? "", (string?)message["type"] ?? "MESSAGE",
                (string?)message["title"] ?? "", (string?)message["text"] ?? "", lifetime, loot));
        }
        // Compares the number of different ids with the number of messages: ids a, b, a give 2
        // against 3 and are refused.
        if (messages.Select(m => m.Id).Distinct(StringComparer.Ordinal).Count() != messages.Count)
            throw Bad("two welcome messages share an id");

        return new TemplateDefinitions
        {
            Goals = goals, Arenas = arenas, Statistics = statistics, Rankings = rankings, RankingSize = size, WelcomeMessages = messages,
            Quests = document.Quests,
        };
    }

    /// <summary>
    /// Yields a table's rows in document order. A missing table yields nothing, and an entry that
    /// is not an object is skipped without an error.
    /// </summary>
    private static IEnumerable<(string Id, JObject Row)> Rows(JObject gameData, string table)
    {
        foreach (var row in (gameData[table] as JObject)?.Properties() ?? Enumerable.Empty<JProperty>())
        {
            if (row.Value is JObject definition)
                yield return (row.Name, definition);
        }
    }

    /// <summary>
    /// A null entry becomes an empty text instead of being dropped, which keeps the positions in
    /// line with the other goal arrays.
    /// </summary>
    private static List<string> Texts(JObject row, string name) => row[name]?.Values<string>().Select(t => t ?? "").ToList() ?? new List<string>();

    /// <summary>
    /// Unlike the optional values read above, a missing or non-integer number here is an error; the
    /// what argument names the row in the message.
    /// </summary>
    private static int Integer(JObject row, string name, string what)
    {
        var token = row[name];
        if (token?.Type != JTokenType.Integer)
            throw Bad($"{what} has no whole \"{name}\"");
        return (int)token;
    }

    /// <summary>
    /// Returns the exception and leaves the throw to the caller, so the compiler sees that the path
    /// ends there.
    /// </summary>
    private static GameServerConfigurationException Bad(string reason) => new("The template document cannot be used: " + reason + ".");
}
