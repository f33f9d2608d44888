/*
 * Runs purchases, clan membership and friend invitations against a server that answers for real,
 * and checks both what the client reports and what the server holds afterwards. PurchaseFixture
 * supplies the connected client; calls finish asynchronously, so a test collects callbacks in a
 * list and steps the fixture until the expected number has arrived. Where client and server
 * enforce the same rule, the test alters the client's local state so that the request gets through
 * and the server's own refusal can be seen. Raw calls act directly on the server, often under a
 * second player's session.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Dwellara.Data.Registries;
using Dwellara.Engine.Injection;
using Dwellara.Kernel.Tasks;
using Dwellara.Server;
using Dwellara.Server.Calls;
using Dwellara.Services.Analytics;
using Dwellara.Shared.Protocol;
using Dwellara.Template.Clans;
using Dwellara.Template.Sales;
using Dwellara.Template.Systems;
using Dwellara.Tests.Services.InApp;
using Dwellara.Tests.Template.Sales;
using Xunit;

namespace Dwellara.Tests.Template;

/// <summary>The template's sales and clans from the client's systems, through the desktop store sheet, to the real server.</summary>
public sealed class SocialLoopbackTests
{
    /// <summary>
    /// The caller passes the registry in and keeps it, so a test can look at the same sales the
    /// system works on.
    /// </summary>
    private static SalesSystem Sales(PurchaseFixture f, SalesWarehouse registry) =>
        new(f.Link.Calls, new SaleFactory(), registry, f.Link.Dynamic, f.Analytics, new AnalyticsSwitches(false, false, false), f.Restart, f.Native,
            f.InApps, f.Link.User, new NamedFunnel(""), f.Link.Preferences);

    /// <summary>
    /// Purchase reports through callbacks, so this steps until one has come and then settles before
    /// returning. The whole list is returned, so a callback that fired twice by then would show as
    /// an extra entry. A success with an empty tid is worded differently and fails a comparison
    /// with "ok".
    /// </summary>
    private static List<string> Buy(PurchaseFixture f, SalesSystem sales, string saleId)
    {
        var outcome = new List<string>();
        sales.Purchase(saleId, c => outcome.Add(c.tid.Length > 0 ? "ok" : "ok without a token"), () => outcome.Add("fail"));
        f.StepUntil(() => outcome.Count > 0);
        f.Settle();
        return outcome;
    }

    [Fact]
    public void ASale_IsBoughtOnceThroughTheSheet_AndAStaleClientsSecondPurchaseIsRefusedByTheServer()
    {
        using var f = new PurchaseFixture(template: true, sheet: true);
        var registry = new SalesWarehouse(f.Link.Static, f.Link.Log);
        var sales = Sales(f, registry);
        sales.Initialize();
        var refreshed = false;
        // The registry is filled by the reply to this call, so nothing may be read from it until
        // the callback has run.
        sales.Refresh(() => refreshed = true, null);
        f.StepUntil(() => refreshed);
        Assert.Equal(new[] { "starter", "gold_rush" }, registry.Select(s => s.Id));
        Assert.Equal(499f, registry.Find("starter")!.Price);

        Assert.Equal(new[] { "ok" }, Buy(f, sales, "starter"));
        Assert.Equal(SalesSystem.EError.NONE, sales.LastOperationError);
        // The player starts with 20 gems and the sale grants 600. The server's 620 is the figure
        // that must not move in the second attempt below.
        Assert.Equal(20 + 600, f.Gems);
        Assert.Equal(new[] { "gold_rush" }, registry.Select(s => s.Id));
        Assert.Single(f.Sheet.Shown);

        // A client that still shows the bought sale buys it at the store again; the server refuses and grants nothing.
        f.Link.Dynamic.SetSale("starter", new SaleDynamicModel { id = "starter", in_app = "sale_starter" });
        // Rebuilds the registry from the dynamic state, which is what brings the sale just put
        // back there within reach of Purchase again.
        sales.RefreshWarehouses();
        Assert.Equal(new[] { "fail" }, Buy(f, sales, "starter"));
        Assert.Equal((SalesSystem.EError.SERVER_ERROR, ErrorCodes.SaleNotFound), (sales.LastOperationError, sales.LastServerErrorCode));
        // The second count shows that the store sheet did open again, so the refusal came after
        // the store step and not from a check before it.
        Assert.Equal(2, f.Sheet.Shown.Count);
        Assert.Equal(620, f.Gems);
    }

    /// <summary>
    /// The store key is generated for this test, so the receipt's signature is not one the server
    /// accepts. The sheet completes, but the server answers InAppInvalidReceipt; the gems stay at
    /// 20 and the sale remains available.
    /// </summary>
    [Fact]
    public void ASaleBoughtWithAForgedReceipt_IsRefused_AndGrantsNothing()
    {
        using var f = new PurchaseFixture(storeKey: Dwellara.Engine.Devices.Store.StoreReceiptSigner.NewPrivateKey(), template: true, sheet: true);
        var registry = new SalesWarehouse(f.Link.Static, f.Link.Log);
        var sales = Sales(f, registry);
        var refreshed = false;
        sales.Refresh(() => refreshed = true, null);
        f.StepUntil(() => refreshed);

        Assert.Equal(new[] { "fail" }, Buy(f, sales, "starter"));

        Assert.Equal((SalesSystem.EError.SERVER_ERROR, ErrorCodes.InAppInvalidReceipt), (sales.LastOperationError, sales.LastServerErrorCode));
        Assert.Equal(20, f.Gems);
        Assert.NotNull(registry.Find("starter"));
    }

    [Fact]
    public void AKickByANonLeader_AndAJoinWithinTheWait_AreRefusedByTheServer_EvenFromAClientThatSkipsItsOwnChecks()
    {
        using var f = new PurchaseFixture(template: true);
        var (annId, annSession) = f.RegisterOther();
        // The id contains the creating player's id, and Ann creates the clan under her own
        // session, which makes her its leader.
        var clanId = "CLAN_" + annId + "_1";
        Assert.Equal(1, (int)f.Raw("Clan/CreateClan", new { session = annSession, clanId, name = "Oaks", description = "", visuals = new { banner = "red" } })["result"]!);

        f.Link.UserController.Show(f.Link.User);
        var time = f.Link.Container.Resolve<ServerTimeController>();
        // The wait after leaving a clan is measured against server time, so the client's reference
        // is set to the present before any clan call.
        time.ServerReferenceTime = (int)DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        var clans = new ClanSystem(f.Link.User, f.Link.Dynamic, new GameSettings(), time, f.Link.UserController, new CharacterWarehouse(f.Link.Log),
            f.Link.Static, new ClanWarehouse(f.Link.Log), new ClanFactory(), f.Link.Calls, f.Link.Bus, f.Analytics);
        clans.Initialize();
        // One list takes the replies of all clan operations, and Await takes a running total, not
        // a number of new replies. The order is: 0 join, 1 kick refused locally, 2 kick refused by
        // the server, 3 leave, 4 join refused locally, 5 join refused by the server. Adding an
        // operation shifts the later indexes.
        var replies = new List<EClanOperationError>();
        void Await(int count) => f.StepUntil(() => replies.Count >= count);

        clans.Join(clanId, (_, e) => replies.Add(e));
        Await(1);
        Assert.Equal(EClanOperationError.None, replies[0]);
        Assert.True(clans.IsMember());
        Assert.False(clans.CanKickPlayers());

        // The client refuses a non-leader's kick itself; one that thinks itself the leader is refused by the server.
        Assert.False(clans.KickPlayer(clanId, annId, replies.Add));
        // Read without Await, because a local refusal calls back before KickPlayer returns.
        Assert.Equal(EClanOperationError.NotEnoughPermissions, replies[1]);
        ((IClansContainer)f.Link.Dynamic).GetClan(clanId)!.leaderId = f.Link.User.id_user;
        // Only the client's copy of the clan now names this user as leader. That satisfies the
        // local check and lets the request go out.
        Assert.True(clans.CanKickPlayers());
        clans.KickPlayer(clanId, annId, replies.Add);
        Await(3);
        Assert.Equal(EClanOperationError.NotEnoughPermissions, replies[2]);
        // Asks the server as Ann, since the client's copy was altered above. She is still the
        // leader, and both members are still there.
        var info = f.Raw("Clan/GetClanInfo", new { session = annSession, clanId });
        Assert.Equal((annId, 2), ((string)info["dynamicData"]!["clans"]![clanId]!["leaderId"]!, (int)info["dynamicData"]!["clans"]![clanId]!["membersCount"]!));

        clans.Leave(clanId, replies.Add);
        Await(4);
        Assert.Equal(EClanOperationError.None, replies[3]);
        Assert.False(clans.IsMember());
        // The bound of 82,800 seconds is looser than the full wait, leaving room for the time that
        // passes while the test runs.
        Assert.True(clans.CalculateRemainigTimeToJoin() > 23 * 3600);

        // Within the wait: refused at once by the client, and by the server for a client that forgot when it left.
        Assert.False(clans.Join(clanId, (_, e) => replies.Add(e)));
        Assert.Equal(EClanOperationError.ExitDelayNotExpired, replies[4]);
        // Clearing the leave date lifts the client's own check, so Join returns true, meaning
        // sent. The server keeps its own record and still refuses.
        f.Link.User.clanLeaveDate = 0;
        Assert.True(clans.Join(clanId, (_, e) => replies.Add(e)));
        Await(6);
        Assert.Equal(EClanOperationError.ExitDelayNotExpired, replies[5]);
        Assert.Equal(1, (int)f.Raw("Clan/GetClanInfo", new { session = annSession, clanId })["dynamicData"]!["clans"]![clanId]!["membersCount"]!);
    }

    /// <summary>
    /// The local player is Bob and the second is Ann. Both need a nick first, because invitations
    /// and acceptances address players by nick.
    /// </summary>
    [Fact]
    public void TheFriendsCalls_ReachTheServer_AndItsInvitationsArriveAsInboxMessages()
    {
        using var f = new PurchaseFixture(template: true);
        Assert.Equal(1, (int)f.Raw("User/UpdateNick", new { session = f.Link.Settings.session, nick = "Bob" })["result"]!);
        var (annId, annSession) = f.RegisterOther();
        Assert.Equal(1, (int)f.Raw("User/UpdateNick", new { session = annSession, nick = "Ann" })["result"]!);
        var friends = new FriendsSystem(f.Link.Calls);
        var outcome = new List<string>();

        friends.InviteFriend("Ann", () => outcome.Add("ok"), c => outcome.Add("fail " + c));
        f.StepUntil(() => outcome.Count == 1);
        // The same invitation again, sent only after the first reply, so the order of outcomes is
        // certain: the first is pending and the second is refused for that reason.
        friends.InviteFriend("Ann", () => outcome.Add("ok"), c => outcome.Add("fail " + c));
        f.StepUntil(() => outcome.Count == 2);

        Assert.Equal(new[] { "ok", "fail " + ErrorCodes.FriendsUserAlreadyPending }, outcome);
        var inbox = (Newtonsoft.Json.Linq.JObject)f.Raw("Friends/Refresh", new { session = annSession })["dynamicData"]!["inbox"]!["messages"]!;
        // Messages are keyed by their id, so the property's name is the message_id that Accept
        // needs.
        var request = inbox.Properties().Single(p => (string)p.Value["type"]! == "FRIEND_REQUEST");
        Assert.Equal("Bob", (string)request.Value["from"]!);
        Assert.Equal(1, (int)f.Raw("Friends/Accept", new { session = annSession, nick = "Bob", message_id = request.Name })["result"]!);

        // Ann accepted under her own session, so Bob's client learns of it only by refreshing;
        // until then its friends list is out of date.
        friends.RefreshFriends(() => outcome.Add("ok"), c => outcome.Add("fail " + c));
        f.StepUntil(() => outcome.Count == 3);
        Assert.Equal("Ann", f.Link.Dynamic.friends!.GetFriendByNick("Ann")?.Nick);
        Assert.NotEqual(annId, f.Link.User.id_user);
    }
}
