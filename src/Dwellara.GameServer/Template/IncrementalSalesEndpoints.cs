/*
 * Serves the refresh and purchase commands for incremental sales by calling IncrementalSalesStore
 * and wrapping the outcome. Refresh assigns sales that are new to the account and returns the live
 * ones. Purchase sends only the sale id to the store, which works out the price and returns a
 * code; a nonzero code is logged and returned as a failure. Both successful paths end in Reply,
 * which reads the player afterwards, so the balance shown includes the purchase.
 */
using System.Collections.Generic;
using System.Linq;
using Dwellara.GameServer.Calls;
using Dwellara.GameServer.Storage;
using Dwellara.Shared.Protocol;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Logging;
using Newtonsoft.Json;

namespace Dwellara.GameServer.Template;

/// <summary>
/// "IncrementalSales/Refresh" and "IncrementalSales/Purchase" while the template is served. A purchase is of the
/// session's own live sale, at the server's price for the purchases made so far, paid from the account's balance.
/// </summary>
internal static class IncrementalSalesEndpoints
{
    public static IEndpointRouteBuilder MapIncrementalSalesEndpoints(this IEndpointRouteBuilder endpoints)
    {
        endpoints.MapCommand("IncrementalSales/Refresh", sessionBound: true, Refresh);
        endpoints.MapCommand("IncrementalSales/Purchase", sessionBound: true, Purchase);
        return endpoints;
    }

    private static CommandReply Refresh(CommandContext call) =>
        Reply(call, call.Service<IncrementalSalesStore>().Refresh(call.UserId, call.Now));

    private static CommandReply Purchase(CommandContext call)
    {
        var saleId = call.Parameters.TextOrEmpty("incrementalSaleId");
        if (saleId.Length == 0)
            return CommandReply.Failure(ErrorCodes.BadParameters);
        var store = call.Service<IncrementalSalesStore>();
        // The price is not read from the call, and a client that sends one has no effect on what
        // is paid.
        var code = store.Purchase(call.UserId, saleId, call.Now);
        if (code != 0)
        {
            call.Log.LogInformation("#GameServer# IncrementalSales/Purchase of {Sale} refused with {Code}", saleId, code);
            return CommandReply.Failure(code);
        }
        // Current assigns no new sales. It shows the raised purchase count, and a sale that has
        // just reached its limit is missing from the list.
        return Reply(call, store.Current(call.UserId, call.Now));
    }

    private static IncrementalSalesReply Reply(CommandContext call, List<IncrementalSaleState> sales) => new()
    {
        Player = call.Service<UserStore>().GetPlayer(call.UserId),
        DynamicData = new IncrementalSalesData { IncrementalSales = sales.ToDictionary(s => s.Id) },
        NoIncrementalSales = sales.Count == 0,
    };
}

internal sealed class IncrementalSalesData
{
    [JsonProperty("incrementalSales")] public Dictionary<string, IncrementalSaleState> IncrementalSales { get; init; } = new();
}

internal sealed class IncrementalSalesReply : CommandReply
{
    [JsonProperty("player")] public PlayerRecord Player { get; init; } = new();
    [JsonProperty("dynamicData")] public IncrementalSalesData DynamicData { get; init; } = new();
    /// <summary>
    /// True when the list is empty, be it because windows ended or limits were reached.
    /// </summary>
    [JsonProperty("noIncrementalSales")] public bool NoIncrementalSales { get; init; }
}
