/*
 * Checks Goal/Reach, which stores the first time an account reaches a goal. The tests send calls
 * through a session and then look into the goals table, because the reply to a repeated reach is a
 * success as well and does not show whether a row was added. Refused calls must leave the table
 * empty.
 */
using System.Threading.Tasks;
using Dwellara.Shared.Protocol;
using Xunit;

namespace Dwellara.GameServer.Tests.Goals;

public sealed class GoalEndpointsTests
{
    [Fact]
    public async Task AGoal_CountsOncePerAccount()
    {
        await using var server = await TestServer.StartAsync();
        var first = await server.Register();
        var second = await server.Register();

        // Three calls but only two different pairs of account and goal, so two rows are expected.
        // The repeated call still answers 1, which lets a client send it again without handling an
        // error.
        var replies = new[]
        {
            await server.Call("/Goal/Reach", new { session = first.Session, goal_id = "house_tier_2" }),
            await server.Call("/Goal/Reach", new { session = first.Session, goal_id = "house_tier_2" }),
            await server.Call("/Goal/Reach", new { session = second.Session, goal_id = "house_tier_2" }),
        };

        Assert.All(replies, r => Assert.Equal(1, (int)r["result"]!));
        Assert.Equal(2, server.Count("goals"));
        Assert.Equal(server.Clock.Seconds, server.Host.Database.Run(db => db.Scalar<long>(
            "SELECT reached_at FROM goals WHERE id_user = $id;", ("$id", first.Id))));
    }

    [Fact]
    public async Task ALaterReach_KeepsTheFirstTime_AndIdsDifferingInCaseAreTwoGoals()
    {
        await using var server = await TestServer.StartAsync();
        var account = await server.Register();
        var firstTime = server.Clock.Seconds;

        await server.Call("/Goal/Reach", new { session = account.Session, goal_id = "Tier_1" });
        // The clock moves on by an hour, so a second reach that overwrote the row would show a
        // time 3600 seconds later.
        server.Clock.Now = server.Clock.Now.AddHours(1);
        await server.Call("/Goal/Reach", new { session = account.Session, goal_id = "Tier_1" });
        await server.Call("/Goal/Reach", new { session = account.Session, goal_id = "tier_1" });

        Assert.Equal(2, server.Count("goals"));
        Assert.Equal(firstTime, server.Host.Database.Run(db => db.Scalar<long>(
            "SELECT reached_at FROM goals WHERE goal_id = 'Tier_1';")));
    }

    /// <summary>
    /// The refused ids are a missing one, an empty one, one with a line break and one of 129
    /// characters, built by repeating "x".
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("bad\nid")]
    [InlineData("x", 129)]
    public async Task ABadGoalId_IsRefused_AndNothingIsStored(string? goalId, int repeat = 1)
    {
        await using var server = await TestServer.StartAsync();
        var account = await server.Register();
        // Null is kept apart because joining repeated nulls gives an empty string, and the missing
        // id would then be tested as the empty one.
        var id = goalId is null ? null : string.Concat(System.Linq.Enumerable.Repeat(goalId, repeat));

        var reply = await server.Call("/Goal/Reach", new { session = account.Session, goal_id = id });

        Assert.Equal((0, ErrorCodes.BadParameters), ((int)reply["result"]!, (int)reply["errorCode"]!));
        Assert.Equal(0, server.Count("goals"));
    }

    [Fact]
    public async Task AReachWithoutAValidSession_IsRefused()
    {
        await using var server = await TestServer.StartAsync();

        // The session has the form of a real one, but nobody has registered on this server, so it
        // is refused because it is unknown.
        var reply = await server.Call("/Goal/Reach", new { session = "0123456789abcdef0123456789abcdef", goal_id = "g" });

        Assert.Equal(ErrorCodes.ResultSessionNotFound, (int)reply["errorCode"]!);
        Assert.Equal(0, server.Count("goals"));
    }
}
