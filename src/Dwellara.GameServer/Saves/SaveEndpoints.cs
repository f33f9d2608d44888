/*
 * Stores and returns save documents by account and name. SaveData and LoadData take the account
 * from the session, while GetSaveCopy takes it from the URL and answers plain text. All three use
 * the same SaveStore, so a copy is read from the store and not from a file in the bucket folder.
 * Both copy folders lead to the same handler and the same saves.
 */
using System.Text;
using System.Threading.Tasks;
using Dwellara.GameServer.Calls;
using Dwellara.GameServer.GameData;
using Dwellara.GameServer.Storage;
using Dwellara.Shared.Protocol;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Newtonsoft.Json;

namespace Dwellara.GameServer.Saves;

/// <summary>
/// The server save: "/Save/SaveData" and "/Save/LoadData" act on the session's account; the read-only copy is
/// served from the bucket under the account's id.
/// </summary>
internal static class SaveEndpoints
{
    public static IEndpointRouteBuilder MapSaveEndpoints(this IEndpointRouteBuilder endpoints)
    {
        // Settings are read once, while mapping, and become part of the route text. With the
        // defaults the first route is /bucket/index/user_data/{t1}/{t2}/{t3}/{t4}/{id}/{name}.
        var settings = endpoints.ServiceProvider.GetRequiredService<GameServerSettings>();
        // The store is one for the server: found once rather than on every call.
        var saves = endpoints.ServiceProvider.GetRequiredService<SaveStore>();
        endpoints.MapCommand("/Save/SaveData", sessionBound: true, call => SaveData(saves, call));
        endpoints.MapCommand("/Save/LoadData", sessionBound: true, call => LoadData(saves, call));
        foreach (var folder in new[] { SaveCopyPath.ReleaseFolder, SaveCopyPath.DevelopmentFolder })
        {
            endpoints.MapGet(
                $"/{settings.BucketRoute}/{settings.EntryPoint}/{folder}/{{t1}}/{{t2}}/{{t3}}/{{t4}}/{{id}}/{{name}}",
                GetSaveCopy);
        }
        return endpoints;
    }

    private static async Task<CommandReply> SaveData(SaveStore saves, CommandContext call)
    {
        var p = call.Parameters;
        var dataName = p.Text("data_name");
        var body = p.Text("body");
        // Only a missing body is refused; an empty one is saved. A missing data_time is passed on
        // as empty text.
        if (!BucketFolder.IsPlainName(dataName) || body is null)
            return CommandReply.Failure(ErrorCodes.BadParameters);
        await saves.SaveAsync(call.UserId, dataName!, body, p.TextOrEmpty("data_time"), call.Now);
        return CommandReply.Ok();
    }

    private static CommandReply LoadData(SaveStore saves, CommandContext call)
    {
        var dataName = call.Parameters.Text("data_name");
        if (!BucketFolder.IsPlainName(dataName))
            return CommandReply.Failure(ErrorCodes.BadParameters);
        var body = saves.Load(call.UserId, dataName!);
        // A save that does not exist gets the same error code as a bad name.
        return body is null ? CommandReply.Failure(ErrorCodes.BadParameters) : new LoadReply { Body = body };
    }

    private static async Task GetSaveCopy(HttpContext http, string t1, string t2, string t3, string t4, string id, string name)
    {
        var entryPoint = http.RequestServices.GetRequiredService<GameServerSettings>().EntryPoint;
        // Id and name are checked before the levels are worked out. With entry point "index", the
        // id "index12345" gives "1", "12", "123" and "1234"; an id shorter than nine characters
        // gives null.
        var levels = Identifiers.IsWellFormed(id) && BucketFolder.IsPlainName(name) ? SaveCopyPath.Levels(entryPoint, id) : null;
        // The four path parts must match exactly, case included, so each save has one valid path
        // per folder. A mismatch skips the store and ends in the same 404 as a missing save.
        var body = levels != null && levels[0] == t1 && levels[1] == t2 && levels[2] == t3 && levels[3] == t4
            ? http.RequestServices.GetRequiredService<SaveStore>().Load(id, name)
            : null;
        if (body is null)
        {
            http.Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }

        http.Response.ContentType = "text/plain; charset=utf-8";
        // Written without a byte order mark, so the body starts with the document's own first
        // character. The write is cancelled if the client disconnects.
        await http.Response.WriteAsync(body, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false), http.RequestAborted);
    }

    private sealed class LoadReply : CommandReply
    {
        /// <summary>The stored document text, as it was sent.</summary>
        [JsonProperty("body")]
        public string Body { get; init; } = "";
    }
}
