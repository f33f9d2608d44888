using Dwellara.GameServer.Calls;
using Dwellara.GameServer.GameData;
using Dwellara.GameServer.Storage;
using Dwellara.GameServer.Users;
using Dwellara.Shared.Protocol;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Logging;
using Newtonsoft.Json;

namespace Dwellara.GameServer.Video;

/// <summary>"User/ClaimVideoPrize": the video gem prize, priced and timed by the server alone.</summary>
internal static class VideoPrizeEndpoints
{
    public static IEndpointRouteBuilder MapVideoPrizeEndpoints(this IEndpointRouteBuilder endpoints)
    {
        endpoints.MapCommand("User/ClaimVideoPrize", sessionBound: true, ClaimVideoPrize);
        return endpoints;
    }

    /// <summary>
    /// Grants the prize of the account's own step once the cooldown since its last claim has run out on the server's
    /// clock. The reply's player leaves out the claim time and steps: the game starts the cooldown and counts the step
    /// itself when the claim succeeds.
    /// </summary>
    private static CommandReply ClaimVideoPrize(CommandContext call)
    {
        var rules = call.Service<VideoPrizeRules>();
        var premium = call.Service<GameDataDocument>().PremiumId;
        if (premium.Length == 0)
            return CommandReply.Failure(ErrorCodes.UserResourcePremiumNotFound);
        if (rules.PrizeAt(0) <= 0 && rules.PrizeAt(rules.MaxSteps) <= 0)
            return CommandReply.Failure(ErrorCodes.VideoPrizeNotOffered);

        var result = call.Service<PremiumStore>().ClaimVideoPrize(call.UserId, premium, rules, call.Now);
        if (result.Outcome == VideoPrizeOutcome.CoolingDown)
        {
            call.Log.LogInformation("#GameServer# User/ClaimVideoPrize refused: {Seconds} s of cooldown left", result.CooldownLeft);
            return CommandReply.Failure(ErrorCodes.VideoPrizeCoolingDown);
        }
        return new VideoPrizeReply
        {
            Player = call.Service<UserStore>().GetPlayer(call.UserId).WithoutVideoPrize(),
            Gems = result.Gems,
        };
    }
}

internal sealed class VideoPrizeReply : CommandReply
{
    [JsonProperty("player")]
    public PlayerRecord Player { get; init; } = new();

    /// <summary>The gems granted by this claim.</summary>
    [JsonProperty("gems")]
    public int Gems { get; init; }
}
