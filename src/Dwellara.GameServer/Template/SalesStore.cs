using System;
using System.Collections.Generic;
using Dwellara.GameServer.Storage;
using Newtonsoft.Json;

namespace Dwellara.GameServer.Template;

/// <summary>One of an account's live sales, as the client's sale record reads it.</summary>
internal sealed class SaleState
{
    [JsonProperty("id")] public string Id { get; init; } = "";
    [JsonProperty("in_app")] public string InApp { get; init; } = "";
    [JsonProperty("start_time")] public long StartTime { get; init; }
    [JsonProperty("end_time")] public long EndTime { get; init; }
    [JsonProperty("sale_description")] public string Description { get; init; } = "";
}

/// <summary>
/// The sales each account is offered: every sale of the document is assigned once (its window starting then),
/// and a sale is live until it is bought or its window ends.
/// </summary>
internal sealed class SalesStore
{
    private readonly GameDatabase _database;
    private readonly SocialDefinitions _definitions;

    public SalesStore(GameDatabase database, SocialDefinitions definitions)
    {
        _database = database ?? throw new ArgumentNullException(nameof(database));
        _definitions = definitions ?? throw new ArgumentNullException(nameof(definitions));
    }

    /// <summary>Assigns what the account has not been offered yet, then its live sales.</summary>
    public List<SaleState> Refresh(string userId, long now) => _database.Run(db =>
    {
        foreach (var sale in _definitions.Sales)
        {
            db.Execute(
                "INSERT OR IGNORE INTO template_sales (id_user, sale_id, in_app, start_time, end_time, description) " +
                "VALUES ($id, $sale, $inApp, $now, $end, $description);",
                ("$id", userId), ("$sale", sale.Id), ("$inApp", sale.InApp.Id), ("$now", now), ("$end", now + sale.Duration), ("$description", sale.Description));
        }
        return Live(db, userId, now);
    });

    public List<SaleState> Current(string userId, long now) => _database.Read(db => Live(db, userId, now));

    /// <summary>Marks the account's live sale bought with the transaction; false (nothing written) when it is not live.</summary>
    public static bool Take(DbSession db, string userId, string saleId, string transactionId, long now) =>
        db.Execute(
            "UPDATE template_sales SET transaction_id = $tid, purchased_at = $now " +
            "WHERE id_user = $id AND sale_id = $sale AND purchased_at IS NULL AND start_time <= $now AND end_time > $now;",
            ("$tid", transactionId), ("$now", now), ("$id", userId), ("$sale", saleId)) == 1;

    /// <summary>The transaction the account bought the sale with; null when it has not bought it.</summary>
    public string? BoughtWith(string userId, string saleId) => _database.Read(db =>
        db.Scalar<string>("SELECT transaction_id FROM template_sales WHERE id_user = $id AND sale_id = $sale;", ("$id", userId), ("$sale", saleId)));

    private static List<SaleState> Live(DbSession db, string userId, long now) =>
        db.Query(
            "SELECT sale_id, in_app, start_time, end_time, description FROM template_sales " +
            "WHERE id_user = $id AND purchased_at IS NULL AND start_time <= $now AND end_time > $now ORDER BY rowid;",
            r => new SaleState { Id = r.GetString(0), InApp = r.GetString(1), StartTime = r.GetInt64(2), EndTime = r.GetInt64(3), Description = r.GetString(4) },
            ("$id", userId), ("$now", now));
}
