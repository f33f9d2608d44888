/*
 * Checks that Category draws evenly from its entries and drops entries by payload, with fixed
 * seeds to keep runs repeatable.
 */
using System.Linq;
using Dwellara.Shared.Rules;
using Dwellara.Shared.Rules.Gacha;
using Xunit;

namespace Dwellara.Shared.Tests.Rules.Gacha;

public sealed class CategoryTests
{
    private static PrizeCategory Entry(string json) => new() { type = "ITEMS", json = json };

    /// <summary>
    /// Three entries over 9000 draws average 3000 each, and the bounds allow 10% either way.
    /// </summary>
    [Fact]
    public void RandomPrize_IsUniformOverTheEntries()
    {
        var category = new Category(new[] { Entry("a"), Entry("b"), Entry("c") }, new SeededRulesRandom(11));

        var counts = Enumerable.Range(0, 9000).Select(_ => category.GetRandomPrize()!.json)
            .GroupBy(j => j).ToDictionary(g => g.Key, g => g.Count());

        Assert.Equal(new[] { "a", "b", "c" }, counts.Keys.OrderBy(k => k));
        Assert.All(counts.Values, n => Assert.InRange(n, 2700, 3300));
    }

    [Fact]
    public void RandomPrize_EmptyCategory_IsNull()
    {
        var category = new Category(Enumerable.Empty<PrizeCategory>(), new SeededRulesRandom(11));

        Assert.Null(category.GetRandomPrize());
    }

    /// <summary>
    /// The two matches are not adjacent, so stopping at the first one, or filling gaps by moving
    /// the last entry, would fail.
    /// </summary>
    [Fact]
    public void RemoveJson_RemovesEveryMatch_KeepsOrderOfTheRest()
    {
        var category = new Category(new[] { Entry("a"), Entry("x"), Entry("b"), Entry("x"), Entry("c") }, new SeededRulesRandom(1));

        category.RemoveJsonFromPrizes("x");

        Assert.Equal(new[] { "a", "b", "c" }, category.prizes.Select(p => p.json));
    }
}
