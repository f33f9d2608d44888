/*
 * Checks a collection that keeps one stat per type and routes modifiers by that type. Callers need
 * no null checks: a lookup that misses gives the shared null stat, and a modifier for a missing
 * type is dropped without a log line. The stats are shared with the collection rather than copied,
 * so the tests change them through it and read the results from their own references. The last
 * test covers parsing of the type names themselves.
 */
using System;
using System.Linq;
using Dwellara.Data.Stats;
using Dwellara.Tests.Kernel.TestDoubles;
using Xunit;

namespace Dwellara.Tests.Data.Stats;

public sealed class StatsCollectionTests
{
    private readonly CapturingLog _log = new();

    [Fact]
    public void GetStat_OfAMissingType_IsTheNullStat_WhoseValuesAreZero()
    {
        var collection = new StatsCollection(new Stat(StatType.MAX_HP, 50f, _log));

        var stat = collection.GetStat(StatType.HP);

        Assert.Same(Stat.NullStat, stat);
        Assert.Equal(0f, stat.GetCurrentValue());
        Assert.False(collection.HasStat(StatType.HP));
        Assert.True(collection.HasStat(StatType.MAX_HP));
    }

    /// <summary>
    /// hp exists but is not in the collection, so forHp finds no target and the stat stays at 50.
    /// The null modifier has type NONE and is dropped in the same way.
    /// </summary>
    [Fact]
    public void Modifiers_GoToTheStatOfTheirType_AndOthersAreDropped()
    {
        var maxHp = new Stat(StatType.MAX_HP, 50f, _log);
        var hp = new Stat(StatType.HP, 50f, _log);
        var collection = new StatsCollection(maxHp);
        var forMaxHp = new AddStatModifier(StatType.MAX_HP, "", 10f, false, EStatValueType.Equipped);
        var forHp = new AddStatModifier(StatType.HP, "", 10f, false, EStatValueType.Equipped);

        collection.AddModifierList(new StatModifier[] { forMaxHp, forHp, StatModifier.NullModifier });
        Assert.Equal(60f, maxHp.GetCurrentValue());
        Assert.Equal(50f, hp.GetCurrentValue());

        collection.RemoveModifierList(new StatModifier[] { forMaxHp, forHp });
        Assert.Equal(50f, maxHp.GetCurrentValue());
        Assert.Empty(_log.Lines);
    }

    /// <summary>
    /// The new stat takes the place of the old one at the front instead of moving behind hp, so the
    /// enumeration order survives a replacement.
    /// </summary>
    [Fact]
    public void Stats_KeepTheirOrder_AndAddStatReplacesAStatOfItsType()
    {
        var first = new Stat(StatType.MAX_HP, 1f, _log);
        var replacement = new Stat(StatType.MAX_HP, 2f, _log);
        var hp = new Stat(StatType.HP, 3f, _log);
        var collection = new StatsCollection(new System.Collections.Generic.List<IStat> { first, hp });

        collection.AddStat(replacement);

        Assert.Equal(new IStat[] { replacement, hp }, collection.ToArray());
    }

    /// <summary>
    /// The constructor is stricter than AddStat: a repeated type throws instead of replacing, and
    /// the message names the type.
    /// </summary>
    [Fact]
    public void Constructor_TwoStatsOfOneType_IsRefused()
    {
        var error = Assert.Throws<ArgumentException>(() =>
            new StatsCollection(new Stat(StatType.HP, 1f, _log), new Stat(StatType.HP, 2f, _log)));

        Assert.Contains("HP", error.Message);
    }

    [Fact]
    public void ClearModifiersOfStat_ClearsThatStatOnly_AndClearRemovesEveryStat()
    {
        var maxHp = new Stat(StatType.MAX_HP, 50f, _log);
        var hp = new Stat(StatType.HP, 50f, _log);
        var collection = new StatsCollection(maxHp, hp);
        collection.AddModifier(new AddStatModifier(StatType.MAX_HP, "", 5f, false, EStatValueType.Modified));
        collection.AddModifier(new AddStatModifier(StatType.HP, "", 5f, false, EStatValueType.Modified));

        collection.ClearModifiersOfStat(StatType.MAX_HP);
        // No stat of type NONE is held here, so this call must pass without an exception and
        // without touching hp, which keeps its 5.
        collection.ClearModifiersOfStat(StatType.NONE);

        Assert.Equal(50f, maxHp.GetCurrentValue());
        Assert.Equal(55f, hp.GetCurrentValue());

        collection.Clear();
        Assert.Empty(collection);
    }

    /// <summary>
    /// Parse returns the shared instances, so types can be compared by reference. An unknown name
    /// gives NONE plus one error line rather than an exception, so a caller has to check for NONE
    /// itself.
    /// </summary>
    [Fact]
    public void StatType_ParsesTrimmedNamesInAnyCase_AndAnUnknownNameIsLoggedAsNone()
    {
        Assert.Same(StatType.MAX_HP, StatType.Parse(" max_hp ", _log));
        Assert.Empty(_log.Lines);

        Assert.Same(StatType.NONE, StatType.Parse("SPEED", _log));
        Assert.Equal("SPEED is not defined for type Dwellara.Data.Stats.StatType", Assert.Single(_log.Errors));
    }
}
