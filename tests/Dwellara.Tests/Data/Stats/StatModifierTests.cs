/*
 * Checks the arithmetic of each modifier kind against a real stat. A modifier reads the layer
 * below its own, works out an amount and adds it to its layer; taking it away subtracts an amount
 * again. The rounded percentage remembers what it added, whereas the plain percentage works the
 * amount out anew. Some tests call ApplyTo and UnApplyFrom directly, so the stat keeps no list
 * entry and the effect of the modifier is seen alone.
 */
using Dwellara.Data.Stats;
using Dwellara.Tests.Kernel.TestDoubles;
using Xunit;

namespace Dwellara.Tests.Data.Stats;

public sealed class StatModifierTests
{
    private readonly CapturingLog _log = new();

    /// <summary>
    /// 25 % of 10 is 2.5 and goes to 2, while 25 % of 14 is 3.5 and goes to 4; negative percentages
    /// mirror this. 33 % of 10 is 3.3, an ordinary rounding to 3.
    /// </summary>
    [Theory]
    [InlineData(25f, 10f, 2f)]
    [InlineData(25f, 14f, 4f)]
    [InlineData(-25f, 10f, -2f)]
    [InlineData(-25f, 14f, -4f)]
    [InlineData(10f, 33f, 3f)]
    public void RoundedPercentage_RoundsHalvesToTheEvenNeighbour(float percent, float equipped, float applied)
    {
        var stat = new Stat(StatType.HP, equipped, _log);
        var modifier = new RoundedPercentageStatModifier(StatType.HP, "", percent, false, EStatValueType.Modified);

        stat.AddModifier(modifier);

        Assert.Equal(applied, modifier.appliedValue);
        Assert.Equal(equipped + applied, stat.GetCurrentValue());
    }

    [Fact]
    public void RoundedPercentage_TakenAway_RemovesTheStoredAmount_NotANewOne()
    {
        var stat = new Stat(StatType.HP, 10f, _log);
        var modifier = new RoundedPercentageStatModifier(StatType.HP, "", 25f, false, EStatValueType.Modified);
        modifier.ApplyTo(stat);
        Assert.Equal(12f, stat.GetCurrentValue());

        // ShiftValue moves the equipped layer to 14 without rebuilding the one above, so the
        // current value is still 12 when the modifier is taken away.
        stat.ShiftValue(EStatValueType.Equipped, 4f);
        modifier.UnApplyFrom(stat);

        // 25 % of 14 would be 4; the 2 it added is what goes.
        Assert.Equal(10f, stat.GetCurrentValue());
    }

    /// <summary>
    /// 10 % of 100 brings the value to 110. With the equipped layer at 200 the same modifier takes
    /// away 20, so the result is 90 and not the starting 100.
    /// </summary>
    [Fact]
    public void Percentage_TakenAway_IsWorkedOutFromTheLowerLayerOfThatMoment()
    {
        var stat = new Stat(StatType.HP, 100f, _log);
        var modifier = new PercentageStatModifier(StatType.HP, "", 10f, false, EStatValueType.Modified);
        modifier.ApplyTo(stat);

        stat.ShiftValue(EStatValueType.Equipped, 100f);
        modifier.UnApplyFrom(stat);

        Assert.Equal(90f, stat.GetCurrentValue());
    }

    [Fact]
    public void PercentageValue_IsTheValueOverOneHundred_FixedAtConstruction()
    {
        var modifier = new PercentageStatModifier(StatType.HP, "p", 20f, true, EStatValueType.Equipped);

        Assert.Equal(0.2f, modifier.percentageValue);
        Assert.Equal(20f, modifier.GetValue());
        Assert.Equal("p", modifier.ID);
        Assert.True(modifier.IsPermanent);
    }

    /// <summary>
    /// A multiply adds its product to the layer. The first gives Equipped 10 + 2 * 10 = 30; the
    /// second doubles Character to 20, and the rebuild then gives Equipped 20 + 2 * 20 = 60.
    /// </summary>
    [Fact]
    public void MultiplyOnTheEquippedLayer_ReadsTheCharacterLayer_AndCharacterReadsItself()
    {
        var stat = new Stat(StatType.HP, 10f, _log);

        stat.AddModifier(new MultiplyStatModifier(StatType.HP, "", 2f, false, EStatValueType.Equipped));
        stat.AddModifier(new MultiplyStatModifier(StatType.HP, "", 1f, true, EStatValueType.Character));

        Assert.Equal(20f, stat.GetValue(EStatValueType.Character));
        Assert.Equal(60f, stat.GetValue(EStatValueType.Equipped));
    }

    /// <summary>
    /// Unlike a null reference, this object is accepted by the stat without an error line, and its
    /// value of 0 leaves the stat at 10.
    /// </summary>
    [Fact]
    public void NullModifier_IsTypeNone_AndChangesNothing()
    {
        var stat = new Stat(StatType.HP, 10f, _log);

        stat.AddModifier(StatModifier.NullModifier);

        Assert.Same(StatType.NONE, StatModifier.NullModifier.type);
        Assert.Equal("null modifier", StatModifier.NullModifier.ID);
        Assert.Equal(EStatValueType.Modified, StatModifier.NullModifier.valueType);
        Assert.False(StatModifier.NullModifier.IsPermanent);
        Assert.Equal(0f, StatModifier.NullModifier.GetValue());
        Assert.Equal(10f, stat.GetCurrentValue());
        Assert.Empty(_log.Lines);
    }
}
