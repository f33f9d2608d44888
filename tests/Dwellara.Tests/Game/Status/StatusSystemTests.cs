/*
 * Tests how points from placed decorations become a status level, a progress fraction and a text,
 * and what each change announces. EconomyFixture supplies the game data, slot, message bus and
 * statistics, and records events as strings such as "status 2". Tests that place decorations do so
 * before StartCareer, which counts them; points added or removed later change the total at once.
 * Points of EconomyFixture.Area count twice and those of OtherArea once, which explains most of
 * the expected totals.
 */
using System;
using Dwellara.Game.Economy;
using Dwellara.Game.GameData;
using Dwellara.Game.Statistics;
using Dwellara.Game.Status;
using Dwellara.Tests.Game.Economy;
using Dwellara.Tests.Game.GameData;
using Xunit;

namespace Dwellara.Tests.Game.Status;

/// <summary>Status from placed decorations: the thresholds table [100, 300, 600] of max level 3 and its texts, the area bonuses, the announcements.</summary>
[Collection(ConfigurationCollection.Name)]
public sealed class StatusSystemTests : IDisposable
{
    private readonly EconomyFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Progress is the share of the way from the last threshold reached to the next. For 250.9
    /// points that is (250.9 − 100) / 200 = 0.7545, and the text drops the fraction: "150/200".
    /// Hence 599.99 still reads "299/300" rather than rounding up to a full bar. A threshold is
    /// reached at its exact value, and from 600 on the progress is 0 and the text "MAX".
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0f, "0/100")]
    [InlineData(99, 0, 0.99f, "99/100")]
    [InlineData(100, 1, 0f, "0/200")]
    [InlineData(250.9, 1, 0.7545f, "150/200")]
    [InlineData(450, 2, 0.5f, "150/300")]
    [InlineData(599.99, 2, 0.99997f, "299/300")]
    [InlineData(600, 3, 0f, "MAX")]
    [InlineData(5000, 3, 0f, "MAX")]
    public void Thresholds_GiveLevelProgressAndText(double points, int level, float progress, string text)
    {
        _f.StartCareer();

        // Points of another area count once.
        _f.Status.AddStatusPoints(EconomyFixture.OtherArea, points);

        Assert.Equal(level, _f.Status.GetStatusLevel());
        Assert.Equal(progress, _f.Status.GetStatusNextLevelProgress(), 4);
        Assert.Equal(text, _f.Status.GetNextLevelProgressFormatted());
        Assert.Equal(points, _f.Status.Model!.totalStatusPoints, 9);
    }

    [Fact]
    public void TheOwnAreasPoints_CountTwice_AndTheStatusBonusRaisesBoth()
    {
        _f.StartCareer();
        _f.Status.AddStatusPoints(EconomyFixture.Area, 50);
        Assert.Equal(100, _f.Status.Model!.totalStatusPoints);
        _f.Status.AddStatusPoints(EconomyFixture.OtherArea, 50);
        Assert.Equal(150, _f.Status.Model.totalStatusPoints);

        // The bonus is a percentage of the whole total: 150 × 1.10 = 165. Changing the stat does
        // not itself update the total here, so RecalculateStatus is called to apply it.
        _f.Repository.AddToStat(BonusStats.STATUS_BONUS, 10);
        _f.Status.RecalculateStatus();

        Assert.Equal(165, _f.Status.Model.totalStatusPoints, 4);
        Assert.Equal(55, _f.Status.GetDecorationStatus(_f.GameData.decorations["EASEL"]), 4);
        // The display value of an own-area decoration is not doubled.
        Assert.Equal(55, _f.Status.GetDecorationStatus(_f.GameData.decorations["SOFA"]), 4);
    }

    [Fact]
    public void Initialise_CountsEveryPlacedDecoration_NotThoseInStorage_AnnouncingEachAndOnceMore()
    {
        _f.Place("D1", "SOFA");
        _f.Place("D2", "DESK");
        _f.Place("D3", "EASEL");
        _f.Place("D4", "DESK", room: "storage");
        // Clears what the setup recorded, so that the list compared below holds only what
        // StartCareer announces.
        _f.Events.Clear();

        _f.StartCareer();

        // (50 + 200) × 2 for the own area, 50 for the other.
        Assert.Equal(550, _f.Status.Model!.totalStatusPoints);
        Assert.Equal(2, _f.Status.GetStatusLevel());
        // The total grows by one decoration at a time: the sofa gives 100 (level 1), the desk
        // brings it to 500 (level 2) and the easel to 550 (still 2). The fourth entry is the
        // closing announcement. The desk in storage adds neither points nor an event.
        Assert.Equal(new[] { "status 1", "status 2", "status 2", "status 2" }, _f.Events);
        Assert.Equal(2, _f.Statistics.GetInt(StatisticsConstants.MAX_LEVEL));
    }

    [Fact]
    public void ADecorationBackToStorage_LowersTheLevel_WhileTheHighestLevelReachedStays()
    {
        _f.StartCareer();
        _f.Status.AddStatusPoints(EconomyFixture.Area, 150);
        Assert.Equal(2, _f.Status.GetStatusLevel());
        // Read at level 2 so that only the next step is measured. Going from 300 to 600 points
        // reaches level 3 and causes one more check; falling back to 300 must cause none.
        var checks = _f.HouseCta.Checks;
        _f.Status.AddStatusPoints(EconomyFixture.Area, 150);
        Assert.Equal(3, _f.Status.GetStatusLevel());
        Assert.Equal(checks + 1, _f.HouseCta.Checks);
        _f.Events.Clear();

        _f.Status.RemoveStatusPoints(EconomyFixture.Area, 150);

        Assert.Equal(2, _f.Status.GetStatusLevel());
        Assert.Equal(new[] { "status 2" }, _f.Events);
        // MAX_LEVEL records the highest level reached, so it stays at 3 although the current level
        // is 2 again.
        Assert.Equal(3, _f.Statistics.GetInt(StatisticsConstants.MAX_LEVEL));
        Assert.Equal(checks + 1, _f.HouseCta.Checks);
    }

    [Fact]
    public void RemovingPoints_NeverGoesBelowZero_AndAnAreaWithoutPointsStillAnnounces()
    {
        _f.StartCareer();
        _f.Status.AddStatusPoints(EconomyFixture.OtherArea, 30);
        _f.Events.Clear();

        _f.Status.RemoveStatusPoints(EconomyFixture.OtherArea, 500);
        _f.Status.RemoveStatusPoints("NO_AREA", 10);

        // Removing 500 from 30 stops at 0 and keeps the area's entry. An area that never had
        // points gets no entry, yet its removal still sends an event.
        Assert.Equal(0, _f.Status.Model!.statusPoints[EconomyFixture.OtherArea]);
        Assert.False(_f.Status.Model.statusPoints.ContainsKey("NO_AREA"));
        Assert.Equal(new[] { "status 0", "status 0" }, _f.Events);
    }

    [Fact]
    public void Save_WritesTheLevelIntoTheProductionSummary()
    {
        _f.Place("D1", "DESK");
        _f.StartCareer();

        _f.Status.Save();

        // One desk in the own area gives 200 × 2 = 400 points, which lies between 300 and 600, so
        // level 2.
        Assert.Equal(2, _f.Slot.simulatorModel!.statusLevel);
    }

    [Fact]
    public void ResetStatus_CountsThePlacedDecorationsAfresh()
    {
        _f.Place("D1", "SOFA");
        _f.StartCareer();
        _f.Status.AddStatusPoints(EconomyFixture.Area, 1000);

        // The sofa goes to storage by a direct edit of the save, which the status system is not
        // told about. After the reset only the easel counts, at 50 points; the 1000 added by hand
        // and the sofa's 100 are gone.
        _f.Slot.decoration!.decorations["D1"].roomId = "storage";
        _f.Place("D2", "EASEL");
        _f.Status.ResetStatus();

        Assert.Equal(50, _f.Status.Model!.totalStatusPoints);
    }

    [Fact]
    public void APlacedDecorationTheDataLacks_CountsNothing()
    {
        _f.Place("D1", "GONE");
        _f.Place("D2", "SOFA");

        // "GONE" has no entry in the game data and must be skipped without stopping the count,
        // leaving the sofa's 50 × 2 = 100.
        _f.StartCareer();

        Assert.Equal(100, _f.Status.Model!.totalStatusPoints);
    }

    [Fact]
    public void TheStatusEvent_IsOneInstanceCarryingEachChange()
    {
        _f.StartCareer();
        StatusChangedEvent? first = null;
        var same = true;
        _f.Bus.Subscribe<StatusChangedEvent>(e =>
        {
            // Keeps the first event received and compares later ones by reference. As one instance
            // is reused, a subscriber that holds on to it sees its values change with the next
            // announcement.
            first ??= (StatusChangedEvent)e;
            same &= ReferenceEquals(first, e);
        });

        _f.Status.AddStatusPoints(EconomyFixture.OtherArea, 150);
        // 150 points are (150 − 100) / 200 = 0.25 into level 1. After 300 more, 450 points are
        // (450 − 300) / 300 = 0.5 into level 2.
        Assert.Equal((1, 0.25f), (first!.StatusLevel, first.Progress));
        _f.Status.AddStatusPoints(EconomyFixture.OtherArea, 300);

        Assert.True(same);
        Assert.Equal((2, 0.5f), (first.StatusLevel, first.Progress));
    }

    [Fact]
    public void EachRecalculation_LogsTheLevelAndThePoints()
    {
        _f.StartCareer();
        using var debug = _f.ConnectDebug();
        // Emptied after the debug connection is made, because Assert.Single below allows just the
        // one line of the recalculation: 160.25 × 2 = 320.5 points.
        _f.Log.Lines.Clear();

        _f.Status.AddStatusPoints(EconomyFixture.Area, 160.25);

        Assert.Equal((Dwellara.Engine.Logging.LogLevel.Info, "#Status# Level: 2 - Points: 320.5"), Assert.Single(_f.Log.Lines));
    }

    [Fact]
    public void WithoutTheStatusRow_TheStatusDoesNotStart()
    {
        // The row is removed before Initialize, which must throw when its thresholds are missing.
        // StartCareer is not called here.
        _f.GameData.statusDictionary.Remove(StatusStaticModel.DefaultId);

        Assert.Throws<InvalidOperationException>(() => _f.Status.Initialize());
    }
}
