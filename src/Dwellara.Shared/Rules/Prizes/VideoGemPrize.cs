using System;

namespace Dwellara.Shared.Rules.Prizes;

/// <summary>The video gem prize, the same for the game that shows it and the server that grants it.</summary>
public static class VideoGemPrize
{
    /// <summary>
    /// <paramref name="baseAmount"/> + <paramref name="stepAmount"/> × min(<paramref name="steps"/>, <paramref name="maxSteps"/>),
    /// with the steps never below 0 and the result kept within a 32-bit integer.
    /// </summary>
    public static int At(int baseAmount, int stepAmount, int maxSteps, int steps)
    {
        var counted = Math.Clamp(steps, 0, Math.Max(0, maxSteps));
        return (int)Math.Clamp(baseAmount + (long)stepAmount * counted, int.MinValue, int.MaxValue);
    }
}
