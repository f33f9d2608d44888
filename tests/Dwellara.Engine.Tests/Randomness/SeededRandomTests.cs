/*
 * Pins the seeded random generator in two ways: exact sequences, which must stay the same for a
 * given seed, and the bounds of its value and range methods. The bounds tests draw thousands of
 * numbers from fixed seeds, so a failure repeats on each run.
 */
using System;
using System.Globalization;
using System.Linq;
using Dwellara.Engine.Randomness;
using Xunit;

namespace Dwellara.Engine.Tests.Randomness;

public sealed class SeededRandomTests
{
    [Fact]
    public void Generator_MatchesTheXoshiro128StarStarReferenceOutput()
    {
        var random = new SeededRandom(1, 2, 3, 4);

        uint[] first = Enumerable.Range(0, 4).Select(_ => random.NextUInt()).ToArray();

        // The first output follows by hand from the second state word: 2 * 5 = 10, rotated left by
        // 7 is 1280, times 9 is 11520. The state update then turns that word into 0, which gives
        // the second output.
        Assert.Equal(new uint[] { 11520, 0, 5927040, 70819200 }, first);
    }

    [Fact]
    public void Seed_GivesTheSameSequenceAsBefore()
    {
        var random = new SeededRandom(42);

        // These numbers are recorded results, so a change to seeding, to range mapping or to how
        // many raw numbers a call consumes fails here.
        Assert.Equal(new[] { 413, 969, 3, 539, 650, 594, 684, 522 }, Enumerable.Range(0, 8).Select(_ => random.Range(0, 1000)));
        Assert.Equal(new[] { "0.83064747", "0.68183905", "0.73624116" },
            Enumerable.Range(0, 3).Select(_ => random.Value.ToString("R", CultureInfo.InvariantCulture)));
    }

    [Fact]
    public void SameSeed_SameSequence_AndCreateSeedsTheSameWay()
    {
        IRandom a = new SeededRandom(7);
        IRandom b = new SeededRandom(123).Create(7);
        IRandom c = new SeededRandom(8);

        // Mixes the three kinds of draw in rotation, so equal strings mean the generators stay in
        // step across all of them.
        string Draw(IRandom r) => string.Join(",", Enumerable.Range(0, 20)
            .Select(i => i % 3 == 0 ? r.Value.ToString("R", CultureInfo.InvariantCulture)
                : i % 3 == 1 ? r.Range(-50, 50).ToString(CultureInfo.InvariantCulture)
                : r.Range(1f, 2f).ToString("R", CultureInfo.InvariantCulture)));

        string fromA = Draw(a);
        Assert.Equal(fromA, Draw(b));
        Assert.NotEqual(fromA, Draw(c));
    }

    [Fact]
    public void Value_IsInZeroToOneExcludingOne()
    {
        var random = new SeededRandom(3);
        float[] values = Enumerable.Range(0, 20000).Select(_ => random.Value).ToArray();

        // The upper literal rounds to the largest float below 1, so a result of exactly 1 fails.
        Assert.All(values, v => Assert.InRange(v, 0f, 0.99999995f));
        Assert.True(values.Min() < 0.001f && values.Max() > 0.999f);
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-2, 2)]
    [InlineData(5, 6)]
    public void RangeInt_CoversMinToMaxExcludingMax(int min, int max)
    {
        var random = new SeededRandom(min * 31 + max);
        int[] drawn = Enumerable.Range(0, 2000).Select(_ => random.Range(min, max)).Distinct().OrderBy(v => v).ToArray();

        // With 2000 draws each possible value should turn up: for -2 and 2 that is -2, -1, 0 and
        // 1.
        Assert.Equal(Enumerable.Range(min, max - min), drawn);
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 4)]
    public void RangeInt_EmptyRange_GivesMin(int min, int max)
    {
        Assert.Equal(min, new SeededRandom(1).Range(min, max));
    }

    [Fact]
    public void RangeInt_WholeIntRange_StaysInBounds()
    {
        var random = new SeededRandom(9);
        // The width of this range is 4294967295, which does not fit in an int, so plain signed
        // subtraction would overflow.
        int[] drawn = Enumerable.Range(0, 1000).Select(_ => random.Range(int.MinValue, int.MaxValue)).ToArray();

        Assert.DoesNotContain(int.MaxValue, drawn);
        Assert.Contains(drawn, v => v < 0);
        Assert.Contains(drawn, v => v > 0);
    }

    [Theory]
    [InlineData(0.1f, 0.7f)]
    [InlineData(-1f, 1f)]
    [InlineData(2f, 2f)]
    [InlineData(3f, -3f)]
    [InlineData(-3.4e38f, 3.4e38f)]
    public void RangeFloat_StaysWithinBothEnds(float a, float b)
    {
        var random = new SeededRandom(11);
        // The ends may arrive in reverse, as with 3 and -3, so they are sorted before the check.
        // In the last case the width exceeds the largest float, and a plain b - a would be
        // infinite.
        float low = Math.Min(a, b);
        float high = Math.Max(a, b);

        Assert.All(Enumerable.Range(0, 5000).Select(_ => random.Range(a, b)), v => Assert.InRange(v, low, high));
    }
}
