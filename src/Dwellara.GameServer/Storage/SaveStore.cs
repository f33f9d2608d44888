using System;
using System.Threading.Tasks;

namespace Dwellara.GameServer.Storage;

/// <summary>The server copies of the players' save documents, one per account and data name.</summary>
internal sealed class SaveStore
{
    private readonly GameDatabase _database;

    public SaveStore(GameDatabase database)
    {
        _database = database ?? throw new ArgumentNullException(nameof(database));
    }

    /// <summary>Stores <paramref name="body"/> as given, replacing the account's earlier copy of that name.</summary>
    public Task SaveAsync(string userId, string dataName, string body, string dataTime, long now) => _database.RunAsync(db =>
    {
        db.Execute(
            "INSERT INTO saves (id_user, data_name, body, data_time, saved_at) VALUES ($id, $name, $body, $time, $now) " +
            "ON CONFLICT (id_user, data_name) DO UPDATE SET body = excluded.body, data_time = excluded.data_time, saved_at = excluded.saved_at;",
            ("$id", userId), ("$name", dataName), ("$body", body), ("$time", dataTime), ("$now", now));
        return true;
    });

    /// <summary>The account's copy of that name, or null.</summary>
    public string? Load(string userId, string dataName) =>
        _database.ReadScalar<string>("SELECT body FROM saves WHERE id_user = $id AND data_name = $name;", ("$id", userId), ("$name", dataName));
}
