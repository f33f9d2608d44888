using System;
using System.Collections.Generic;
using Dwellara.Engine.Randomness;
using Dwellara.Engine.Time;

namespace Dwellara.Engine.Devices.Store;

/// <summary>The tests' store: starts and answers each purchase as scripted (by default: starts, and every purchase succeeds).</summary>
public sealed class ScriptedStore : StoreDevice
{
    public ScriptedStore(DeviceJournal journal, IDeviceCallbackQueue callbacks, StoreReceiptSigner signer,
        IEnumerable<StoreListing> listings, IWallClock clock, IRandom random)
        : base(journal, callbacks, signer, listings, clock, random)
    {
    }

    /// <summary>Ok, Failing (answered by <see cref="InitFailures"/>, PurchasingUnavailable when that says none) or Throwing.</summary>
    public OutcomeScript<StoreInitOutcome> Starts { get; } = new(StoreInitOutcome.Ok);

    public OutcomeScript<StoreInitFailure> InitFailures { get; } = new(StoreInitFailure.PurchasingUnavailable);

    public OutcomeScript<StorePurchaseOutcome> Purchases { get; } = new(StorePurchaseOutcome.Success());

    private StoreInitOutcome _thisStart = StoreInitOutcome.Ok;

    protected override StoreInitOutcome NextServicesOutcome()
    {
        _thisStart = Starts.Next();
        return _thisStart;
    }

    protected override StoreInitFailure? NextInitFailure()
    {
        StoreInitOutcome start = _thisStart;
        _thisStart = StoreInitOutcome.Ok;
        return start == StoreInitOutcome.Failing ? InitFailures.Next() : null;
    }

    protected override void Present(StoreProduct product, Action<StorePurchaseOutcome> answered) => answered(Purchases.Next());
}
