/*
 * Serves the sale commands, where a purchase is proved by a store receipt instead of being paid
 * from the balance. Purchase finds the sale in the definitions, verifies the receipt against that
 * sale's product, then has PurchaseStore deliver the goods while SalesStore.Take marks the sale
 * bought. The delivery's outcome decides between a refusal, a repeated answer and a new one.
 * Refresh and successful purchases share Reply, which reads the player after the changes.
 */
using System.Collections.Generic;
using System.Linq;
using Dwellara.GameServer.Calls;
using Dwellara.GameServer.Purchases;
using Dwellara.GameServer.Storage;
using Dwellara.Shared.Protocol;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Logging;
using Newtonsoft.Json;

namespace Dwellara.GameServer.Template;

/// <summary>
/// "Sales/Refresh" and "Sales/Purchase" while the template is served. A sale is bought with a store receipt that
/// checks with the store's key, once, by the account it was offered to, and grants its product's own goods; the
/// transaction is recorded with the store purchases, so "Buy/Test" answers for it.
/// </summary>
internal static class SalesEndpoints
{
    public static IEndpointRouteBuilder MapSalesEndpoints(this IEndpointRouteBuilder endpoints)
    {
        endpoints.MapCommand("Sales/Refresh", sessionBound: true, Refresh);
        endpoints.MapCommand("Sales/Purchase", sessionBound: true, Purchase);
        return endpoints;
    }

    /// <summary>
    /// A refresh grants nothing, so the prize list is empty and the null transaction id is left out
    /// of the JSON.
    /// </summary>
    private static CommandReply Refresh(CommandContext call) =>
        Reply(call, call.Service<SalesStore>().Refresh(call.UserId, call.Now), new List<PrizeRecord>(), null);

    private static CommandReply Purchase(CommandContext call)
    {
        var saleId = call.Parameters.TextOrEmpty("saleId");
        var inAppId = call.Parameters.TextOrEmpty("inApp");
        var receipt = call.Parameters.TextOrEmpty("receipt");
        // The product id may be empty, as the sale determines the product; when given, it has to
        // match below.
        if (saleId.Length == 0 || receipt.Length == 0)
            return CommandReply.Failure(ErrorCodes.BadParameters);
        // This only shows that the sale is defined. Whether this account has it live is decided by
        // Take during delivery.
        var sale = call.Service<SocialDefinitions>().Sales.FirstOrDefault(s => s.Id == saleId);
        // The goods are the sale's own product: a sale named with another product is not this sale.
        if (sale is null || (inAppId.Length > 0 && inAppId != sale.InApp.Id))
            return Refused(call, "sale {Sale} is not on offer", saleId, ErrorCodes.SaleNotFound);

        var signed = call.Service<ReceiptVerifier>().Verify(receipt, call.Parameters.TextOrEmpty("key"));
        // A receipt that verifies but names another product is refused as well, so a cheaper
        // product's receipt cannot buy this sale.
        if (signed is not { } transaction || transaction.ProductId != sale.InApp.Sku)
            return Refused(call, "the receipt for sale {Sale} does not check", saleId, ErrorCodes.InAppInvalidReceipt);

        var prizes = sale.InApp.Grants.Select(g => new PrizeRecord { Json = g.Key, Value = g.Value }).ToList();
        // Take runs on the database session that Deliver passes in. It updates a row only if the
        // sale is unbought and within its window, and returns false otherwise.
        var delivery = call.Service<PurchaseStore>().Deliver(call.UserId, transaction.TransactionId, sale.InApp, JsonConvert.SerializeObject(prizes), call.Now,
            db => SalesStore.Take(db, call.UserId, saleId, transaction.TransactionId, call.Now));
        switch (delivery.Outcome)
        {
            case DeliveryOutcome.Refused:
                return Refused(call, "sale {Sale} is not live for the account", saleId, ErrorCodes.SaleNotFound);
            case DeliveryOutcome.OtherAccount:
                return Refused(call, "the transaction of sale {Sale} belongs to another account", saleId, ErrorCodes.InAppInvalidReceipt);
            // A transaction seen before is accepted only if this sale was bought with it. If it
            // paid for sale A and is now sent for sale B, the ids differ and B is refused. This
            // guarded case must stay above the plain one, which would otherwise match first.
            case DeliveryOutcome.AlreadyDelivered when call.Service<SalesStore>().BoughtWith(call.UserId, saleId) != transaction.TransactionId:
                return Refused(call, "the receipt for sale {Sale} was spent on another purchase", saleId, ErrorCodes.InAppInvalidReceipt);
            // The same purchase sent again, for example after a lost reply, gets a normal answer
            // instead of an error.
            case DeliveryOutcome.AlreadyDelivered:
                call.Log.LogInformation("#GameServer# Sales/Purchase repeated for {Sale}: answered as before", saleId);
                break;
        }
        // The prizes come from the delivery's own record, not from the list built above, and a
        // JSON null becomes an empty list.
        return Reply(call, call.Service<SalesStore>().Current(call.UserId, call.Now),
            JsonConvert.DeserializeObject<List<PrizeRecord>>(delivery.PrizesJson) ?? new List<PrizeRecord>(), transaction.TransactionId);
    }

    private static SalesReply Reply(CommandContext call, List<SaleState> sales, List<PrizeRecord> prizes, string? tid) => new()
    {
        Player = call.Service<UserStore>().GetPlayer(call.UserId),
        DynamicData = new SalesData { Sales = sales.ToDictionary(s => s.Id) },
        NoSales = sales.Count == 0,
        Prizes = prizes,
        Tid = tid,
    };

    /// <summary>
    /// The reason becomes part of the log template, so it needs the {Sale} placeholder that the id
    /// fills.
    /// </summary>
    private static CommandReply Refused(CommandContext call, string why, string saleId, int code)
    {
        call.Log.LogInformation("#GameServer# Sales/Purchase refused: " + why, saleId);
        return CommandReply.Failure(code);
    }
}

internal sealed class SalesData
{
    [JsonProperty("sales")] public Dictionary<string, SaleState> Sales { get; init; } = new();
}

internal sealed class SalesReply : CommandReply
{
    [JsonProperty("player")] public PlayerRecord Player { get; init; } = new();
    [JsonProperty("dynamicData")] public SalesData DynamicData { get; init; } = new();
    [JsonProperty("noSales")] public bool NoSales { get; init; }
    [JsonProperty("prizes")] public List<PrizeRecord> Prizes { get; init; } = new();
    /// <summary>
    /// Present only in purchase replies.
    /// </summary>
    [JsonProperty("tid", NullValueHandling = NullValueHandling.Ignore)] public string? Tid { get; init; }
}
