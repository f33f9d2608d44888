using System;
using System.Collections.Generic;
using Dwellara.GameServer.GameData;

namespace Dwellara.GameServer.Storage;

/// <summary>
/// The counters the server keeps of each account itself, which decide the quests marked as resolved at the server:
/// every goal of such a quest is a "CHECK_STATISTIC" of one of these, met at its target or above.
/// </summary>
internal static class ServerQuestStatistics
{
    public const string Check = "CHECK_STATISTIC";

    /// <summary>Video gem prizes claimed.</summary>
    public const string VideoPrizesClaimed = "VIDEO_PRIZES_CLAIMED";

    /// <summary>Store purchases delivered.</summary>
    public const string PurchasesDelivered = "PURCHASES_DELIVERED";

    /// <summary>Goals reached.</summary>
    public const string GoalsReached = "GOALS_REACHED";

    private static readonly Dictionary<string, string> Queries = new(StringComparer.Ordinal)
    {
        [VideoPrizesClaimed] = "SELECT COALESCE(MAX(steps), 0) FROM video_prizes WHERE id_user = $id;",
        [PurchasesDelivered] = "SELECT COUNT(*) FROM purchases WHERE id_user = $id;",
        [GoalsReached] = "SELECT COUNT(*) FROM goals WHERE id_user = $id;",
    };

    /// <summary>The counter's value for the account, or null for a check or counter the server does not keep.</summary>
    public static long? Value(DbSession db, string userId, string check, string parameter) =>
        check == Check && Queries.TryGetValue(parameter, out var query) ? db.Scalar<long>(query, ("$id", userId)) : null;

    /// <summary>
    /// Whether every goal holds on the server's counters; a goal on a counter the server does not keep never holds,
    /// and a quest without goals gives the server nothing to decide on.
    /// </summary>
    public static bool AllGoalsMet(DbSession db, string userId, QuestDefinition definition)
    {
        if (definition.Goals.Count == 0)
            return false;
        for (var i = 0; i < definition.Goals.Count; i++)
        {
            var (check, parameter) = definition.Goals[i];
            if (Value(db, userId, check, parameter) is not { } value || value < definition.GoalValues[i])
                return false;
        }
        return true;
    }
}
