/*
 * Checks how the force_qty text of a PrizeChest becomes a minimum, a maximum and a drawn quantity.
 * The tests set the text on a chest built with a fixed seed, then read the bounds directly or draw
 * repeatedly.
 */
using System.Linq;
using Dwellara.Shared.Rules;
using Dwellara.Shared.Rules.Gacha;
using Xunit;

namespace Dwellara.Shared.Tests.Rules.Gacha;

public sealed class PrizeChestTests
{
    [Theory]
    [InlineData("10-20", 10, 20)]
    [InlineData("7", 7, 7)]
    [InlineData(" 3 - 8 ", 3, 8)]
    [InlineData("5-", 5, 0)]
    [InlineData("-5", 0, 5)]
    [InlineData("abc", 0, 0)]
    [InlineData("", 0, 0)]
    [InlineData("1.5", 0, 0)]
    public void MinAndMax_AreReadAroundTheFirstHyphen(string forceQty, int min, int max)
    {
        var line = new PrizeChest(new SeededRulesRandom(1)) { force_qty = forceQty };

        Assert.Equal(min, line.GetMin());
        Assert.Equal(max, line.GetMax());
    }

    [Fact]
    public void FinalQuantity_Range_CoversBothEndsAndNothingElse()
    {
        var line = new PrizeChest(new SeededRulesRandom(5)) { force_qty = "10-20" };

        // Collecting 2000 draws in a set tests both directions at once: a missing 10 or 20 fails,
        // and so does a stray 9 or 21. Range(10, 11) means start 10, count 11, so 10 to 20.
        var values = Enumerable.Range(0, 2000).Select(_ => line.GetFinalQuantity()).ToHashSet();

        Assert.Equal(Enumerable.Range(10, 11).ToHashSet(), values);
    }

    [Theory]
    [InlineData("7", 7)]
    [InlineData("20-10", 20)]
    [InlineData("none", 0)]
    public void FinalQuantity_SingleValueOrInvertedRange_IsTheMinimum(string forceQty, int expected)
    {
        var line = new PrizeChest(new SeededRulesRandom(5)) { force_qty = forceQty };

        Assert.All(Enumerable.Range(0, 50), _ => Assert.Equal(expected, line.GetFinalQuantity()));
    }

    [Fact]
    public void FinalQuantity_WidestRange_DoesNotOverflow()
    {
        // Counting this inclusive range gives 2147483648, one more than an int can hold.
        var line = new PrizeChest(new SeededRulesRandom(3)) { force_qty = "0-2147483647" };

        Assert.All(Enumerable.Range(0, 200), _ => Assert.InRange(line.GetFinalQuantity(), 0, int.MaxValue));
    }
}
