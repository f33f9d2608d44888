/*
 * Claims a quest's reward for the session's account. MapQuestEndpoints binds one command to Claim,
 * which passes the call on when the template document is served, and otherwise checks the ids and
 * asks QuestStore. The store's outcome is either a refusal, turned into an error code, or the
 * changed quests, turned into the reply.
 */
using Dwellara.GameServer.Calls;
using Dwellara.GameServer.GameData;
using Dwellara.GameServer.Storage;
using Dwellara.GameServer.Template;
using Dwellara.Shared.Protocol;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Logging;

namespace Dwellara.GameServer.Quests;

/// <summary>"/Quests/Claim": a claim is checked against the server's own quest state and pays once.</summary>
internal static class QuestEndpoints
{
    public static IEndpointRouteBuilder MapQuestEndpoints(this IEndpointRouteBuilder endpoints)
    {
        endpoints.MapCommand("/Quests/Claim", sessionBound: true, Claim);
        return endpoints;
    }

    private static CommandReply Claim(CommandContext call)
    {
        // Must come first: in template mode the parameters are left for TemplateEndpoints to read,
        // and QuestStore is not touched.
        if (call.Service<GameServerSettings>().ServesTemplate)
            return TemplateEndpoints.ClaimQuest(call);
        var groupId = call.Parameters.Text("quest_group");
        var questId = call.Parameters.Text("quest_id");
        if (string.IsNullOrEmpty(groupId) || string.IsNullOrEmpty(questId))
            return CommandReply.Failure(ErrorCodes.BadParameters);

        var outcome = call.Service<QuestStore>().Claim(call.UserId, groupId, questId, call.Now);
        // A null refusal means the claim went through. Only then is Changed expected to be set,
        // which the reply below relies on.
        if (outcome.Refusal is { } refusal)
        {
            call.Log.LogInformation("#GameServer# Quest claim refused: {Refusal}", refusal);
            // A refusal without an arm of its own falls to QuestsNotFound, so a new ClaimRefusal
            // value needs an arm here to get its own code.
            return CommandReply.Failure(refusal switch
            {
                ClaimRefusal.AlreadyClaimed => ErrorCodes.QuestsAlreadyClaimed,
                ClaimRefusal.NotComplete => ErrorCodes.QuestsNotComplete,
                ClaimRefusal.Unknown => ErrorCodes.QuestsUnableToClaimUnknown,
                _ => ErrorCodes.QuestsNotFound,
            });
        }

        return new QuestClaimReply
        {
            Player = call.Service<UserStore>().GetPlayer(call.UserId),
            DynamicData = QuestDynamicData.From(outcome.Changed!, call.Service<GameDataDocument>().Quests),
        };
    }
}
