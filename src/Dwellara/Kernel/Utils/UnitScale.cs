using System;

namespace Dwellara.Kernel.Utils;

/// <summary>
/// The short scale that the kernel's and the game's number formats share: no unit below 10^8, then millions,
/// and one unit on for every factor of 1,000 (the step comes at 999.99999999, not at 1,000).
/// </summary>
internal static class UnitScale
{
    public const int NoUnit = -1;

    private const double FirstUnitThreshold = 100_000_000d;
    private const double NextUnitThreshold = 999.99999999d;

    /// <summary>
    /// The unit index of <paramref name="value"/> (0 = millions) with the value in that unit, <see cref="NoUnit"/>
    /// below 10^8, or <paramref name="beyondLast"/> when the value reaches past the last unit. NaN is no amount
    /// and takes no unit.
    /// </summary>
    public static int Find(double value, int beyondLast, out double unitValue)
    {
        unitValue = value;
        if (!(value >= FirstUnitThreshold))
        {
            return NoUnit;
        }

        unitValue = value / 1_000_000d;
        var unit = 0;
        while (unitValue >= NextUnitThreshold && unit < beyondLast)
        {
            unitValue /= 1000d;
            unit++;
        }

        return unit;
    }

    /// <summary>"CM_" followed by each unit's enumeration name, for the units 0 to count - 1.</summary>
    public static string[] LongNameKeys<TUnit>(int count) where TUnit : struct, Enum
    {
        var keys = new string[count];
        for (var i = 0; i < count; i++)
        {
            keys[i] = "CM_" + Enum.GetName(typeof(TUnit), i);
        }

        return keys;
    }

    /// <summary>The key, with "S" for the plural unless the value in the unit is exactly 1.</summary>
    public static string LongNameKey(string singularKey, double unitValue) => unitValue != 1d ? singularKey + "S" : singularKey;

    /// <summary>The table index of a unit; a unit outside the table is the caller's error.</summary>
    public static int Index(int unit, int tableLength, object unitForMessage)
    {
        if (unit < 0 || unit >= tableLength)
        {
            throw new ArgumentOutOfRangeException("unit", unitForMessage, "No unit name for this unit.");
        }

        return unit;
    }
}
