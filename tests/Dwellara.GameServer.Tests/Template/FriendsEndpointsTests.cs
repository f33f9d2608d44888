/*
 * Exercises the friend commands: inviting, accepting, declining, withdrawing, deleting and sending
 * gifts. An invitation or gift travels as a message in the receiver's inbox, so the tests first
 * refresh the receiver, take the message id from the reply and then answer with it. Each test has
 * its own server and players, and limits per day are tested by moving the server's clock. Where a
 * refusal must change nothing, the database is dumped before and after and the two are compared.
 */
using System.Linq;
using System.Threading.Tasks;
using Dwellara.Shared.Protocol;
using Newtonsoft.Json.Linq;
using Xunit;
using static Dwellara.GameServer.Tests.Template.SocialTestServer;

namespace Dwellara.GameServer.Tests.Template;

public sealed class FriendsEndpointsTests
{
    /// <summary>
    /// Messages are keyed by id, so the returned property carries the id as its Name and the
    /// message as its Value. Single throws on none or several, so each call also asserts that
    /// exactly one friend request is waiting.
    /// </summary>
    private static JProperty Request(JObject reply) =>
        ((JObject)reply["dynamicData"]!["inbox"]!["messages"]!).Properties().Single(p => (string)p.Value["type"]! == "FRIEND_REQUEST");

    /// <summary>
    /// Friends are keyed by nick, so the property names are the friend list.
    /// </summary>
    private static string[] Friends(JObject reply) => ((JObject)reply["dynamicData"]!["friends"]!["friends"]!).Properties().Select(p => p.Name).ToArray();

    [Fact]
    public async Task AnInvitation_IsAFriendRequestInTheInviteesInbox_AndAcceptingMakesFriendsBothWays()
    {
        await using var server = await Start();
        var ann = await Player(server, "Ann");
        var bob = await Player(server, "Bob");

        // The lower-case nick is deliberate: the invitation must still reach Bob.
        AssertOk(await Send(server, ann, "Friends/Invite", new { nick = "bob" }));
        var inbox = await Send(server, bob, "Friends/Refresh");
        var request = Request(inbox);
        Assert.Equal("Ann", (string)request.Value["from"]!);

        // Only the invitee can answer, and only with the sender's nick.
        var dump = server.DumpDatabase();
        // Two wrong answers to a real message id: first the sender tries to accept her own
        // invitation, then the right player names himself where the sender belongs.
        AssertRefused(await Send(server, ann, "Friends/Accept", new { nick = "Bob", message_id = request.Name }), ErrorCodes.FriendsUserNotPending);
        AssertRefused(await Send(server, bob, "Friends/Accept", new { nick = "Bob", message_id = request.Name }), ErrorCodes.FriendsUserNotPending);
        Assert.Equal(dump, server.DumpDatabase());

        var accepted = await Send(server, bob, "Friends/Accept", new { nick = "Ann", message_id = request.Name });
        AssertOk(accepted);
        Assert.Equal(new[] { "Ann" }, Friends(accepted));
        // Accepting uses the message up, so it cannot be answered again.
        Assert.DoesNotContain(((JObject)accepted["dynamicData"]!["inbox"]!["messages"]!).Properties(), p => p.Name == request.Name);
        // Ann sent nothing after her invitation, so Bob on her list shows that his acceptance
        // wrote both sides.
        Assert.Equal(new[] { "Bob" }, Friends(await Send(server, ann, "Friends/Refresh")));
        AssertRefused(await Send(server, ann, "Friends/Invite", new { nick = "Bob" }), ErrorCodes.FriendsUserAlreadyFriend);
    }

    [Fact]
    public async Task InvitationLimitsAndStates_AreRefusedWithTheirCodes_AndChangeNothing()
    {
        await using var server = await Start();
        var ann = await Player(server, "Ann");
        var bob = await Player(server, "Bob");
        var cid = await Player(server, "Cid");
        var dan = await Player(server, "Dan");
        // This open invitation is what the last two rows of the table below run into.
        AssertOk(await Send(server, ann, "Friends/Invite", new { nick = "Bob" }));

        // An unknown nick and the player's own nick share one code. A pending invitation blocks
        // the pair in both directions, so Bob cannot invite Ann while hers to him is open.
        foreach (var (account, nick, code) in new[]
                 {
                     (ann, "Nobody", ErrorCodes.FriendsInvalidUser),
                     (ann, "Ann", ErrorCodes.FriendsInvalidUser),
                     (ann, "Bob", ErrorCodes.FriendsUserAlreadyPending),
                     (bob, "Ann", ErrorCodes.FriendsUserAlreadyPending),
                 })
        {
            var dump = server.DumpDatabase();
            AssertRefused(await Send(server, account, "Friends/Invite", new { nick }), code);
            Assert.Equal(dump, server.DumpDatabase());
        }

        // The template allows two friends: Cid befriends Ann and Bob, then is full and so are they for others.
        foreach (var friend in new[] { ann, bob })
        {
            AssertOk(await Send(server, friend, "Friends/Invite", new { nick = "Cid" }));
            // Each round accepts its request before the next invitation is sent, so Request finds
            // exactly one in Cid's inbox both times.
            var request = Request(await Send(server, cid, "Friends/Refresh"));
            AssertOk(await Send(server, cid, "Friends/Accept", new { nick = (string)request.Value["from"]!, message_id = request.Name }));
        }
        var before = server.DumpDatabase();
        // The code tells whose list is full: the sender's own here, the invited player's in the
        // next line.
        AssertRefused(await Send(server, cid, "Friends/Invite", new { nick = "Dan" }), ErrorCodes.FriendsMaxFriendsReached);
        AssertRefused(await Send(server, dan, "Friends/Invite", new { nick = "Cid" }), ErrorCodes.FriendsOtherMaxFriendsReached);
        AssertRefused(await Send(server, dan, "Friends/Delete", new { nicks = new[] { "Cid" } }), ErrorCodes.FriendsNotFriends);
        // Ann is a friend but Dan is not, and the whole command is refused. The dump shows that
        // Ann was not removed on the way.
        AssertRefused(await Send(server, cid, "Friends/Delete", new { nicks = new[] { "Ann", "Dan" } }), ErrorCodes.FriendsNotFriends);
        Assert.Equal(before, server.DumpDatabase());

        var deleted = await Send(server, cid, "Friends/Delete", new { nicks = new[] { "Ann", "Bob" } });
        AssertOk(deleted);
        Assert.Empty(Friends(deleted));
        // Deleting works on both sides: Cid sent the command, and Ann's list is empty as well.
        Assert.Empty(Friends(await Send(server, ann, "Friends/Refresh")));
    }

    [Fact]
    public async Task TheDailyInviteLimit_AndADeclinedInvitation()
    {
        await using var server = await Start();
        var ann = await Player(server, "Ann");
        var others = new[] { "Bea", "Cal", "Dov", "Eli", "Fay", "Gus" };
        var accounts = new System.Collections.Generic.List<Account>();
        foreach (var nick in others)
            accounts.Add(await Player(server, nick));

        // Five invitations use up the day, so the sixth, to Gus, is refused. All five pass
        // although only two friends are allowed, so open invitations do not count towards that
        // limit.
        foreach (var nick in others.Take(5))
            AssertOk(await Send(server, ann, "Friends/Invite", new { nick }));
        var dump = server.DumpDatabase();
        AssertRefused(await Send(server, ann, "Friends/Invite", new { nick = "Gus" }), ErrorCodes.FriendsTodayMaxFriendsReached);
        Assert.Equal(dump, server.DumpDatabase());

        // The accounts follow the order of the nicks: 0 is Bea, 1 is Cal and 5 is Gus.
        var request = Request(await Send(server, accounts[0], "Friends/Refresh"));
        // Cancel in the invitee's hands declines, and names the sender. The message is then gone,
        // so accepting it afterwards fails.
        AssertOk(await Send(server, accounts[0], "Friends/Cancel", new { nick = "Ann", message_id = request.Name }));
        AssertRefused(await Send(server, accounts[0], "Friends/Accept", new { nick = "Ann", message_id = request.Name }), ErrorCodes.FriendsUserNotPending);

        // The limit belongs to the day: one day later the invitation refused above goes through.
        server.Clock.Now = server.Clock.Now.AddDays(1);
        AssertOk(await Send(server, ann, "Friends/Invite", new { nick = "Gus" }));

        // The sender may withdraw an invitation too, naming the invitee; a third player may not.
        var withdrawn = Request(await Send(server, accounts[5], "Friends/Refresh"));
        dump = server.DumpDatabase();
        // Cal has the right message id and the right nick but is neither sender nor invitee, so
        // knowing the id is not enough.
        AssertRefused(await Send(server, accounts[1], "Friends/Cancel", new { nick = "Gus", message_id = withdrawn.Name }), ErrorCodes.FriendsUserNotPending);
        Assert.Equal(dump, server.DumpDatabase());
        AssertOk(await Send(server, ann, "Friends/Cancel", new { nick = "Gus", message_id = withdrawn.Name }));
        // Withdrawing also has to clear the request from the invitee's inbox, so this looks at Gus
        // and not at Ann.
        Assert.DoesNotContain(((JObject)(await Send(server, accounts[5], "Friends/Refresh"))["dynamicData"]!["inbox"]!["messages"]!).Properties(),
            p => (string)p.Value["type"]! == "FRIEND_REQUEST");
    }

    [Fact]
    public async Task AGift_GoesToAFriendsInboxOnceADay_AndIsClaimedOnce()
    {
        await using var server = await Start();
        var ann = await Player(server, "Ann");
        var bob = await Player(server, "Bob");
        // Tried before the two are friends, since the same command must succeed once they are.
        AssertRefused(await Send(server, ann, "Friends/SendGift", new { nick = "Bob" }), ErrorCodes.FriendsNotFriends);
        AssertOk(await Send(server, ann, "Friends/Invite", new { nick = "Bob" }));
        var request = Request(await Send(server, bob, "Friends/Refresh"));
        AssertOk(await Send(server, bob, "Friends/Accept", new { nick = "Ann", message_id = request.Name }));

        var gifted = await Send(server, ann, "Friends/SendGift", new { nick = "Bob" });
        AssertOk(gifted);
        Assert.True((bool)gifted["dynamicData"]!["friends"]!["friends"]!["Bob"]!["todayGifted"]!);
        var dump = server.DumpDatabase();
        // A second gift to the same friend on one day gets the same code as too many invitations.
        AssertRefused(await Send(server, ann, "Friends/SendGift", new { nick = "Bob" }), ErrorCodes.FriendsTodayMaxFriendsReached);
        Assert.Equal(dump, server.DumpDatabase());

        // Request only picks friend requests, so the gift is looked up by its own type. Its
        // property name is the message id needed for the claim.
        var gift = ((JObject)(await Send(server, bob, "Friends/Refresh"))["dynamicData"]!["inbox"]!["messages"]!).Properties()
            .Single(p => (string)p.Value["type"]! == "FRIEND_GIFT");
        var claimed = await Send(server, bob, "/InBox/Claim", new { message_id = gift.Name });
        AssertOk(claimed);
        // A new player has 100 gold, so the gift added 10.
        Assert.Equal(110, (int)claimed["player"]!["resources"]!["gold"]!);
        // Claiming uses the message up, so the same id cannot be paid out twice.
        AssertRefused(await Send(server, bob, "/InBox/Claim", new { message_id = gift.Name }), ErrorCodes.InBoxMessageNotFound);
    }
}
