/*
 * Checks how EngineRulesRandom turns the engine's int source into long results below a bound,
 * using a scripted source that answers 7.
 */
using Dwellara.Game.Utils;
using Dwellara.Tests.Kernel.TestDoubles;
using Xunit;

namespace Dwellara.Tests.Game.Utils;

public sealed class EngineRulesRandomTests
{
    /// <summary>
    /// A bound of zero or less gives 0 without a draw. Three billion exceeds an int, so two draws
    /// combine as 7 * 2^31 + 7, and the remainder is 32,385,543.
    /// </summary>
    [Theory]
    [InlineData(0L, 0L, 0)]
    [InlineData(-5L, 0L, 0)]
    [InlineData(10L, 7L, 1)]
    [InlineData(3_000_000_000L, 7L * (1L << 31) + 7L - 3_000_000_000L * ((7L * (1L << 31) + 7L) / 3_000_000_000L), 2)]
    public void Next_AsksTheEngineSourceForRangesWithinTheBound(long bound, long expected, int asks)
    {
        var engine = new ScriptedRandom { NextInt = 7 };
        var random = new EngineRulesRandom(engine);

        Assert.Equal(expected, random.Next(bound));
        Assert.Equal(asks, engine.IntRanges.Count);
        Assert.All(engine.IntRanges, r => Assert.Equal(0, r.Min));
    }
}
