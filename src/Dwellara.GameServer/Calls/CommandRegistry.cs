using System;
using System.Collections.Generic;
using System.Threading.Tasks;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;

namespace Dwellara.GameServer.Calls;

/// <summary>Handles one command; returns its reply.</summary>
internal delegate CommandReply CommandHandler(CommandContext call);

/// <summary>Handles one command that waits for storage without holding a thread.</summary>
internal delegate Task<CommandReply> AsyncCommandHandler(CommandContext call);

/// <summary>A command of the call entry point.</summary>
internal sealed record ServerCommand(string Name, bool SessionBound, Func<CommandContext, ValueTask<CommandReply>> Handler);

/// <summary>The commands the call entry point knows, by their exact text (without a leading "/").</summary>
internal sealed class CommandRegistry
{
    private readonly Dictionary<string, ServerCommand> _commands = new(StringComparer.Ordinal);

    public void Add(ServerCommand command)
    {
        if (!_commands.TryAdd(command.Name, command))
            throw new InvalidOperationException($"The command '{command.Name}' is mapped twice.");
    }

    public bool TryGet(string name, out ServerCommand command) => _commands.TryGetValue(name, out command!);
}

internal static class CommandRouteBuilderExtensions
{
    /// <summary>Adds a command to the call entry point.</summary>
    public static IEndpointRouteBuilder MapCommand(this IEndpointRouteBuilder endpoints, string name, bool sessionBound, CommandHandler handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        return endpoints.Add(new ServerCommand(name.TrimStart('/'), sessionBound, call => new ValueTask<CommandReply>(handler(call))));
    }

    /// <summary>Adds a command whose handler waits for storage asynchronously.</summary>
    public static IEndpointRouteBuilder MapCommand(this IEndpointRouteBuilder endpoints, string name, bool sessionBound, AsyncCommandHandler handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        return endpoints.Add(new ServerCommand(name.TrimStart('/'), sessionBound, call => new ValueTask<CommandReply>(handler(call))));
    }

    private static IEndpointRouteBuilder Add(this IEndpointRouteBuilder endpoints, ServerCommand command)
    {
        endpoints.ServiceProvider.GetRequiredService<CommandRegistry>().Add(command);
        return endpoints;
    }
}
