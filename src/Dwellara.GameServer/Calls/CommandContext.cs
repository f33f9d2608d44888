using System;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Dwellara.GameServer.Calls;

/// <summary>One call being handled: its command, parameters, the session's account and the server's services.</summary>
internal sealed class CommandContext
{
    public CommandContext(string command, CallParameters parameters, string? userId, long now, int timeZoneHours,
        IServiceProvider services, ILogger log)
    {
        Command = command;
        Parameters = parameters;
        SessionUserId = userId;
        Now = now;
        TimeZoneHours = timeZoneHours;
        Services = services;
        Log = log;
    }

    public string Command { get; }

    public CallParameters Parameters { get; }

    /// <summary>The account whose current session the call carries; null for commands that need no session.</summary>
    public string? SessionUserId { get; }

    /// <summary>The account of a session-bound command.</summary>
    public string UserId => SessionUserId ?? throw new InvalidOperationException($"'{Command}' is not a session-bound command.");

    /// <summary>Server time of the call, whole Unix seconds.</summary>
    public long Now { get; }

    /// <summary>The caller's whole-hour offset from UTC ("time_zone_diff").</summary>
    public int TimeZoneHours { get; }

    public IServiceProvider Services { get; }

    public ILogger Log { get; }

    public T Service<T>()
        where T : notnull => Services.GetRequiredService<T>();
}
