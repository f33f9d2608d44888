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
