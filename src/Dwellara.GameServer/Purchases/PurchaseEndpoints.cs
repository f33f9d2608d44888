/*
 * Sells goods in two ways: for a signed store receipt (InApp) and for the account's own resources
 * (InGame); Test reports on an earlier receipt. Prices and goods come from the server's catalogue,
 * never from the request. PurchaseStore decides each outcome and makes the change, and the player
 * is read afterwards so that the reply shows the new balance. InApp depends on its order:
 * catalogue, signature, product match, then delivery.
 */
using System.Collections.Generic;
using System.Linq;
using Dwellara.GameServer.Calls;
using Dwellara.GameServer.GameData;
using Dwellara.GameServer.Storage;
using Dwellara.Shared.Protocol;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Logging;
using Newtonsoft.Json;

namespace Dwellara.GameServer.Purchases;

/// <summary>
/// "Buy/InApp" delivers a signed store transaction once, with the goods of the server's own catalogue, to the
/// session's account; "Buy/Test" says whether a transaction was delivered to it; "Buy/InGame" buys a pack from the
/// server's own balance.
/// </summary>
internal static class PurchaseEndpoints
{
    public static IEndpointRouteBuilder MapPurchaseEndpoints(this IEndpointRouteBuilder endpoints)
    {
        endpoints.MapCommand("Buy/InApp", sessionBound: true, InApp);
        endpoints.MapCommand("Buy/Test", sessionBound: true, Test);
        endpoints.MapCommand("Buy/InGame", sessionBound: true, InGame);
        return endpoints;
    }

    private static CommandReply InApp(CommandContext call)
    {
        var inAppId = call.Parameters.TextOrEmpty("inApp");
        var receipt = call.Parameters.TextOrEmpty("receipt");
        // The receipt's Base64 signature. It may be empty at this point; verification then fails
        // and the answer is an invalid receipt, not bad parameters.
        var key = call.Parameters.TextOrEmpty("key");
        if (inAppId.Length == 0 || receipt.Length == 0)
            return CommandReply.Failure(ErrorCodes.BadParameters);
        if (!call.Service<GameDataDocument>().Products.InApps.TryGetValue(inAppId, out var inApp))
        {
            call.Log.LogInformation("#GameServer# Buy/InApp refused: no in-app {InApp}", inAppId);
            return CommandReply.Failure(ErrorCodes.InAppNotFound);
        }

        var signed = call.Service<ReceiptVerifier>().Verify(receipt, key);
        // A valid signature is not enough: the signed product must equal this in-app's Sku.
        // Otherwise a receipt for a cheap product could be sent with the id of a dear one.
        if (signed is not { } transaction || transaction.ProductId != inApp.Sku)
        {
            call.Log.LogWarning("#GameServer# Buy/InApp refused: the receipt for {InApp} does not check", inAppId);
            return CommandReply.Failure(ErrorCodes.InAppInvalidReceipt);
        }

        // One record per granted resource: a grant of 50 under the key "wood" becomes json "wood",
        // value 50. The list is serialized because the store takes the prizes as text along with
        // the transaction id.
        var prizes = inApp.Grants.Select(g => new PrizeRecord { Json = g.Key, Value = g.Value }).ToList();
        var delivery = call.Service<PurchaseStore>().Deliver(call.UserId, transaction.TransactionId, inApp, JsonConvert.SerializeObject(prizes), call.Now);
        // A transaction delivered to another account gets the same error code as a bad receipt;
        // only the log tells them apart.
        if (delivery.Outcome == DeliveryOutcome.OtherAccount)
        {
            call.Log.LogWarning("#GameServer# Buy/InApp refused: transaction of {InApp} belongs to another account", inAppId);
            return CommandReply.Failure(ErrorCodes.InAppInvalidReceipt);
        }
        if (delivery.Outcome == DeliveryOutcome.AlreadyDelivered)
            call.Log.LogInformation("#GameServer# Buy/InApp repeated for {InApp}: answered as before", inAppId);

        // Prizes are read from the delivery's JSON, not from the list built above, so a repeated
        // call shows what the store holds for that transaction even if the catalogue has changed
        // since. The player is the current one.
        return new InAppReply
        {
            Player = call.Service<UserStore>().GetPlayer(call.UserId),
            Prizes = JsonConvert.DeserializeObject<List<PrizeRecord>>(delivery.PrizesJson) ?? new List<PrizeRecord>(),
            Tid = transaction.TransactionId,
        };
    }

    private static CommandReply Test(CommandContext call)
    {
        var tid = call.Parameters.TextOrEmpty("tid");
        if (tid.Length == 0)
            return CommandReply.Failure(ErrorCodes.BadParameters);
        // True only for the pair of this account and this transaction, so another account's
        // transaction answers false.
        return new TestReply { Valid = call.Service<PurchaseStore>().IsDelivered(call.UserId, tid) };
    }

    private static CommandReply InGame(CommandContext call)
    {
        var id = call.Parameters.TextOrEmpty("inGame");
        // An empty or missing id has no check of its own; it fails the lookup and is answered as
        // not found.
        if (!call.Service<GameDataDocument>().Products.InGames.TryGetValue(id, out var pack))
            return CommandReply.Failure(ErrorCodes.InGameNotFound);
        if (call.Service<PurchaseStore>().BuyInGame(call.UserId, pack) == InGameOutcome.InsufficientResources)
            return CommandReply.Failure(ErrorCodes.InGameInsufficientResources);
        return new InGameReply
        {
            Player = call.Service<UserStore>().GetPlayer(call.UserId),
            Prizes = new List<PrizeRecord> { new() { Json = pack.ResultResource, Value = pack.AmountResult } },
        };
    }
}

/// <summary>One granted prize, as the game's prize record reads it.</summary>
internal sealed class PrizeRecord
{
    /// <summary>
    /// These JSON names are used in replies and also in the prize text handed to PurchaseStore and
    /// read back later, so renaming one affects both.
    /// </summary>
    [JsonProperty("type")]
    public string Type { get; init; } = "RESOURCES";

    [JsonProperty("json")]
    public string Json { get; init; } = "";

    [JsonProperty("value")]
    public int Value { get; init; }

    [JsonProperty("highlight")]
    public bool Highlight { get; init; }

    /// <summary>
    /// Handlers here grant resources only, so both created lists go out empty.
    /// </summary>
    [JsonProperty("items_created")]
    public List<string> ItemsCreated { get; init; } = new();

    [JsonProperty("characters_created")]
    public List<string> CharactersCreated { get; init; } = new();
}

internal sealed class InAppReply : CommandReply
{
    [JsonProperty("player")]
    public PlayerRecord Player { get; init; } = new();

    [JsonProperty("prizes")]
    public List<PrizeRecord> Prizes { get; init; } = new();

    [JsonProperty("tid")]
    public string Tid { get; init; } = "";
}

internal sealed class TestReply : CommandReply
{
    [JsonProperty("v")]
    public bool Valid { get; init; }
}

internal sealed class InGameReply : CommandReply
{
    [JsonProperty("player")]
    public PlayerRecord Player { get; init; } = new();

    [JsonProperty("prizes")]
    public List<PrizeRecord> Prizes { get; init; } = new();
}
