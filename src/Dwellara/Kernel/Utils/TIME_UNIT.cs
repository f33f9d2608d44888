namespace Dwellara.Kernel.Utils;

/// <summary>Units of a duration text; <see cref="MAX_TIME_UNIT"/> is a count.</summary>
public enum TIME_UNIT
{
    SECOND = 0,
    MINUTE = 1,
    HOUR = 2,
    DAY = 3,
    MAX_TIME_UNIT = 4,
}
