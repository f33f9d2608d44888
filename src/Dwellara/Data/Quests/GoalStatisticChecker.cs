using System;
using Dwellara.Data.Statistics;

namespace Dwellara.Data.Quests;

/// <summary>Reads a goal's amount from a statistic: the integer one, else the float one, else the double one.</summary>
public sealed class GoalStatisticChecker : IGoalChecker
{
    public const string Id = "CHECK_STATISTIC";

    private readonly IStatisticsSystem _statistics;

    public GoalStatisticChecker(IStatisticsSystem statistics)
    {
        _statistics = statistics ?? throw new ArgumentNullException(nameof(statistics));
    }

    public int GetActualValue(string parameter)
    {
        ArgumentNullException.ThrowIfNull(parameter);
        var integer = _statistics.GetInt(parameter);
        if (integer != 0)
            return integer;
        var single = _statistics.GetFloat(parameter);
        if (single != 0f)
            return Truncate(single);
        return Truncate(_statistics.GetDouble(parameter));
    }

    /// <summary>Toward zero, saturating at the 32-bit bounds; NaN counts as 0.</summary>
    private static int Truncate(double value)
    {
        if (double.IsNaN(value))
            return 0;
        return (int)Math.Clamp(Math.Truncate(value), int.MinValue, int.MaxValue);
    }
}
