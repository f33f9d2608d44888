/*
 * Checks how a season's start, length and end follow from its period and the clock, and which
 * reward a player's place or score in a ranking earns. A test fills the shared warehouses and
 * rankings through the Add helpers, rewards before seasons, and then calls At to set the time and
 * get a system over them. Systems returned by At share one device clock, so each is asserted on
 * before the next call moves the time. xUnit builds a new instance of the class for each test
 * case, so no registration carries over.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Dwellara.Data.Registries;
using Dwellara.Engine.Time;
using Dwellara.Kernel.Utils;
using Dwellara.Server;
using Dwellara.Template.Rankings;
using Dwellara.Template.Seasons;
using Dwellara.Tests.Kernel.TestDoubles;
using Xunit;

namespace Dwellara.Tests.Template.Seasons;

public sealed class SeasonSystemTests : IDisposable
{
    /// <summary>
    /// Now and Today derive from UtcNow and the zone is UTC, so local and universal time cannot
    /// disagree whatever zone the test machine is in.
    /// </summary>
    private sealed class FixedDate : IWallClock
    {
        public DateTime UtcNow { get; set; }
        public DateTime Now => UtcNow;
        public DateTime Today => UtcNow.Date;
        public TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
    }

    /// <summary>
    /// Serves only the rankings a test has put in the dictionary and answers null for other ids.
    /// RefreshRanking throws, so a calculation that tried to fetch a ranking instead of reading the
    /// held one would fail its test.
    /// </summary>
    private sealed class FixedRankings : IRankingController
    {
        public Dictionary<string, RankingModel> Rankings { get; } = new();
        public IRankingModel? GetRanking(string rankingId) => Rankings.TryGetValue(rankingId, out var r) ? r : null;
        public bool IsRankingExpired(string rankingId) => false;
        public void RefreshRanking(string rankingId, Action? onSuccess, Action? onError) => throw new NotSupportedException();
    }

    private readonly CapturingLog _log = new();
    private readonly FixedDate _device = new();
    private readonly FixedRankings _rankings = new();
    private readonly SeasonRewardsWarehouse _rewards;
    private readonly SeasonsWarehouse _seasons;
    private readonly TemplateFixture _f = new();

    public void Dispose() => _f.Dispose();

    public SeasonSystemTests()
    {
        _rewards = new SeasonRewardsWarehouse(_log);
        _seasons = new SeasonsWarehouse(_rewards, _log);
    }

    /// <summary>
    /// Sets the device clock and the server time to the same instant, so a result does not depend
    /// on which of the two the system reads.
    /// </summary>
    private SeasonSystem At(DateTime utc)
    {
        _device.UtcNow = utc;
        _f.SetServerTime(utc.ToTimestamp());
        return new SeasonSystem(_seasons, _rankings, _f.Get<ServerTimeController>(), _device);
    }

    /// <summary>
    /// Resolves references right after registering, while the rewards are already in their
    /// warehouse. Call AddReward first: a reward registered later would miss this resolution. The
    /// defaults mean no pre-season, the prefix "none" and no rankings.
    /// </summary>
    private void AddSeason(string id, string period, int preSeason = 0, string prefix = "none", params string[] rankings)
    {
        var season = new SeasonFactory().Create(new SeasonStaticModel
        {
            id = id, start = period, pre_season_duration = preSeason, prizes_prefix = prefix, ranking_names = rankings.ToList(),
        });
        _seasons.Register(id, season);
        _seasons.ResolveAllReferences();
    }

    /// <summary>
    /// A threshold left at 0 counts as not set, which is how a test gives a reward just one kind of
    /// rule.
    /// </summary>
    private void AddReward(string id, int minElo = 0, int maxElo = 0, int position = 0, int percent = 0) =>
        _rewards.Register(id, new SeasonRewardFactory().Create(new SeasonRewardStaticModel
        {
            id = id, min_elo = minElo, max_elo = maxElo, position = position, percent = percent,
        }));

    /// <summary>
    /// Places "me" at the zero-based myIndex among count rows; the other rows score 0. The row
    /// order is the ranking order, so myIndex 2 is third place. An index outside 0 to count - 1
    /// would leave the player out.
    /// </summary>
    private void AddRanking(string id, int count, int myIndex, int myScore = 0)
    {
        var ranking = new RankingModel();
        for (var i = 0; i < count; i++)
            ranking.ranking.Add(new RankingItemModel { id_user = i == myIndex ? "me" : "u" + i, ranking_score = i == myIndex ? myScore : 0 });
        _rankings.Rankings[id] = ranking;
    }

    /// <summary>
    /// The season runs from 1 January for 30 * 86400 = 2,592,000 seconds. It is still open at
    /// 23:59:59 on the 30th and over exactly at 00:00 on the 31st, so on that last day no
    /// unfinished season is left to return.
    /// </summary>
    [Fact]
    public void AMonthlySeasonInA31DayMonth_Lasts30Days_AndFinishesAtMidnightOnThe31st()
    {
        AddSeason("m", "MONTHLY");

        var mid = At(new DateTime(2025, 1, 15, 8, 0, 0, DateTimeKind.Utc));
        Assert.Equal(30 * 86400, mid.CalculateDuration("m", true));
        Assert.False(mid.HasFinished("m"));
        Assert.False(At(new DateTime(2025, 1, 30, 23, 59, 59, DateTimeKind.Utc)).HasFinished("m"));

        var last = At(new DateTime(2025, 1, 31, 0, 0, 0, DateTimeKind.Utc));
        Assert.True(last.HasFinished("m"));
        Assert.Null(last.GetFirstNotFinishedSeason());
    }

    /// <summary>
    /// Sunday closes the week rather than opening it. From Monday 30 December 00:00 to Sunday 10:00
    /// is 6 days and 10 hours, or 554,400 seconds; the 14 hours left, 50,400 seconds, complete the
    /// 604,800 of a week, even across the year's end.
    /// </summary>
    [Fact]
    public void AWeeklySeasonOnASunday_StartedOnTheMondaySixDaysBefore()
    {
        AddSeason("w", "WEEKLY");
        var sunday = new DateTime(2025, 1, 5, 10, 0, 0, DateTimeKind.Utc);

        var seasons = At(sunday);

        Assert.Equal((int)(sunday - new DateTime(2024, 12, 30, 0, 0, 0, DateTimeKind.Utc)).TotalSeconds, seasons.CalculateSecondsElapsed("w", true));
        Assert.Equal(14 * 3600, seasons.CalculateSecondsRemaining("w"));
        Assert.Equal(7 * 86400, seasons.CalculateDuration("w", true));
    }

    /// <summary>
    /// The pre-season is cut from the front of the day. At 00:01, 60 of its 3600 seconds are gone,
    /// leaving 3540. With false as the second argument the pre-season is not counted, so elapsed
    /// time is 60 - 3600 = -3540 and the duration is 82,800.
    /// </summary>
    [Fact]
    public void OneMinuteIntoADailyPreSeasonOfAnHour_TheSeasonHasNotStarted_And3540SecondsRemain()
    {
        AddSeason("d", "DAILY", preSeason: 3600);

        var seasons = At(new DateTime(2025, 3, 1, 0, 1, 0, DateTimeKind.Utc));

        Assert.True(seasons.IsPreSeason("d"));
        Assert.False(seasons.HasStarted("d"));
        Assert.Equal(3540, seasons.CalculatePreSeasonSecondsRemaining("d"));
        Assert.Equal(3600, seasons.CalculatePreSeasonDuration("d"));
        Assert.Equal(-3540, seasons.CalculateSecondsElapsed("d", false));
        Assert.Equal(86400 - 3600, seasons.CalculateDuration("d", false));
        // An hour past the pre-season the remaining time stays at 0 instead of turning negative.
        var later = At(new DateTime(2025, 3, 1, 2, 0, 0, DateTimeKind.Utc));
        Assert.Equal((false, true, 0), (later.IsPreSeason("d"), later.HasStarted("d"), later.CalculatePreSeasonSecondsRemaining("d")));
    }

    [Fact]
    public void AnUndefinedSeason_GivesFalseZeroAndNothing()
    {
        var seasons = At(new DateTime(2025, 3, 1, 12, 0, 0, DateTimeKind.Utc));

        Assert.Equal((false, false, false, 0, 0), (seasons.HasFinished("x"), seasons.HasStarted("x"), seasons.IsPreSeason("x"),
            seasons.CalculateDuration("x", true), seasons.CalculateSecondsElapsed("x", true)));
        Assert.Empty(seasons.SelectRewards("me", "x"));
        Assert.Null(seasons.SelectReward("me", "r", "x"));
    }

    /// <summary>
    /// Index 2 is place 3, which still fits position 3; index 3 is place 4 and gets nothing. The
    /// row s_none, with no rule set, is registered first and yet is not chosen in either case.
    /// </summary>
    [Theory]
    [InlineData(2, "s_top3")]
    [InlineData(3, null)]
    public void APositionReward_GoesToTheFirstPositions_CountingFromOne(int myIndex, string? expected)
    {
        AddReward("s_none");
        AddReward("s_top3", position: 3);
        AddSeason("s", "DAILY", prefix: "s_", rankings: "r");
        AddRanking("r", 10, myIndex);

        var reward = At(new DateTime(2025, 3, 1, 12, 0, 0, DateTimeKind.Utc)).SelectReward("me", "r", "s");

        Assert.Equal(expected, reward?.Id);
    }

    /// <summary>
    /// Score 150 lies within 100 to 200 and takes s_elo. At 250, place 6 of 10 is 60 percent and
    /// takes s_pct, while place 7 is 70 percent and misses. Place 1 of 1 is 100 percent and also
    /// misses, and s_elo's position 1 does not help there, because a row with an elo range is
    /// judged by that range alone.
    /// </summary>
    [Theory]
    [InlineData(150, 5, 10, "s_elo")]
    [InlineData(250, 5, 10, "s_pct")]
    [InlineData(250, 6, 10, null)]
    [InlineData(250, 0, 1, null)]
    public void TheRewardRows_AreTriedInOrder_EachByItsFirstRule(int score, int myIndex, int count, string? expected)
    {
        AddReward("s_elo", minElo: 100, maxElo: 200, position: 1);
        AddReward("s_pct", percent: 60);
        AddReward("s_all", position: 100);
        // Position 100 would cover each place used here, so the null cases also show that a reward
        // removed before the season resolves its references is not offered.
        _rewards.Unregister("s_all");
        AddSeason("s", "DAILY", prefix: "s_", rankings: "r");
        AddRanking("r", count, myIndex, score);

        var reward = At(new DateTime(2025, 3, 1, 12, 0, 0, DateTimeKind.Utc)).SelectReward("me", "r", "s");

        Assert.Equal(expected, reward?.Id);
    }

    /// <summary>
    /// The empty name adds no entry, while "gone" adds a null, so the result has two entries for
    /// three names.
    /// </summary>
    [Fact]
    public void SelectRewards_SkipsEmptyRankingNames_AndGivesNullForARankingNotHeld()
    {
        AddReward("s_first", position: 1);
        AddSeason("s", "DAILY", prefix: "s_", rankings: new[] { "r", "", "gone" });
        AddRanking("r", 3, 0);

        var rewards = At(new DateTime(2025, 3, 1, 12, 0, 0, DateTimeKind.Utc)).SelectRewards("me", "s").ToList();

        Assert.Equal(new[] { "s_first", null }, rewards.Select(r => r?.Id));
    }

    /// <summary>
    /// "yearly" names no period and falls back to DAILY. Reading past the end of a list gives a
    /// default instead of throwing: "none" for a resource name, an empty string for an item or
    /// ranking name, and 0 for amounts, even when the matching name exists, as with gold.
    /// </summary>
    [Fact]
    public void ASeason_ReadsItsModeAndPeriodByName_WithDefaultsForUnknownNames()
    {
        var season = new SeasonFactory().Create(new SeasonStaticModel { id = "s", mode = "Asynchronous", start = "yearly", ignore_week_days = new() { 6 } });

        Assert.Equal((ESeasonMode.Asynchronous, ESeasonPeriod.DAILY), (season.Mode, season.Period));
        Assert.Equal(("", true, false), (season.GetRankingName(0), season.IsWeekDayIgnored(6), season.IsWeekDayIgnored(0)));
        var reward = new SeasonRewardFactory().Create(new SeasonRewardStaticModel { id = "r", resources = new() { "gold" }, item_amounts = new() { 2 } });
        Assert.Equal(("gold", "none", 0, "", 2, 0), (reward.GetResourceName(0), reward.GetResourceName(1), reward.GetResourceAmount(0),
            reward.GetItemName(0), reward.GetItemAmount(0), reward.GetItemAmount(1)));
    }
}
