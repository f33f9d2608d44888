/*
 * Maps the template's commands and answers those on quests, inbox, rankings and the combat log.
 * Each handler checks its parameters, calls TemplateStore with the session's user id and the
 * server's time, and turns a refusal into a failure code. Successful replies are built from state
 * read back from the stores, with Player adding the Elo to the account record. ClaimQuest and
 * LoginState are not mapped here: they are public so that the general quest claim and the login or
 * registration replies can include the template's part.
 */
using System;
using System.Linq;
using Dwellara.GameServer.Calls;
using Dwellara.GameServer.Quests;
using Dwellara.GameServer.Storage;
using Dwellara.Shared.Protocol;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Logging;

namespace Dwellara.GameServer.Template;

/// <summary>
/// The template's commands, answered only while the server serves the template document: quests, inbox, rankings
/// and the combat log, each for the session's own account and from the server's own state.
/// </summary>
internal static class TemplateEndpoints
{
    /// <summary>Every command group of the template; mapped only while the template is served.</summary>
    public static IEndpointRouteBuilder MapTemplateCommandGroups(this IEndpointRouteBuilder endpoints) => endpoints
        .MapTemplateEndpoints()
        .MapSalesEndpoints()
        .MapIncrementalSalesEndpoints()
        .MapFriendsEndpoints()
        .MapClanEndpoints();

    /// <summary>
    /// Each command is session-bound, so the handlers can take call.UserId as the account to act
    /// on. The object commands are added here too, through their own mapping method.
    /// </summary>
    private static IEndpointRouteBuilder MapTemplateEndpoints(this IEndpointRouteBuilder endpoints)
    {
        endpoints.MapCommand("/Quests/Refresh", sessionBound: true, RefreshQuests);
        endpoints.MapCommand("/InBox/Refresh", sessionBound: true, RefreshInbox);
        endpoints.MapCommand("/InBox/Delete", sessionBound: true, DeleteMessage);
        endpoints.MapCommand("/InBox/Claim", sessionBound: true, ClaimMessage);
        endpoints.MapCommand("/User/RefreshRanking", sessionBound: true, RefreshRanking);
        endpoints.MapCommand("CombatLog/RefreshData", sessionBound: true, RefreshCombatLog);
        endpoints.MapTemplateObjectEndpoints();
        return endpoints;
    }

    /// <summary>"/Quests/Claim" for a template quest: refused unless it is the caller's, unclaimed and complete on the server's copy.</summary>
    public static CommandReply ClaimQuest(CommandContext call)
    {
        // Both ids are needed to find the quest, so either one missing or empty is a bad request
        // and the store is not asked.
        var groupId = call.Parameters.Text("quest_group");
        var questId = call.Parameters.Text("quest_id");
        if (string.IsNullOrEmpty(groupId) || string.IsNullOrEmpty(questId))
            return CommandReply.Failure(ErrorCodes.BadParameters);

        // The store decides and claims in one call; a null refusal means the claim was made and
        // state is filled, which the reply below relies on.
        var (refusal, state) = call.Service<TemplateStore>().Claim(call.UserId, groupId, questId, call.Now);
        if (refusal is { } refused)
        {
            call.Log.LogInformation("#GameServer# Template quest claim refused: {Refusal}", refused);
            // The store's reasons become the protocol's codes; a reason not listed falls to
            // QuestsNotFound.
            return CommandReply.Failure(refused switch
            {
                ClaimRefusal.AlreadyClaimed => ErrorCodes.QuestsAlreadyClaimed,
                ClaimRefusal.NotComplete => ErrorCodes.QuestsNotComplete,
                ClaimRefusal.Unknown => ErrorCodes.QuestsUnableToClaimUnknown,
                _ => ErrorCodes.QuestsNotFound,
            });
        }
        return new TemplateQuestClaimReply { Player = Player(call), DynamicData = TemplateDynamicData.From(state!) };
    }

    /// <summary>What a login or registration reply carries of the template: its tables and every ranking.</summary>
    public static (QuestDynamicData Tables, RankingData Rankings) LoginState(CommandContext call, PlayerRecord player)
    {
        // Besides building the tables, this method writes the Elo into the player record it was
        // given, so the caller's reply carries it without another step.
        var store = call.Service<TemplateStore>();
        var tables = TemplateDynamicData.From(store.Current(player.IdUser, call.Now));
        // The account's objects are attached explicitly here; the refresh replies built by State
        // do not do this.
        tables.Objects = call.Service<TemplateObjectsStore>().Current(player.IdUser);
        player.Elo = store.Elo(player.IdUser);
        return (tables, new RankingData { Rankings = store.Rankings(player.IdUser, call.Now) });
    }

    /// <summary>
    /// Answers with the same full state as the inbox refresh, so either command brings both up to
    /// date on the client.
    /// </summary>
    private static CommandReply RefreshQuests(CommandContext call) => State(call);

    private static CommandReply RefreshInbox(CommandContext call) => State(call);

    private static CommandReply DeleteMessage(CommandContext call)
    {
        var messageId = call.Parameters.Text("message_id");
        if (string.IsNullOrEmpty(messageId))
            return CommandReply.Failure(ErrorCodes.BadParameters);
        // The store returns false when it deleted nothing, which is reported as a message not
        // found.
        if (!call.Service<TemplateStore>().DeleteMessage(call.UserId, messageId, call.Now))
            return Refused(call, "delete", ErrorCodes.InBoxMessageNotFound);
        return State(call);
    }

    private static CommandReply ClaimMessage(CommandContext call)
    {
        var messageId = call.Parameters.Text("message_id");
        if (string.IsNullOrEmpty(messageId))
            return CommandReply.Failure(ErrorCodes.BadParameters);
        // The claim carries either a refusal or the loot given. Only NoRewards has a code of its
        // own; other refusals are reported as a message not found.
        var claim = call.Service<TemplateStore>().ClaimMessage(call.UserId, messageId, call.Now);
        if (claim.Refusal is { } refusal)
            return Refused(call, "claim", refusal == InboxRefusal.NoRewards ? ErrorCodes.InBoxMessageHasNoRewards : ErrorCodes.InBoxMessageNotFound);
        // Player and tables are read after the claim, so the reply shows the account with the
        // claim applied, while Prizes lists just this message's loot.
        return new InboxClaimReply
        {
            Player = Player(call),
            DynamicData = TemplateDynamicData.From(call.Service<TemplateStore>().Current(call.UserId, call.Now)),
            Prizes = claim.Loot.Select(Prize.Of).ToList(),
        };
    }

    private static CommandReply RefreshRanking(CommandContext call) =>
        new RankingReply { RankingData = new RankingData { Rankings = call.Service<TemplateStore>().Rankings(call.UserId, call.Now) } };

    private static CommandReply RefreshCombatLog(CommandContext call)
    {
        // The log is the session's own: naming another account is refused rather than answered.
        var named = call.Parameters.Text("id_user");
        // Leaving "id_user" out is fine and means the caller. Once present it must match exactly,
        // including case, so an empty value is refused too.
        if (named is not null && !string.Equals(named, call.UserId, StringComparison.Ordinal))
            return Refused(call, "combat log", ErrorCodes.BadParameters);
        return new CombatLogReply { Player = Player(call), GameData = new CombatLogData { CombatLog = call.Service<TemplateStore>().CombatLog(call.UserId) } };
    }

    /// <summary>
    /// Shared by the refresh commands and by a successful delete, which thereby returns the inbox
    /// as it stands after the deletion.
    /// </summary>
    private static TemplateStateReply State(CommandContext call) => new()
    {
        Player = Player(call),
        DynamicData = TemplateDynamicData.From(call.Service<TemplateStore>().Current(call.UserId, call.Now)),
    };

    /// <summary>The caller's account record with its Elo.</summary>
    private static PlayerRecord Player(CommandContext call)
    {
        // The Elo is kept by TemplateStore and not taken from the user record, so it has to be
        // filled in before the record is sent.
        var player = call.Service<UserStore>().GetPlayer(call.UserId);
        player.Elo = call.Service<TemplateStore>().Elo(call.UserId);
        return player;
    }

    /// <summary>
    /// Logs the refusal with the command's short name, then answers with the code. ClaimQuest logs
    /// for itself because it records the store's reason, not the code.
    /// </summary>
    private static CommandReply Refused(CommandContext call, string what, int code)
    {
        call.Log.LogInformation("#GameServer# Template {What} refused (code {Code})", what, code);
        return CommandReply.Failure(code);
    }
}
