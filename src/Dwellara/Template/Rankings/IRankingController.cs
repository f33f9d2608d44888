using System;

namespace Dwellara.Template.Rankings;

/// <summary>The rankings cache, filled from server replies.</summary>
public interface IRankingController
{
    /// <summary>The cached ranking; null when none has arrived.</summary>
    IRankingModel? GetRanking(string rankingId);

    /// <summary>True when the ranking never arrived or arrived at least the expiration time ago.</summary>
    bool IsRankingExpired(string rankingId);

    /// <summary>Asks the server for the rankings; the reply refreshes what it carries before the callbacks run.</summary>
    void RefreshRanking(string rankingId, Action? onSuccess, Action? onError);
}
