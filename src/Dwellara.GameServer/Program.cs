/*
 * Runs the server as a console program: it starts the host, waits for shutdown and turns the
 * result into an exit code, 0 after a normal stop and 2 when the start fails on settings or I/O.
 */
using System;
using System.IO;
using System.Threading.Tasks;
using Microsoft.Extensions.Logging;

#pragma warning disable RS0030 // The stand-alone server is a host: it owns the console.

namespace Dwellara.GameServer;

/// <summary>The game server on its own: dotnet run --project src/Dwellara.GameServer [-- --urls URL --data DIR].</summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        // Declared outside the try so that the catches cover the start alone; an IOException
        // thrown while the server runs is not reported as a listening failure.
        GameServerHost host;
        try
        {
            host = await GameServerHost.StartAsync(new GameServerOptions
            {
                Args = args,
                DefaultUrls = GameServerHost.StandaloneUrls,
                HandleConsoleSignals = true,
                ConfigureLogging = logging => logging.AddSimpleConsole(console =>
                {
                    console.SingleLine = true;
                    console.TimestampFormat = "HH:mm:ss ";
                }),
            });
        }
        catch (GameServerConfigurationException e)
        {
            await Console.Error.WriteLineAsync("#GameServer# " + e.Message);
            return 2;
        }
        catch (IOException e)
        {
            await Console.Error.WriteLineAsync("#GameServer# Cannot listen: " + e.Message);
            return 2;
        }

        // Disposes the host even when the wait throws.
        await using (host)
            await host.WaitForShutdownAsync();
        return 0;
    }
}
