/*
 * Tests the ranking cache, its expiry and the bounds of an arena. Refresh scripts a server reply,
 * runs the call to its end and insists on success, so a test can then move the realtime clock and
 * read the cache through IRankingController. Every ranking carries its own arrival time, which
 * decides when it expires. The arena theory needs no fixture.
 */
using Dwellara.Template.Arenas;
using Dwellara.Template.Rankings;
using Dwellara.Template.Systems;
using Xunit;

namespace Dwellara.Tests.Template.Rankings;

public sealed class RankingControllerTests
{
    /// <summary>
    /// Puts the same score on the ranking and on its single entry, so a test can read it from
    /// either place. Doubled braces in the interpolated string yield single JSON braces.
    /// </summary>
    private static string Reply(params (string Id, int Score)[] rankings)
    {
        var members = string.Join(",", System.Array.ConvertAll(rankings, r =>
            $"\"{r.Id}\":{{\"position\":1,\"score\":{r.Score},\"ranking\":[{{\"id_user\":\"me\",\"nick\":\"Me\",\"ranking_score\":{r.Score}}}]}}"));
        return "{\"result\":1,\"rankingData\":{\"rankings\":{" + members + "}}}";
    }

    private static void Refresh(TemplateFixture f, params (string Id, int Score)[] rankings)
    {
        f.Answer("/User/RefreshRanking", Reply(rankings));
        var outcome = "";
        // The id passed here does not select what is cached; the rankings named in the reply do.
        f.Get<RankingController>().RefreshRanking("ignored", () => outcome = "ok", () => outcome = "error");
        f.Link.RunUntilIdle();
        // On failure the message shows the log and the link's trace, since the callback itself
        // gives no reason.
        Assert.True(outcome == "ok", string.Join("\n", f.Link.Log.Lines) + string.Join("\n", f.Link.Trace));
    }

    [Fact]
    public void ARankingNeverReceived_IsExpired_AndAbsent()
    {
        using var f = new TemplateFixture();
        var rankings = f.Get<IRankingController>();

        Assert.True(rankings.IsRankingExpired("A"));
        Assert.Null(rankings.GetRanking("A"));
    }

    /// <summary>
    /// The limit is 1800 seconds and is inclusive: at 1799 the ranking is still fresh, at exactly
    /// 1800 it has expired.
    /// </summary>
    [Theory]
    [InlineData(1799, false)]
    [InlineData(1800, true)]
    public void ARanking_ExpiresAtTheExpirationTimeAfterItArrived(double seconds, bool expired)
    {
        using var f = new TemplateFixture();
        Refresh(f, ("A", 10));

        f.Realtime.AdvanceWithoutFrames(seconds);

        Assert.Equal(expired, f.Get<IRankingController>().IsRankingExpired("A"));
    }

    [Fact]
    public void AReply_ReplacesTheRankingsItCarries_AndLeavesTheOthersWithTheirOldTimes()
    {
        using var f = new TemplateFixture();
        Refresh(f, ("A", 1), ("B", 2), ("C", 3));
        var oldC = f.Get<IRankingController>().GetRanking("C");
        f.Realtime.AdvanceWithoutFrames(1000);

        // This reply leaves out C. After 800 more seconds A is 800 seconds old and still fresh,
        // while C is 1000 + 800 = 1800 seconds old and expired, though its model object is still
        // the same one.
        Refresh(f, ("A", 10), ("B", 20));
        f.Realtime.AdvanceWithoutFrames(800);

        var rankings = f.Get<IRankingController>();
        Assert.Equal((10, 20), (rankings.GetRanking("A")!.GetRankingItem(0).ranking_score, ((RankingModel)rankings.GetRanking("B")!).score));
        Assert.Same(oldC, rankings.GetRanking("C"));
        Assert.Equal(3, rankings.GetRanking("C")!.GetRankingItem(0).ranking_score);
        Assert.False(rankings.IsRankingExpired("A"));
        Assert.True(rankings.IsRankingExpired("C"));
    }

    [Fact]
    public void AFailedRefresh_CallsTheErrorCallback_AndKeepsTheCache()
    {
        using var f = new TemplateFixture();
        Refresh(f, ("A", 1));
        // The refusal carries an empty rankings object; the cached A must survive it with its one
        // entry.
        f.Answer("/User/RefreshRanking", "{\"result\":0,\"errorCode\":3,\"rankingData\":{\"rankings\":{}}}");
        var outcome = "";

        f.Get<RankingController>().RefreshRanking("A", () => outcome = "ok", () => outcome = "error");
        f.Link.RunUntilIdle();

        Assert.Equal("error", outcome);
        Assert.Equal(1, f.Get<IRankingController>().GetRanking("A")!.GetRankingCount());
    }

    /// <summary>
    /// The range is half open: with bounds 100 and 200, an elo of 100 is inside and 200 is not, so
    /// adjoining arenas that share a bound do not both hold the same elo.
    /// </summary>
    [Theory]
    [InlineData(99, false)]
    [InlineData(100, true)]
    [InlineData(199, true)]
    [InlineData(200, false)]
    public void AnArena_HoldsItsLowerBound_ButNotItsUpperOne(int elo, bool holds)
    {
        var arena = new Arena(new ArenaStaticModel { id = "silver", min_elo = 100, max_elo = 200, gacha_on_win = "g" });

        Assert.Equal(holds, arena.Holds(elo));
        Assert.Equal(("silver", "g"), (arena.Id, arena.GachaOnWinId));
    }
}
