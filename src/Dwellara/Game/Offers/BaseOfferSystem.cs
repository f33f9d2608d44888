using System;
using System.Collections.Generic;
using Dwellara.Game.GameData;
using Dwellara.Server;

namespace Dwellara.Game.Offers;

/// <summary>A table of timed offers, each live from its start (included) to its end (excluded) on the server clock.</summary>
public abstract class BaseOfferSystem<OFFER_STATIC_MODEL> where OFFER_STATIC_MODEL : BaseOfferStaticModel
{
    private ServerTimeController? _serverTimeController;
    private IReadOnlyDictionary<string, OFFER_STATIC_MODEL>? _offers;

    public void SetBaseDependencies(ServerTimeController serverTimeController) =>
        _serverTimeController = serverTimeController ?? throw new ArgumentNullException(nameof(serverTimeController));

    public bool IsInitialized => _offers is not null;

    public void Initialize()
    {
        _offers = LoadStaticModels() ?? throw new InvalidOperationException("The offer table is missing.");
        InitializeInternal();
    }

    public void Dispose()
    {
        DisposeInternal();
        _offers = null;
    }

    /// <summary>Start second included, end second excluded; an offer of no hours is never live.</summary>
    public bool IsOfferActive(OFFER_STATIC_MODEL offer)
    {
        ArgumentNullException.ThrowIfNull(offer);
        var now = Now;
        return offer.startTimestamp <= now && now < offer.EndTimestamp;
    }

    /// <summary>A new list of the live offers, in table order; empty before Initialize.</summary>
    public List<OFFER_STATIC_MODEL> GetActiveOffers()
    {
        var active = new List<OFFER_STATIC_MODEL>();
        if (_offers is null)
            return active;
        foreach (var offer in _offers.Values)
        {
            if (offer is not null && IsOfferActive(offer))
                active.Add(offer);
        }
        return active;
    }

    /// <summary>Seconds to the end while live, else 0.</summary>
    public long GetOfferTimeLeft(OFFER_STATIC_MODEL offer) => IsOfferActive(offer) ? offer.EndTimestamp - Now : 0;

    /// <summary>Seconds to the end of any offer timed on this clock (a copy carrying a live offer's times), 0 outside its window.</summary>
    public long GetTimeLeft(BaseOfferStaticModel offer)
    {
        ArgumentNullException.ThrowIfNull(offer);
        var now = Now;
        return offer.startTimestamp <= now && now < offer.EndTimestamp ? offer.EndTimestamp - now : 0;
    }

    protected abstract IReadOnlyDictionary<string, OFFER_STATIC_MODEL> LoadStaticModels();

    protected virtual void InitializeInternal()
    {
    }

    protected virtual void DisposeInternal()
    {
    }

    private long Now => (_serverTimeController ?? throw new InvalidOperationException("The offers have no server clock."))
        .GetServerTimestamp();
}
