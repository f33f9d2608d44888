/*
 * Checks the requests FriendsSystem sends and the callbacks it makes, against scripted server
 * answers. A table of operations drives one theory: Run turns an operation name into a method
 * call, the link runs until idle, and the recorded request is compared with the table's command
 * and parameters. A separate fact covers refused calls, with and without callbacks.
 */
using System.Collections.Generic;
using System.Linq;
using Dwellara.Template.Systems;
using Dwellara.Tests.Server;
using Newtonsoft.Json.Linq;
using Xunit;

namespace Dwellara.Tests.Template.Friends;

public sealed class FriendsSystemTests
{
    /// <summary>
    /// A row holds the name Run switches on, the command that must end the URL, and the expected
    /// parameters as JSON. The nicks and message id must equal the literals in Run, because the
    /// sent request is compared with them.
    /// </summary>
    public static TheoryData<string, string, string> Operations => new()
    {
        { "invite", "Friends/Invite", "{\"nick\":\"ann#1\"}" },
        { "accept", "Friends/Accept", "{\"nick\":\"ann#1\",\"message_id\":\"m1\"}" },
        { "cancel", "Friends/Cancel", "{\"nick\":\"ann#1\",\"message_id\":\"m1\"}" },
        { "delete", "Friends/Delete", "{\"nicks\":[\"ann#1\",\"bob#2\"]}" },
        { "refresh", "Friends/Refresh", "{}" },
        { "gift", "Friends/SendGift", "{\"nick\":\"ann#1\"}" },
    };

    private static void Run(FriendsSystem friends, string operation, System.Action? ok, System.Action<int>? fail)
    {
        switch (operation)
        {
            case "invite": friends.InviteFriend("ann#1", ok, fail); break;
            case "accept": friends.AcceptFriend("ann#1", "m1", ok, fail); break;
            case "cancel": friends.CancelFriend("ann#1", "m1", ok, fail); break;
            case "delete": friends.DeleteFriends(new[] { "ann#1", "bob#2" }, ok, fail); break;
            case "refresh": friends.RefreshFriends(ok, fail); break;
            // An unknown operation name also lands here and sends a gift, so a misspelt row shows
            // up as a wrong command in the theory, not as an error in this switch.
            default: friends.SendGift("ann#1", ok, fail); break;
        }
    }

    [Theory]
    [MemberData(nameof(Operations))]
    public void EachOperation_SendsOneCallOfItsShape_WithTheSession(string operation, string command, string parameters)
    {
        using var f = new TemplateFixture(b => b.Install(new DIFriendSystemInstaller()));
        f.Link.Settings.session = "S-1";
        f.Answer(command, "{\"result\":1}");
        var outcome = new List<string>();

        Run(f.Get<FriendsSystem>(), operation, () => outcome.Add("ok"), c => outcome.Add("fail " + c));
        f.Link.RunUntilIdle();

        var request = Assert.Single(f.Link.Scripted.Requests);
        Assert.EndsWith("/" + command, request.Url);
        var data = TemplateFixture.Data(request);
        Assert.Equal("S-1", (string?)data["session"]);
        // Only the listed parameters are compared, so extra fields in the request do not fail the
        // test. DeepEquals matches the nicks array of delete by content; refresh lists nothing and
        // is checked for its session alone.
        foreach (var (key, value) in JObject.Parse(parameters))
            Assert.True(JToken.DeepEquals(value, data[key]), key + ": " + data[key]);
        Assert.Equal(new[] { "ok" }, outcome);
    }

    [Fact]
    public void AFailure_ReportsTheCallsCodeOnce_AndAnOperationWithoutCallbacksReportsNothing()
    {
        using var f = new TemplateFixture(b => b.Install(new DIFriendSystemInstaller()));
        // The replies are used up in order: the first invitation is refused with 1501, the second
        // with 1500. The second passes no callbacks, so 1500 must leave no trace in the outcome
        // list.
        f.Link.Scripted.Answer(ServerLinkFixture.Url("Friends/Invite"),
            Dwellara.Engine.Web.ScriptedAnswer.Reply("{\"result\":0,\"errorCode\":1501}"),
            Dwellara.Engine.Web.ScriptedAnswer.Reply("{\"result\":0,\"errorCode\":1500}"));
        var outcome = new List<string>();
        var friends = f.Get<FriendsSystem>();

        friends.InviteFriend("ann#1", () => outcome.Add("ok"), c => outcome.Add("fail " + c));
        f.Link.RunUntilIdle();
        friends.InviteFriend("bob#2", null, null);
        f.Link.RunUntilIdle();

        Assert.Equal(new[] { "fail 1501" }, outcome);
        Assert.Equal(2, f.Link.Scripted.Requests.Count(r => r.Url.EndsWith("/Friends/Invite")));
    }
}
