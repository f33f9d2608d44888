/*
 * Tests NativeInAppSystemStore over a scripted store, with the clock and the callback queue in the
 * test's hands. Store answers wait in the queue until a test drains it, which lets a test look at
 * the state between a request and its answer. Started builds and initialises a layer; calling it
 * twice in a test stands for a second run of the game over the same store and clock. The
 * subscription view is also built directly from a record, or from none, to check how it translates
 * the store's answers.
 */
using System;
using System.Linq;
using Dwellara.Engine.Devices;
using Dwellara.Engine.Devices.Store;
using Dwellara.Engine.Randomness;
using Dwellara.Engine.Time;
using Dwellara.Services.Analytics;
using Dwellara.Services.InApp;
using Dwellara.Tests.Kernel.TestDoubles;
using Xunit;

namespace Dwellara.Tests.Services.InApp;

/// <summary>The store layer over the scripted store alone: its start, its subscription views, its delayed data request.</summary>
public sealed class NativeInAppSystemStoreTests
{
    /// <summary>
    /// Serves both as the listing's period and as the expected distance from purchase to expiry.
    /// </summary>
    private static readonly TimeSpan Month = TimeSpan.FromDays(30);

    private readonly ManualClock _clock = new();
    private readonly ManualDeviceCallbackQueue _queue = new();
    private readonly EventRecorder _analytics = new();
    private readonly CapturingLog _log = new();
    private readonly RestartChecksState _restart = new();
    private readonly ScriptedStore _store;

    public NativeInAppSystemStoreTests()
    {
        var listings = new[]
        {
            new StoreListing("club", "Club", "Monthly perks", 4.99m, "USD") { SubscriptionPeriod = Month },
            new StoreListing("gems", "Gems", "100 gems", 0.99m, "USD"),
        };
        _store = new ScriptedStore(new DeviceJournal(), _queue, new StoreReceiptSigner(StoreReceiptSigner.NewPrivateKey()), listings, _clock, new SeededRandom(4));
    }

    /// <summary>
    /// Initialize finishes only through queued callbacks, hence the drain before the check. The
    /// task also completes when the store fails to start, so a returned layer may have no products
    /// loaded; callers that script a failure must do so before calling this.
    /// </summary>
    private NativeInAppSystemStore Started(string country = "")
    {
        var layer = new NativeInAppSystemStore(_store, new[]
        {
            new StoreProductDefinition("club", StoreProductType.Subscription),
            new StoreProductDefinition("gems", StoreProductType.Consumable),
        }, new InAppSettings(), _analytics, _restart, _queue, _log, () => country);
        var start = layer.Initialize();
        _queue.DrainAll();
        Assert.True(start.IsCompleted);
        return layer;
    }

    [Fact]
    public void TheSubscriptionView_ReadsTheStoresSubscriptionState_WhenBought_AndAgainWhenTheStoreHandsItOver()
    {
        var layer = Started();
        Assert.Empty(layer.nativeSubcriptions);
        // The manual clock stands still during the purchase, so this is exactly the purchase date,
        // and the whole month is still remaining.
        var bought = _clock.UtcNow;
        PURCHASE_RESULT? result = null;

        layer.Purchase("club", r => result = r);
        _queue.DrainAll();

        Assert.Equal(PURCHASE_RESULT.SUCCESS, result);
        var view = layer.nativeSubcriptions["club"];
        Assert.True(view.IsSubscribed());
        Assert.True(view.IsAutoRenewing());
        Assert.False(view.IsExpired() || view.IsCancelled() || view.IsFreeTrial() || view.IsIntroductoryPricePeriod());
        Assert.Equal(bought, view.GetPurchaseDate());
        Assert.Equal(bought + Month, view.GetExpireDate());
        Assert.Equal(Month, view.GetRemainingTime());
        Assert.Null(view.GetIntroductoryPrice());
        Assert.False(layer.nativeSubcriptions.ContainsKey("gems"));

        // Delivered; cancelled in the store; the game starts again a month and a half later: the new view says so.
        layer.ConfirmPurchase(layer.transactionId);
        // Cancelled before time moves on, so the subscription is not renewed. At day 45 the 30-day
        // period ended 15 days ago, and the remaining time is reported as zero, not as minus 15
        // days.
        _store.CancelSubscription("club");
        _clock.AdvanceWithoutFrames(TimeSpan.FromDays(45).TotalSeconds);
        var later = Started().nativeSubcriptions["club"];
        Assert.True(later.IsExpired());
        Assert.True(later.IsCancelled());
        Assert.False(later.IsSubscribed() || later.IsAutoRenewing());
        Assert.Equal(TimeSpan.Zero, later.GetRemainingTime());
    }

    [Fact]
    public void TheLongPauseCheck_IsOffDuringAPurchase_BackOnAFrameAfter_ButNotUnderASheetOpenedMeanwhile()
    {
        var layer = Started();
        // Outcomes are used up in order: the first goes to the purchase just below, the second to
        // the later outer purchase, and the hanging one to the purchase nested in its callback.
        _store.Purchases.Then(StorePurchaseOutcome.Success(), StorePurchaseOutcome.Success(), StorePurchaseOutcome.Hang);

        layer.Purchase("gems", _ => { });
        Assert.True(_restart.isMinimizedCheckDisabled);
        // One Drain delivers the answer; the switch back on is queued by that answer and waits for
        // the next Drain. This gap keeps the pause check off for the frame in which the answer
        // arrives.
        _queue.Drain();
        // Finished: the check comes back on at the next frame, not in the answer's own.
        Assert.True(_restart.isMinimizedCheckDisabled);
        _queue.Drain();
        Assert.False(_restart.isMinimizedCheckDisabled);

        // A second purchase started from the first one's callback: its sheet is still up when the first one's switch runs.
        layer.Purchase("gems", _ => layer.Purchase("gems", _ => { }));
        // Draining everything also runs the switch queued by the outer purchase, while the nested
        // one is still hanging. It must leave the check disabled, or an open sheet could count as
        // a long pause.
        _queue.DrainAll();
        Assert.Equal(PURCHASE_RESULT.IN_PROCESS, layer.lastPurchaseResult);
        Assert.True(_restart.isMinimizedCheckDisabled);
    }

    [Fact]
    public void AViewWithNoStoreRecord_AnswersNoToEveryQuestion_WithTheMinimumDatesAndSpans()
    {
        var view = new NativeSubscriptionStore(null);

        Assert.False(view.IsSubscribed() || view.IsExpired() || view.IsCancelled() || view.IsFreeTrial() || view.IsAutoRenewing()
                     || view.IsIntroductoryPricePeriod());
        Assert.Equal((DateTime.MinValue, DateTime.MinValue), (view.GetPurchaseDate(), view.GetExpireDate()));
        // With no record the remaining time is TimeSpan.MinValue, which differs from the zero that
        // an expired subscription reports.
        Assert.Equal((TimeSpan.MinValue, TimeSpan.MinValue), (view.GetRemainingTime(), view.GetIntroductoryPricePeriod()));
        Assert.Equal(0, view.GetIntroductoryPricePeriodCycles());
        Assert.Null(view.GetIntroductoryPrice());
    }

    [Fact]
    public void AnUnsupportedAnswer_IsNotAYes()
    {
        // Four of the flags are Unsupported and only the free trial is True, so just that one may
        // come out as true. The introductory period, cycles and price are still passed through,
        // although the introductory flag itself is Unsupported.
        var view = new NativeSubscriptionStore(new StoreSubscriptionInfo(DateTime.UnixEpoch, StoreAnswer.Unsupported, StoreAnswer.False,
            StoreAnswer.Unsupported, StoreAnswer.True, StoreAnswer.Unsupported, TimeSpan.FromHours(1), StoreAnswer.Unsupported,
            TimeSpan.FromDays(7), 2, "$0.49", DateTime.UnixEpoch.AddDays(30)));

        Assert.Equal((false, false, true, false, false), (view.IsSubscribed(), view.IsCancelled(), view.IsFreeTrial(), view.IsAutoRenewing(), view.IsIntroductoryPricePeriod()));
        Assert.Equal((TimeSpan.FromDays(7), 2L, "$0.49"), (view.GetIntroductoryPricePeriod(), view.GetIntroductoryPricePeriodCycles(), view.GetIntroductoryPrice()));
    }

    /// <summary>
    /// The severity depends on the reason and the country together. CN and IR soften
    /// PurchasingUnavailable to a warning, while PT and an unknown, empty country keep it an error;
    /// AppNotKnown stays an error even for CN.
    /// </summary>
    [Theory]
    [InlineData(StoreInitFailure.PurchasingUnavailable, "CN", ErrorEvent.ESeverity.Warning,
        "Native InApp Store system can't initialize. This country (CN) is on the list of countries without a proper store in Android.\nError: PurchasingUnavailable")]
    [InlineData(StoreInitFailure.PurchasingUnavailable, "IR", ErrorEvent.ESeverity.Warning,
        "Native InApp Store system can't initialize. This country (IR) is on the list of countries without a proper store in Android.\nError: PurchasingUnavailable")]
    [InlineData(StoreInitFailure.PurchasingUnavailable, "PT", ErrorEvent.ESeverity.Error,
        "Native InApp Store system can't initialize, purchases are disabled on device.\nError: PurchasingUnavailable")]
    [InlineData(StoreInitFailure.PurchasingUnavailable, "", ErrorEvent.ESeverity.Error,
        "Native InApp Store system can't initialize, purchases are disabled on device.\nError: PurchasingUnavailable")]
    [InlineData(StoreInitFailure.AppNotKnown, "CN", ErrorEvent.ESeverity.Error,
        "Native InApp Store system failed to initialize.\nReason: AppNotKnown")]
    public void AStoreThatCannotStart_IsReported_WithTheNoStoreCountriesAsAWarning(StoreInitFailure reason, string country,
        ErrorEvent.ESeverity severity, string message)
    {
        // One script makes the start fail and the other supplies the reason; both must be set
        // before Started, which runs the start.
        _store.Starts.Then(StoreInitOutcome.Failing);
        _store.InitFailures.Then(reason);

        var layer = Started(country);

        var error = Assert.Single(_analytics.Events.OfType<ErrorEvent>());
        Assert.Equal(("INAPP_SYSTEM_INIT_FAILED", severity, message), (error.Name, error.Severity, error.Message));
        Assert.False(layer.areNativeInAppsLoaded);
        PURCHASE_RESULT? result = null;
        layer.Purchase("gems", r => result = r);
        // The queue is not drained after Purchase, so the refusal has to reach the callback within
        // the call itself.
        Assert.Equal(PURCHASE_RESULT.PURCHASING_UNAVAILABLE, result);
    }

    [Fact]
    public void TheDelayedDataRequest_WaitsItsSeconds_ThenMarksTheCatalogueUnloaded()
    {
        var layer = Started();
        Assert.True(layer.areNativeInAppsLoaded);
        using var host = new Dwellara.Engine.Hosting.HeadlessHost(_log);
        // Made current before the runner is created, so that its coroutine advances with this
        // host's frames.
        host.Engine.MakeCurrent();
        var runner = new Dwellara.Engine.Objects.GameObject("Runner").AddComponent<RoutineRunner>();

        runner.StartCoroutine(layer.RequestInAppsDataAfter(2f));
        // Steps of 0.1 s stop at 1.9 s, just short of the 2 s delay, and the next advance ends at
        // 2.1 s. Staying off exactly 2 s keeps float rounding from deciding the result.
        host.Advance(1.9f, 0.1f);
        Assert.True(layer.areNativeInAppsLoaded);
        host.Advance(0.2f, 0.1f);

        Assert.False(layer.areNativeInAppsLoaded);
        Assert.Contains(_log.Lines, l => l.Text == "#InApp# RequestInAppsData");
    }

    /// <summary>
    /// Adds nothing of its own: a coroutine needs a component to run on, and the layer is a plain
    /// object.
    /// </summary>
    private sealed class RoutineRunner : Dwellara.Engine.Objects.Behaviour
    {
    }
}
