using System;
using Dwellara.GameServer.GameData;

namespace Dwellara.GameServer.Storage;

internal enum SpendOutcome
{
    Spent,
    InsufficientPremium,
}

internal enum VideoPrizeOutcome
{
    Granted,
    CoolingDown,
}

/// <summary>What a video gem claim came to: the gems granted, or the cooldown seconds left when refused.</summary>
internal sealed record VideoPrizeResult(VideoPrizeOutcome Outcome, int Gems, long CooldownLeft);

internal enum InAppClaimOutcome
{
    Claimed,
    NothingToClaim,
}

internal sealed record InAppClaimResult(InAppClaimOutcome Outcome, string PrizesJson);

/// <summary>Premium currency spent and granted from the server's own balance and records, each in one transaction.</summary>
internal sealed class PremiumStore
{
    private readonly GameDatabase _database;

    public PremiumStore(GameDatabase database)
    {
        _database = database ?? throw new ArgumentNullException(nameof(database));
    }

    /// <summary>Takes <paramref name="amount"/> of the premium resource when the account holds at least that much.</summary>
    public SpendOutcome Spend(string userId, string premiumResource, int amount) => _database.Run(db =>
    {
        var balance = db.Scalar<long>("SELECT COALESCE((SELECT amount FROM resources WHERE id_user = $id AND resource = $resource), 0);",
            ("$id", userId), ("$resource", premiumResource));
        if (balance < amount)
            return SpendOutcome.InsufficientPremium;
        db.Execute("UPDATE resources SET amount = amount - $amount WHERE id_user = $id AND resource = $resource;",
            ("$amount", amount), ("$id", userId), ("$resource", premiumResource));
        return SpendOutcome.Spent;
    });

    /// <summary>
    /// Grants the video gem prize of the account's current step when its cooldown has run out at <paramref name="now"/>,
    /// then starts the cooldown and moves to the next step.
    /// </summary>
    public VideoPrizeResult ClaimVideoPrize(string userId, string premiumResource, VideoPrizeRules rules, long now) => _database.Run(db =>
    {
        var rows = db.Query("SELECT claimed_at, steps FROM video_prizes WHERE id_user = $id;", r => (Time: r.GetInt64(0), Steps: r.GetInt32(1)), ("$id", userId));
        var (claimedAt, steps) = rows.Count == 0 ? (0L, 0) : rows[0];
        var left = rows.Count == 0 ? 0 : claimedAt + rules.WaitSeconds - now;
        if (left > 0)
            return new VideoPrizeResult(VideoPrizeOutcome.CoolingDown, 0, left);

        var gems = rules.PrizeAt(steps);
        PurchaseStore.AddResource(db, userId, premiumResource, gems);
        db.Execute(
            "INSERT INTO video_prizes (id_user, claimed_at, steps) VALUES ($id, $now, 1) " +
            "ON CONFLICT (id_user) DO UPDATE SET claimed_at = excluded.claimed_at, steps = MIN(steps + 1, 2147483647);",
            ("$id", userId), ("$now", now));
        return new VideoPrizeResult(VideoPrizeOutcome.Granted, gems, 0);
    });

    /// <summary>
    /// Marks the account's earliest delivered, not yet claimed purchase of <paramref name="inAppId"/> as claimed and
    /// gives back what that delivery granted. Nothing more is granted: the delivery itself paid the goods.
    /// </summary>
    public InAppClaimResult ClaimInApp(string userId, string inAppId, long now) => _database.Run(db =>
    {
        var open = db.Query(
            "SELECT p.transaction_id, p.prizes FROM purchases p WHERE p.id_user = $id AND p.in_app = $inApp " +
            "AND NOT EXISTS (SELECT 1 FROM inapp_claims c WHERE c.transaction_id = p.transaction_id) ORDER BY p.delivered_at, p.rowid LIMIT 1;",
            r => (Tid: r.GetString(0), Prizes: r.GetString(1)), ("$id", userId), ("$inApp", inAppId));
        if (open.Count == 0)
            return new InAppClaimResult(InAppClaimOutcome.NothingToClaim, "");
        db.Execute("INSERT INTO inapp_claims (transaction_id, id_user, claimed_at) VALUES ($tid, $id, $now);",
            ("$tid", open[0].Tid), ("$id", userId), ("$now", now));
        return new InAppClaimResult(InAppClaimOutcome.Claimed, open[0].Prizes);
    });
}
