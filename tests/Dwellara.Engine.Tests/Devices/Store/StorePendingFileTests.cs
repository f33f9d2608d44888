/*
 * Checks that purchases a listener has not completed are kept in a file and handed over again by a
 * later store. Run stands for one start of the program: it builds a new store over the same
 * temporary folder and key, starts it and drains the queue, so calling it again within a test acts
 * as a restart. The file in that folder is the only state passed from one run to the next. The
 * listener's fixed answer decides whether a purchase stays pending or is finished.
 */
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Dwellara.Engine.Devices;
using Dwellara.Engine.Devices.Store;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Randomness;
using Dwellara.Engine.Tests.Support;
using Dwellara.Engine.Time;
using Xunit;

namespace Dwellara.Engine.Tests.Devices.Store;

/// <summary>A stand-in store's undelivered purchases outlive the program, as a phone store's do.</summary>
public sealed class StorePendingFileTests : System.IDisposable
{
    private static readonly StoreListing[] Listings = { new("gems_small", "Handful of gems", "100 gems", 0.99m, "USD") };
    private static readonly StoreProductDefinition[] Definitions = { new("gems_small", StoreProductType.Consumable) };

    /// <summary>One store key over every run, as the stand-in's settings give it.</summary>
    private static readonly string StoreKey = StoreReceiptSigner.NewPrivateKey();

    private readonly TempFolder _data = new();
    private readonly CapturingLog _log = new();
    private readonly ManualDeviceCallbackQueue _queue = new();

    public void Dispose() => _data.Dispose();

    /// <summary>A run of the program: a new store over the data folder, started with a listener.</summary>
    private (ScriptedStore Store, Listener Listener) Run(StorePurchaseProcessing answer)
    {
        var store = new ScriptedStore(new DeviceJournal(), _queue, new StoreReceiptSigner(StoreKey), Listings, new ManualClock(), new SeededRandom(3));
        // The file is attached before Initialize, so that purchases left by an earlier run are
        // known when the start hands them over.
        store.KeepPendingIn(new StorePendingFile(_data.Path, _log));
        var listener = new Listener { Answer = answer };
        store.Initialize(listener, Definitions);
        // Listener calls arrive only through the queue, so without this drain Handed would still
        // be empty on return.
        _queue.DrainAll();
        return (store, listener);
    }

    [Fact]
    public void APaidPurchaseNotDelivered_IsHandedOverAtTheNextRun_WithItsReceipt_AndOnceDelivered_NeverAgain()
    {
        // Answering Pending leaves the purchase undelivered, which is what keeps it in the file
        // for the next run.
        var (first, firstListener) = Run(StorePurchaseProcessing.Pending);
        first.Purchase("gems_small");
        _queue.DrainAll();
        var bought = Assert.Single(firstListener.Handed);

        var (second, secondListener) = Run(StorePurchaseProcessing.Complete);
        var again = Assert.Single(secondListener.Handed);
        Assert.Equal(bought.TransactionId, again.TransactionId);
        Assert.Equal(bought.Receipt, again.Receipt);
        // The title is found again in the second run, so the purchase handed over carries a full
        // product and not just an id.
        Assert.Equal("Handful of gems", again.Product.Title);
        Assert.Empty(second.PendingPurchases);

        // The second run answered Complete, so a third has nothing left to hand over.
        var (_, thirdListener) = Run(StorePurchaseProcessing.Complete);
        Assert.Empty(thirdListener.Handed);
        // No temporary file may be left beside the real one once the runs are over.
        Assert.False(File.Exists(_data.File(StorePendingFile.FileName + ".tmp")));
    }

    [Fact]
    public void AConfirmedPurchase_IsForgottenInTheFileToo()
    {
        var (first, listener) = Run(StorePurchaseProcessing.Pending);
        first.Purchase("gems_small");
        // Buying the same product twice gives two purchases with their own transaction ids, so
        // confirming one must leave the other.
        first.Purchase("gems_small");
        _queue.DrainAll();
        first.ConfirmPendingPurchase(listener.Handed[0].TransactionId);

        var (_, next) = Run(StorePurchaseProcessing.Pending);

        Assert.Equal(new[] { listener.Handed[1].TransactionId }, next.Handed.Select(p => p.TransactionId));
    }

    /// <summary>
    /// The rows go from text that is no JSON, through a list of the wrong type and an entry with
    /// missing fields, to a transaction id that is a number instead of a string.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"pending\":7}")]
    [InlineData("{\"pending\":[{\"productId\":\"gems_small\"}]}")]
    [InlineData("{\"pending\":[{\"productId\":\"gems_small\",\"transactionId\":5,\"receipt\":\"r\"}]}")]
    public void AnUnreadableFile_IsKeptAside_AndTheStoreStartsWithNone(string content)
    {
        File.WriteAllText(_data.File(StorePendingFile.FileName), content);

        var (store, listener) = Run(StorePurchaseProcessing.Pending);

        Assert.Empty(listener.Handed);
        Assert.Empty(store.PendingPurchases);
        // The content is kept unchanged under the .bad name, so a damaged file can still be
        // examined.
        Assert.Equal(content, File.ReadAllText(_data.File(StorePendingFile.FileName + ".bad")));
        Assert.Contains(_log.Texts(LogLevel.Error), line => line.Contains(StorePendingFile.FileName));
    }

    private sealed class Listener : IStoreListener
    {
        public List<StorePurchase> Handed { get; } = new();

        public StorePurchaseProcessing Answer { get; init; }

        public void OnInitialized(IReadOnlyList<StoreProduct> products)
        {
        }

        public void OnInitializeFailed(StoreInitFailure reason)
        {
        }

        public StorePurchaseProcessing ProcessPurchase(StorePurchase purchase)
        {
            Handed.Add(purchase);
            return Answer;
        }

        public void OnPurchaseFailed(StoreProduct product, StorePurchaseFailure reason)
        {
        }
    }
}
