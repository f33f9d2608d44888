/*
 * Records how far an account has got in a tutorial, and adds those records to the login reply.
 * SetProgress checks the account named, then the progress id, then the level, before
 * TutorialProgressStore raises the stored level. WithProgress copies the quest tables into a reply
 * object that also has a progress table. Both build that table with Rows, so a login and a write
 * answer in the same shape.
 */
using System;
using System.Collections.Generic;
using Dwellara.GameServer.Calls;
using Dwellara.GameServer.Quests;
using Dwellara.GameServer.Template;
using Dwellara.Shared.Protocol;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Logging;
using Newtonsoft.Json;

namespace Dwellara.GameServer.Tutorials;

/// <summary>"Progress/Set": a tutorial's level (a game tutorial's or a template tutorial's row) for the session's own account, within its range, never lowered.</summary>
internal static class TutorialEndpoints
{
    public static IEndpointRouteBuilder MapTutorialEndpoints(this IEndpointRouteBuilder endpoints)
    {
        endpoints.MapCommand("Progress/Set", sessionBound: true, SetProgress);
        return endpoints;
    }

    private static CommandReply SetProgress(CommandContext call)
    {
        var p = call.Parameters;
        // The record is the session's own: naming another account is refused.
        var named = p.Text("id_user");
        if (named is not null && !string.Equals(named, call.UserId, StringComparison.Ordinal))
            return Refused(call, "it names another account");
        var chapter = p.Text("chapter");
        // The template's tutorials are asked only when the tutorial files give null, so an id
        // known to both takes its limit from the files. The limit itself is accepted: with 5
        // steps, levels 0 to 5 pass and 6 is refused.
        if (string.IsNullOrEmpty(chapter)
            || (call.Service<TutorialDefinitions>().StepsOf(chapter) ?? call.Service<TemplateTutorialDefinitions>().MaxLevelOf(chapter)) is not { } steps)
            return Refused(call, "no tutorial has that progress id");
        if (p.Integer("current_level") is not { } level || level < 0 || level > steps)
            return Refused(call, "the level is outside the tutorial's steps");

        var store = call.Service<TutorialProgressStore>();
        // Raise returns what the row holds afterwards: sending 3 over a stored 4 gives 4 back, and
        // the call still succeeds.
        var stored = store.Raise(call.UserId, chapter, (int)level);
        if (stored > level)
            call.Log.LogDebug("#GameServer# Tutorial progress kept at its higher level");
        return new ProgressReply { DynamicData = new ProgressDynamicData { Progress = Rows(store.Current(call.UserId)) } };
    }

    /// <summary>What a login reply carries besides its quest tables: the account's progress records.</summary>
    public static QuestDynamicData WithProgress(CommandContext call, string userId, QuestDynamicData quests) => new TutorialLoginData
    {
        QuestGroups = quests.QuestGroups,
        Quests = quests.Quests,
        Progress = Rows(call.Service<TutorialProgressStore>().Current(userId)),
    };

    private static OrderedDictionary<string, ProgressState> Rows(IReadOnlyList<ProgressState> rows)
    {
        // An ordered dictionary keeps the store's order, that of first writing, in the JSON
        // object.
        var progress = new OrderedDictionary<string, ProgressState>();
        foreach (var row in rows)
            progress[row.Id] = row;
        return progress;
    }

    /// <summary>
    /// The reason goes to the log only; the client gets BadParameters whichever check failed.
    /// </summary>
    private static CommandReply Refused(CommandContext call, string why)
    {
        call.Log.LogInformation("#GameServer# Tutorial progress refused: {Why}", why);
        return CommandReply.Failure(ErrorCodes.BadParameters);
    }

    private sealed class ProgressReply : CommandReply
    {
        [JsonProperty("dynamicData")] public ProgressDynamicData DynamicData { get; init; } = new();
    }

    private sealed class ProgressDynamicData
    {
        [JsonProperty("progress")] public OrderedDictionary<string, ProgressState> Progress { get; init; } = new();
    }

    /// <summary>
    /// Deriving from QuestDynamicData lets it stand where a login reply takes quest tables.
    /// Json.NET writes the members of the runtime type, so "progress" is sent although the reply
    /// declares the base type.
    /// </summary>
    private sealed class TutorialLoginData : QuestDynamicData
    {
        [JsonProperty("progress")] public OrderedDictionary<string, ProgressState> Progress { get; init; } = new();
    }
}
