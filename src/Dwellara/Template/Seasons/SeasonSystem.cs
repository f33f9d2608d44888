using System;
using System.Collections.Generic;
using Dwellara.Data.Registries;
using Dwellara.Engine.Time;
using Dwellara.Kernel.Utils;
using Dwellara.Server;
using Dwellara.Template.Rankings;

namespace Dwellara.Template.Seasons;

/// <summary>
/// Season timing over the current UTC day, week or month (bounds from the device's date, "now" from the server
/// clock) and the choice of a player's reward by their standing in the season's rankings.
/// </summary>
public class SeasonSystem
{
    private readonly IWarehouse<ISeason> _seasons;
    private readonly IRankingController _rankings;
    private readonly ServerTimeController _serverTime;
    private readonly IWallClock _deviceClock;

    public SeasonSystem(IWarehouse<ISeason> seasons, IRankingController rankings, ServerTimeController serverTime, IWallClock deviceClock)
    {
        _seasons = seasons ?? throw new ArgumentNullException(nameof(seasons));
        _rankings = rankings ?? throw new ArgumentNullException(nameof(rankings));
        _serverTime = serverTime ?? throw new ArgumentNullException(nameof(serverTime));
        _deviceClock = deviceClock ?? throw new ArgumentNullException(nameof(deviceClock));
    }

    public virtual void Initialize()
    {
    }

    /// <summary>The first season in registry order that has not finished; null when none.</summary>
    public ISeason? GetFirstNotFinishedSeason()
    {
        foreach (var season in _seasons)
        {
            if (season is not null && !HasFinished(season))
                return season;
        }
        return null;
    }

    public bool HasFinished(string seasonId) => Find(seasonId) is { } season && HasFinished(season);

    public bool HasStarted(string seasonId) => Find(seasonId) is { } season && Now - (Start(season) + season.PreSeasonDuration) >= 0;

    public bool IsPreSeason(string seasonId) => Find(seasonId) is { } season && Now - Start(season) < season.PreSeasonDuration;

    public int CalculateDuration(string seasonId, bool includePreSeason)
    {
        if (Find(seasonId) is not { } season)
            return 0;
        return End(season) - (Start(season) + (includePreSeason ? 0 : season.PreSeasonDuration));
    }

    public int CalculatePreSeasonDuration(string seasonId) => CalculateDuration(seasonId, true) - CalculateDuration(seasonId, false);

    /// <summary>Seconds since the start (negative before it).</summary>
    public int CalculateSecondsElapsed(string seasonId, bool includePreSeason)
    {
        if (Find(seasonId) is not { } season)
            return 0;
        return Now - (Start(season) + (includePreSeason ? 0 : season.PreSeasonDuration));
    }

    public int CalculateSecondsRemaining(string seasonId) => CalculateDuration(seasonId, false) - CalculateSecondsElapsed(seasonId, false);

    public int CalculatePreSeasonSecondsRemaining(string seasonId)
    {
        var duration = CalculatePreSeasonDuration(seasonId);
        var elapsed = CalculateSecondsElapsed(seasonId, true);
        return duration < elapsed ? 0 : duration - elapsed;
    }

    /// <summary>The first reward of the season whose rule the user's entry in the ranking passes; null when none does.</summary>
    public ISeasonReward? SelectReward(string userId, string rankingId, string seasonId)
    {
        var season = Find(seasonId);
        var ranking = _rankings.GetRanking(rankingId);
        if (season is null || ranking is null)
            return null;

        foreach (var reward in season)
        {
            Func<int, RankingItemModel, bool>? test;
            if (reward.MinElo > 0 || reward.MaxElo > 0)
                test = (_, entry) => reward.MinElo <= entry.ranking_score && entry.ranking_score < reward.MaxElo;
            else if (reward.Position > 0)
                test = (index, _) => index <= reward.Position - 1;
            else if (reward.Percentage > 0)
                test = (index, _) => (float)index / (float)(ranking.GetRankingCount() - 1) * 100f <= reward.Percentage;
            else
                continue;

            if (Passes(ranking, userId, test))
                return reward;
        }
        return null;
    }

    /// <summary>One reward (or null) per non-empty ranking name of the season, in order; nothing for an undefined season.</summary>
    public IEnumerable<ISeasonReward?> SelectRewards(string userId, string seasonId)
    {
        var season = Find(seasonId);
        if (season is null)
            yield break;
        for (var i = 0; i < season.RankingsCount; i++)
        {
            var name = season.GetRankingName(i);
            if (!string.IsNullOrEmpty(name))
                yield return SelectReward(userId, name, seasonId);
        }
    }

    private static bool Passes(IRankingModel ranking, string userId, Func<int, RankingItemModel, bool> test)
    {
        var count = ranking.GetRankingCount();
        for (var i = 0; i < count; i++)
        {
            var entry = ranking.GetRankingItem(i);
            if (entry is not null && entry.id_user == userId && test(i, entry))
                return true;
        }
        return false;
    }

    private bool HasFinished(ISeason season) => Now >= End(season);

    private ISeason? Find(string seasonId) => _seasons.Find(seasonId);

    private int Now => _serverTime.GetServerTimestamp();

    private DateTime Today => _deviceClock.UtcNow.Date;

    /// <summary>The period's start without the pre-season.</summary>
    private int Start(ISeason season) => season.Period switch
    {
        ESeasonPeriod.WEEKLY => Today.StartOfWeek(DayOfWeek.Monday).ToTimestamp(),
        ESeasonPeriod.MONTHLY => new DateTime(Today.Year, Today.Month, 1).ToTimestamp(),
        _ => Today.ToTimestamp(),
    };

    private int End(ISeason season) => season.Period switch
    {
        ESeasonPeriod.WEEKLY => Today.StartOfWeek(DayOfWeek.Monday).AddDays(7).ToTimestamp(),
        // The month's last day at 00:00: the season closes one day before the next month begins.
        ESeasonPeriod.MONTHLY => new DateTime(Today.Year, Today.Month, 1).AddMonths(1).AddDays(-1).ToTimestamp(),
        _ => Today.AddDays(1).ToTimestamp(),
    };
}
