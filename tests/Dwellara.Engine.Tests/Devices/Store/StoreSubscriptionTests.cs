/*
 * Checks how a scripted store reports a subscription as time passes, using a clock the test moves
 * by hand. The constructor lists a 30-day subscription and a consumable, starts the store and
 * drains the queue, so each test begins with a store ready to sell. Tests then buy, drain, move
 * the clock and read the subscription record again, since its dates and answers depend on the
 * clock at the time of asking.
 */
using System;
using Dwellara.Engine.Devices;
using Dwellara.Engine.Devices.Store;
using Dwellara.Engine.Randomness;
using Dwellara.Engine.Time;
using Xunit;

namespace Dwellara.Engine.Tests.Devices.Store;

public sealed class StoreSubscriptionTests
{
    private static readonly TimeSpan Period = TimeSpan.FromDays(30);

    private readonly ManualClock _clock = new();
    private readonly ManualDeviceCallbackQueue _queue = new();
    private readonly ScriptedStore _store;

    public StoreSubscriptionTests()
    {
        var listings = new[]
        {
            new StoreListing("club", "Club", "Monthly perks", 4.99m, "USD") { SubscriptionPeriod = Period },
            new StoreListing("gems", "Gems", "100 gems", 0.99m, "USD"),
        };
        _store = new ScriptedStore(new DeviceJournal(), _queue, new StoreReceiptSigner(StoreReceiptSigner.NewPrivateKey()), listings, _clock, new SeededRandom(2));
        _store.Initialize(new CompletingListener(), new[]
        {
            new StoreProductDefinition("club", StoreProductType.Subscription),
            new StoreProductDefinition("gems", StoreProductType.Consumable),
        });
        _queue.DrainAll();
    }

    /// <summary>
    /// The clock takes seconds, so days are converted; no frames run, and a jump of 45 days costs
    /// nothing.
    /// </summary>
    private void Days(double days) => _clock.AdvanceWithoutFrames(TimeSpan.FromDays(days).TotalSeconds);

    [Fact]
    public void ABoughtSubscription_RenewsEachPeriod_UntilCancelled_ThenRunsOutAtTheEndOfThePeriodPaidFor()
    {
        var bought = _clock.UtcNow;
        _store.Purchase("club");
        // The purchase is finished only when the queue has handed it to the listener, so the
        // record is read after the drain.
        _queue.DrainAll();

        var fresh = _store.GetSubscriptionInfo("club")!;
        Assert.Equal((bought, StoreAnswer.True, StoreAnswer.False, StoreAnswer.True), (fresh.PurchaseDate, fresh.IsSubscribed, fresh.IsExpired, fresh.IsAutoRenewing));
        Assert.Equal(bought + Period, fresh.ExpireDate);
        Assert.Equal(Period, fresh.RemainingTime);

        // Day 45 lies in the second period, as the first ended on day 30: the expiry moves to day
        // 60, leaving 60 - 45 = 15 days.
        Days(45);
        var renewed = _store.GetSubscriptionInfo("club")!;
        Assert.Equal(bought + 2 * Period, renewed.ExpireDate);
        Assert.Equal(TimeSpan.FromDays(15), renewed.RemainingTime);

        // Cancelling stops the renewal but takes nothing back: the player stays subscribed until
        // day 60.
        _store.CancelSubscription("club");
        var cancelled = _store.GetSubscriptionInfo("club")!;
        Assert.Equal((StoreAnswer.True, StoreAnswer.True, StoreAnswer.False), (cancelled.IsSubscribed, cancelled.IsCancelled, cancelled.IsAutoRenewing));
        Assert.Equal(bought + 2 * Period, cancelled.ExpireDate);

        // 45 + 16 = day 61, one day past the paid period, and remaining time stops at zero instead
        // of going negative.
        Days(16);
        var over = _store.GetSubscriptionInfo("club")!;
        Assert.Equal((StoreAnswer.False, StoreAnswer.True, TimeSpan.Zero), (over.IsSubscribed, over.IsExpired, over.RemainingTime));
        Assert.Equal(StoreAnswer.Unsupported, over.IsIntroductoryPricePeriod);
    }

    [Fact]
    public void NoRecord_ForASubscriptionNeverBought_NorForAnotherKindOfProduct()
    {
        _store.Purchase("gems");
        _queue.DrainAll();

        // Null means there is no record, both for a subscription never bought and for a consumable
        // that was; cancelling without a record throws instead.
        Assert.Null(_store.GetSubscriptionInfo("club"));
        Assert.Null(_store.GetSubscriptionInfo("gems"));
        Assert.Throws<InvalidOperationException>(() => _store.CancelSubscription("club"));
    }

    private sealed class CompletingListener : IStoreListener
    {
        public void OnInitialized(System.Collections.Generic.IReadOnlyList<StoreProduct> products)
        {
        }

        public void OnInitializeFailed(StoreInitFailure reason)
        {
        }

        /// <summary>
        /// Completing each purchase at once leaves none pending, so the tests deal with the
        /// subscription alone.
        /// </summary>
        public StorePurchaseProcessing ProcessPurchase(StorePurchase purchase) => StorePurchaseProcessing.Complete;

        public void OnPurchaseFailed(StoreProduct product, StorePurchaseFailure reason)
        {
        }
    }
}
