using System;
using Dwellara.Game.Save;

namespace Dwellara.Game.Economy;

/// <summary>What the current job earned while the game was closed, from the slot's production summary alone.</summary>
public static class SimulatorController
{
    /// <summary>Seconds of absence that count without the robot.</summary>
    public const int MAX_WORK_TIME = 10800;

    /// <summary>Seconds of absence that count with the robot.</summary>
    public const int MAX_WORK_TIME_WITH_ROBOT = 43200;

    /// <summary>The longest absence that earns: twelve hours with the robot, three without.</summary>
    public static int GetMaxRobotTime(bool hasRobot) => hasRobot ? MAX_WORK_TIME_WITH_ROBOT : MAX_WORK_TIME;

    /// <summary>
    /// Money earned between two server times: at most <paramref name="maxWorkTime"/> seconds count, those the video
    /// boost still covered at double the rate. Nothing for a clock that did not move forward.
    /// </summary>
    public static double CalculateRealProduction(int startTimestamp, int endTimestamp, int maxWorkTime, SummaryPersistentModel summary)
    {
        ArgumentNullException.ThrowIfNull(summary);
        if (endTimestamp <= startTimestamp || maxWorkTime <= 0)
            return 0;

        // In long arithmetic: two server times far apart must not wrap.
        long boostSeconds = Math.Max(0L, (long)summary.finishVideoX2Timestamp - startTimestamp);
        long workSeconds = Math.Min((long)endTimestamp - startTimestamp, maxWorkTime);
        long boosted = Math.Min(boostSeconds, workSeconds);
        long plain = Math.Max(0L, workSeconds - boostSeconds);

        var rate = summary.jobProductionWithNoVideo;
        double result = 0;
        if (boosted >= 1)
            result += rate * boosted * 2;
        if (plain >= 1)
            result += rate * plain;
        return result;
    }
}
