/*
 * Checks the store devices against a listener that writes down each call it hears as a short line
 * of text. Most tests script an outcome on a ScriptedStore, start it through Started, buy
 * something and drain the queue, then compare the lines heard or the journal. The last test runs a
 * SimulatedStore inside a headless host instead, where answers come from a modal's buttons and the
 * host's frames drive the queue. Starting must come before buying, because Initialize is what
 * gives the store its listener.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Text.Json.Nodes;
using Dwellara.Engine.Devices;
using Dwellara.Engine.Devices.Store;
using Dwellara.Engine.Globalization;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Randomness;
using Dwellara.Engine.Time;
using Xunit;

namespace Dwellara.Engine.Tests.Devices.Store;

public sealed class StoreTests
{
    /// <summary>
    /// Shared by the signer that checks receipts and the store that issues them, since both use
    /// _signer; a signer with another key must reject the same receipt.
    /// </summary>
    private static readonly string Key = StoreReceiptSigner.NewPrivateKey();

    private static readonly StoreListing[] Listings =
    {
        new("gems_small", "Handful of gems", "100 gems", 0.99m, "USD"),
        new("no_ads", "No ads", "Ads gone for good", 2.99m, "USD"),
    };

    private static readonly StoreProductDefinition[] Definitions =
    {
        new("gems_small", StoreProductType.Consumable),
        new("no_ads", StoreProductType.NonConsumable),
    };

    private readonly DeviceJournal _journal = new();
    private readonly ManualDeviceCallbackQueue _queue = new();
    private readonly StoreReceiptSigner _signer = new(Key);

    /// <summary>
    /// Entries that are not calls get an arrow in front, so calls and answers can be told apart in
    /// the text.
    /// </summary>
    private string[] Lines() => _journal.Entries.Select(e => e.Kind == DeviceEntryKind.Call ? e.Text : "<- " + e.Text).ToArray();

    private ScriptedStore NewStore() => new(_journal, _queue, _signer, Listings, new ManualClock(), new SeededRandom(1));

    /// <summary>
    /// Each start gets a fresh listener that has heard only that start, so one store can be started
    /// several times in a test and each start checked alone.
    /// </summary>
    private Listener Started(StoreDevice store)
    {
        var listener = new Listener();
        store.Initialize(listener, Definitions);
        _queue.DrainAll();
        return listener;
    }

    /// <summary>
    /// An empty expected text means that the listener hears nothing after the start. A bad receipt
    /// still arrives as a normal purchase: the store does not turn it into a failure.
    /// </summary>
    public static TheoryData<StorePurchaseOutcome, string> PurchaseOutcomes => new()
    {
        { StorePurchaseOutcome.Success(), "processPurchase gems_small" },
        { StorePurchaseOutcome.BadReceipt, "processPurchase gems_small" },
        { StorePurchaseOutcome.Fail(StorePurchaseFailure.UserCancelled), "failed gems_small UserCancelled" },
        { StorePurchaseOutcome.Fail(StorePurchaseFailure.PaymentDeclined), "failed gems_small PaymentDeclined" },
        { StorePurchaseOutcome.Hang, "" },
    };

    [Theory]
    [MemberData(nameof(PurchaseOutcomes))]
    public void ScriptedPurchase_AnswersAsScripted_NeverInsideTheCall(StorePurchaseOutcome outcome, string expected)
    {
        ScriptedStore store = NewStore();
        Listener listener = Started(store);
        store.Purchases.Then(outcome);

        store.Purchase("gems_small");
        // The first line heard is the initialized answer from Started, so it is skipped. Nothing
        // more may be heard before the drain: a listener must not be called from inside Purchase.
        Assert.Empty(listener.Heard.Skip(1));
        _queue.DrainAll();

        Assert.Equal(expected, string.Join(";", listener.Heard.Skip(1)));
    }

    [Fact]
    public void Success_AfterFrames_IsHandedOverAtThatFrame_WithASignedReceiptRedactedInTheJournal()
    {
        ScriptedStore store = NewStore();
        Listener listener = Started(store);
        // Success(3) is due at the third drain, so two drains must leave the listener without a
        // purchase.
        store.Purchases.Then(StorePurchaseOutcome.Success(3));

        store.Purchase("gems_small");
        _queue.Drain();
        _queue.Drain();
        Assert.Null(listener.Purchase);
        _queue.Drain();

        StorePurchase purchase = Assert.IsType<StorePurchase>(listener.Purchase);
        // The receipt is JSON whose Payload is a string holding more JSON, and its json field is
        // again a string. Each level must be parsed separately, and the signature covers the exact
        // text of the innermost one.
        var payload = (string)JsonNode.Parse(purchase.Receipt)!["Payload"]!;
        var data = (string)JsonNode.Parse(payload)!["json"]!;
        var signature = (string)JsonNode.Parse(payload)!["signature"]!;
        Assert.True(_signer.Verify(data, signature));
        // The signature must fail with another key and also when the signed text is altered by as
        // little as the product id.
        Assert.False(new StoreReceiptSigner(StoreReceiptSigner.NewPrivateKey()).Verify(data, signature));
        Assert.False(_signer.Verify(data.Replace("gems_small", "gems_large", StringComparison.Ordinal), signature));
        Assert.Equal((purchase.TransactionId, "gems_small"), StoreReceiptSigner.ReadPurchaseData(data));
        Assert.Contains("receipt='***'", Lines().Last());
        // The whole journal is searched, so the signature may not slip in through some other entry
        // either.
        Assert.DoesNotContain(signature, string.Join("\n", Lines()));
    }

    [Fact]
    public void PendingPurchase_IsHandedOverAgainAtEachStart_UntilConfirmed()
    {
        ScriptedStore store = NewStore();
        // The purchase is put in place before any start, as if left over from an earlier session.
        StorePurchase left = store.AddPendingPurchase("gems_small");

        var first = Started(store);
        Assert.Equal(left.TransactionId, first.Purchase?.TransactionId);
        // The first listener answered Pending, its default, so the same transaction is offered
        // again.
        var second = Started(store);
        Assert.Equal(left.TransactionId, second.Purchase?.TransactionId);

        store.ConfirmPendingPurchase(left.TransactionId);
        // This listener is new, so a null Purchase proves that nothing was handed over in this
        // start.
        var third = Started(store);
        Assert.Null(third.Purchase);
        Assert.Empty(store.PendingPurchases);
    }

    [Fact]
    public void CompletedPurchase_IsForgotten()
    {
        ScriptedStore store = NewStore();
        Listener listener = Started(store);
        // Set before the purchase, because the answer is read when the queue calls
        // ProcessPurchase.
        listener.Answer = StorePurchaseProcessing.Complete;
        store.Purchase("gems_small");
        _queue.DrainAll();

        Assert.Empty(store.PendingPurchases);
        // The charge is still counted although the purchase is no longer pending.
        Assert.Equal(1, store.ChargedCount);
    }

    [Theory]
    [InlineData(StoreInitOutcome.Failing, "initFailed AppNotKnown")]
    [InlineData(StoreInitOutcome.Ok, "initialized gems_small,no_ads")]
    public void Start_AnswersAsScripted(StoreInitOutcome start, string expected)
    {
        ScriptedStore store = NewStore();
        store.Starts.Then(start);
        store.InitFailures.Then(StoreInitFailure.AppNotKnown);

        // The services task succeeds even when the start is scripted to fail: that failure reaches
        // the listener through Initialize, not the task.
        Assert.True(store.InitializeServicesAsync().IsCompletedSuccessfully);
        Listener listener = Started(store);

        Assert.Equal(expected, string.Join(";", listener.Heard));
    }

    [Fact]
    public void ThrowingServices_FailTheirTask_AndTheStoreStillStarts()
    {
        ScriptedStore store = NewStore();
        store.Starts.Then(StoreInitOutcome.Throwing);

        // The exception stays in the returned task and is not thrown by the call; Initialize
        // afterwards still succeeds.
        Assert.True(store.InitializeServicesAsync().IsFaulted);
        Assert.Equal("initialized gems_small,no_ads", Started(store).Heard.Single());
    }

    [Fact]
    public void UnknownProduct_FailsAsUnavailable_AndProductsCarryTheListingsPrices()
    {
        ScriptedStore store = NewStore();
        Listener listener = Started(store);

        store.Purchase("robot");
        _queue.DrainAll();

        // The listener reads product.Id, so even an unknown id must come with a product object and
        // not null.
        Assert.Equal("failed robot ProductUnavailable", listener.Heard.Last());
        Assert.Equal("$0.99", store.Products[0].PriceText);
        // Yen are written without decimals, so 1200 gives ¥1,200 where the dollar price keeps its
        // cents.
        Assert.Equal("¥1,200", new StoreListing("x", "", "", 1200m, "JPY").PriceText);
    }

    [Theory]
    [InlineData(SimulatedStore.BuyButton, "processPurchase gems_small")]
    [InlineData(SimulatedStore.CancelButton, "failed gems_small UserCancelled")]
    [InlineData(SimulatedStore.DeclineButton, "failed gems_small PaymentDeclined")]
    [InlineData(SimulatedStore.ErrorButton, "failed gems_small Unknown")]
    public void DesktopSheet_EachButton_AnswersTheListener_AndSendsTheBackgroundPair(string button, string expected)
    {
        using var host = new HeadlessHost(new Log(CultureProvider.EnUs, new CaptureLogSink()));
        var queue = new MainThreadCallbackQueue(host.Engine.MainThread);
        var presenter = new ScriptedStandInPresenter(queue);
        presenter.AnswersFor(SimulatedStore.ModalId).Then(new StandInAnswer(button, 1f));
        var order = new List<string>();
        // Collects the pause events, which must come as one pair: paused when the sheet opens,
        // resumed when it closes.
        host.Engine.Application.pauseChanged += paused => order.Add("pause " + paused);
        var store = new SimulatedStore(_journal, queue, _signer, Listings, new ManualClock(), new SeededRandom(2), presenter,
            backgroundPair: host.Engine.Application);
        var listener = new Listener();
        store.Initialize(listener, Definitions);
        // The queue runs on the host's main thread, so a step of the host takes the place of a
        // drain; this one delivers the start.
        host.Step();

        store.Purchase("gems_small");
        // Five frames leave room for the modal's answer, the pause pair and the listener's call,
        // which need not fall in the same frame.
        for (int i = 0; i < 5; i++)
        {
            host.Step();
        }

        Assert.Equal(new[] { "pause True", "pause False" }, order);
        Assert.Equal(expected, listener.Heard.Last());
        Assert.False(presenter.IsModalOpen);
    }

    private sealed class Listener : IStoreListener
    {
        public List<string> Heard { get; } = new();

        public StorePurchase? Purchase { get; private set; }

        /// <summary>
        /// Pending by default, so a purchase stays with the store unless a test chooses to complete
        /// it.
        /// </summary>
        public StorePurchaseProcessing Answer { get; set; } = StorePurchaseProcessing.Pending;

        public void OnInitialized(IReadOnlyList<StoreProduct> products) => Heard.Add("initialized " + string.Join(",", products.Select(p => p.Id)));

        public void OnInitializeFailed(StoreInitFailure reason) => Heard.Add("initFailed " + reason);

        public StorePurchaseProcessing ProcessPurchase(StorePurchase purchase)
        {
            Purchase = purchase;
            Heard.Add("processPurchase " + purchase.Product.Id);
            return Answer;
        }

        public void OnPurchaseFailed(StoreProduct product, StorePurchaseFailure reason) => Heard.Add($"failed {product.Id} {reason}");
    }
}
