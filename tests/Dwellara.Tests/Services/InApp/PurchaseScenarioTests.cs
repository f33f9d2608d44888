using System.Linq;
using Dwellara.Engine.Devices.Store;
using Dwellara.Server.Calls;
using Dwellara.Services.InApp;
using Xunit;

namespace Dwellara.Tests.Services.InApp;

public sealed class PurchaseScenarioTests
{
    public enum Scenario
    {
        Success,
        Cancel,
        StoreError,
        UnreadableReceipt,
        UnknownProduct,
        UnavailableStore,
        ServerRefusal,
    }

    [Theory]
    //        scenario                    result  LastPurchaseResult                       gems after  charged  pending
    [InlineData(Scenario.Success, 1, PURCHASE_RESULT.SUCCESS, 120, 1, 0)]
    [InlineData(Scenario.Cancel, -1, PURCHASE_RESULT.CANCEL, 20, 0, 0)]
    [InlineData(Scenario.StoreError, 2, PURCHASE_RESULT.ERROR, 20, 0, 0)]
    [InlineData(Scenario.UnreadableReceipt, 2, PURCHASE_RESULT.ERROR, 20, 1, 0)]
    [InlineData(Scenario.UnknownProduct, 2, PURCHASE_RESULT.ERROR, 20, 0, 0)]
    [InlineData(Scenario.UnavailableStore, 2, PURCHASE_RESULT.ERROR, 20, 0, 0)]
    [InlineData(Scenario.ServerRefusal, 0, PURCHASE_RESULT.ERROR, 20, 1, 0)]
    public void Purchase_OverTheScriptedStoreAndTheLocalServer_EndsAsExpected(Scenario scenario, int result, PURCHASE_RESULT last,
        int gemsAfter, int charged, int pending)
    {
        using var f = new PurchaseFixture(scenario == Scenario.ServerRefusal ? "a-key-the-server-does-not-know" : null);
        var inApp = f.InApp("gems_small");
        switch (scenario)
        {
            case Scenario.Cancel:
                f.Store.Purchases.Then(StorePurchaseOutcome.Fail(StorePurchaseFailure.UserCancelled));
                break;
            case Scenario.StoreError:
                f.Store.Purchases.Then(StorePurchaseOutcome.Fail(StorePurchaseFailure.Unknown), StorePurchaseOutcome.Fail(StorePurchaseFailure.Unknown));
                break;
            case Scenario.UnreadableReceipt:
                f.Store.Purchases.Then(StorePurchaseOutcome.BadReceipt);
                break;
            case Scenario.UnknownProduct:
                inApp = new Dwellara.Data.Models.InAppStaticModel { id = "gems_small", sku = "dwellara.not.sold", code = "GEMS" };
                break;
            case Scenario.UnavailableStore:
                f.Store.Starts.Then(StoreInitOutcome.Failing);
                f.StartGame();
                break;
            case Scenario.ServerRefusal:
                // The store's receipts are signed with a key the server does not know.
                break;
        }
        var gemsBefore = f.Gems;
        CallInApp? ended = null;

        f.InApps.Purchase(inApp, "SHOP", call => ended = call);
        f.StepUntil(() => ended is not null);
        f.Settle();

        Assert.Equal(20, gemsBefore);
        Assert.Equal(result, ended!.result);
        Assert.Equal(last, f.InApps.LastPurchaseResult);
        Assert.Equal(gemsAfter, f.Gems);
        Assert.Equal(charged, f.Store.ChargedCount);
        Assert.Equal(pending, f.Store.PendingPurchases.Count);
        Assert.False(f.Restart.Disabled);
        Assert.DoesNotContain(f.Link.Log.Lines, line => line.Text.Contains("orderId") || line.Text.Contains("\"signature\""));
    }
}
