/*
 * Keeps each account's template state in the database and decides goals, claims, rankings and
 * fight records from it. Current is the main path: QuestStore supplies the quests, Prepare adds
 * missing statistics and welcome messages, RecordStarts fixes the start amounts, and Snapshot
 * reads everything into one detached object. Goal checks go from IsComplete through GoalHolds to
 * CurrentValue, or through QuestCompleted back to IsComplete when a goal names another quest.
 * Prepare has to come before any step that reads or adds to a statistic, because AddStatistic only
 * changes existing rows.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using Dwellara.GameServer.GameData;
using Dwellara.GameServer.Storage;
using Newtonsoft.Json;

namespace Dwellara.GameServer.Template;

/// <summary>
/// Each account's template state and the rules the server decides from it: statistics made at registration,
/// progress counters, the start amounts of quest goals, the inbox and the combat log. Goals are evaluated on this
/// copy only; nothing a client says about its progress is read.
/// </summary>
internal sealed class TemplateStore
{
    /// <summary>
    /// Bounds the recursion of goals that ask for another quest, so quests that name each other in
    /// a circle end as not completed instead of overflowing the stack. From a depth of 0, eight
    /// linked quests are looked up (depths 0 to 7); the next one counts as not completed without a
    /// query.
    /// </summary>
    private const int MaxQuestDepth = 8;

    private readonly GameDatabase _database;
    private readonly TemplateDefinitions _definitions;
    /// <summary>
    /// Supplies the quest rows and runs quest claims; this class hands it the goal check and the
    /// extra counting as callbacks.
    /// </summary>
    private readonly QuestStore _quests;

    public TemplateStore(GameDatabase database, TemplateDefinitions definitions, QuestStore quests)
    {
        _database = database ?? throw new ArgumentNullException(nameof(database));
        _definitions = definitions ?? throw new ArgumentNullException(nameof(definitions));
        _quests = quests ?? throw new ArgumentNullException(nameof(quests));
    }

    /// <summary>The account's whole template state, after giving it what every account holds and starting its quests.</summary>
    public TemplateSnapshot Current(string userId, long now)
    {
        // Fetched in a call of its own before the session below opens; the same list then serves
        // both RecordStarts and Snapshot.
        var quests = _quests.Current(userId, now);
        return _database.Run(db =>
        {
            // The order matters. A LOCAL goal on a statistic would record 0 as its start if
            // Prepare had not yet written the initial value, and that start is never overwritten.
            // Snapshot comes last because it reads the recorded starts.
            Prepare(db, userId, now);
            RecordStarts(db, userId, quests.Quests);
            return Snapshot(db, userId, now, quests);
        });
    }

    /// <summary>
    /// Claims a template quest: every goal must hold on the server's copy now (a LOCAL goal counted from the amount it
    /// had when the quest was handed out); the rewards are paid once and counted in the account's statistics.
    /// </summary>
    public (ClaimRefusal? Refusal, TemplateSnapshot? State) Claim(string userId, string groupId, string questId, long now)
    {
        // Makes sure the statistic rows exist, both for goals that read them and for the claim
        // counter, whose UPDATE would otherwise match nothing.
        _database.Run(db => Prepare(db, userId, now));
        var outcome = _quests.Claim(userId, groupId, questId, now,
            (db, quest) =>
            {
                // A quest first seen now starts its LOCAL goals from the present values.
                RecordStarts(db, userId, new[] { quest });
                // Uses the starts just recorded in the same session. A LOCAL goal first seen at 40
                // with target 50 compares 0 with 10 and fails. The depth is 0 because this quest
                // is the root of any chain.
                return IsComplete(db, userId, quest.TemplateId, quest.Id, now, 0);
            },
            (db, quest, definition) =>
            {
                // Adds only the counters; the resources themselves are not credited in this
                // callback. The collected counters are what CHECK_RESOURCE_COLLECTION_AMOUNT goals
                // read later, and unlike a balance they do not drop when a resource is spent.
                AddStatistic(db, userId, TemplateDefinitions.QuestsClaimedStatistic, 1);
                foreach (var (resource, amount) in definition.Rewards)
                    AddProgress(db, userId, resource + TemplateDefinitions.CollectedSuffix, amount);
            });
        if (outcome.Refusal is { } refusal)
            return (refusal, null);
        // Rebuilt after the claim, so the state shows the paid quest as claimed and the counters
        // as raised. Exactly one half of the returned pair is null.
        return (null, Current(userId, now));
    }

    /// <summary>Removes one of the account's own live messages; false (and no change) for any other id.</summary>
    public bool DeleteMessage(string userId, string messageId, long now) => _database.Run(db =>
        db.Execute("UPDATE template_inbox SET deleted_at = $now WHERE id_user = $id AND message_id = $message AND deleted_at IS NULL " +
                   "AND claimed_at IS NULL AND expiration >= $now;", ("$now", now), ("$id", userId), ("$message", messageId)) == 1);

    /// <summary>Pays one of the account's own live messages its loot, once; the message then leaves the inbox.</summary>
    public InboxClaim ClaimMessage(string userId, string messageId, long now) => _database.Run(db =>
    {
        // Expiration is inclusive: a message with expiration 1000 can still be claimed at 1000 but
        // not at 1001. The account id in the filter keeps other accounts' messages out of reach.
        var loot = db.Query(
            "SELECT loot FROM template_inbox WHERE id_user = $id AND message_id = $message AND deleted_at IS NULL AND claimed_at IS NULL " +
            "AND expiration >= $now;", r => r.GetString(0), ("$id", userId), ("$message", messageId), ("$now", now));
        // An unknown, foreign, deleted, already claimed or expired message gives the same refusal,
        // so the caller cannot tell these cases apart.
        if (loot.Count == 0)
            return new InboxClaim(InboxRefusal.NotFound, Array.Empty<KeyValuePair<string, int>>());
        var prizes = ReadLoot(loot[0]);
        // Refused before claimed_at is written, so a message without loot stays in the inbox until
        // it is deleted or expires.
        if (prizes.Count == 0)
            return new InboxClaim(InboxRefusal.NoRewards, prizes);

        // Needs no further conditions because the query above has just found the row live in the
        // same session. Once claimed_at is set, that query no longer matches, which is what limits
        // the payment to one.
        db.Execute("UPDATE template_inbox SET claimed_at = $now WHERE id_user = $id AND message_id = $message;",
            ("$now", now), ("$id", userId), ("$message", messageId));
        foreach (var (resource, amount) in prizes)
        {
            // Raises the balance, while the next call raises the separate collected total that
            // goals measure.
            QuestStore.AddResource(db, userId, resource, amount);
            AddProgress(db, userId, resource + TemplateDefinitions.CollectedSuffix, amount);
        }
        AddProgress(db, userId, TemplateDefinitions.InboxClaimedProgress, 1);
        AddStatistic(db, userId, TemplateDefinitions.MessagesClaimedStatistic, 1);
        return new InboxClaim(null, prizes);
    });

    /// <summary>Every ranking: its top entries by the stored score of its statistic, and the account's own place.</summary>
    public Dictionary<string, RankingState> Rankings(string userId, long now) => _database.Run(db =>
    {
        // Gives an account that has never been seen its statistic rows, so that it is ranked with
        // its initial score rather than left out of the list.
        Prepare(db, userId, now);
        var rankings = new Dictionary<string, RankingState>(StringComparer.Ordinal);
        foreach (var (rankingId, statistic) in _definitions.Rankings)
        {
            // Equal scores are ordered by earlier creation and then by user id, which makes the
            // order total and the same on each call.
            var top = db.Query(
                "SELECT s.id_user, u.nick, s.int_value FROM template_statistics s JOIN users u ON u.id_user = s.id_user " +
                "WHERE s.statistic_id = $statistic ORDER BY s.int_value DESC, u.created_at, s.id_user LIMIT $limit;",
                r => new RankingEntry { IdUser = r.GetString(0), Nick = r.GetString(1), Score = (int)r.GetInt64(2) },
                ("$statistic", statistic), ("$limit", _definitions.RankingSize));
            var score = (int)StatisticValue(db, userId, statistic);
            // Counts the accounts ahead with the same tie rules as the ORDER BY above; change both
            // together or Position will disagree with the list. With scores 50, 40 and 40, the
            // later created of the two 40s has two accounts ahead and gets position 3.
            var ahead = db.Scalar<long>(
                "SELECT COUNT(*) FROM template_statistics s JOIN users u ON u.id_user = s.id_user JOIN users me ON me.id_user = $id " +
                "WHERE s.statistic_id = $statistic AND (s.int_value > $score OR (s.int_value = $score AND (u.created_at < me.created_at " +
                "OR (u.created_at = me.created_at AND s.id_user < $id))));",
                ("$id", userId), ("$statistic", statistic), ("$score", score));
            rankings[rankingId] = new RankingState { Ranking = top, Position = (int)ahead + 1, Score = score };
        }
        return rankings;
    });

    /// <summary>The account's own fights, oldest first.</summary>
    public OrderedDictionary<string, object> CombatLog(string userId) => _database.Read(db =>
    {
        var log = new OrderedDictionary<string, object>(StringComparer.Ordinal);
        // Fights with the same time fall back to rowid, the order of insertion. Each entry is
        // parsed so that the reply nests it as an object instead of a quoted string.
        foreach (var (id, entry) in db.Query("SELECT entry_id, entry FROM template_combat_log WHERE id_user = $id ORDER BY time, rowid;",
                     r => (r.GetString(0), r.GetString(1)), ("$id", userId)))
            log[id] = Newtonsoft.Json.Linq.JObject.Parse(entry);
        return log;
    });

    /// <summary>
    /// Records a fight in the account's log and applies its Elo change, once per entry id (a repeated id changes
    /// nothing and gives false); the fight itself is decided elsewhere.
    /// </summary>
    public bool RecordFight(string userId, CombatLogRecord fight) => _database.Run(db =>
    {
        // The insert reports one row only when the entry id is new to the account, and the Elo
        // change hangs on that, so sending a fight twice cannot count it twice. The body is
        // serialised under the record's wire names, the form in which CombatLog returns it.
        var added = db.Execute("INSERT OR IGNORE INTO template_combat_log (id_user, entry_id, time, entry) VALUES ($id, $entry, $time, $body);",
            ("$id", userId), ("$entry", fight.Id), ("$time", fight.Time), ("$body", JsonConvert.SerializeObject(fight))) == 1;
        if (added)
            AddStatistic(db, userId, TemplateDefinitions.EloStatistic, fight.EloDelta);
        return added;
    });

    /// <summary>The account's Elo: its stored ELO statistic.</summary>
    public int Elo(string userId) => _database.Read(db => (int)StatisticValue(db, userId, TemplateDefinitions.EloStatistic));

    /// <summary>Adds to a statistic of the account (a server event, such as a fight's Elo change).</summary>
    public void AddToStatistic(string userId, string statistic, int delta) => _database.Run(db => AddStatistic(db, userId, statistic, delta));

    /// <summary>
    /// Can run on every call, since INSERT OR IGNORE leaves existing rows as they are. A statistic
    /// added to the definitions therefore reaches old accounts on their next call, while a changed
    /// initial value affects only accounts without the row.
    /// </summary>
    private void Prepare(DbSession db, string userId, long now)
    {
        for (var i = 0; i < _definitions.Statistics.Count; i++)
        {
            var (id, initial) = _definitions.Statistics[i];
            // The place in the definitions is stored as ord, by which Snapshot sorts; rows that
            // exist already keep their old ord.
            db.Execute("INSERT OR IGNORE INTO template_statistics (id_user, statistic_id, int_value, ord) VALUES ($id, $statistic, $value, $ord);",
                ("$id", userId), ("$statistic", id), ("$value", initial), ("$ord", i));
        }
        // Message ids are the account's own, so one account can never name another's message.
        foreach (var message in _definitions.WelcomeMessages)
        {
            // Deleting or claiming only marks the row, and the row that remains stops this insert
            // from handing the message out again. Expiration is counted from the first insert and
            // is not extended by later calls.
            db.Execute(
                "INSERT OR IGNORE INTO template_inbox (id_user, message_id, from_name, type, title_key, text_key, loot, expiration, created_at) " +
                "VALUES ($id, $message, $from, $type, $title, $text, $loot, $expiration, $now);",
                ("$id", userId), ("$message", message.Id + "-" + userId), ("$from", message.From), ("$type", message.Type), ("$title", message.TitleKey),
                ("$text", message.TextKey), ("$loot", JsonConvert.SerializeObject(message.Loot.ToDictionary(p => p.Key, p => p.Value))),
                ("$expiration", now + message.Lifetime), ("$now", now));
        }
    }

    /// <summary>Notes, once per quest, the value each LOCAL goal had when the account first held the quest.</summary>
    private void RecordStarts(DbSession db, string userId, IEnumerable<QuestRow> quests)
    {
        foreach (var quest in quests)
        {
            // A claimed quest is not evaluated again, and a template without goal definitions has
            // nothing to record.
            if (quest.IsClaimed || !_definitions.Goals.TryGetValue(quest.TemplateId, out var goals))
                continue;
            for (var i = 0; i < goals.Count; i++)
            {
                // Goals that are not LOCAL, and those without a number, are stored as 0. The zeros
                // passed for time and depth have no effect, because CurrentValue uses neither.
                var start = goals[i].IsLocal ? CurrentValue(db, userId, goals[i], 0, 0) ?? 0 : 0;
                // The first amount stays, however often this runs. It is filed under the goal's
                // position, so reordering a template's goals would attach the recorded starts of
                // quests in hand to the wrong goals.
                db.Execute("INSERT OR IGNORE INTO template_quest_starts (id_user, quest_id, goal_index, start_amount) VALUES ($id, $quest, $goal, $start);",
                    ("$id", userId), ("$quest", quest.Id), ("$goal", i), ("$start", start));
            }
        }
    }

    private TemplateSnapshot Snapshot(DbSession db, string userId, long now, QuestSnapshot quests)
    {
        var states = new List<TemplateQuestState>();
        foreach (var quest in quests.Quests)
        {
            var goals = _definitions.Goals.GetValueOrDefault(quest.TemplateId) ?? Array.Empty<TemplateGoal>();
            // Starts, values, targets and met all have one item per goal in definition order, so
            // index i means the same goal in each.
            var starts = Starts(db, userId, quest.Id, goals.Count);
            var values = goals.Select((g, i) => Progress(db, userId, g, starts[i], now)).ToList();
            // Asks GoalHolds rather than comparing values with targets, because a quest-completion
            // goal has no value: its progress reads 0 even when it is met.
            var met = goals.Select((g, i) => GoalHolds(db, userId, g, starts[i], now, 0)).ToList();
            // A claimed quest stays completed even if its goals no longer hold, for example after
            // the resource it asked for was spent.
            states.Add(new TemplateQuestState(quest, starts, values, goals.Select(g => g.Target).ToList(), met, quest.IsClaimed || met.All(m => m)));
        }

        var statistics = db.Query("SELECT statistic_id, int_value, string_value FROM template_statistics WHERE id_user = $id ORDER BY ord, statistic_id;",
            r => new StatisticState { Id = r.GetString(0), IntValue = (int)r.GetInt64(1), StringValue = r.GetString(2) }, ("$id", userId));
        // Counters come in the order in which their rows were created.
        var progress = db.Query("SELECT progress_id, current_level FROM template_progress WHERE id_user = $id ORDER BY rowid;",
            r => new ProgressState { Id = r.GetString(0), CurrentLevel = (int)r.GetInt64(1) }, ("$id", userId));
        // Applies the same conditions as DeleteMessage and ClaimMessage, so the list holds just
        // the messages those two would accept at this time.
        var messages = db.Query(
            "SELECT message_id, from_name, type, title_key, text_key, loot, expiration FROM template_inbox " +
            "WHERE id_user = $id AND deleted_at IS NULL AND claimed_at IS NULL AND expiration >= $now ORDER BY created_at, rowid;",
            r => MessageState.Of(r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetString(4), ReadLoot(r.GetString(5)), (int)r.GetInt64(6)),
            ("$id", userId), ("$now", now));
        return new TemplateSnapshot(quests.Groups, states, statistics, progress, messages, (int)now);
    }

    /// <summary>
    /// Returns exactly count items, with 0 where no row exists. Rows beyond the current goal list
    /// are ignored: with a count of 2, the rows (0, 5) and (2, 9) give 5 and 0.
    /// </summary>
    private List<int> Starts(DbSession db, string userId, string questId, int count)
    {
        var starts = new int[count];
        foreach (var (index, amount) in db.Query("SELECT goal_index, start_amount FROM template_quest_starts WHERE id_user = $id AND quest_id = $quest;",
                     r => ((int)r.GetInt64(0), (int)r.GetInt64(1)), ("$id", userId), ("$quest", questId)))
        {
            if (index >= 0 && index < count)
                starts[index] = amount;
        }
        return starts.ToList();
    }

    /// <summary>
    /// Goals are looked up by template id but starts by quest id, since two quests of one template
    /// can begin from different amounts. Stops at the first goal that fails.
    /// </summary>
    private bool IsComplete(DbSession db, string userId, string templateId, string questId, long now, int depth)
    {
        if (!_definitions.Goals.TryGetValue(templateId, out var goals))
            return false;
        var starts = Starts(db, userId, questId, goals.Count);
        for (var i = 0; i < goals.Count; i++)
        {
            if (!GoalHolds(db, userId, goals[i], starts[i], now, depth))
                return false;
        }
        return true;
    }

    /// <summary>(current − start) ≥ (target − start), the start counting only for a LOCAL goal.</summary>
    private bool GoalHolds(DbSession db, string userId, TemplateGoal goal, int start, long now, int depth)
    {
        // Answered before CurrentValue, which returns null for this check and would make the goal
        // fail.
        if (goal.Check == "CHECK_QUEST_COMPLETED")
            return QuestCompleted(db, userId, goal.Parameter, now, depth);
        // A check name that CurrentValue does not know is never met, so a mistyped definition
        // blocks its quest instead of completing it.
        if (CurrentValue(db, userId, goal, now, depth) is not { } current)
            return false;
        var initial = goal.IsLocal ? start : 0;
        // With start 40 and target 50, a LOCAL goal at 45 compares 5 with 10 and fails, and at 50
        // compares 10 with 10 and holds. Differences outside the int range wrap instead of
        // throwing.
        return unchecked(current - initial) >= unchecked(goal.Target - initial);
    }

    /// <summary>
    /// A LOCAL goal reports the change since its start: 45 from a start of 40 gives 5, and 30 gives
    /// -10 if the amount has fallen. Goals without a value report 0.
    /// </summary>
    private int Progress(DbSession db, string userId, TemplateGoal goal, int start, long now)
    {
        var current = CurrentValue(db, userId, goal, now, 0) ?? 0;
        return goal.IsLocal ? unchecked(current - start) : current;
    }

    /// <summary>The value a goal measures on the server's copy; null for the types that only check.</summary>
    private int? CurrentValue(DbSession db, string userId, TemplateGoal goal, long now, int depth) => goal.Check switch
    {
        "CHECK_RESOURCE_AMOUNT" => (int)db.Scalar<long>("SELECT COALESCE(MAX(amount), 0) FROM resources WHERE id_user = $id AND resource = $resource;",
            ("$id", userId), ("$resource", goal.Parameter)),
        "CHECK_RESOURCE_COLLECTION_AMOUNT" => ProgressLevel(db, userId, goal.Parameter + TemplateDefinitions.CollectedSuffix),
        "CHECK_PROGRESS_AMOUNT" => ProgressLevel(db, userId, goal.Parameter),
        // This server keeps no template buildings, characters or items: none has been reached.
        "CHECK_BUILDING_LEVEL" or "CHECK_CHARACTER_LEVEL" or "CHECK_ITEM_QUANTITY" => 0,
        "CHECK_STATISTIC" => (int)StatisticValue(db, userId, goal.Parameter),
        "CHECK_ARENA_LEVEL" => ArenaLevel((int)StatisticValue(db, userId, TemplateDefinitions.EloStatistic)),
        _ => null,
    };

    /// <summary>A quest is completed once claimed, or while the account holds it with every goal met.</summary>
    private bool QuestCompleted(DbSession db, string userId, string questId, long now, int depth)
    {
        if (depth >= MaxQuestDepth)
            return false;
        // The account holds a quest while list_order is set; claimed_at alone is enough to count
        // it as completed.
        var rows = db.Query("SELECT template_id, claimed_at IS NOT NULL, list_order IS NOT NULL FROM quests WHERE id_user = $id AND quest_id = $quest;",
            r => (Template: r.GetString(0), Claimed: r.GetInt64(1) != 0, Held: r.GetInt64(2) != 0), ("$id", userId), ("$quest", questId));
        if (rows.Count == 0)
            return false;
        // Reads as claimed, or else held and complete. The depth grows only here, one step for
        // each quest named by another quest's goal.
        return rows[0].Claimed || rows[0].Held && IsComplete(db, userId, rows[0].Template, questId, now, depth + 1);
    }

    /// <summary>
    /// Gives the index of the arena whose range holds the Elo, with MinElo included and MaxElo
    /// excluded: for 0 to 100 and 100 to 200, an Elo of 100 gives 1. If ranges overlap the last
    /// match wins, and 0 is also the result when none matches.
    /// </summary>
    private int ArenaLevel(int elo)
    {
        var level = 0;
        for (var i = 0; i < _definitions.Arenas.Count; i++)
        {
            if (_definitions.Arenas[i].MinElo <= elo && elo < _definitions.Arenas[i].MaxElo)
                level = i;
        }
        return level;
    }

    /// <summary>
    /// MAX makes the query return one row even when the counter does not exist, and COALESCE turns
    /// its NULL into 0.
    /// </summary>
    private static int ProgressLevel(DbSession db, string userId, string progressId) =>
        (int)db.Scalar<long>("SELECT COALESCE(MAX(current_level), 0) FROM template_progress WHERE id_user = $id AND progress_id = $progress;",
            ("$id", userId), ("$progress", progressId));

    private static long StatisticValue(DbSession db, string userId, string statistic) =>
        db.Scalar<long>("SELECT COALESCE(MAX(int_value), 0) FROM template_statistics WHERE id_user = $id AND statistic_id = $statistic;",
            ("$id", userId), ("$statistic", statistic));

    /// <summary>
    /// Clamps to the int range, so the casts made by readers lose nothing: 2147483640 plus 10 is
    /// stored as 2147483647. A statistic without a row is left absent, with no error.
    /// </summary>
    private static void AddStatistic(DbSession db, string userId, string statistic, int delta) =>
        db.Execute("UPDATE template_statistics SET int_value = MAX(MIN(int_value + $delta, 2147483647), -2147483648) WHERE id_user = $id AND statistic_id = $statistic;",
            ("$delta", delta), ("$id", userId), ("$statistic", statistic));

    /// <summary>
    /// Creates the counter with the amount, or adds to it: a level of 5 and an amount of 3 give 8.
    /// Only the upper end is capped.
    /// </summary>
    private static void AddProgress(DbSession db, string userId, string progressId, int amount) =>
        db.Execute("INSERT INTO template_progress (id_user, progress_id, current_level) VALUES ($id, $progress, $amount) " +
                   "ON CONFLICT (id_user, progress_id) DO UPDATE SET current_level = MIN(current_level + excluded.current_level, 2147483647);",
            ("$id", userId), ("$progress", progressId), ("$amount", amount));

    /// <summary>
    /// The JSON text null gives an empty list, which ClaimMessage refuses as NoRewards; malformed
    /// text throws.
    /// </summary>
    private static List<KeyValuePair<string, int>> ReadLoot(string json) =>
        (JsonConvert.DeserializeObject<Dictionary<string, int>>(json) ?? new Dictionary<string, int>()).ToList();
}

internal enum InboxRefusal
{
    NotFound,
    NoRewards,
}

/// <summary>
/// A null Refusal means the loot was paid and Loot lists what was credited; with a refusal, Loot is
/// empty.
/// </summary>
internal sealed record InboxClaim(InboxRefusal? Refusal, IReadOnlyList<KeyValuePair<string, int>> Loot);

/// <summary>
/// The lists run parallel by goal index. IsCompleted is kept apart from GoalsMet because a claimed
/// quest is completed whatever its goals say now.
/// </summary>
internal sealed record TemplateQuestState(QuestRow Quest, IReadOnlyList<int> Starts, IReadOnlyList<int> Progress, IReadOnlyList<int> Targets,
    IReadOnlyList<bool> GoalsMet,
    bool IsCompleted);

/// <summary>
/// Holds finished lists and no session, so it can be turned into a reply after the database work
/// has ended.
/// </summary>
internal sealed record TemplateSnapshot(IReadOnlyList<QuestGroupRow> Groups, IReadOnlyList<TemplateQuestState> Quests,
    IReadOnlyList<StatisticState> Statistics, IReadOnlyList<ProgressState> Progress, IReadOnlyList<MessageState> Messages, int Now);

/// <summary>One fight as the combat log carries it; member names are the client's keys.</summary>
internal sealed class CombatLogRecord
{
    /// <summary>
    /// Identifies the fight within the account: RecordFight ignores a second entry with the same
    /// id, and CombatLog uses it as the key.
    /// </summary>
    [JsonProperty("id")] public string Id { get; init; } = "";
    [JsonProperty("time")] public int Time { get; init; }
    [JsonProperty("opponentId")] public string OpponentId { get; init; } = "";
    [JsonProperty("opponentNick")] public string OpponentNick { get; init; } = "";
    [JsonProperty("opponentElo")] public int OpponentElo { get; init; }
    [JsonProperty("opponentLevel")] public int OpponentLevel { get; init; }
    [JsonProperty("opponentClanId")] public string OpponentClanId { get; init; } = "";
    [JsonProperty("opponentClanName")] public string OpponentClanName { get; init; } = "";
    [JsonProperty("opponentClanVisuals")] public Dictionary<string, string> OpponentClanVisuals { get; init; } = new();
    [JsonProperty("context")] public string Context { get; init; } = "";
    [JsonProperty("isVictory")] public bool IsVictory { get; init; }
    /// <summary>
    /// Signed, and added to the account's Elo statistic when the fight is first recorded.
    /// </summary>
    [JsonProperty("eloDelta")] public int EloDelta { get; init; }
    /// <summary>
    /// Stored and shown only: RecordFight does not apply these or the item changes to the account.
    /// </summary>
    [JsonProperty("resourceDeltas")] public Dictionary<string, int> ResourceDeltas { get; init; } = new();
    [JsonProperty("itemDeltas")] public Dictionary<string, int> ItemDeltas { get; init; } = new();
    [JsonProperty("isDefense")] public bool IsDefense { get; init; }
    [JsonProperty("isRevenge")] public bool IsRevenge { get; init; }
    [JsonProperty("isRevengeAvailable")] public bool IsRevengeAvailable { get; init; }
}
