/*
 * Builds the replies shared by the template's object commands and registers the building, item and
 * chest endpoints together. A handler ends in Reply, which joins the player record with the object
 * tables, or in Refused, which logs the command and returns its error code.
 */
using System.Collections.Generic;
using Dwellara.GameServer.Calls;
using Dwellara.GameServer.Storage;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Logging;
using Newtonsoft.Json;

namespace Dwellara.GameServer.Template;

/// <summary>What the building, item, chest and spin replies carry: the account record and the objects' tables.</summary>
internal class TemplateObjectsReply : CommandReply
{
    [JsonProperty("player")] public PlayerRecord Player { get; init; } = new();
    [JsonProperty("dynamicData")] public TemplateObjectsState DynamicData { get; init; } = new();
}

/// <summary>
/// Adds the "prizes" field to the common reply, so commands that draw nothing do not send it.
/// </summary>
internal sealed class TemplatePrizesReply : TemplateObjectsReply
{
    [JsonProperty("prizes")] public List<Prize> Prizes { get; init; } = new();
}

/// <summary>The template's object commands (buildings, items and inventories, chests and spins), mapped while the template is served.</summary>
internal static class TemplateObjectEndpoints
{
    public static IEndpointRouteBuilder MapTemplateObjectEndpoints(this IEndpointRouteBuilder endpoints)
    {
        endpoints.MapTemplateBuildingEndpoints();
        endpoints.MapTemplateItemEndpoints();
        endpoints.MapTemplateChestEndpoints();
        return endpoints;
    }

    /// <summary>
    /// The player's Elo is replaced with the TemplateStore value before sending. Null prizes select
    /// the plain reply, whereas an empty list still yields a "prizes" field.
    /// </summary>
    public static TemplateObjectsReply Reply(CommandContext call, TemplateObjectsState state, List<Prize>? prizes = null)
    {
        var player = call.Service<UserStore>().GetPlayer(call.UserId);
        player.Elo = call.Service<TemplateStore>().Elo(call.UserId);
        return prizes is null
            ? new TemplateObjectsReply { Player = player, DynamicData = state }
            : new TemplatePrizesReply { Player = player, DynamicData = state, Prizes = prizes };
    }

    public static CommandReply Refused(CommandContext call, string what, int code)
    {
        call.Log.LogInformation("#GameServer# Template {What} command {Command} refused (code {Code})", what, call.Command, code);
        return CommandReply.Failure(code);
    }
}
