/*
 * Sends each sales, friends and clan command listed here under two conditions. With the template
 * served, a call with an unknown session is refused and the database stays as it was; on a server
 * started without the template setting, even a current session gets NotImplemented.
 */
using System.Threading.Tasks;
using Dwellara.Shared.Protocol;
using Xunit;
using static Dwellara.GameServer.Tests.Template.SocialTestServer;

namespace Dwellara.GameServer.Tests.Template;

public sealed class SocialCommandsTests
{
    public static TheoryData<string> Commands => new()
    {
        "Sales/Refresh", "Sales/Purchase",
        "Friends/Invite", "Friends/Accept", "Friends/Cancel", "Friends/Delete", "Friends/Refresh", "Friends/SendGift",
        "Clan/CreateClan", "Clan/FindClan", "Clan/FindSuggestions", "Clan/GetClanInfo", "Clan/JoinClan", "Clan/LeaveClan", "Clan/KickPlayer",
        "Clan/UpdateClanVisuals",
    };

    [Theory]
    [MemberData(nameof(Commands))]
    public async Task EveryCommand_RefusesACallWithoutACurrentSession_AndIsUnknownWithoutTheTemplate(string command)
    {
        await using (var server = await Start())
        {
            await server.Register();
            var before = server.DumpDatabase();

            // One payload serves all the commands and need not fit each of them, because the
            // session error is expected ahead of any complaint about parameters.
            AssertRefused(await server.Call(command, new { session = "not-a-session", nick = "x", clanId = "c", saleId = "starter" }), ErrorCodes.ResultSessionNotFound);
            Assert.Equal(before, server.DumpDatabase());
        }

        await using (var plain = await TestServer.StartAsync())
        {
            var account = await plain.Register();
            AssertRefused(await plain.Call(command, new { session = account.Session }), ErrorCodes.NotImplemented);
        }
    }
}
