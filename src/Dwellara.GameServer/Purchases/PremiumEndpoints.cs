/*
 * Handles the two commands that draw on what an account already owns: its premium balance and its
 * delivered in-app purchases. Both handlers check the request and the game data first, then let
 * PremiumStore decide and make the change, and only then read the player. That order matters,
 * because the reply must show the account after the change.
 */
using System.Collections.Generic;
using Dwellara.GameServer.Calls;
using Dwellara.GameServer.GameData;
using Dwellara.GameServer.Storage;
using Dwellara.GameServer.Users;
using Dwellara.Shared.Protocol;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Logging;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Dwellara.GameServer.Purchases;

/// <summary>
/// "User/UsePremium" spends premium currency from the session account's own balance; "User/ClaimInapp" claims back,
/// once per purchase, an in-app that the account was delivered through a checked "Buy/InApp".
/// </summary>
internal static class PremiumEndpoints
{
    public static IEndpointRouteBuilder MapPremiumEndpoints(this IEndpointRouteBuilder endpoints)
    {
        endpoints.MapCommand("User/UsePremium", sessionBound: true, UsePremium);
        endpoints.MapCommand("User/ClaimInapp", sessionBound: true, ClaimInapp);
        return endpoints;
    }

    /// <summary>Takes "amount" (a whole number from 1 up) of the premium resource, or refuses when the balance is short.</summary>
    private static CommandReply UsePremium(CommandContext call)
    {
        var raw = call.Parameters.Raw("amount");
        // The token type is checked before conversion, so 5 and "5" go on to be parsed, while 5.0,
        // true, null or a missing amount become null and are refused below.
        var amount = raw?.Type is JTokenType.Integer or JTokenType.String ? call.Parameters.Integer("amount") : null;
        // The upper bound keeps the later cast to int exact: 2147483648 is refused here, where the
        // cast would turn it into -2147483648.
        if (amount is not { } wide || wide <= 0 || wide > int.MaxValue)
        {
            call.Log.LogInformation("#GameServer# User/UsePremium refused: the amount is not a whole number from 1 up");
            return CommandReply.Failure(ErrorCodes.BadParameters);
        }

        // An empty id means the game data names no premium resource, so there is no balance to
        // spend from.
        var premium = call.Service<GameDataDocument>().PremiumId;
        if (premium.Length == 0)
            return CommandReply.Failure(ErrorCodes.UserResourcePremiumNotFound);
        if (call.Service<PremiumStore>().Spend(call.UserId, premium, (int)wide) == SpendOutcome.InsufficientPremium)
            return CommandReply.Failure(ErrorCodes.UserFillWarehouseInsufficientPremium);
        return new PlayerReply { Player = call.Service<UserStore>().GetPlayer(call.UserId) };
    }

    private static CommandReply ClaimInapp(CommandContext call)
    {
        var inAppId = call.Parameters.TextOrEmpty("inApp");
        if (inAppId.Length == 0)
            return CommandReply.Failure(ErrorCodes.BadParameters);
        // Checked before the store so that an id missing from the catalogue gets a different error
        // from a known in-app with no purchase to claim.
        if (!call.Service<GameDataDocument>().Products.InApps.ContainsKey(inAppId))
            return CommandReply.Failure(ErrorCodes.InAppNotFound);

        var claim = call.Service<PremiumStore>().ClaimInApp(call.UserId, inAppId, call.Now);
        if (claim.Outcome == InAppClaimOutcome.NothingToClaim)
        {
            call.Log.LogInformation("#GameServer# User/ClaimInapp refused: no unclaimed purchase of {InApp} on this account", inAppId);
            return CommandReply.Failure(ErrorCodes.InAppNotPurchased);
        }
        // The prizes come from the claim's own JSON, not from today's catalogue. The fallback list
        // covers JSON that reads as null; malformed JSON throws.
        return new ClaimInappReply
        {
            Player = call.Service<UserStore>().GetPlayer(call.UserId),
            Prizes = JsonConvert.DeserializeObject<List<PrizeRecord>>(claim.PrizesJson) ?? new List<PrizeRecord>(),
        };
    }
}

internal sealed class ClaimInappReply : CommandReply
{
    [JsonProperty("player")]
    public PlayerRecord Player { get; init; } = new();

    [JsonProperty("prizes")]
    public List<PrizeRecord> Prizes { get; init; } = new();
}
