/*
 * Holds rankings in one dictionary and their arrival times in a second, both keyed by the same
 * ordinal ids. A server reply comes in through the setter, which stamps and merges its entries;
 * GetRanking then reads the first dictionary and IsRankingExpired the second. RefreshRanking only
 * sends the call and passes on its outcome, so nothing here changes until a reply is written to
 * the setter.
 */
using System;
using System.Collections.Generic;
using Dwellara.Engine.Time;
using Dwellara.Kernel.Json;
using Dwellara.Server;
using Dwellara.Server.Calls;
using Dwellara.Server.Seams;
using Dwellara.Template.Rankings;
using Newtonsoft.Json;

namespace Dwellara.Template.Systems;

/// <summary>
/// The rankings by id, each with the real time it arrived. Replies reach it as "rankingData": writing
/// <see cref="rankings"/> replaces the rankings it names and leaves the others with their old times.
/// </summary>
public class RankingController<TRanking> : IRankingController, ICallRankingData where TRanking : class, IRankingModel
{
    private readonly Dictionary<string, TRanking> _ranking = new(StringComparer.Ordinal);
    private readonly Dictionary<string, double> _lastRankingRefresh = new(StringComparer.Ordinal);
    private readonly IJsonSystem _jsonSystem;
    private readonly RankingSettings _settings;
    private readonly CallFactory _callFactory;
    private readonly IClock _clock;

    public RankingController(IJsonSystem jsonSystem, RankingSettings settings, CallFactory callFactory, IClock clock)
    {
        _jsonSystem = jsonSystem ?? throw new ArgumentNullException(nameof(jsonSystem));
        _settings = settings ?? throw new ArgumentNullException(nameof(settings));
        _callFactory = callFactory ?? throw new ArgumentNullException(nameof(callFactory));
        _clock = clock ?? throw new ArgumentNullException(nameof(clock));
    }

    /// <summary>A reply's rankings; the setter merges them in (a new object is read and handed to it).</summary>
    [JsonProperty("rankings", ObjectCreationHandling = ObjectCreationHandling.Replace)]
    public Dictionary<string, TRanking> rankings
    {
        get => _ranking;
        set
        {
            // A null value leaves both dictionaries untouched. Any other value must be a different
            // dictionary from the one the getter returns, because the loop removes from that one
            // while reading this one's keys; the Replace setting has Json.NET build a fresh one.
            if (value is null)
                return;
            // Read once, so all rankings of one reply share one arrival time and expire together.
            var now = _clock.RealtimeSinceStartup;
            foreach (var id in value.Keys)
            {
                // With the old entry gone before the populate below, no field of the previous
                // ranking can carry over into the new one.
                _ranking.Remove(id);
                _lastRankingRefresh[id] = now;
            }
            _jsonSystem.PopulateDictionary(_ranking, value);
        }
    }

    /// <summary>
    /// The null test comes first because Dictionary.TryGetValue throws on a null key; a null or
    /// unknown id gives null.
    /// </summary>
    public virtual IRankingModel? GetRanking(string rankingId) =>
        rankingId is not null && _ranking.TryGetValue(rankingId, out var ranking) ? ranking : null;

    public virtual bool IsRankingExpired(string rankingId)
    {
        // An id that never arrived counts as expired, so a caller needs no separate test for a
        // missing ranking.
        if (rankingId is null || !_lastRankingRefresh.TryGetValue(rankingId, out var arrived))
            return true;
        // The limit itself counts as expired: with a duration of 60, a ranking that arrived at 100
        // is fresh at 159.9 and expired at 160.
        return _clock.RealtimeSinceStartup - arrived >= _settings.expirationDuration;
    }

    public virtual void RefreshRanking(string rankingId, Action? onSuccess, Action? onError)
    {
        var call = _callFactory.Create<CallRefreshRanking>();
        // Without a call object the error callback runs at once, before this method returns.
        if (call is null)
        {
            onError?.Invoke();
            return;
        }
        call.Call(_ => onSuccess?.Invoke(), _ => onError?.Invoke());
    }
}

/// <summary>The template's rankings over <see cref="RankingModel"/>.</summary>
public class RankingController : RankingController<RankingModel>
{
    public RankingController(IJsonSystem jsonSystem, RankingSettings settings, CallFactory callFactory, IClock clock)
        : base(jsonSystem, settings, callFactory, clock)
    {
    }
}
