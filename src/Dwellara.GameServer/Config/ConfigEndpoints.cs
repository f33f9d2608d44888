/*
 * Answers one session-free command from the server settings, so the reply depends on nothing the
 * caller sends.
 */
using Dwellara.GameServer.Calls;
using Microsoft.AspNetCore.Routing;
using Newtonsoft.Json;

namespace Dwellara.GameServer.Config;

/// <summary>"Config/AdvertisingTrackingRequest": whether the client asks the player about advertising tracking.</summary>
internal static class ConfigEndpoints
{
    public static IEndpointRouteBuilder MapConfigEndpoints(this IEndpointRouteBuilder endpoints)
    {
        endpoints.MapCommand("Config/AdvertisingTrackingRequest", sessionBound: false, AdvertisingTrackingRequest);
        return endpoints;
    }

    private static CommandReply AdvertisingTrackingRequest(CommandContext call)
    {
        var tracking = call.Service<GameServerSettings>().AdvertisingTracking;
        return new AdvertisingTrackingReply { ShowPrevious = tracking.ShowPrevious, IsEnabled = tracking.IsEnabled };
    }

    /// <summary>
    /// The inherited "result" and "errorCode" carry negative Order values below the default, so
    /// they are written ahead of these two flags.
    /// </summary>
    private sealed class AdvertisingTrackingReply : CommandReply
    {
        [JsonProperty("show_previous")]
        public bool ShowPrevious { get; init; }

        [JsonProperty("is_enabled")]
        public bool IsEnabled { get; init; }
    }
}
