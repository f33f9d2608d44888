using System;
using System.Collections.Generic;
using System.Linq;
using Dwellara.GameServer.GameData;

namespace Dwellara.GameServer.Storage;

/// <summary>
/// The server's own quest state of each account: its quest groups, the quests each group holds now, and which
/// quests were claimed. Groups marked active on register are started for every account the first time it is seen.
/// </summary>
internal sealed class QuestStore
{
    private readonly GameDatabase _database;
    private readonly QuestDefinitions _definitions;

    public QuestStore(GameDatabase database, GameDataDocument gameData)
    {
        _database = database ?? throw new ArgumentNullException(nameof(database));
        _definitions = (gameData ?? throw new ArgumentNullException(nameof(gameData))).Quests;
    }

    /// <summary>The account's groups and the quests they hold, after starting or topping up its groups.</summary>
    public QuestSnapshot Current(string userId, long now) => _database.Run(db =>
    {
        Prepare(db, userId, now);
        var groups = ReadGroups(db, userId, null);
        var quests = ReadQuests(db, userId, "list_order IS NOT NULL", Array.Empty<(string, object?)>());
        return new QuestSnapshot(groups, quests);
    });

    /// <summary>
    /// Claims the quest for the account: it must be one of the group's current quests, not claimed yet, and (for a
    /// quest the server decides) completed. Pays its resource rewards once and hands out the group's next quest.
    /// </summary>
    /// <remarks>
    /// <paramref name="isComplete"/>, when given, decides completion of every quest (inside the claim's transaction);
    /// <paramref name="onClaimed"/> runs in that transaction once the rewards are paid.
    /// </remarks>
    public ClaimOutcome Claim(string userId, string groupId, string questId, long now,
        Func<DbSession, QuestRow, bool>? isComplete = null, Action<DbSession, QuestRow, QuestDefinition>? onClaimed = null) => _database.Run(db =>
    {
        Prepare(db, userId, now);
        var rows = ReadQuests(db, userId, "quest_id = $quest", new (string, object?)[] { ("$quest", questId) });
        if (rows.Count == 0 || rows[0].GroupId != groupId)
            return ClaimOutcome.Refused(ClaimRefusal.NotFound);
        var quest = rows[0];
        if (quest.IsClaimed)
            return ClaimOutcome.Refused(ClaimRefusal.AlreadyClaimed);
        if (!_definitions.Quests.TryGetValue(quest.TemplateId, out var definition))
            return ClaimOutcome.Refused(ClaimRefusal.Unknown);
        if (isComplete is not null ? !isComplete(db, quest) : definition.ResolvedAtServer && !quest.IsCompleted)
            return ClaimOutcome.Refused(ClaimRefusal.NotComplete);

        foreach (var (resource, amount) in definition.Rewards)
            AddResource(db, userId, resource, amount);
        db.Execute("UPDATE quests SET claimed_at = $now, is_completed = 1, list_order = NULL WHERE id_user = $id AND quest_id = $quest;",
            ("$now", now), ("$id", userId), ("$quest", questId));

        onClaimed?.Invoke(db, quest, definition);

        var handedOut = TopUp(db, userId, groupId, now);
        var changed = new List<string> { questId };
        changed.AddRange(handedOut);
        var quests = changed.SelectMany(id => ReadQuests(db, userId, "quest_id = $quest", new (string, object?)[] { ("$quest", id) })).ToList();
        return new ClaimOutcome(null, new QuestSnapshot(ReadGroups(db, userId, groupId), quests));
    });

    private void Prepare(DbSession db, string userId, long now)
    {
        foreach (var group in _definitions.Groups)
        {
            if (!group.ActiveOnRegister)
                continue;
            db.Execute(
                "INSERT OR IGNORE INTO quest_groups (id_user, group_id, template_id, start_date, end_date, next_index) " +
                "VALUES ($id, $group, $group, $now, $end, 0);",
                ("$id", userId), ("$group", group.Id), ("$now", now), ("$end", group.EndDate));
            TopUp(db, userId, group.Id, now);
        }
        MarkServerDecided(db, userId);
    }

    /// <summary>Marks complete every held quest the server decides whose goals hold on the server's own counters.</summary>
    private void MarkServerDecided(DbSession db, string userId)
    {
        var open = ReadQuests(db, userId, "list_order IS NOT NULL AND is_completed = 0", Array.Empty<(string, object?)>());
        foreach (var quest in open)
        {
            if (!_definitions.Quests.TryGetValue(quest.TemplateId, out var definition) || !definition.ResolvedAtServer)
                continue;
            if (ServerQuestStatistics.AllGoalsMet(db, userId, definition))
                db.Execute("UPDATE quests SET is_completed = 1 WHERE id_user = $id AND quest_id = $quest;", ("$id", userId), ("$quest", quest.Id));
        }
    }

    /// <summary>Hands out the group's next quests until it holds as many as its definition allows; their ids.</summary>
    private List<string> TopUp(DbSession db, string userId, string groupId, long now)
    {
        var handedOut = new List<string>();
        var group = _definitions.Group(groupId);
        if (group is null)
            return handedOut;
        var next = db.Scalar<long>("SELECT next_index FROM quest_groups WHERE id_user = $id AND group_id = $group;", ("$id", userId), ("$group", groupId));
        var held = db.Scalar<long>("SELECT COUNT(*) FROM quests WHERE id_user = $id AND group_id = $group AND list_order IS NOT NULL;",
            ("$id", userId), ("$group", groupId));
        while (held < group.HeldAtOnce && next < group.Quests.Count)
        {
            var template = group.Quests[(int)next];
            var questId = QuestId(groupId, template);
            var order = db.Scalar<long>("SELECT COALESCE(MAX(list_order), -1) + 1 FROM quests WHERE id_user = $id AND group_id = $group;",
                ("$id", userId), ("$group", groupId));
            var added = db.Execute(
                "INSERT OR IGNORE INTO quests (id_user, quest_id, group_id, template_id, start_time, list_order) " +
                "VALUES ($id, $quest, $group, $template, $now, $order);",
                ("$id", userId), ("$quest", questId), ("$group", groupId), ("$template", template), ("$now", now), ("$order", order));
            next++;
            if (added == 1)
            {
                held++;
                handedOut.Add(questId);
            }
        }
        db.Execute("UPDATE quest_groups SET next_index = $next WHERE id_user = $id AND group_id = $group;",
            ("$next", next), ("$id", userId), ("$group", groupId));
        return handedOut;
    }

    /// <summary>An instance id per group and definition: a group names each of its quests once.</summary>
    public static string QuestId(string groupId, string templateId) => groupId + "." + templateId;

    /// <summary>Credits a resource to the account, adding the resource row when it has none.</summary>
    internal static void AddResource(DbSession db, string userId, string resource, int amount)
    {
        // The game reads amounts as 32-bit integers.
        db.Execute(
            "INSERT INTO resources (id_user, resource, amount, ord) " +
            "VALUES ($id, $resource, $amount, (SELECT COALESCE(MAX(ord), -1) + 1 FROM resources WHERE id_user = $id)) " +
            "ON CONFLICT (id_user, resource) DO UPDATE SET amount = MIN(amount + excluded.amount, 2147483647);",
            ("$id", userId), ("$resource", resource), ("$amount", amount));
    }

    private static List<QuestGroupRow> ReadGroups(DbSession db, string userId, string? onlyGroup)
    {
        var groups = db.Query(
            "SELECT group_id, template_id, start_date, end_date FROM quest_groups WHERE id_user = $id AND ($group IS NULL OR group_id = $group) " +
            "ORDER BY rowid;",
            r => (Id: r.GetString(0), Template: r.GetString(1), Start: r.GetInt64(2), End: r.GetInt64(3)),
            ("$id", userId), ("$group", onlyGroup));
        var rows = new List<QuestGroupRow>();
        foreach (var group in groups)
        {
            var listed = db.Query("SELECT quest_id FROM quests WHERE id_user = $id AND group_id = $group AND list_order IS NOT NULL ORDER BY list_order;",
                r => r.GetString(0), ("$id", userId), ("$group", group.Id));
            rows.Add(new QuestGroupRow(group.Id, group.Template, group.Start, group.End, listed));
        }
        return rows;
    }

    private static List<QuestRow> ReadQuests(DbSession db, string userId, string condition, (string, object?)[] parameters)
    {
        var all = new List<(string, object?)> { ("$id", userId) };
        all.AddRange(parameters);
        return db.Query(
            "SELECT quest_id, group_id, template_id, start_time, is_completed, claimed_at FROM quests WHERE id_user = $id AND " + condition +
            " ORDER BY group_id, COALESCE(list_order, -1), rowid;",
            r => new QuestRow(r.GetString(0), r.GetString(1), r.GetString(2), r.GetInt64(3), r.GetInt64(4) != 0, !r.IsDBNull(5)),
            all.ToArray());
    }
}

internal sealed record QuestGroupRow(string Id, string TemplateId, long StartDate, long EndDate, IReadOnlyList<string> Quests);

internal sealed record QuestRow(string Id, string GroupId, string TemplateId, long StartTime, bool IsCompleted, bool IsClaimed);

internal sealed record QuestSnapshot(IReadOnlyList<QuestGroupRow> Groups, IReadOnlyList<QuestRow> Quests);

internal enum ClaimRefusal
{
    NotFound,
    AlreadyClaimed,
    NotComplete,
    Unknown,
}

internal sealed record ClaimOutcome(ClaimRefusal? Refusal, QuestSnapshot? Changed)
{
    public static ClaimOutcome Refused(ClaimRefusal refusal) => new(refusal, null);
}
