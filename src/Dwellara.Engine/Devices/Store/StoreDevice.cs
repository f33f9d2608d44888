/*
 * Models a store whose answers come from a subclass. Initialize takes the listener and, at a later
 * drain, fills the product list and hands over pending purchases. Purchase asks Present for an
 * outcome, which Answer turns into a pending transaction, a failure or silence. Listener calls go
 * through the callback queue, so they run after the call that caused them. A purchase stays in the
 * pending list, mirrored to a file if one was given, until the listener completes or confirms it.
 * KeepPendingIn must precede Initialize, and Purchase finds products only after the "initialized"
 * callback has run.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using Dwellara.Engine.Randomness;
using Dwellara.Engine.Time;

namespace Dwellara.Engine.Devices.Store;

/// <summary>What starting the store does.</summary>
public enum StoreInitOutcome
{
    Ok,
    /// <summary>
    /// InitializeServicesAsync completes normally for this value; the failure has to come from
    /// NextInitFailure when Initialize runs.
    /// </summary>
    Failing,
    Throwing,
}

/// <summary>
/// What both store stand-ins share: the catalogue from the store's listings, signed receipts, and purchases that stay
/// pending until the listener completes or confirms them; pending ones are handed over again after each start.
/// </summary>
public abstract class StoreDevice : ScriptedDevice, IStore
{
    public static readonly DeviceService StoreService = new("store");

    private readonly Dictionary<string, StoreListing> _listings = new(StringComparer.Ordinal);
    /// <summary>
    /// Kept in the order added, which is also the order of handing over after a start.
    /// </summary>
    private readonly List<StorePurchase> _pending = new();
    private readonly StoreReceiptSigner _signer;
    private readonly IWallClock _clock;
    private readonly IRandom _random;
    private readonly List<StoreProduct> _products = new();
    private IStoreListener? _listener;
    /// <summary>
    /// Part of each transaction id, so ids made by one store differ even when the clock and the
    /// random number repeat.
    /// </summary>
    private int _purchaseCount;
    private StorePendingFile? _pendingFile;
    /// <summary>
    /// An entry is made at the first delivery of a subscription and is not removed, so an expired
    /// one can still be queried.
    /// </summary>
    private readonly Dictionary<string, Subscription> _subscriptions = new(StringComparer.Ordinal);
    /// <summary>
    /// The latest delivered receipt by product id. Consumables are entered too, but Initialize
    /// ignores theirs.
    /// </summary>
    private readonly Dictionary<string, string> _ownedReceipts = new(StringComparer.Ordinal);

    protected StoreDevice(DeviceJournal journal, IDeviceCallbackQueue callbacks, StoreReceiptSigner signer,
        IEnumerable<StoreListing> listings, IWallClock clock, IRandom random)
        : base(StoreService, journal, callbacks)
    {
        _signer = signer ?? throw new ArgumentNullException(nameof(signer));
        _clock = clock ?? throw new ArgumentNullException(nameof(clock));
        _random = random ?? throw new ArgumentNullException(nameof(random));
        ArgumentNullException.ThrowIfNull(listings);
        foreach (StoreListing listing in listings)
        {
            // A repeated id replaces the earlier listing instead of throwing.
            _listings[listing.Id] = listing;
        }
    }

    /// <summary>
    /// The live list, not a copy: a start refills it and a delivery replaces entries. It is empty
    /// until the first successful start is delivered.
    /// </summary>
    public IReadOnlyList<StoreProduct> Products => _products;

    /// <summary>Transactions bought but not completed yet.</summary>
    public IReadOnlyList<StorePurchase> PendingPurchases => _pending;

    /// <summary>How many purchases the store charged, over its whole life.</summary>
    public int ChargedCount { get; private set; }

    /// <summary>
    /// Keeps the undelivered purchases in the file from now on, as a phone's store does across runs: those an earlier
    /// run left are pending again (handed over after the next start), and every change is written at once.
    /// </summary>
    /// <exception cref="InvalidOperationException">The store has pending purchases already or was started.</exception>
    public void KeepPendingIn(StorePendingFile file)
    {
        ArgumentNullException.ThrowIfNull(file);
        // Loaded entries are handed over only by a start, so a file given after Initialize would
        // wait for another one. The listener is set even when a start fails, so a failed start
        // closes this door too.
        if (_pending.Count > 0 || _listener is not null)
        {
            throw new InvalidOperationException("The pending purchases' file is given before the store starts.");
        }
        _pendingFile = file;
        foreach (StorePendingFile.Entry entry in file.Load())
        {
            // A purchase whose product is no longer listed is kept with blank texts and price 0,
            // so that it can still be delivered.
            StoreProduct product = _listings.TryGetValue(entry.ProductId, out StoreListing? listing)
                ? new StoreProduct(entry.ProductId, entry.Type, listing.Title, listing.Description, listing.PriceText, listing.CurrencyCode, listing.Price)
                : new StoreProduct(entry.ProductId, entry.Type, "", "", "", "", 0m);
            _pending.Add(new StorePurchase(product, entry.TransactionId, entry.Receipt));
        }
    }

    public System.Threading.Tasks.Task InitializeServicesAsync()
    {
        RecordCall("initializeServices");
        if (NextServicesOutcome() == StoreInitOutcome.Throwing)
        {
            // The error travels in the task, so the caller meets it on awaiting and not at the
            // call.
            return System.Threading.Tasks.Task.FromException(new InvalidOperationException("The store services are unreachable."));
        }
        return System.Threading.Tasks.Task.CompletedTask;
    }

    public void Initialize(IStoreListener listener, IReadOnlyList<StoreProductDefinition> products)
    {
        ArgumentNullException.ThrowIfNull(listener);
        ArgumentNullException.ThrowIfNull(products);
        var ids = new List<object?>();
        foreach (StoreProductDefinition definition in products)
        {
            ids.Add(definition.Id);
        }
        RecordCall("initialize", new DeviceArgs().Add("products", ids));
        // Set before the outcome is known: after a failed first start, Purchase reports
        // ProductUnavailable instead of throwing.
        _listener = listener;
        StoreInitFailure? failure = NextInitFailure();
        // A failure from the subclass takes precedence. One listed product is enough to start; an
        // empty request fails here.
        if (failure is null && !AnyListed(products))
        {
            failure = StoreInitFailure.NoProductsAvailable;
        }
        if (failure is { } reason)
        {
            Raise("initializeFailed", new DeviceArgs().Add("reason", reason.ToString()), () => listener.OnInitializeFailed(reason));
            return;
        }
        // The ids include requested products without a listing, which the loop below leaves out.
        // The products are built at delivery, so receipts that arrive before then are included.
        Raise("initialized", new DeviceArgs().Add("products", ids), () =>
        {
            _products.Clear();
            foreach (StoreProductDefinition definition in products)
            {
                if (_listings.TryGetValue(definition.Id, out StoreListing? listing))
                {
                    // A product the player owns keeps its receipt, as a store restores it; a consumable is used up.
                    string? owned = definition.Type != StoreProductType.Consumable && _ownedReceipts.TryGetValue(definition.Id, out string? r) ? r : null;
                    _products.Add(new StoreProduct(definition.Id, definition.Type, listing.Title, listing.Description,
                        listing.PriceText, listing.CurrencyCode, listing.Price, owned));
                }
            }
            // The listener learns the products first. HandOver only queues, so each pending
            // purchase follows at a later drain.
            listener.OnInitialized(_products.ToArray());
            foreach (StorePurchase pending in _pending.ToArray())
            {
                HandOver(pending);
            }
        });
    }

    public void Purchase(string productId)
    {
        ArgumentNullException.ThrowIfNull(productId);
        RecordCall("purchase", new DeviceArgs().Add("productId", productId));
        // The call is already journalled at this point, so the journal shows it even when this
        // throws.
        IStoreListener listener = _listener ?? throw new InvalidOperationException("The store was not initialised.");
        StoreProduct? product = _products.Find(p => p.Id == productId);
        if (product is null)
        {
            // The failure callback must carry a product, so one is made from the id alone.
            var unknown = new StoreProduct(productId, StoreProductType.Consumable, "", "", "", "", 0m);
            Fail(listener, unknown, StorePurchaseFailure.ProductUnavailable);
            return;
        }
        // A consumable may be bought again while an earlier one is pending; other types may not,
        // and are refused before Present shows anything.
        if (_pending.Exists(p => p.Product.Id == productId) && product.Type != StoreProductType.Consumable)
        {
            Fail(listener, product, StorePurchaseFailure.ExistingPurchasePending);
            return;
        }
        // A failure goes to the listener captured here, while a success goes to the one current
        // when HandOver queues it.
        Present(product, answer => Answer(listener, product, answer));
    }

    public void ConfirmPendingPurchase(string transactionId)
    {
        RecordCall("confirmPendingPurchase", new DeviceArgs().Add("transactionId", transactionId));
        // An unknown id changes nothing and writes no file. A delivery already queued for a
        // removed purchase is dropped in HandOver.
        if (_pending.RemoveAll(p => p.TransactionId == transactionId) > 0)
        {
            SavePending();
        }
    }

    /// <summary>Leaves a paid, undelivered purchase in the store, as one cut off in an earlier run.</summary>
    public StorePurchase AddPendingPurchase(string productId)
    {
        // Needs no started store, and queues no delivery: the purchase reaches the listener with
        // the next successful start. ChargedCount is not raised, and the type is Consumable
        // whatever is sold under that id.
        StoreListing listing = _listings.TryGetValue(productId, out StoreListing? found)
            ? found
            : throw new ArgumentException($"The store lists no product \"{productId}\".", nameof(productId));
        StorePurchase purchase = NewTransaction(new StoreProduct(productId, StoreProductType.Consumable, listing.Title,
            listing.Description, listing.PriceText, listing.CurrencyCode, listing.Price), readable: true);
        _pending.Add(purchase);
        SavePending();
        return purchase;
    }

    public StoreSubscriptionInfo? GetSubscriptionInfo(string productId)
    {
        ArgumentNullException.ThrowIfNull(productId);
        // Null until a subscription purchase has been delivered; being charged is not enough.
        if (!_subscriptions.TryGetValue(productId, out Subscription? bought))
        {
            return null;
        }
        DateTime now = _clock.UtcNow;
        // Without a cancellation the end is computed afresh and lies after now, so only a
        // cancelled subscription can expire. It does so at the very moment EndsAt is reached.
        DateTime expires = bought.EndsAt ?? PeriodEnd(productId, bought.Since, now);
        bool expired = expires <= now;
        bool cancelled = bought.EndsAt is not null;
        return new StoreSubscriptionInfo(bought.Since, Answer(!expired), Answer(expired), Answer(cancelled), StoreAnswer.False,
            Answer(!cancelled), expired ? TimeSpan.Zero : expires - now, StoreAnswer.Unsupported, TimeSpan.Zero, 0, null, expires);
    }

    /// <summary>The player cancels the subscription in the store: it runs to the end of the period paid for, then expires.</summary>
    /// <exception cref="InvalidOperationException">The product was never subscribed.</exception>
    public void CancelSubscription(string productId)
    {
        ArgumentNullException.ThrowIfNull(productId);
        RecordCall("cancelSubscription", new DeviceArgs().Add("productId", productId));
        Subscription bought = _subscriptions.TryGetValue(productId, out Subscription? found)
            ? found
            : throw new InvalidOperationException($"\"{productId}\" was never subscribed.");
        // A second cancellation keeps the first end; computing it again later would extend the
        // subscription.
        if (bought.EndsAt is null)
        {
            _subscriptions[productId] = bought with { EndsAt = PeriodEnd(productId, bought.Since, _clock.UtcNow) };
        }
    }

    protected abstract StoreInitOutcome NextServicesOutcome();

    /// <summary>The failure of this start, or null when the store starts.</summary>
    protected abstract StoreInitFailure? NextInitFailure();

    /// <summary>Shows or scripts the purchase; <paramref name="answered"/> runs once with its outcome, or never (a hang).</summary>
    protected abstract void Present(StoreProduct product, Action<StorePurchaseOutcome> answered);

    private void Answer(IStoreListener listener, StoreProduct product, StorePurchaseOutcome outcome)
    {
        switch (outcome.Kind)
        {
            case StorePurchaseOutcomeKind.Success:
            case StorePurchaseOutcomeKind.BadReceipt:
                // A bad receipt takes the same path as a success: it is charged and stays pending,
                // and only the receipt text differs.
                StorePurchase purchase = NewTransaction(product, outcome.Kind == StorePurchaseOutcomeKind.Success);
                ChargedCount++;
                // Must come before HandOver, whose callback ignores purchases that are not
                // pending. Saving first also keeps the purchase in the file if the run ends before
                // delivery.
                _pending.Add(purchase);
                SavePending();
                HandOver(purchase, outcome.Frames);
                break;
            case StorePurchaseOutcomeKind.Fail:
                Fail(listener, product, outcome.Reason, outcome.Frames);
                break;
            // Nothing is charged, queued or left pending, so the listener hears nothing of this
            // purchase.
            case StorePurchaseOutcomeKind.Hang:
                break;
        }
    }

    private void HandOver(StorePurchase purchase, int frames = 1)
    {
        // Set by now, since HandOver is reached only through Initialize or an accepted Purchase.
        // It is read when queueing, so a later Initialize does not redirect this delivery.
        IStoreListener listener = _listener!;
        RaiseAfter(frames, "processPurchase", new DeviceArgs()
            .Add("productId", purchase.Product.Id)
            .Add("transactionId", purchase.TransactionId)
            .Add("receipt", purchase.Receipt), () =>
        {
            // The purchase may have been confirmed since it was queued, or queued twice by two
            // starts and completed by the first delivery.
            if (!_pending.Contains(purchase))
            {
                return;
            }
            // Only the first delivery sets the start, so handing the same purchase over again does
            // not shift the periods.
            if (purchase.Product.Type == StoreProductType.Subscription && !_subscriptions.ContainsKey(purchase.Product.Id))
            {
                _subscriptions[purchase.Product.Id] = new Subscription(_clock.UtcNow, EndsAt: null);
            }
            // The receipt is stored before the listener is called, so Products already shows it
            // inside ProcessPurchase.
            _ownedReceipts[purchase.Product.Id] = purchase.Receipt;
            int index = _products.FindIndex(p => p.Id == purchase.Product.Id);
            // A purchase from an earlier run may belong to a product this start did not ask for;
            // it is delivered all the same.
            if (index >= 0)
            {
                _products[index] = _products[index] with { Receipt = purchase.Receipt };
            }
            // Any other result leaves the purchase pending for ConfirmPendingPurchase. If the
            // listener confirmed it inside ProcessPurchase, Remove returns false and the file is
            // not written twice.
            if (listener.ProcessPurchase(purchase) == StorePurchaseProcessing.Complete && _pending.Remove(purchase))
            {
                SavePending();
            }
        });
    }

    /// <summary>
    /// Passes on the whole list each time, and does nothing when no file was given.
    /// </summary>
    private void SavePending() => _pendingFile?.Save(_pending);

    private static StoreAnswer Answer(bool value) => value ? StoreAnswer.True : StoreAnswer.False;

    /// <summary>The end of the renewal period that runs at <paramref name="now"/>: an uncancelled subscription renews each period.</summary>
    private DateTime PeriodEnd(string productId, DateTime since, DateTime now)
    {
        // An unlisted product, or a period that is not positive, counts as 30 days.
        TimeSpan period = _listings.TryGetValue(productId, out StoreListing? listing) && listing.SubscriptionPeriod > TimeSpan.Zero
            ? listing.SubscriptionPeriod
            : TimeSpan.FromDays(30);
        // Whole periods passed, plus the running one. With 30 days, 45 days after the start gives
        // 45 / 30 + 1 = 2, an end at day 60; exactly day 30 also gives 2, so the end is later than
        // now. A clock at or before the start gives one period.
        long periods = now <= since ? 1 : (now - since).Ticks / period.Ticks + 1;
        return since + TimeSpan.FromTicks(period.Ticks * periods);
    }

    /// <summary>A subscription the player holds, and when it ends once cancelled.</summary>
    private sealed record Subscription(DateTime Since, DateTime? EndsAt);

    /// <summary>
    /// RaiseAfter throws for fewer than one frame, hence the lower bound.
    /// </summary>
    private void Fail(IStoreListener listener, StoreProduct product, StorePurchaseFailure reason, int frames = 1) =>
        RaiseAfter(Math.Max(1, frames), "purchaseFailed", new DeviceArgs().Add("productId", product.Id).Add("reason", reason.ToString()),
            () => listener.OnPurchaseFailed(product, reason));

    private StorePurchase NewTransaction(StoreProduct product, bool readable)
    {
        _purchaseCount++;
        DateTime now = _clock.UtcNow;
        // The invariant culture keeps the calendar and digits of the id the same on every machine.
        string transactionId = string.Create(CultureInfo.InvariantCulture,
            $"DSK.{now:yyyyMMddHHmmssfff}.{_purchaseCount}.{_random.Range(100000, 1000000)}");
        // Marking the time as UTC stops DateTimeOffset from applying the machine's own offset to
        // an unspecified or local value.
        long timeMs = new DateTimeOffset(DateTime.SpecifyKind(now, DateTimeKind.Utc)).ToUnixTimeMilliseconds();
        // The unreadable receipt is still valid JSON, but its Payload is a number and the signer
        // takes no part.
        string receipt = readable ? _signer.MakeReceipt(transactionId, product.Id, timeMs) : "{\"Store\":\"Desktop\",\"Payload\":7}";
        return new StorePurchase(product, transactionId, receipt);
    }

    private bool AnyListed(IReadOnlyList<StoreProductDefinition> products)
    {
        foreach (StoreProductDefinition definition in products)
        {
            if (_listings.ContainsKey(definition.Id))
            {
                return true;
            }
        }
        return false;
    }
}

public enum StorePurchaseOutcomeKind
{
    Success,
    Fail,
    Hang,
    BadReceipt,
}

/// <summary>How one scripted purchase goes; answered after <see cref="Frames"/> frames.</summary>
public sealed record StorePurchaseOutcome(StorePurchaseOutcomeKind Kind, StorePurchaseFailure Reason, int Frames)
{
    /// <summary>
    /// The reason is only a filler, as Answer reads it for Fail alone. Frames below 1 become 1, so
    /// Success(0) is answered at the next drain.
    /// </summary>
    public static StorePurchaseOutcome Success(int frames = 1) => new(StorePurchaseOutcomeKind.Success, StorePurchaseFailure.Unknown, Math.Max(1, frames));

    public static StorePurchaseOutcome Fail(StorePurchaseFailure reason, int frames = 1) => new(StorePurchaseOutcomeKind.Fail, reason, Math.Max(1, frames));

    /// <summary>
    /// One shared instance; its frame count is not read, because nothing is raised.
    /// </summary>
    public static StorePurchaseOutcome Hang { get; } = new(StorePurchaseOutcomeKind.Hang, StorePurchaseFailure.Unknown, 1);

    /// <summary>Charged, but the receipt cannot be read.</summary>
    public static StorePurchaseOutcome BadReceipt { get; } = new(StorePurchaseOutcomeKind.BadReceipt, StorePurchaseFailure.Unknown, 1);
}
