/*
 * Maps the friends commands to FriendsStore calls and turns the store's integer codes into
 * replies. A handler reads the names and ids from the call's parameters, runs the store operation
 * for the session's user, and passes the code to Outcome. Zero leads to State, which reads the
 * account again, so the reply already shows the change; another code becomes a failure reply.
 * Refresh changes nothing here and goes straight to State.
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

/// <summary>The six friends commands while the template is served; each acts for the session's own account.</summary>
internal static class FriendsEndpoints
{
    public static IEndpointRouteBuilder MapFriendsEndpoints(this IEndpointRouteBuilder endpoints)
    {
        // An empty nick is not rejected here: the store finds no user for it and answers
        // FriendsInvalidUser, not BadParameters.
        endpoints.MapCommand("Friends/Invite", sessionBound: true, call => Outcome(call, "invite",
            call.Service<FriendsStore>().Invite(call.UserId, call.Parameters.TextOrEmpty("nick"), call.Now)));
        endpoints.MapCommand("Friends/Accept", sessionBound: true, call => WithMessage(call, "accept", (store, nick, message) =>
            store.Accept(call.UserId, nick, message, call.Now)));
        endpoints.MapCommand("Friends/Cancel", sessionBound: true, call => WithMessage(call, "cancel", (store, nick, message) =>
            store.Cancel(call.UserId, nick, message, call.Now)));
        endpoints.MapCommand("Friends/Delete", sessionBound: true, Delete);
        endpoints.MapCommand("Friends/Refresh", sessionBound: true, call => State(call));
        endpoints.MapCommand("Friends/SendGift", sessionBound: true, call => Outcome(call, "gift",
            call.Service<FriendsStore>().SendGift(call.UserId, call.Parameters.TextOrEmpty("nick"), call.Now)));
        return endpoints;
    }

    /// <summary>
    /// Accept and cancel both need a nick and a message id, so the check sits here and the store
    /// action runs only when neither is empty.
    /// </summary>
    private static CommandReply WithMessage(CommandContext call, string what, System.Func<FriendsStore, string, string, int> act)
    {
        var nick = call.Parameters.TextOrEmpty("nick");
        var message = call.Parameters.TextOrEmpty("message_id");
        if (nick.Length == 0 || message.Length == 0)
            return CommandReply.Failure(ErrorCodes.BadParameters);
        return Outcome(call, what, act(call.Service<FriendsStore>(), nick, message));
    }

    private static CommandReply Delete(CommandContext call)
    {
        // The pattern also fails on null, so an absent list, an empty one and one with a
        // non-string item are refused before the cast below.
        if (call.Parameters.Raw("nicks") is not JArray list || list.Count == 0 || list.Any(t => t.Type != JTokenType.String))
            return CommandReply.Failure(ErrorCodes.BadParameters);
        // Distinct compares exact text, so "Ann" and "ANN" both stay; the store resolves them to
        // one user, and the second delete then matches no rows.
        return Outcome(call, "delete", call.Service<FriendsStore>().Delete(call.UserId, list.Select(t => (string)t!).Distinct().ToList()));
    }

    /// <summary>
    /// The store call is an argument, so it has finished before State reads the account.
    /// </summary>
    private static CommandReply Outcome(CommandContext call, string what, int code)
    {
        if (code == 0)
            return State(call);
        call.Log.LogInformation("#GameServer# Friends {What} refused (code {Code})", what, code);
        return CommandReply.Failure(code);
    }

    /// <summary>The account's record, friends and inbox.</summary>
    private static CommandReply State(CommandContext call)
    {
        var inbox = TemplateDynamicData.From(call.Service<TemplateStore>().Current(call.UserId, call.Now)).Inbox;
        return new SocialReply()
            .With("player", call.Service<UserStore>().GetPlayer(call.UserId))
            .With("dynamicData", new JObject
            {
                ["friends"] = JToken.FromObject(call.Service<FriendsStore>().Friends(call.UserId, call.Now)),
                ["inbox"] = JToken.FromObject(inbox),
            });
    }
}
