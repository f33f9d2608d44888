using System;
using System.Collections.Generic;
using Dwellara.GameServer.GameData;

namespace Dwellara.GameServer.Storage;

/// <summary>What a delivery of one store transaction came to.</summary>
internal enum DeliveryOutcome
{
    /// <summary>Granted now.</summary>
    Delivered,

    /// <summary>This account was granted it before; the first answer is given again.</summary>
    AlreadyDelivered,

    /// <summary>Another account holds the transaction.</summary>
    OtherAccount,

    /// <summary>The caller's own condition refused it; nothing was written.</summary>
    Refused,
}

internal sealed record Delivery(DeliveryOutcome Outcome, string PrizesJson);

internal enum InGameOutcome
{
    Bought,
    InsufficientResources,
}

/// <summary>Delivered store transactions (each granted once) and in-game packs paid from the server's own balance.</summary>
internal sealed class PurchaseStore
{
    private readonly GameDatabase _database;

    public PurchaseStore(GameDatabase database)
    {
        _database = database ?? throw new ArgumentNullException(nameof(database));
    }

    /// <summary>
    /// Grants the in-app's goods for the transaction unless it was delivered before; one database transaction. A
    /// new transaction is first offered to <paramref name="alongside"/>, which writes its own part of the purchase
    /// or refuses it (false) before anything is written.
    /// </summary>
    public Delivery Deliver(string userId, string transactionId, InAppDefinition inApp, string prizesJson, long now,
        Func<DbSession, bool>? alongside = null) => _database.Run(db =>
    {
        var earlier = db.Query("SELECT id_user, prizes FROM purchases WHERE transaction_id = $tid;",
            r => (User: r.GetString(0), Prizes: r.GetString(1)), ("$tid", transactionId));
        if (earlier.Count > 0)
        {
            return earlier[0].User == userId
                ? new Delivery(DeliveryOutcome.AlreadyDelivered, earlier[0].Prizes)
                : new Delivery(DeliveryOutcome.OtherAccount, "");
        }
        if (alongside is not null && !alongside(db))
            return new Delivery(DeliveryOutcome.Refused, "");
        foreach (var (resource, amount) in inApp.Grants)
            AddResource(db, userId, resource, amount);
        db.Execute("INSERT INTO purchases (transaction_id, id_user, in_app, prizes, delivered_at) VALUES ($tid, $id, $inApp, $prizes, $now);",
            ("$tid", transactionId), ("$id", userId), ("$inApp", inApp.Id), ("$prizes", prizesJson), ("$now", now));
        return new Delivery(DeliveryOutcome.Delivered, prizesJson);
    });

    /// <summary>True when this account was delivered the transaction.</summary>
    public bool IsDelivered(string userId, string transactionId) => _database.Read(db =>
        db.Scalar<long>("SELECT COUNT(*) FROM purchases WHERE transaction_id = $tid AND id_user = $id;", ("$tid", transactionId), ("$id", userId)) > 0);

    /// <summary>The in-apps this account was delivered, in delivery order.</summary>
    public IReadOnlyList<string> DeliveredInApps(string userId) => _database.Read(db =>
        db.Query("SELECT in_app FROM purchases WHERE id_user = $id ORDER BY delivered_at, rowid;", r => r.GetString(0), ("$id", userId)));

    /// <summary>Takes the pack's price from the balance and adds its result, or refuses when the balance is short.</summary>
    public InGameOutcome BuyInGame(string userId, InGameDefinition pack) => _database.Run(db =>
    {
        var balance = db.Scalar<long>("SELECT COALESCE((SELECT amount FROM resources WHERE id_user = $id AND resource = $resource), 0);",
            ("$id", userId), ("$resource", pack.Resource));
        if (balance < pack.Amount)
            return InGameOutcome.InsufficientResources;
        db.Execute("UPDATE resources SET amount = amount - $amount WHERE id_user = $id AND resource = $resource;",
            ("$amount", pack.Amount), ("$id", userId), ("$resource", pack.Resource));
        AddResource(db, userId, pack.ResultResource, pack.AmountResult);
        return InGameOutcome.Bought;
    });

    /// <summary>Adds to the account's resource (a new row after its others), capped at the 32-bit maximum.</summary>
    internal static void AddResource(DbSession db, string userId, string resource, int amount) =>
        // The game reads amounts as 32-bit integers.
        db.Execute(
            "INSERT INTO resources (id_user, resource, amount, ord) " +
            "VALUES ($id, $resource, $amount, (SELECT COALESCE(MAX(ord), -1) + 1 FROM resources WHERE id_user = $id)) " +
            "ON CONFLICT (id_user, resource) DO UPDATE SET amount = MIN(amount + excluded.amount, 2147483647);",
            ("$id", userId), ("$resource", resource), ("$amount", amount));
}
