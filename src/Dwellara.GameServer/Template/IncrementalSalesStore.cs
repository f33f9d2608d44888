using System;
using System.Collections.Generic;
using System.Linq;
using Dwellara.GameServer.Storage;
using Dwellara.Shared.Protocol;
using Newtonsoft.Json;

namespace Dwellara.GameServer.Template;

/// <summary>One of an account's live incremental sales, as the client's incremental-sale record reads it.</summary>
internal sealed class IncrementalSaleState
{
    [JsonProperty("id")] public string Id { get; init; } = "";
    [JsonProperty("prize")] public string Prize { get; init; } = "";
    [JsonProperty("type")] public string Type { get; init; } = "";
    [JsonProperty("amount")] public int Amount { get; init; }
    [JsonProperty("limit")] public int Limit { get; init; }
    [JsonProperty("resource")] public string Resource { get; init; } = "";
    [JsonProperty("base_price")] public int BasePrice { get; init; }
    [JsonProperty("by_purchase_multiplier")] public int Multiplier { get; init; }
    [JsonProperty("times_purchased")] public int TimesPurchased { get; init; }
    [JsonProperty("end_time")] public long EndTime { get; init; }
}

/// <summary>
/// The incremental sales each account is offered: every one of the document is assigned once (its window starting
/// then) and stays live until its window ends or its limit of purchases is reached. Prices are the server's own.
/// </summary>
internal sealed class IncrementalSalesStore
{
    private readonly GameDatabase _database;
    private readonly IReadOnlyDictionary<string, IncrementalSaleDefinition> _definitions;

    public IncrementalSalesStore(GameDatabase database, SocialDefinitions definitions)
    {
        _database = database ?? throw new ArgumentNullException(nameof(database));
        _definitions = (definitions ?? throw new ArgumentNullException(nameof(definitions))).IncrementalSales.ToDictionary(s => s.Id, StringComparer.Ordinal);
    }

    /// <summary>The price of the next purchase after <paramref name="timesPurchased"/>; null when it does not fit an amount.</summary>
    public static int? Price(IncrementalSaleDefinition sale, int timesPurchased)
    {
        long price = sale.BasePrice;
        for (var i = 0; i < timesPurchased; i++)
        {
            price *= sale.Multiplier;
            if (price > int.MaxValue)
                return null;
        }
        return (int)price;
    }

    /// <summary>Assigns what the account has not been offered yet, then its live incremental sales.</summary>
    public List<IncrementalSaleState> Refresh(string userId, long now) => _database.Run(db =>
    {
        foreach (var sale in _definitions.Values)
        {
            db.Execute(
                "INSERT OR IGNORE INTO template_incremental_sales (id_user, sale_id, start_time, end_time, times_purchased) " +
                "VALUES ($id, $sale, $now, $end, 0);",
                ("$id", userId), ("$sale", sale.Id), ("$now", now), ("$end", now + sale.Duration));
        }
        return Live(db, userId, now);
    });

    /// <summary>
    /// Buys the next purchase of the account's live sale: the server's price is paid from the account's balance and
    /// the prize granted, both or neither. Returns 0 or the refusal's error code (nothing written).
    /// </summary>
    public int Purchase(string userId, string saleId, long now) => _database.Run(db =>
    {
        if (!_definitions.TryGetValue(saleId, out var sale))
            return ErrorCodes.IncrementalSaleNotFound;
        var times = db.Scalar<long?>(
            "SELECT times_purchased FROM template_incremental_sales WHERE id_user = $id AND sale_id = $sale AND start_time <= $now AND end_time > $now;",
            ("$id", userId), ("$sale", saleId), ("$now", now));
        if (times is not { } bought)
            return ErrorCodes.IncrementalSaleNotFound;
        if (bought >= sale.Limit)
            return ErrorCodes.IncrementalSalePurchaseLimitReached;
        if (Price(sale, (int)bought) is not { } price)
            return ErrorCodes.IncrementalSaleNotEnoughtResources;
        var held = db.Scalar<long?>("SELECT amount FROM resources WHERE id_user = $id AND resource = $resource;", ("$id", userId), ("$resource", sale.Prize));
        // A balance the prize would overflow is kept as it is.
        var after = (held ?? 0) + sale.Amount - (sale.Prize == sale.Resource ? price : 0);
        if (after > int.MaxValue)
            return ErrorCodes.IncrementalSaleNotFound;
        var paid = db.Execute("UPDATE resources SET amount = amount - $price WHERE id_user = $id AND resource = $resource AND amount >= $price;",
            ("$price", price), ("$id", userId), ("$resource", sale.Resource));
        if (paid == 0)
            return ErrorCodes.IncrementalSaleNotEnoughtResources;
        if (held is null)
        {
            db.Execute(
                "INSERT INTO resources (id_user, resource, amount, ord) " +
                "VALUES ($id, $resource, $amount, (SELECT COALESCE(MAX(ord), -1) + 1 FROM resources WHERE id_user = $id));",
                ("$id", userId), ("$resource", sale.Prize), ("$amount", sale.Amount));
        }
        else
        {
            db.Execute("UPDATE resources SET amount = amount + $amount WHERE id_user = $id AND resource = $resource;",
                ("$amount", sale.Amount), ("$id", userId), ("$resource", sale.Prize));
        }
        db.Execute("UPDATE template_incremental_sales SET times_purchased = times_purchased + 1 WHERE id_user = $id AND sale_id = $sale;",
            ("$id", userId), ("$sale", saleId));
        return 0;
    });

    public List<IncrementalSaleState> Current(string userId, long now) => _database.Read(db => Live(db, userId, now));

    private List<IncrementalSaleState> Live(DbSession db, string userId, long now) =>
        db.Query(
            "SELECT sale_id, end_time, times_purchased FROM template_incremental_sales " +
            "WHERE id_user = $id AND start_time <= $now AND end_time > $now ORDER BY rowid;",
            r => (Id: r.GetString(0), End: r.GetInt64(1), Times: r.GetInt32(2)),
            ("$id", userId), ("$now", now))
        .Where(row => _definitions.TryGetValue(row.Id, out var sale) && row.Times < sale.Limit)
        .Select(row =>
        {
            var sale = _definitions[row.Id];
            return new IncrementalSaleState
            {
                Id = sale.Id, Prize = sale.Prize, Type = sale.Type, Amount = sale.Amount, Limit = sale.Limit, Resource = sale.Resource,
                BasePrice = sale.BasePrice, Multiplier = sale.Multiplier, TimesPurchased = row.Times, EndTime = row.End,
            };
        })
        .ToList();
}
