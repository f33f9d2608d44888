/*
 * Exercises UserController against a real record, message bus and JSON facade, with a sender that
 * holds each conversion until the test answers it. Most tests start from UserFixture's login,
 * which gives user u1 50 gems and 200 coins. Replies are merged into the same record the
 * controller shows, so balances and subscribers follow them. A conversion changes both balances at
 * once, and the held answer then either brings the server's values or raises a sync error.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Dwellara.Data.User;
using Dwellara.Kernel.Tasks;
using R3;
using Xunit;

namespace Dwellara.Tests.Data.User;

public sealed class UserControllerTests
{
    [Fact]
    public void BeforeLogin_ResourcesReadZero_AndChangesNothing()
    {
        // The fixture has run Initialize but not Show, so the view is active while its model is
        // still null. Amounts then read 0, subscribing gives null and a conversion is refused
        // before anything reaches the sender, but asking for the user id throws.
        var fixture = new UserFixture(login: false);
        var controller = fixture.Controller;

        Assert.Same(fixture.View, controller.View);
        Assert.True(fixture.View.IsActive);
        Assert.Null(fixture.View.Model);
        Assert.Equal(0, controller.GetResourceAmount("gems"));
        Assert.Equal(0, controller.AddResourceAmount("gems", 5));
        Assert.Null(controller.SubscribeLocal("gems", _ => { }));
        Assert.False(controller.ConvertResourcesFromPremium("gems", "coins", 10));
        Assert.Empty(fixture.Sender.Sent);
        Assert.Throws<InvalidOperationException>(() => controller.GetIdUser());
    }

    [Fact]
    public void Login_ShowsTheRecord_OnTheSameView()
    {
        var fixture = new UserFixture();

        Assert.Same(fixture.View, fixture.Controller.View);
        Assert.Same(fixture.Record, fixture.View.Model);
        Assert.Equal(50, fixture.Controller.GetResourceAmount("gems"));
        Assert.Equal("u1", fixture.Controller.GetIdUser());
    }

    [Theory]
    [InlineData(5, 55)]
    [InlineData(-8, 42)]
    [InlineData(-60, -10)]
    public void AddResourceAmount_AddsAnyAmount_AndReturnsTheNewValue(int amount, int expected)
    {
        // The amount is signed and the result isn't clamped: 50 - 60 leaves -10. The record is
        // read directly as well, to prove that the returned value was stored.
        var fixture = new UserFixture();

        Assert.Equal(expected, fixture.Controller.AddResourceAmount("gems", amount));
        Assert.Equal(expected, fixture.Record.resources["gems"].Value);
    }

    [Theory]
    [InlineData(20, 30)]
    [InlineData(50, 0)]
    [InlineData(70, -20)]
    public void SpendResource_HasNoLowerBound(int amount, int expected)
    {
        // Spending doesn't check the balance, so 70 out of 50 gives -20. A caller that must not
        // overdraw has to compare first, as the conversion does.
        var fixture = new UserFixture();

        Assert.Equal(expected, fixture.Controller.SpendResource("gems", amount));
        Assert.Equal(expected, fixture.Controller.GetResourceAmount("gems"));
    }

    [Fact]
    public void AbsentResource_IsAnsweredWithZeroOrNone_AndNoEntryIsMade()
    {
        var fixture = new UserFixture();
        var controller = fixture.Controller;

        Assert.Equal(0, controller.GetResourceAmount("wood"));
        // Adding to an id the record lacks returns 0, not 5, and creates no entry; only a reply
        // can introduce a resource.
        Assert.Equal(0, controller.AddResourceAmount("wood", 5));
        Assert.Equal(0, controller.SpendResource("wood", 5));
        Assert.Null(controller.SubscribeLocal("wood", _ => { }));
        Assert.False(fixture.Record.resources.ContainsKey("wood"));
        Assert.Equal(0, controller.LocalSubscriptionCount);
    }

    [Fact]
    public void Subscriber_IsToldOfTheValueALaterReplyCarries()
    {
        var fixture = new UserFixture();
        var heard = new List<int>();
        fixture.Controller.SubscribeLocal("gems", heard.Add);

        // Subscribing has already delivered the current 50. This reply delivers 75, the coins-only
        // reply leaves gems silent, and the local addition delivers 76.
        fixture.Reply("{\"resources\":{\"gems\":75}}");
        fixture.Reply("{\"resources\":{\"coins\":1}}");
        fixture.Controller.AddResourceAmount("gems", 1);

        Assert.Equal(new[] { 50, 75, 76 }, heard);
    }

    [Fact]
    public void Reply_WithANewResource_AddsIt_ThenItCanBeSubscribed()
    {
        var fixture = new UserFixture();
        // A refused subscription isn't remembered: once the reply brings wood, the caller has to
        // subscribe again to hear it.
        Assert.Null(fixture.Controller.SubscribeLocal("wood", _ => { }));

        fixture.Reply("{\"resources\":{\"wood\":4}}");
        var heard = new List<int>();
        var subscription = fixture.Controller.SubscribeLocal("wood", heard.Add);

        Assert.NotNull(subscription);
        Assert.Equal(new[] { 4 }, heard);
        // Coins are missing from the reply, yet keep their 200, because a reply is merged and
        // doesn't replace the resources.
        Assert.Equal(200, fixture.Controller.GetResourceAmount("coins"));
    }

    [Fact]
    public void UnSubscribeLocal_DisposesEvenASubscriptionTheListDoesNotHold()
    {
        var fixture = new UserFixture();
        var heardOwn = new List<int>();
        var heardForeign = new List<int>();
        var own = fixture.Controller.SubscribeLocal("gems", heardOwn.Add);
        // Subscribed on the observable itself, so the controller doesn't count it. Passing it to
        // UnSubscribeLocal still disposes it, and the count stays at 1 for the controller's own
        // subscription.
        var foreign = fixture.Record.resources["gems"].Subscribe(heardForeign.Add);

        fixture.Controller.UnSubscribeLocal(foreign);
        Assert.Equal(1, fixture.Controller.LocalSubscriptionCount);
        fixture.Controller.UnSubscribeLocal(own);
        fixture.Controller.AddResourceAmount("gems", 1);

        Assert.Equal(0, fixture.Controller.LocalSubscriptionCount);
        Assert.Equal(new[] { 50 }, heardOwn);
        Assert.Equal(new[] { 50 }, heardForeign);
    }

    [Fact]
    public void UnSubscribeLocalAll_ReleasesEveryKeptSubscription_ButDisposeKeepsThem()
    {
        var fixture = new UserFixture();
        var heard = new List<string>();
        fixture.Controller.SubscribeLocal("gems", v => heard.Add("gems " + v));
        fixture.Controller.SubscribeElo(v => heard.Add("elo " + v));

        // Dispose leaves the kept subscriptions running, so the next reply is still heard as gems
        // 1 and elo 7. Only UnSubscribeLocalAll silences them, which is why the last reply adds
        // nothing to the list.
        fixture.Controller.Dispose();
        fixture.Reply("{\"resources\":{\"gems\":1},\"elo\":7}");
        fixture.Controller.UnSubscribeLocalAll();
        fixture.Reply("{\"resources\":{\"gems\":2},\"elo\":8}");

        Assert.Equal(new[] { "gems 50", "elo 0", "gems 1", "elo 7" }, heard);
        Assert.Equal(0, fixture.Controller.LocalSubscriptionCount);
    }

    [Fact]
    public void Convert_WithABalanceEqualToTheCost_IsRefused_NothingSentNothingChanged()
    {
        var fixture = new UserFixture();
        // 100 coins reach the second price step and cost 30 gems. The balance must be greater than
        // the cost, so exactly 30 is refused.
        fixture.Reply("{\"resources\":{\"gems\":30}}");

        Assert.False(fixture.Controller.ConvertResourcesFromPremium("gems", "coins", 100));

        Assert.Empty(fixture.Sender.Sent);
        Assert.Equal(30, fixture.Controller.GetResourceAmount("gems"));
        Assert.Equal(200, fixture.Controller.GetResourceAmount("coins"));
    }

    [Fact]
    public void Convert_OneAboveTheCost_SendsTheWireParameters_AndChangesBothValuesAtOnce()
    {
        var fixture = new UserFixture();
        // One gem above the cost of 30 is the smallest balance that passes: 31 - 30 leaves 1 gem,
        // and coins go from 200 to 300.
        fixture.Reply("{\"resources\":{\"gems\":31}}");

        Assert.True(fixture.Controller.ConvertResourcesFromPremium("gems", "coins", 100));

        var sent = Assert.Single(fixture.Sender.Sent);
        Assert.Equal("User/ConvertResource", UserConvertResourceRequest.Command);
        // The comparison is ordered, so amount must come before resource.
        Assert.Equal(
            new[] { new KeyValuePair<string, object>("amount", 100), new KeyValuePair<string, object>("resource", "coins") },
            sent.Parameters);
        Assert.Equal(1, fixture.Controller.GetResourceAmount("gems"));
        Assert.Equal(300, fixture.Controller.GetResourceAmount("coins"));
        // The request is still unanswered, which shows that the balances above changed without
        // waiting for the server.
        Assert.Equal(1, fixture.Sender.Pending);
    }

    [Fact]
    public void Convert_ServerReply_SetsBothValuesToTheServers_AndPostsNothing()
    {
        var fixture = new UserFixture();
        var heardGems = new List<int>();
        fixture.Controller.SubscribeLocal("gems", heardGems.Add);

        // 10 coins cost 5 gems, so the local result is 45 gems and 210 coins. The reply
        // deliberately differs by one on each, to show that the server's values win.
        fixture.Controller.ConvertResourcesFromPremium("gems", "coins", 10);
        fixture.Sender.Succeed("{\"result\":1,\"player\":{\"resources\":{\"gems\":44,\"coins\":211}}}");

        Assert.Equal(new[] { 50, 45, 44 }, heardGems);
        Assert.Equal(211, fixture.Controller.GetResourceAmount("coins"));
        Assert.Empty(fixture.Recorder.Seen);
    }

    [Fact]
    public void Convert_FailedCall_PostsSyncErrorZero_OnTheGlobalBusThenTheLocal_AndKeepsTheLocalChange()
    {
        var fixture = new UserFixture();
        fixture.Controller.ConvertResourcesFromPremium("gems", "coins", 10);

        // No reply text is given, so nothing is merged before the failure callback runs. The
        // balances stay at the locally computed 45 and 210: a failure doesn't roll the conversion
        // back.
        fixture.Sender.Fail();

        // The recorder notes the bus with each event, so this checks the order of posting as well
        // as the count.
        Assert.Equal(new[] { "global", "local" }, fixture.Recorder.Seen.Select(s => s.Bus));
        Assert.All(fixture.Recorder.Seen, s => Assert.Equal(new SyncErrorEvent(0), s.Event));
        Assert.Equal(45, fixture.Controller.GetResourceAmount("gems"));
        Assert.Equal(210, fixture.Controller.GetResourceAmount("coins"));
    }

    /// <summary>
    /// The first case lacks the resource to receive, the second the one to pay with. Either refusal
    /// must come before any balance changes.
    /// </summary>
    [Theory]
    [InlineData("gems", "wood")]
    [InlineData("rubies", "coins")]
    public void Convert_WithAResourceTheRecordLacks_IsRefused(string premium, string resource)
    {
        var fixture = new UserFixture();

        Assert.False(fixture.Controller.ConvertResourcesFromPremium(premium, resource, 10));

        Assert.Empty(fixture.Sender.Sent);
        Assert.Equal(50, fixture.Controller.GetResourceAmount("gems"));
        Assert.Equal(200, fixture.Controller.GetResourceAmount("coins"));
        // Looking up the missing id must not leave an entry behind in the record.
        Assert.Equal(new[] { "gems", "coins" }, fixture.Record.resources.Keys);
    }

    [Fact]
    public void AccountQueries_ReadTheRecord()
    {
        var fixture = new UserFixture();
        // The two times are texts and come back as texts, while nick and elo are observables in
        // the record whose plain values the controller returns.
        fixture.Reply(
            "{\"nick\":\"Ana\",\"elo\":1200,\"shield_until\":\"99\",\"last_attack_recieved\":\"98\"," +
            "\"social_network_data\":{\"google\":{\"id\":\"g1\"}}}");
        var controller = fixture.Controller;

        Assert.Equal("Ana", controller.GetNick());
        Assert.Equal(1200, controller.GetElo());
        Assert.Equal("99", controller.GetShieldUntil());
        Assert.Equal("98", controller.GetLastAttackRecieved());
        Assert.Same(fixture.Record.social_network_data, controller.GetSocialNetworkData());
        Assert.Equal("g1", controller.GetSocialNetworkDataByName("google")!.id);
        Assert.Null(controller.GetSocialNetworkDataByName("apple"));
    }

    [Fact]
    public void GetUserCurrentLevel_ReadsTheMainCharacter_OrMinusOne()
    {
        var fixture = new UserFixture();
        // Another user's entry and the bare name are decoys: the lookup must use MAIN_PLAYER-
        // followed by the logged-in id, so the answer stays -1 until MAIN_PLAYER-u1 exists.
        fixture.Levels.Levels["MAIN_PLAYER-u2"] = 9;
        fixture.Levels.Levels["MAIN_PLAYER"] = 8;

        Assert.Equal(-1, fixture.Controller.GetUserCurrentLevel());

        fixture.Levels.Levels["MAIN_PLAYER-u1"] = 4;
        Assert.Equal(4, fixture.Controller.GetUserCurrentLevel());
    }
}
