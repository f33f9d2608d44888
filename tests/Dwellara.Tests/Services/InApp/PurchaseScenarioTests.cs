/*
 * Plays purchases from the shop through a scripted store and a local server, and checks result
 * codes, gem balance, charges and the purchases the store still holds. PurchaseFixture joins the
 * parts: a test scripts the store's answers, starts a purchase or the game, then steps with
 * StepUntil and Settle before it reads any state. The balance begins at 20 gems and the small pack
 * adds 100, which is where the repeated 120 comes from. One class holds the table of outcomes, one
 * the product the store does not sell, and one the delivery of purchases across restarts, replays
 * and overlapping calls.
 */
using System.Linq;
using Dwellara.Engine.Devices.Store;
using Dwellara.Server.Calls;
using Dwellara.Services.InApp;
using Xunit;

namespace Dwellara.Tests.Services.InApp;

public sealed class PurchaseScenarioTests
{
    /// <summary>
    /// Each value selects a setup in the switch below, except Success, which runs on the fixture's
    /// own defaults, and ServerRefusal, whose setup is the key handed to the fixture's constructor.
    /// </summary>
    public enum Scenario
    {
        Success,
        Cancel,
        DeclinedCard,
        StoreError,
        UnreadableReceipt,
        UnknownProduct,
        UnavailableStore,
        ServerRefusal,
    }

    /// <summary>
    /// Result 1 is a success, -1 the player's cancel, 2 a failure on the store's side and 0 the
    /// server's refusal. Charged and gems are separate columns because they can part: with an
    /// unreadable receipt or a server refusal the store has charged once, yet the balance stays at
    /// 20.
    /// </summary>
    [Theory]
    //        scenario                    result  LastPurchaseResult                       gems after  charged  pending
    [InlineData(Scenario.Success, 1, PURCHASE_RESULT.SUCCESS, 120, 1, 0)]
    [InlineData(Scenario.Cancel, -1, PURCHASE_RESULT.CANCEL, 20, 0, 0)]
    [InlineData(Scenario.DeclinedCard, 2, PURCHASE_RESULT.ERROR, 20, 0, 0)]
    [InlineData(Scenario.StoreError, 2, PURCHASE_RESULT.ERROR, 20, 0, 0)]
    [InlineData(Scenario.UnreadableReceipt, 2, PURCHASE_RESULT.ERROR, 20, 1, 0)]
    [InlineData(Scenario.UnknownProduct, 2, PURCHASE_RESULT.ERROR, 20, 0, 0)]
    [InlineData(Scenario.UnavailableStore, 2, PURCHASE_RESULT.ERROR, 20, 0, 0)]
    [InlineData(Scenario.ServerRefusal, 0, PURCHASE_RESULT.ERROR, 20, 1, 0)]
    public void Purchase_OverTheScriptedStoreAndTheLocalServer_EndsAsExpected(Scenario scenario, int result, PURCHASE_RESULT last,
        int gemsAfter, int charged, int pending)
    {
        // The signing key goes in through the constructor, so this one scenario has to be decided
        // before the switch is reached.
        using var f = new PurchaseFixture(scenario == Scenario.ServerRefusal ? StoreReceiptSigner.NewPrivateKey() : null);
        var inApp = f.InApp("gems_small");
        switch (scenario)
        {
            case Scenario.Cancel:
                // A cancel has its own result, -1 with CANCEL, so it must stay apart from the
                // failures that end as 2 with ERROR.
                f.Store.Purchases.Then(StorePurchaseOutcome.Fail(StorePurchaseFailure.UserCancelled));
                break;
            case Scenario.DeclinedCard:
                // A failure, not the player's cancel: the game shows its purchase error.
                f.Store.Purchases.Then(StorePurchaseOutcome.Fail(StorePurchaseFailure.PaymentDeclined), StorePurchaseOutcome.Fail(StorePurchaseFailure.PaymentDeclined));
                break;
            case Scenario.StoreError:
                // Two failures are queued, as for the declined card, so a second attempt at the
                // store would fail too.
                f.Store.Purchases.Then(StorePurchaseOutcome.Fail(StorePurchaseFailure.Unknown), StorePurchaseOutcome.Fail(StorePurchaseFailure.Unknown));
                break;
            case Scenario.UnreadableReceipt:
                f.Store.Purchases.Then(StorePurchaseOutcome.BadReceipt);
                break;
            case Scenario.UnknownProduct:
                // The id and code are those of a real pack and only the sku is foreign, so the
                // failure comes from the store's catalogue. Nothing is charged.
                inApp = new Dwellara.Data.Models.InAppStaticModel { id = "gems_small", sku = "dwellara.not.sold", code = "GEMS" };
                break;
            case Scenario.UnavailableStore:
                // The failing start has to be scripted before StartGame, because it is the new
                // start that uses it up.
                f.Store.Starts.Then(StoreInitOutcome.Failing);
                f.StartGame();
                break;
            case Scenario.ServerRefusal:
                // The store's receipts are signed with a key the server does not know.
                break;
        }
        // Read after the switch, since one scenario starts the game again there, and before the
        // purchase can change the balance.
        var gemsBefore = f.Gems;
        CallInApp? ended = null;
        // The game has switched the inactivity check on, as entering its scene does.
        f.Restart.isInactivityCheckDisabled = false;

        f.InApps.Purchase(inApp, "SHOP", call => ended = call);
        f.StepUntil(() => ended is not null);
        // The callback alone does not show that all work is over, so the remaining steps run
        // before balance, charges and pending purchases are read.
        f.Settle();

        Assert.Equal(20, gemsBefore);
        Assert.Equal(result, ended!.result);
        Assert.Equal(last, f.InApps.LastPurchaseResult);
        Assert.Equal(gemsAfter, f.Gems);
        Assert.Equal(charged, f.Store.ChargedCount);
        Assert.Equal(pending, f.Store.PendingPurchases.Count);
        Assert.False(f.Restart.isMinimizedCheckDisabled);
        Assert.False(f.Restart.isInactivityCheckDisabled);
        // The order id and signature belong to the receipt and must not reach the log in any
        // scenario, failures included.
        Assert.DoesNotContain(f.Link.Log.Lines, line => line.Text.Contains("orderId") || line.Text.Contains("\"signature\""));
    }
}

/// <summary>
/// Covers the early exit for an sku outside the store's catalogue: it must answer inside the
/// Purchase call, leave the inactivity state alone and not block later purchases.
/// </summary>
public sealed class UnknownSkuPurchaseTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnInAppTheStoreDoesNotSell_EndsAtOnceWithAnError_AndLeavesTheInactivityCheckAsItWas(bool checkOff)
    {
        using var f = new PurchaseFixture();
        f.Restart.isInactivityCheckDisabled = false;
        f.Restart.isInactivityCheckDisabled = checkOff;
        // Noted after both assignments above, so anything they do to the touch time is already
        // included and only the purchase can make a difference.
        var touched = f.Restart.LastTouchTime;
        // These steps separate the noted touch time from the moment of the purchase, so a touch
        // recorded by the purchase would show.
        f.Link.Step();
        f.Link.Step();
        CallInApp? ended = null;

        f.InApps.Purchase(new Dwellara.Data.Models.InAppStaticModel { id = "gems_small", sku = "dwellara.not.sold", code = "GEMS" }, "SHOP",
            call => ended = call);

        // No stepping comes before this line: the callback must already have run inside Purchase,
        // or ended would still be null here.
        Assert.Equal(2, ended!.result);
        Assert.Equal(PURCHASE_RESULT.ERROR, f.InApps.LastPurchaseResult);
        Assert.Equal(checkOff, f.Restart.isInactivityCheckDisabled);
        Assert.Equal(touched, f.Restart.LastTouchTime);
        // The gate is open: the next purchase of a product the store sells runs.
        CallInApp? next = null;
        f.InApps.Purchase(f.InApp("gems_small"), "SHOP", call => next = call);
        f.StepUntil(() => next is not null);
        Assert.Equal(1, next!.result);
    }
}

/// <summary>
/// Follows the purchase from the store's charge to the server's grant. A charged purchase stays
/// pending in the store until it is delivered, and that is what lets a later start finish it. The
/// server grants each transaction once, so a repeated delivery is harmless to the balance.
/// </summary>
public sealed class PurchaseDeliveryTests
{
    [Fact]
    public void UndeliveredPurchase_IsDeliveredAtTheNextStart_Once_AndTheStoreForgetsIt()
    {
        using var f = new PurchaseFixture();
        // Planted straight in the store, with no Purchase call and so no callback. Only the next
        // start can find it.
        var left = f.Store.AddPendingPurchase("dwellara.gems.small");

        f.StartGame();
        f.StepUntil(() => f.Store.PendingPurchases.Count == 0);
        f.Settle();
        var afterFirst = f.Gems;

        // Another start: the store no longer holds it, so nothing is delivered twice.
        f.StartGame();
        f.Settle();

        Assert.Equal(120, afterFirst);
        Assert.NotEqual("", left.TransactionId);
        Assert.Equal(120, f.Gems);
    }

    [Fact]
    public void APurchaseCutOffBeforeDelivery_IsDeliveredOnceAfterTheProgramRestarts()
    {
        using var f = new PurchaseFixture();
        var ended = false;
        // This callback belongs to the run that is cut off. The later delivery comes from the
        // store's pending list, so ended must stay false.
        f.InApps.Purchase(f.InApp("gems_small"), "SHOP", (CallInApp _) => ended = true);
        // Stops in the gap between the store's success and the server call, when the player is
        // charged but the balance is still 20.
        f.StepUntil(() => f.Native.lastPurchaseResult == PURCHASE_RESULT.SUCCESS);
        // The delivery call is queued, not sent: the program quits here.
        f.RestartProgram();
        Assert.False(ended);
        Assert.Equal(20, f.Gems);

        f.StepUntil(() => f.Store.PendingPurchases.Count == 0);
        f.Settle();
        Assert.Equal(120, f.Gems);

        // A second restart would show a repeated grant if the store or the server had kept the
        // purchase open.
        f.RestartProgram();
        f.Settle();
        Assert.Equal(120, f.Gems);
        Assert.Empty(f.Store.PendingPurchases);
    }

    [Fact]
    public void DuplicateTransaction_IsGrantedOnce_AndBothDeliveriesSucceed()
    {
        using var f = new PurchaseFixture();
        // The game is not started after this, so the purchase stays undelivered and its receipt
        // can be sent by hand.
        var pending = f.Store.AddPendingPurchase("dwellara.gems.small");
        var ended = 0;

        // Adding up the results gives the wait below a non-zero value to stop on. A success adds
        // 1.
        f.InApps.Purchase(f.InApp("gems_small"), "SHOP", call => ended += call.result);
        f.StepUntil(() => ended != 0);
        // Replay the undelivered transaction's receipt twice through the server.
        for (var i = 0; i < 2; i++)
        {
            var call = f.Link.Create<CallInApp>();
            // The receipt is JSON whose Payload field is itself JSON held as text, hence the two
            // parses. The inner json text is passed on unchanged because the signature belongs to
            // it.
            var payload = Newtonsoft.Json.Linq.JObject.Parse((string)Newtonsoft.Json.Linq.JObject.Parse(pending.Receipt)["Payload"]!);
            call.inApp = "gems_small";
            call.receipt = (string)payload["json"]!;
            call.key = (string)payload["signature"]!;
            var done = false;
            // Both outcomes end the wait, so a refused delivery fails at the assertion on the
            // result and does not keep the loop stepping.
            call.Call(_ => done = true, _ => done = true);
            f.StepUntil(() => done);
            Assert.Equal(1, call.result);
        }

        // 20 at the start, 100 from the purchase and 100 from the first replay make 220. The
        // second replay also answers 1 but adds nothing.
        Assert.Equal(220, f.Gems);
    }

    [Fact]
    public void WhileTheStoreIsInFront_TheRestartCheckIsOff_AndASecondPurchaseIsIgnored()
    {
        using var f = new PurchaseFixture();
        f.Store.Purchases.Then(StorePurchaseOutcome.Success(10));
        CallInApp? first = null;
        var second = 0;

        f.InApps.Purchase(f.InApp("gems_small"), "SHOP", call => first = call);
        f.Link.Step();
        Assert.True(f.Restart.isMinimizedCheckDisabled);
        Assert.True(f.Restart.isInactivityCheckDisabled);
        Assert.Equal(PURCHASE_RESULT.IN_PROCESS, f.InApps.LastPurchaseResult);
        // A purchase made while another is in process is dropped silently: its callback never
        // runs, not even with an error, and the store charges only once.
        f.InApps.Purchase(f.InApp("gems_large"), "SHOP", (CallInApp _) => second++);
        f.StepUntil(() => first is not null);
        f.Settle();

        Assert.Equal(1, first!.result);
        Assert.Equal(0, second);
        Assert.False(f.Restart.isMinimizedCheckDisabled);
        Assert.False(f.Restart.isInactivityCheckDisabled);
        Assert.Equal(0, f.Restarts);
        Assert.Equal(1, f.Store.ChargedCount);
        Assert.Equal(120, f.Gems);
    }

    [Fact]
    public void InGamePack_IsBoughtWithGems_AndReported()
    {
        using var f = new PurchaseFixture();
        CallInGame? ended = null;
        CallInGame? ignored = null;
        var pack = f.Link.Static.GetInGame("money_small")!;

        f.InApps.Purchase(f.InApp("gems_small"), "SHOP", (CallInApp _) => { });
        // The pack costs 50 gems and the player starts with 20, so the gems must have arrived
        // before it can be bought.
        f.StepUntil(() => f.Gems == 120);
        f.InGames.Purchase(pack, "SHOP", call => ended = call);
        // The first call is still under way, so this one is ignored. Had both run, the balance
        // would be 20, not 120 - 50 = 70.
        f.InGames.Purchase(pack, "SHOP", call => ignored = call);
        f.StepUntil(() => ended is not null);

        Assert.Equal(1, ended!.result);
        Assert.Null(ignored);
        Assert.Equal(70, f.Gems);
        // Filtering by item leaves out whatever the gems purchase before it reported.
        var resources = f.Analytics.Events.OfType<Dwellara.Services.Analytics.ResourceEvent>().Where(e => e.ItemId == "money_small").ToList();
        // The price is reported before the goods: 50 gems out, then 10000 money in.
        Assert.Equal(new[] { (Dwellara.Services.Analytics.ResourceEvent.EType.Substraction, 50, "gems"), (Dwellara.Services.Analytics.ResourceEvent.EType.Addition, 10000, "money") },
            resources.Select(e => (e.OperationType, e.ResourceAmount, e.ResourceType)));
    }

    [Fact]
    public void InGamePack_TheServerRefuses_EndsAsError_WithoutEvents()
    {
        using var f = new PurchaseFixture();
        CallInGame? ended = null;

        f.InGames.Purchase(f.Link.Static.GetInGame("money_large")!, "SHOP", call => ended = call);
        f.StepUntil(() => ended is not null);

        Assert.NotEqual(1, ended!.result);
        // The server's error code must reach the caller on the call object, while
        // LastPurchaseResult only says ERROR.
        Assert.Equal(802, ended.errorCode);
        Assert.Equal(PURCHASE_RESULT.ERROR, f.InGames.LastPurchaseResult);
        Assert.Empty(f.Analytics.Events.OfType<Dwellara.Services.Analytics.ResourceEvent>());
        Assert.Equal(20, f.Gems);
    }
}
