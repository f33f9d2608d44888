using System;
using System.Globalization;
using Dwellara.Engine.Randomness;
using Dwellara.Engine.Time;

namespace Dwellara.Kernel.Utils;

/// <summary>Unique-enough ids: "ID", the UTC Unix time, "-", a random number of six or more digits.</summary>
public static class RandomIdGenerator
{
    public static string GenerateNewId(IWallClock clock, IRandom random)
    {
        ArgumentNullException.ThrowIfNull(clock);
        ArgumentNullException.ThrowIfNull(random);
        var timestamp = clock.UtcNow.ToTimestamp();
        var number = random.Range(100000, int.MaxValue);
        return "ID" + timestamp.ToString(CultureInfo.InvariantCulture) + "-" + number.ToString(CultureInfo.InvariantCulture);
    }
}
