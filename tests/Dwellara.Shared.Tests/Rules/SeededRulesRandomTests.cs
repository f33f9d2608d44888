/*
 * Checks SeededRulesRandom for repeatability, range and evenness; every generator gets a fixed
 * seed, so even the statistical checks give the same result on each run.
 */
using System.Linq;
using Dwellara.Shared.Rules;
using Xunit;

namespace Dwellara.Shared.Tests.Rules;

public sealed class SeededRulesRandomTests
{
    [Fact]
    public void SameSeed_GivesSameSequence_OtherSeedDiffers()
    {
        var a = new SeededRulesRandom(42);
        var b = new SeededRulesRandom(42);
        var c = new SeededRulesRandom(43);

        var first = Enumerable.Range(0, 50).Select(_ => a.Next(1000)).ToArray();
        var second = Enumerable.Range(0, 50).Select(_ => b.Next(1000)).ToArray();
        var other = Enumerable.Range(0, 50).Select(_ => c.Next(1000)).ToArray();

        Assert.Equal(first, second);
        Assert.NotEqual(first, other);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    [InlineData(int.MinValue)]
    public void Next_BoundNotPositive_IsZero(int bound)
    {
        var random = new SeededRulesRandom(1);

        // Both overloads must return 0 here instead of throwing, since no value can lie below such
        // a bound.
        Assert.Equal(0, random.Next(bound));
        Assert.Equal(0L, random.Next((long)bound));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(10000)]
    [InlineData(int.MaxValue)]
    public void Next_StaysBelowBound(int bound)
    {
        var random = new SeededRulesRandom(7);

        // The upper limit is exclusive: bound 1 allows only 0, and int.MaxValue allows at most
        // int.MaxValue - 1.
        Assert.All(Enumerable.Range(0, 2000).Select(_ => random.Next(bound)), v => Assert.InRange(v, 0, bound - 1));
    }

    [Fact]
    public void Next_LongBoundAboveIntRange_ReachesHighValues()
    {
        var random = new SeededRulesRandom(9);
        // The 10L makes the product a long; with int operands it would overflow. About nine tenths
        // of this range lies above int.MaxValue, so 200 draws without one up there would mean the
        // bound was cut to int size.
        const long bound = 10L * int.MaxValue;

        var values = Enumerable.Range(0, 200).Select(_ => random.Next(bound)).ToArray();

        Assert.All(values, v => Assert.InRange(v, 0, bound - 1));
        Assert.Contains(values, v => v > int.MaxValue);
    }

    [Fact]
    public void Next_IsRoughlyUniform()
    {
        var random = new SeededRulesRandom(2024);
        var counts = new int[6];
        for (var i = 0; i < 60000; i++)
            counts[random.Next(6)]++;

        // 10000 expected per face; 5% leaves room for chance but not for a skewed generator.
        Assert.All(counts, n => Assert.InRange(n, 9500, 10500));
    }
}
