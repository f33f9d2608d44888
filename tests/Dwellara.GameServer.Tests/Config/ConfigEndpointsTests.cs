/*
 * Checks the advertising tracking call over HTTP, with the default settings, with both settings
 * turned on, and with a bad signature, starting a separate server for each case.
 */
using System.Collections.Generic;
using System.Linq;
using System.Threading.Tasks;
using Xunit;

namespace Dwellara.GameServer.Tests.Config;

public sealed class ConfigEndpointsTests
{
    private const string Command = "Config/AdvertisingTrackingRequest";

    [Fact]
    public async Task AdvertisingTrackingRequest_WithTheShippedSettings_AsksNothing_WithoutASession()
    {
        await using var server = await TestServer.StartAsync();

        var reply = await server.Call(Command);

        // The sequences are compared in order, so this fixes both the set of members and their
        // position in the reply.
        Assert.Equal(new[] { "result", "errorCode", "show_previous", "is_enabled" }, reply.Properties().Select(p => p.Name));
        Assert.Equal(1, (int)reply["result"]!);
        Assert.False((bool)reply["show_previous"]!);
        Assert.False((bool)reply["is_enabled"]!);
    }

    [Fact]
    public async Task AdvertisingTrackingRequest_AnswersTheSettings()
    {
        // The keys use the colon form of .NET configuration, where each part names a nested
        // section, and are handed to the server at startup.
        await using var server = await TestServer.StartAsync(new Dictionary<string, string?>
        {
            ["Server:AdvertisingTracking:IsEnabled"] = "true",
            ["Server:AdvertisingTracking:ShowPrevious"] = "true",
        });

        // The leading slash shows that the command is also found when written that way.
        var reply = await server.Call("/" + Command);

        Assert.True((bool)reply["show_previous"]!);
        Assert.True((bool)reply["is_enabled"]!);
    }

    [Fact]
    public async Task AdvertisingTrackingRequest_WithABadSignature_IsRefused()
    {
        await using var server = await TestServer.StartAsync();

        var (_, reply) = await server.Post(Command, TestServer.Data(null), "not-a-signature");

        Assert.NotEqual(1, (int)reply["result"]!);
        // A refusal must leave the settings out entirely, not report them as false.
        Assert.Null(reply["is_enabled"]);
    }
}
