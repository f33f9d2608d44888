using System;
using System.Linq;
using System.Threading;
using System.Threading.Tasks;
using Dwellara.GameServer.Storage;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Dwellara.GameServer;

/// <summary>
/// A running game server. A program starts one in-process with <see cref="StartAsync"/> (by default on
/// 127.0.0.1 with a free port), sends its calls to <see cref="BaseAddress"/>, and stops it when it ends.
/// </summary>
public sealed class GameServerHost : IAsyncDisposable, IDisposable
{
    /// <summary>A free port on the loopback address: the default of an embedded server.</summary>
    public const string EmbeddedUrls = "http://127.0.0.1:0";

    /// <summary>The default of the server run on its own.</summary>
    public const string StandaloneUrls = "http://127.0.0.1:5180";

    /// <summary>The health check under <see cref="BaseAddress"/>: GET answers "ok", touching no state.</summary>
    public const string HealthPath = "health";

    private readonly BuiltServer _server;
    private int _stopped;

    private GameServerHost(BuiltServer server, Uri baseAddress)
    {
        _server = server;
        BaseAddress = baseAddress;
    }

    /// <summary>The server's base address, ending in "/": calls go to {BaseAddress}{entry}.php/{command}.</summary>
    public Uri BaseAddress { get; }

    /// <summary>The data bucket's base address, ending in "/".</summary>
    public Uri BucketAddress => new(BaseAddress, _server.Settings.BucketRoute + "/");

    internal GameServerSettings Settings => _server.Settings;

    internal GameDatabase Database => _server.Database;

    internal IServiceProvider Services => _server.App.Services;

    /// <summary>Builds and starts the server; it listens when this completes.</summary>
    /// <exception cref="GameServerConfigurationException">The settings or content do not let the server start.</exception>
    public static async Task<GameServerHost> StartAsync(GameServerOptions? options = null, CancellationToken cancellationToken = default)
    {
        var server = GameServerApp.Build(options ?? new GameServerOptions());
        try
        {
            await server.App.StartAsync(cancellationToken).ConfigureAwait(false);
            var addresses = server.App.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses;
            var first = addresses?.FirstOrDefault() ?? throw new InvalidOperationException("The server reports no address.");
            var host = new GameServerHost(server, new Uri(first.TrimEnd('/') + "/"));
            server.App.Services.GetRequiredService<ILoggerFactory>().CreateLogger(GameServerApp.LogCategory)
                .LogInformation("#GameServer# Listening on {Address}", host.BaseAddress);
            return host;
        }
        catch
        {
            await server.App.DisposeAsync().ConfigureAwait(false);
            server.Database.Dispose();
            throw;
        }
    }

    /// <summary>Blocking form of <see cref="StartAsync"/> for a caller without a synchronisation context.</summary>
#pragma warning disable RS0030 // The host's start and stop run before and after the frames, never in one.
    public static GameServerHost Start(GameServerOptions? options = null) => StartAsync(options).GetAwaiter().GetResult();
#pragma warning restore RS0030

    /// <summary>Completes when the server is asked to stop (by <see cref="StopAsync"/> or, with console signals handled, Ctrl+C).</summary>
    public Task WaitForShutdownAsync(CancellationToken cancellationToken = default) => _server.App.WaitForShutdownAsync(cancellationToken);

    /// <summary>Stops listening, lets calls in progress end, and closes the database. Later calls do nothing.</summary>
    public async Task StopAsync(CancellationToken cancellationToken = default)
    {
        if (Interlocked.Exchange(ref _stopped, 1) != 0)
            return;
        try
        {
            await _server.App.StopAsync(cancellationToken).ConfigureAwait(false);
        }
        finally
        {
            await _server.App.DisposeAsync().ConfigureAwait(false);
            _server.Database.Dispose();
        }
    }

#pragma warning disable RS0030 // See Start.
    public void Stop() => StopAsync().GetAwaiter().GetResult();
#pragma warning restore RS0030

    public ValueTask DisposeAsync() => new(StopAsync());

    public void Dispose() => Stop();
}
