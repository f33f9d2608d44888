/*
 * Serves every command through one route, in a fixed order where the first failed check ends the
 * call. MapCallEndpoints gathers the services into one Pipeline at startup, and all calls share
 * it. HandleCall tidies the command name and turns an escaping exception into a 500 reply, while
 * Process does the work: method, form, signature, JSON, command lookup, session, handler, reply.
 * Refuse is the common exit for failed checks, logging the reason and sending only an error code.
 */
using System;
using System.Threading.Tasks;
using Dwellara.GameServer.Storage;
using Dwellara.Shared.Protocol;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Dwellara.GameServer.Calls;

/// <summary>
/// The call entry point, POST {base}{entry}.php/{command} with the form fields "data" and "data2": checks the
/// form, the signature and, for session-bound commands, the session, before the command's handler runs.
/// </summary>
internal static class CallEndpoints
{
    private const int MaxTimeZoneHours = 14;

    /// <summary>
    /// GetRequiredService throws when a service is not registered, so a missing one shows up here,
    /// while routes are mapped, and not on the first call.
    /// </summary>
    public static IEndpointRouteBuilder MapCallEndpoints(this IEndpointRouteBuilder endpoints)
    {
        var services = endpoints.ServiceProvider;
        // The server's own services, found once rather than on every call.
        var pipeline = new Pipeline(
            services.GetRequiredService<GameServerSettings>(),
            services.GetRequiredService<ISecuritySigner>(),
            services.GetRequiredService<CommandRegistry>(),
            services.GetRequiredService<UserStore>(),
            services.GetRequiredService<TimeProvider>(),
            services.GetRequiredService<ILoggerFactory>().CreateLogger("Dwellara.GameServer.Calls"),
            services);
        // Map takes any HTTP method, so a GET also reaches Process and gets its 405 in the usual
        // reply format. The catch-all parameter may contain slashes, and is null when nothing
        // follows ".php".
        endpoints.Map("/" + pipeline.Settings.EntryPoint + ".php/{**command}", (HttpContext http, string? command) => HandleCall(pipeline, http, command));
        return endpoints;
    }

    /// <param name="Services">The server's own services, each one for the whole server: a call needs no scope of its own.</param>
    private sealed record Pipeline(GameServerSettings Settings, ISecuritySigner Signer, CommandRegistry Commands, UserStore Users,
        TimeProvider Clock, ILogger Log, IServiceProvider Services);

    private static async Task HandleCall(Pipeline pipeline, HttpContext http, string? command)
    {
        var log = pipeline.Log;
        var name = (command ?? "").TrimStart('/');
        try
        {
            await Process(pipeline, http, name, log);
        }
        catch (Exception e) when (!http.Response.HasStarted && !http.RequestAborted.IsCancellationRequested)
        {
            // The filter lets the exception through once the response has started, because the
            // status can no longer change, or once the caller has gone.
            log.LogError(e, "#GameServer# {Command} failed", ForLog(name));
            await ReplyWriter.WriteAsync(http, CommandReply.Failure(ErrorCodes.UnexpectedException), StatusCodes.Status500InternalServerError);
        }
    }

    private static async Task Process(Pipeline pipeline, HttpContext http, string name, ILogger log)
    {

        if (!HttpMethods.IsPost(http.Request.Method))
        {
            await Refuse(http, log, name, StatusCodes.Status405MethodNotAllowed, ErrorCodes.BadParameters, "not a POST");
            return;
        }

        var read = await CallForm.ReadAsync(http, pipeline.Settings.MaxRequestBytes);
        if (read.Refusal is { } refusal)
        {
            await Refuse(http, log, name, refusal.Status, ErrorCodes.BadParameters, refusal.Reason);
            return;
        }

        // The signature covers the decoded text exactly as received, so it is checked before
        // parsing; text rebuilt from the parsed object could differ in spacing or escapes.
        if (!pipeline.Signer.Check(read.Data, read.Signature))
        {
            await Refuse(http, log, name, StatusCodes.Status403Forbidden, ErrorCodes.BadSign, "bad signature");
            return;
        }

        var (data, dataRefusal) = CallData.Parse(read.Data);
        if (data is null)
        {
            await Refuse(http, log, name, StatusCodes.Status400BadRequest, ErrorCodes.BadParameters, dataRefusal);
            return;
        }

        // Looked up only after the signature check, so a badly signed call gets 403 whether or not
        // the command exists.
        if (!pipeline.Commands.TryGet(name, out var serverCommand))
        {
            await Refuse(http, log, name, StatusCodes.Status404NotFound, ErrorCodes.NotImplemented, "unknown command");
            return;
        }

        var parameters = new CallParameters(data);
        string? userId = null;
        if (serverCommand.SessionBound)
        {
            var session = pipeline.Users.ResolveSession(parameters.Text("session"));
            switch (session.State)
            {
                // Session refusals go out with HTTP 200, and the caller learns of them from the
                // error code in the reply.
                case SessionState.NotFound:
                    await Refuse(http, log, name, StatusCodes.Status200OK, ErrorCodes.ResultSessionNotFound, "no such session");
                    return;
                case SessionState.Superseded:
                    await Refuse(http, log, name, StatusCodes.Status200OK, ErrorCodes.ResultSessionAnotherDevice, "session held by another device");
                    return;
            }
            userId = session.UserId;
        }

        var now = pipeline.Clock.GetUtcNow().ToUnixTimeSeconds();
        // A null offset counts as 0, and others are held to -14..14: 20 becomes 14. Clamping comes
        // before the cast, so a huge number cannot wrap around.
        var timeZone = (int)Math.Clamp(parameters.Integer("time_zone_diff") ?? 0, -MaxTimeZoneHours, MaxTimeZoneHours);
        var context = new CommandContext(name, parameters, userId, now, timeZone, pipeline.Services, log);

        var reply = await serverCommand.Handler(context);
        // Asked first: the line's arguments are boxed into a new array even when it is not written.
        if (log.IsEnabled(LogLevel.Debug))
            log.LogDebug("#GameServer# {Command}: result {Result}, code {Code}", name, reply.Result, reply.ErrorCode);
        await ReplyWriter.WriteAsync(http, reply);
    }

    private static Task Refuse(HttpContext http, ILogger log, string command, int status, int errorCode, string reason)
    {
        log.LogInformation("#GameServer# Call to '{Command}' refused: {Reason} (code {Code})", ForLog(command), reason, errorCode);
        return ReplyWriter.WriteAsync(http, CommandReply.Failure(errorCode), status);
    }

    /// <summary>The command as the caller wrote it, cut short and without control characters, so it cannot forge log lines.</summary>
    internal static string ForLog(string command)
    {
        // Cutting at 64 characters and adding the ellipsis gives at most 65, so an 80-character
        // name is logged as its first 64 plus "…".
        var shown = command.Length > 64 ? command[..64] + "…" : command;
        return string.Create(shown.Length, shown, (span, text) =>
        {
            for (var i = 0; i < text.Length; i++)
                span[i] = char.IsControl(text[i]) ? '?' : text[i];
        });
    }
}
