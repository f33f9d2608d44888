/*
 * Offers two ways to probe the server without a session: a plain GET that bypasses the command
 * registry, and a command that passes through it and returns the caller's "voice" as "message".
 */
using Dwellara.GameServer.Calls;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Newtonsoft.Json;

namespace Dwellara.GameServer.Diagnostics;

/// <summary>GET /health (is the server up) and the "echo" command (the debug editor's round trip).</summary>
internal static class DiagnosticsEndpoints
{
    public static IEndpointRouteBuilder MapDiagnosticsEndpoints(this IEndpointRouteBuilder endpoints)
    {
        endpoints.MapGet("/" + GameServerHost.HealthPath, Health);
        endpoints.MapCommand("echo", sessionBound: false, Echo);
        return endpoints;
    }

    private static IResult Health() => Results.Text("ok");

    /// <summary>
    /// A number such as 5 comes back as "5"; an absent value or an object gives an empty message,
    /// not a failure.
    /// </summary>
    private static CommandReply Echo(CommandContext call) => new EchoReply { Message = call.Parameters.TextOrEmpty("voice") };

    private sealed class EchoReply : CommandReply
    {
        [JsonProperty("message")]
        public string Message { get; init; } = "";
    }
}
