/*
 * Serves the loaded game data in two forms: as a command reply built from the parsed document, and
 * over GET under the bucket route as the exact bytes read at load. Other paths under that route
 * are resolved by BucketFolder and sent from disk, or answered with 404.
 */
using System.Collections.Generic;
using System.Threading.Tasks;
using Dwellara.GameServer.Calls;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.AspNetCore.StaticFiles;
using Microsoft.Extensions.DependencyInjection;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Dwellara.GameServer.GameData;

/// <summary>"GameData/Refresh" and the bucket's files, the game-data document among them.</summary>
internal static class GameDataEndpoints
{
    private static readonly FileExtensionContentTypeProvider ContentTypes = new();

    public static IEndpointRouteBuilder MapGameDataEndpoints(this IEndpointRouteBuilder endpoints)
    {
        var settings = endpoints.ServiceProvider.GetRequiredService<GameServerSettings>();
        endpoints.MapCommand("GameData/Refresh", sessionBound: false, Refresh);
        // The catch-all takes the rest of the path with its slashes, so "a/b.png" arrives whole;
        // with nothing after the route, path is null and ends as a 404.
        endpoints.MapGet("/" + settings.BucketRoute + "/{**path}", GetBucketFile);
        return endpoints;
    }

    /// <summary>The game data, as the document carries it ("gameData" and its other top-level members).</summary>
    private static CommandReply Refresh(CommandContext call)
    {
        var members = new Dictionary<string, JToken?>();
        foreach (var member in call.Service<GameDataDocument>().Root.Properties())
        {
            // The reply already has its own "result" and "errorCode", so document members of those
            // names would appear twice in the JSON. The rest are cloned because Root is shared by
            // all calls.
            if (member.Name is not ("result" or "errorCode"))
                members[member.Name] = member.Value.DeepClone();
        }
        return new GameDataReply { Members = members };
    }

    private static async Task GetBucketFile(HttpContext http, string? path)
    {
        var document = http.RequestServices.GetRequiredService<GameDataDocument>();
        // An exact, case-sensitive match on the bare file name, made before any disk lookup.
        if (path == document.Name)
        {
            // The text the crc was computed from, even if the file has changed since the start.
            http.Response.ContentType = "application/json; charset=utf-8";
            await http.Response.Body.WriteAsync(document.Bytes, http.RequestAborted);
            return;
        }

        var file = http.RequestServices.GetRequiredService<BucketFolder>().Resolve(path);
        if (file is null)
        {
            http.Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }

        // The type follows the file extension; an extension the provider does not know is sent as
        // plain bytes.
        http.Response.ContentType = ContentTypes.TryGetContentType(file, out var type) ? type : "application/octet-stream";
        await http.Response.SendFileAsync(file, http.RequestAborted);
    }

    private sealed class GameDataReply : CommandReply
    {
        /// <summary>
        /// Extension data is written as top-level members beside "result", not nested under a
        /// "Members" object.
        /// </summary>
        [JsonExtensionData]
        public IDictionary<string, JToken?> Members { get; init; } = new Dictionary<string, JToken?>();
    }
}
