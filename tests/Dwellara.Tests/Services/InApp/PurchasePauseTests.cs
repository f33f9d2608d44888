using Dwellara.Engine.Devices.Store;
using Dwellara.Server.Calls;
using Dwellara.Services.InApp;
using Xunit;

namespace Dwellara.Tests.Services.InApp;

/// <summary>
/// The store's sheet sends the game to the background. On a phone the store's answer can come a frame before the game
/// hears it is back: the long-pause check must still be off then.
/// </summary>
public sealed class PurchasePauseTests
{
    /// <summary>Leaves for the background at the next frame, then lets <paramref name="seconds"/> of wall time pass with no frame.</summary>
    private static void Leave(PurchaseFixture f, double seconds)
    {
        f.Link.Host.Engine.Application.NotifyEnterBackground();
        f.Link.Step();
        f.Link.Host.Clock.AdvanceWithoutFrames(seconds);
    }

    private static void Return(PurchaseFixture f)
    {
        f.Link.Host.Engine.Application.NotifyReturnFromBackground();
        f.Link.Step();
    }

    [Theory]
    [InlineData(StorePurchaseFailure.UserCancelled, -1)]
    [InlineData(StorePurchaseFailure.PaymentDeclined, 2)]
    [InlineData(StorePurchaseFailure.Unknown, 2)]
    public void ASheetHeldOpenPastTheLongPause_ThenClosedWithNoPurchase_DoesNotRestart_AndTheCheckIsBackOnAfter(
        StorePurchaseFailure answer, int result)
    {
        using var f = new PurchaseFixture();
        f.Store.Purchases.Then(StorePurchaseOutcome.Fail(answer, frames: 2), StorePurchaseOutcome.Fail(answer, frames: 2));
        CallInApp? ended = null;

        f.InApps.Purchase(f.InApp("gems_small"), "SHOP", call => ended = call);
        Leave(f, 120);
        f.StepUntil(() => ended is not null);
        Assert.True(f.Restart.isMinimizedCheckDisabled);
        Return(f);
        f.Settle();

        Assert.Equal(result, ended!.result);
        Assert.Equal(0, f.Restarts);
        Assert.False(f.Restart.isMinimizedCheckDisabled);
        Assert.False(f.Restart.isInactivityCheckDisabled);

        // The check works again: a long pause away from any purchase restarts.
        Leave(f, 120);
        Return(f);
        Assert.Equal(1, f.Restarts);
    }

    [Fact]
    public void ASheetHeldOpenPastTheLongPause_ThenBought_DeliversWithoutRestarting()
    {
        using var f = new PurchaseFixture();
        f.Store.Purchases.Then(StorePurchaseOutcome.Success(frames: 2));
        CallInApp? ended = null;

        f.InApps.Purchase(f.InApp("gems_small"), "SHOP", call => ended = call);
        Leave(f, 300);
        f.Link.Step();
        Return(f);
        f.StepUntil(() => ended is not null);
        f.Settle();

        Assert.Equal(1, ended!.result);
        Assert.Equal(120, f.Gems);
        Assert.Equal(0, f.Restarts);
        Assert.False(f.Restart.isMinimizedCheckDisabled);
    }

    [Fact]
    public void AShortAbsenceDuringAPurchase_AndALongOneWithNoPurchase_AreJudgedByTheRestartManagerAlone()
    {
        using var f = new PurchaseFixture();
        Leave(f, 30);
        Return(f);
        Assert.Equal(0, f.Restarts);

        Leave(f, 61);
        Return(f);
        Assert.Equal(1, f.Restarts);
    }
}
