using System;
using System.Collections.Generic;

namespace Dwellara.Shared.Rules.Gacha;

/// <summary>A named set of possible prizes, drawn uniformly.</summary>
public class Category
{
    private readonly IRulesRandom random;

    public Category(IEnumerable<PrizeCategory> prizes, IRulesRandom random)
    {
        ArgumentNullException.ThrowIfNull(prizes);
        ArgumentNullException.ThrowIfNull(random);
        this.prizes = new List<PrizeCategory>(prizes);
        this.random = random;
    }

    /// <summary>The entries in definition order.</summary>
    public List<PrizeCategory> prizes { get; }

    /// <summary>An entry chosen uniformly; null when the category is empty.</summary>
    public virtual PrizeCategory? GetRandomPrize() =>
        prizes.Count == 0 ? null : prizes[random.Next(prizes.Count)];

    public virtual void RemoveJsonFromPrizes(string json) =>
        prizes.RemoveAll(p => string.Equals(p.json, json, StringComparison.Ordinal));
}
