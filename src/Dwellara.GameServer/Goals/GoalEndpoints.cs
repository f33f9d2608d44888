/*
 * Records a reached goal for the session's account: Reach checks the goal id first, then leaves it
 * to GoalStore to decide whether the goal is new.
 */
using Dwellara.GameServer.Calls;
using Dwellara.GameServer.Storage;
using Dwellara.Shared.Protocol;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Logging;

namespace Dwellara.GameServer.Goals;

/// <summary>"/Goal/Reach": a goal counts once per account; reaching it again changes nothing.</summary>
internal static class GoalEndpoints
{
    public const int MaxGoalIdLength = 128;

    public static IEndpointRouteBuilder MapGoalEndpoints(this IEndpointRouteBuilder endpoints)
    {
        endpoints.MapCommand("/Goal/Reach", sessionBound: true, Reach);
        return endpoints;
    }

    private static CommandReply Reach(CommandContext call)
    {
        var goalId = call.Parameters.Text("goal_id");
        if (!IsValidGoalId(goalId))
            return CommandReply.Failure(ErrorCodes.BadParameters);
        // A false result means the goal was already recorded. It is only logged, so a client that
        // repeats the call still gets Ok.
        if (!call.Service<GoalStore>().Reach(call.UserId, goalId!, call.Now))
            call.Log.LogDebug("#GameServer# Goal already reached by this account");
        return CommandReply.Ok();
    }

    /// <summary>1 to 128 characters, none of them a control character.</summary>
    private static bool IsValidGoalId(string? goalId)
    {
        // Length counts UTF-16 units, so a character outside the basic plane uses two of the 128.
        if (string.IsNullOrEmpty(goalId) || goalId.Length > MaxGoalIdLength)
            return false;
        foreach (var c in goalId)
        {
            if (char.IsControl(c))
                return false;
        }
        return true;
    }
}
