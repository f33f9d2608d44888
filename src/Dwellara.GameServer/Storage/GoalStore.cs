using System;

namespace Dwellara.GameServer.Storage;

/// <summary>The goals each account has reached; a goal counts once per account.</summary>
internal sealed class GoalStore
{
    private readonly GameDatabase _database;

    public GoalStore(GameDatabase database)
    {
        _database = database ?? throw new ArgumentNullException(nameof(database));
    }

    /// <summary>Records the goal; false when the account had reached it already (the first time stays).</summary>
    public bool Reach(string userId, string goalId, long now) => _database.Run(db =>
        db.Execute("INSERT OR IGNORE INTO goals (id_user, goal_id, reached_at) VALUES ($id, $goal, $now);",
            ("$id", userId), ("$goal", goalId), ("$now", now)) == 1);

    public bool HasReached(string userId, string goalId) => _database.Read(db =>
        db.Scalar<long>("SELECT COUNT(*) FROM goals WHERE id_user = $id AND goal_id = $goal;", ("$id", userId), ("$goal", goalId)) == 1);
}
