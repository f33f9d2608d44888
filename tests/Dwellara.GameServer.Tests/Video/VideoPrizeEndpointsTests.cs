/*
 * Exercises User/ClaimVideoPrize, which grants gems that grow with each claim and then makes the
 * account wait, and VideoPrizeRules.Read, which takes the amounts and the wait from the game data.
 * The claim tests each start a TestServer and move its clock by hand, so the cooldown is tested to
 * the second without real waiting. The rule tests need no server and parse small documents
 * directly.
 */
using System;
using System.Threading.Tasks;
using Dwellara.GameServer.GameData;
using Newtonsoft.Json.Linq;
using Xunit;

namespace Dwellara.GameServer.Tests.Video;

public sealed class VideoPrizeEndpointsTests
{
    // The shipped tuning row: base 2, step 1, 8 steps at most, 600 s of cooldown; 20 gems to start.
    private static int Gems(JObject reply) => (int)reply["player"]!["resources"]!["gems"]!;

    /// <summary>
    /// The first claim pays 2, for 22 gems, and the second pays 2 + 1 = 3, for 25. At 599 seconds a
    /// claim is still refused; at exactly 600 it is granted.
    /// </summary>
    [Fact]
    public async Task AClaim_GrantsTheStepsPrize_OncePerCooldownOnTheServersClock()
    {
        await using var server = await TestServer.StartAsync();
        var account = await server.Register();
        var start = server.Clock.Seconds;

        var first = await server.Call("User/ClaimVideoPrize", new { session = account.Session });
        server.Clock.Now = server.Clock.Now.AddSeconds(599);
        // Taken after the first claim, so the comparison covers only the early one.
        var before = server.DumpDatabase();
        var early = await server.Call("User/ClaimVideoPrize", new { session = account.Session });
        var afterEarly = server.DumpDatabase();
        server.Clock.Now = server.Clock.Now.AddSeconds(1);
        var second = await server.Call("User/ClaimVideoPrize", new { session = account.Session });

        Assert.Equal(1, (int)first["result"]!);
        Assert.Equal(2, (int)first["gems"]!);
        Assert.Equal(22, Gems(first));
        Assert.Equal(0, (int)early["result"]!);
        Assert.Equal(2301, (int)early["errorCode"]!);
        Assert.Equal(before, afterEarly);
        Assert.Equal(3, (int)second["gems"]!);
        Assert.Equal(25, Gems(second));

        var login = (await server.Login(account.Id)).Reply;
        Assert.Equal(25, Gems(login));
        Assert.Equal(2, (int)login["player"]!["video_reward_steps"]!);
        // The stored time is that of the second claim, so the refused one did not restart the
        // wait.
        Assert.Equal(start + 600, (long)login["player"]!["video_reward_time"]!);
    }

    [Fact]
    public async Task TheClaimsReply_LeavesOutTheClaimTimeAndSteps_WhichTheGameCountsItself()
    {
        await using var server = await TestServer.StartAsync();
        var account = await server.Register();

        var reply = await server.Call("User/ClaimVideoPrize", new { session = account.Session });

        Assert.Null(reply["player"]!["video_reward_time"]);
        Assert.Null(reply["player"]!["video_reward_steps"]);
        // The registration reply does carry both fields, at zero; only the claim's reply leaves
        // them out.
        Assert.Equal(0, (int)account.Reply["player"]!["video_reward_steps"]!);
        Assert.Equal(0, (int)account.Reply["player"]!["video_reward_time"]!);
    }

    [Fact]
    public async Task ThePrize_StopsGrowingAtTheGreatestStep()
    {
        await using var server = await TestServer.StartAsync();
        var account = await server.Register();

        var prizes = new int[11];
        for (var i = 0; i < prizes.Length; i++)
        {
            prizes[i] = (int)(await server.Call("User/ClaimVideoPrize", new { session = account.Session }))["gems"]!;
            server.Clock.Now = server.Clock.Now.AddSeconds(600);
        }

        // The prize is 2 plus one for each earlier claim, counting at most 8. The ninth claim
        // reaches 2 + 8 = 10, and the last two stay there.
        Assert.Equal(new[] { 2, 3, 4, 5, 6, 7, 8, 9, 10, 10, 10 }, prizes);
    }

    [Fact]
    public async Task EachAccount_HasItsOwnCooldown()
    {
        await using var server = await TestServer.StartAsync();
        var one = await server.Register();
        var two = await server.Register();

        await server.Call("User/ClaimVideoPrize", new { session = one.Session });
        // The clock has not moved, so a claim for the first account would be refused. Success
        // shows that the session selects the account and the foreign id_user is ignored.
        var other = await server.Call("User/ClaimVideoPrize", new { session = two.Session, id_user = one.Id });

        Assert.Equal(1, (int)other["result"]!);
        Assert.Equal(two.Id, (string)other["player"]!["id_user"]!);
    }

    /// <summary>
    /// Rows are merged key by key: in the second case "b" replaces the base amount of 3 with 4,
    /// while the wait of 9 from "a" remains. Keys that no row sets are zero, as is everything when
    /// there is no config at all.
    /// </summary>
    [Theory]
    [InlineData("{\"gameData\":{\"config\":{\"config\":{\"video_base_amount\":3}}}}", 3, 0, 0, 0)]
    [InlineData("{\"gameData\":{\"config\":{\"a\":{\"video_base_amount\":3,\"video_wait_time\":9},\"b\":{\"video_base_amount\":4}}}}", 4, 0, 0, 9)]
    [InlineData("{\"gameData\":{}}", 0, 0, 0, 0)]
    public void TheRules_AreReadFromTheTuningRows_TheLastRowSettingAKeyWins(string document, int baseAmount, int step, int maxSteps, int wait) =>
        Assert.Equal(new VideoPrizeRules(baseAmount, step, maxSteps, wait), VideoPrizeRules.Read(JObject.Parse(document)));

    /// <summary>
    /// The value is inserted as JSON source, so the last case is a string and not the number 10.
    /// Read throws for it instead of converting it or falling back to zero as for a missing key.
    /// </summary>
    [Theory]
    [InlineData("-1")]
    [InlineData("1.5")]
    [InlineData("\"10\"")]
    public void ATuningValueThatIsNoWholeNumber_StopsTheServer(string value) =>
        Assert.Throws<GameServerConfigurationException>(() =>
            VideoPrizeRules.Read(JObject.Parse("{\"gameData\":{\"config\":{\"config\":{\"video_wait_time\":" + value + "}}}}")));
}
