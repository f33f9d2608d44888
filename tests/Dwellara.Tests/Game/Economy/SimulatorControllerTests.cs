using Dwellara.Game.Economy;
using Dwellara.Game.Save;
using Xunit;

namespace Dwellara.Tests.Game.Economy;

public sealed class SimulatorControllerTests
{
    private const int Closed = 1_800_000_000;

    [Theory]
    // Away an hour, rate 2 a second, no boost left.
    [InlineData(3600, 10800, 0, 7200)]
    // Away five hours: three count without the robot, all five with it.
    [InlineData(18000, 10800, 0, 21600)]
    [InlineData(18000, 43200, 0, 36000)]
    // Away longer than twelve hours with the robot.
    [InlineData(100000, 43200, 0, 86400)]
    // 600 s of boost left at closing earn double, the other 3000 s plain.
    [InlineData(3600, 10800, 600, 600 * 2 * 2 + 3000 * 2)]
    // Two hours of boost left: the whole hour earns double.
    [InlineData(3600, 10800, 7200, 3600 * 2 * 2)]
    // The boost reaches beyond the counted time: only the counted time earns, all of it double.
    [InlineData(18000, 10800, 14400, 10800 * 2 * 2)]
    // A boost that ended before the game closed counts nothing.
    [InlineData(3600, 10800, -500, 7200)]
    // A clock that did not move, or went backwards, earns nothing.
    [InlineData(0, 10800, 0, 0)]
    [InlineData(-3600, 10800, 600, 0)]
    // No time allowed at all.
    [InlineData(3600, 0, 600, 0)]
    public void OfflineEarnings_CountUpToTheMaximum_BoostedSecondsDouble(int away, int maxWorkTime, int boostLeft, double expected)
    {
        var summary = new SummaryPersistentModel { jobProductionWithNoVideo = 2, finishVideoX2Timestamp = Closed + boostLeft };

        Assert.Equal(expected, SimulatorController.CalculateRealProduction(Closed, Closed + away, maxWorkTime, summary));
    }

    [Fact]
    public void OfflineEarnings_WithoutACareer_AreZero()
    {
        Assert.Equal(0, SimulatorController.CalculateRealProduction(Closed, Closed + 3600, 10800, new SummaryPersistentModel()));
    }

    [Fact]
    public void OfflineEarnings_OfServerTimesFarApart_DoNotWrap()
    {
        var summary = new SummaryPersistentModel { jobProductionWithNoVideo = 1, finishVideoX2Timestamp = int.MaxValue };

        Assert.Equal(43200 * 2, SimulatorController.CalculateRealProduction(int.MinValue, int.MaxValue, 43200, summary));
    }

    [Theory]
    [InlineData(false, 10800)]
    [InlineData(true, 43200)]
    public void TheRobot_StretchesTheCountedAbsenceFromThreeToTwelveHours(bool robot, int seconds)
    {
        Assert.Equal(seconds, SimulatorController.GetMaxRobotTime(robot));
    }
}

public sealed class OfflineEarningsTests
{
    private const int Saved = 1_800_000_000;

    private static SlotPersistentModel Slot(bool robot = false, int boostLeft = 0, int timestamp = Saved) => new()
    {
        timestamp = timestamp,
        robotAvailable = robot,
        simulatorModel = new SummaryPersistentModel { jobProductionWithNoVideo = 2, finishVideoX2Timestamp = timestamp + boostLeft },
    };

    [Theory]
    // Away an hour: 7200 plus what was pending, the same with the robot; the screen shows.
    [InlineData(false, 0, 3600, 50, 7250, 7200, true)]
    // Away five hours: three count without the robot, all five with it.
    [InlineData(false, 0, 18000, 0, 21600, 36000, true)]
    [InlineData(true, 0, 18000, 0, 36000, 36000, true)]
    // 600 s of boost left.
    [InlineData(false, 600, 3600, 0, 8400, 8400, true)]
    // Away 100 s: credited without the screen.
    [InlineData(false, 0, 100, 0, 200, 200, false)]
    // Exactly two minutes shows the screen.
    [InlineData(false, 0, 120, 0, 240, 240, true)]
    // A clock that went backwards earns nothing; the pending money is still owed, without a screen.
    [InlineData(false, 0, -600, 30, 30, 0, false)]
    [InlineData(false, 0, -600, 0, 0, 0, false)]
    public void WelcomeBack_CreditsTheAbsenceAndThePendingMoney(bool robot, int boostLeft, int away, double pending, double earned, double withRobot, bool shows)
    {
        var result = OfflineEarnings.Calculate(Slot(robot, boostLeft), Saved + away, pending)!.Value;

        Assert.Equal((away, earned, withRobot, shows), (result.AwaySeconds, result.Earned, result.WithRobot, result.ShowWelcomeScreen));
    }

    [Fact]
    public void ASlotNeverSaved_HasNothingToCredit()
    {
        Assert.Null(OfflineEarnings.Calculate(Slot(timestamp: 0), Saved, 100));
    }

    [Fact]
    public void ASlotWithoutSummary_EarnsOnlyItsPendingMoney()
    {
        var slot = new SlotPersistentModel { timestamp = Saved, simulatorModel = null };

        Assert.Equal(75, OfflineEarnings.Calculate(slot, Saved + 3600, 75)!.Value.Earned);
    }
}
