/*
 * Turns clan requests into ClanStore calls and shapes their replies. A handler that changes a clan
 * reads its parameters, calls the store and hands the result code to Outcome: 0 leads to Clans,
 * which reads the account and clans afresh, and another code leads to Refused, which logs and
 * fails the call. The lookups go to Clans directly, Info after checking that the clan exists. No
 * state is kept here, and the store call has to come before Clans so that the reply shows the
 * change.
 */
using System.Collections.Generic;
using System.Linq;
using Dwellara.GameServer.Calls;
using Dwellara.GameServer.Storage;
using Dwellara.Shared.Protocol;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Logging;
using Newtonsoft.Json.Linq;

namespace Dwellara.GameServer.Template;

/// <summary>
/// The eight clan commands while the template is served. Replies carry the clans they concern under
/// "dynamicData"."clans", and the account record with its clan fields.
/// </summary>
internal static class ClanEndpoints
{
    public static IEndpointRouteBuilder MapClanEndpoints(this IEndpointRouteBuilder endpoints)
    {
        endpoints.MapCommand("Clan/CreateClan", sessionBound: true, Create);
        endpoints.MapCommand("Clan/FindClan", sessionBound: true, Find);
        endpoints.MapCommand("Clan/FindSuggestions", sessionBound: true, Suggestions);
        endpoints.MapCommand("Clan/GetClanInfo", sessionBound: true, Info);
        endpoints.MapCommand("Clan/JoinClan", sessionBound: true, Join);
        endpoints.MapCommand("Clan/LeaveClan", sessionBound: true, Leave);
        endpoints.MapCommand("Clan/KickPlayer", sessionBound: true, Kick);
        endpoints.MapCommand("Clan/UpdateClanVisuals", sessionBound: true, Update);
        return endpoints;
    }

    private static CommandReply Create(CommandContext call)
    {
        var clanId = call.Parameters.TextOrEmpty("clanId");
        var visuals = Visuals(call, "visuals");
        // Null means malformed visuals, while absent ones give an empty dictionary, so a clan can
        // be created without visuals. This failure returns before the store is asked and does not
        // pass through Refused's log line.
        if (visuals is null)
            return CommandReply.Failure(ErrorCodes.BadParameters);
        var code = call.Service<ClanStore>().Create(call.UserId, clanId, call.Parameters.TextOrEmpty("name"), call.Parameters.TextOrEmpty("description"),
            visuals, call.Now);
        return Outcome(call, "create", code, clanId);
    }

    private static CommandReply Find(CommandContext call)
    {
        var ids = call.Service<ClanStore>().Find(call.Parameters.TextOrEmpty("fuzzyName"));
        // "clanIds" keeps the search order and holds the matches alone; the "clans" object may
        // also hold the account's own clan, which Clans adds.
        return Clans(call, ids).With("clanIds", ids);
    }

    private static CommandReply Suggestions(CommandContext call)
    {
        // For an account in no clan the store compares each id with NULL through IS NOT, which is
        // true, so clans with room still qualify; a plain <> would drop them all.
        var ids = call.Service<ClanStore>().Suggestions(call.UserId);
        return Clans(call, ids).With("clanIds", ids);
    }

    private static CommandReply Info(CommandContext call)
    {
        var clanId = call.Parameters.TextOrEmpty("clanId");
        if (!call.Service<ClanStore>().Exists(clanId))
            return Refused(call, "info", ErrorCodes.ClanDoesNotExists);
        return Clans(call, new[] { clanId });
    }

    private static CommandReply Join(CommandContext call)
    {
        var clanId = call.Parameters.TextOrEmpty("clanId");
        return Outcome(call, "join", call.Service<ClanStore>().Join(call.UserId, clanId, call.Now), clanId);
    }

    private static CommandReply Leave(CommandContext call)
    {
        var clanId = call.Parameters.TextOrEmpty("clanId");
        // When the last member leaves, the clan's row is gone by the time the reply is built, so
        // Clans succeeds with that id simply missing from "clans".
        return Outcome(call, "leave", call.Service<ClanStore>().Leave(call.UserId, clanId, call.Now), clanId);
    }

    private static CommandReply Kick(CommandContext call)
    {
        var clanId = call.Parameters.TextOrEmpty("clanId");
        var code = call.Service<ClanStore>().Kick(call.UserId, clanId, call.Parameters.TextOrEmpty("memberId"), call.Now);
        return Outcome(call, "kick", code, clanId);
    }

    private static CommandReply Update(CommandContext call)
    {
        Dictionary<string, string>? visuals = null;
        // Absent visuals stay null, which tells the store to leave the saved ones alone. An empty
        // dictionary is different: it replaces them.
        if (call.Parameters.Raw("visuals") is not null)
        {
            visuals = Visuals(call, "visuals");
            if (visuals is null)
                return CommandReply.Failure(ErrorCodes.BadParameters);
        }
        var store = call.Service<ClanStore>();
        var code = store.Update(call.UserId, call.Parameters.Text("description"), visuals);
        // The request names no clan, so the id is looked up from the account's membership. An
        // account without one has already been refused by Update, and Refused does not use the id.
        return Outcome(call, "update", code, store.ClanOf(call.UserId) ?? "");
    }

    private static CommandReply Outcome(CommandContext call, string what, int code, string clanId) =>
        code == 0 ? Clans(call, new[] { clanId }) : Refused(call, what, code);

    /// <summary>The account's record with its clan fields, and the named clans that exist.</summary>
    private static SocialReply Clans(CommandContext call, IEnumerable<string> clanIds)
    {
        var store = call.Service<ClanStore>();
        var player = JObject.FromObject(call.Service<UserStore>().GetPlayer(call.UserId));
        var standing = store.Standing(call.UserId);
        player["clanId"] = standing.ClanId;
        player["clanName"] = standing.ClanName;
        player["clanVisuals"] = JObject.FromObject(standing.Visuals);
        player["clanLeaveDate"] = standing.LeftAt;
        player["clanExpelDate"] = standing.ExpelledAt;
        // The copy matters: Find and Suggestions put their own list under "clanIds" afterwards,
        // and the Add below must not change it. It also lets callers pass a fixed-size array. A
        // repeated id is dropped later by States.
        var ids = clanIds.ToList();
        if (standing.ClanId != ClanStore.NoClan)
            ids.Add(standing.ClanId);
        return new SocialReply()
            .With("player", player)
            .With("dynamicData", new JObject { ["clans"] = JToken.FromObject(store.States(ids)) });
    }

    /// <summary>A dictionary of texts (absent: empty); null when it is anything else.</summary>
    private static Dictionary<string, string>? Visuals(CommandContext call, string name)
    {
        var raw = call.Parameters.Raw(name);
        if (raw is null || raw.Type == JTokenType.Null)
            return new Dictionary<string, string>();
        // A form may carry the dictionary as JSON text.
        if (raw.Type == JTokenType.String)
        {
            try
            {
                raw = JToken.Parse((string)raw!);
            }
            catch (Newtonsoft.Json.JsonException)
            {
                return null;
            }
        }
        // Nested objects, numbers and nulls are turned down instead of converted: {"a":"1"}
        // passes, {"a":1} gives null. Text holding the JSON word null also ends here, as it parses
        // to a token that is no object.
        if (raw is not JObject map || map.Properties().Any(p => p.Value.Type != JTokenType.String))
            return null;
        return map.Properties().ToDictionary(p => p.Name, p => (string)p.Value!);
    }

    private static CommandReply Refused(CommandContext call, string what, int code)
    {
        call.Log.LogInformation("#GameServer# Clan {What} refused (code {Code})", what, code);
        return CommandReply.Failure(code);
    }
}
