using System;
using System.Collections.Generic;
using Dwellara.GameServer.Storage;
using Dwellara.GameServer.Template;

namespace Dwellara.GameServer.Tutorials;

/// <summary>Each account's progress records (one level per progress id), which a write never lowers.</summary>
internal sealed class TutorialProgressStore
{
    private readonly GameDatabase _database;

    public TutorialProgressStore(GameDatabase database) => _database = database ?? throw new ArgumentNullException(nameof(database));

    /// <summary>Stores the level unless the record already holds a higher one; the level the record holds afterwards.</summary>
    public int Raise(string userId, string progressId, int level) => _database.Run(db =>
    {
        db.Execute("INSERT INTO template_progress (id_user, progress_id, current_level) VALUES ($id, $progress, $level) " +
                   "ON CONFLICT (id_user, progress_id) DO UPDATE SET current_level = MAX(current_level, excluded.current_level);",
            ("$id", userId), ("$progress", progressId), ("$level", level));
        return (int)db.Scalar<long>("SELECT current_level FROM template_progress WHERE id_user = $id AND progress_id = $progress;",
            ("$id", userId), ("$progress", progressId));
    });

    /// <summary>The account's records, in the order they were first written.</summary>
    public IReadOnlyList<ProgressState> Current(string userId) => _database.Read(db =>
        db.Query("SELECT progress_id, current_level FROM template_progress WHERE id_user = $id ORDER BY rowid;",
            r => new ProgressState { Id = r.GetString(0), CurrentLevel = (int)r.GetInt64(1) }, ("$id", userId)));
}
