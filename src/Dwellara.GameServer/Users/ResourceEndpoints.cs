using Dwellara.GameServer.Calls;
using Dwellara.GameServer.GameData;
using Dwellara.GameServer.Storage;
using Dwellara.Shared.Protocol;
using Dwellara.Shared.Rules.Resources;
using Microsoft.AspNetCore.Routing;
using Newtonsoft.Json.Linq;

namespace Dwellara.GameServer.Users;

/// <summary>The resource commands of the account: "User/ConvertResource" buys a resource with premium currency.</summary>
internal static class ResourceEndpoints
{
    public static IEndpointRouteBuilder MapResourceEndpoints(this IEndpointRouteBuilder endpoints)
    {
        endpoints.MapCommand("User/ConvertResource", sessionBound: true, ConvertResource);
        return endpoints;
    }

    /// <summary>
    /// Prices "amount" of "resource" with the game data's conversion tables and, when the account's premium balance
    /// is strictly above that price, takes the price and adds the amount. Nothing the client says about its own
    /// balances counts.
    /// </summary>
    private static CommandReply ConvertResource(CommandContext call)
    {
        var p = call.Parameters;
        if (p.Raw("resource") is not { Type: JTokenType.String } resourceToken || CallParameters.WholeNumber(p.Raw("amount")) is not { } wide)
            return CommandReply.Failure(ErrorCodes.BadParameters);
        var resource = (string)resourceToken!;
        if (wide <= 0 || wide > int.MaxValue)
            return CommandReply.Failure(ErrorCodes.BadParameters);
        var amount = (int)wide;

        var warehouse = call.Service<GameDataDocument>().CreateResourcesWarehouse();
        var definition = warehouse.GetDefinition(resource);
        if (resource == ResourcesWarehouse.NoResource || definition is null || definition.premium)
            return CommandReply.Failure(ErrorCodes.UserUnknownResource);
        var premium = warehouse.GetPremiumId();
        if (premium.Length == 0)
            return CommandReply.Failure(ErrorCodes.UserResourcePremiumNotFound);

        var cost = warehouse.CalculateConversionToPremium(resource, amount);
        var result = call.Service<UserStore>().ConvertResource(call.UserId, premium, resource, amount, cost);
        return result.Outcome switch
        {
            ConversionOutcome.Converted => new PlayerReply { Player = result.Player! },
            ConversionOutcome.InsufficientPremium => CommandReply.Failure(ErrorCodes.UserFillWarehouseInsufficientPremium),
            _ => CommandReply.Failure(ErrorCodes.BadParameters),
        };
    }
}
