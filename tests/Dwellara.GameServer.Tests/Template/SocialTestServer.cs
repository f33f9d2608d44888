/*
 * Starts a test server on template.json and sends it commands for an account, so the test classes
 * that import it statically share one way to call and to check replies. A reply carries result 1
 * for success, or 0 with an errorCode.
 */
using System.Collections.Generic;
using System.Threading.Tasks;
using Newtonsoft.Json.Linq;
using Xunit;

namespace Dwellara.GameServer.Tests.Template;

/// <summary>Helpers for the template's sales, friends and clan commands on a server serving the template document.</summary>
internal static class SocialTestServer
{
    public static Task<TestServer> Start() =>
        TestServer.StartAsync(new Dictionary<string, string?> { ["Server:TemplateDataName"] = "template.json" });

    /// <summary>A registered account with the given nick.</summary>
    public static async Task<Account> Player(TestServer server, string nick)
    {
        var account = await server.Register();
        var named = await server.Call("User/UpdateNick", new { session = account.Session, nick });
        Assert.Equal(1, (int)named["result"]!);
        return account;
    }

    public static Task<JObject> Send(TestServer server, Account account, string command, object? parameters = null)
    {
        var data = parameters is null ? new JObject() : JObject.FromObject(parameters);
        // Set after the copy, so the account's session replaces any session field among the
        // parameters.
        data["session"] = account.Session;
        return server.Call(command, data);
    }

    /// <summary>
    /// The whole reply is the failure message, so an unexpected refusal shows its error code.
    /// </summary>
    public static void AssertOk(JObject reply) => Assert.True((int)reply["result"]! == 1, reply.ToString());

    public static void AssertRefused(JObject reply, int code) => Assert.Equal((0, code), ((int)reply["result"]!, (int)reply["errorCode"]!));
}
