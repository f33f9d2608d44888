/*
 * Checks that the locker decorators hold a wrapped stat's current value within bounds by swapping
 * an oversized modifier for a smaller add. StatAt prepares a stat with base 100 and a chosen
 * current value, a locker is put around it, and modifiers then go through the locker. Asserts read
 * both the locker and the wrapped stat, because the replacement lands in the stat's own modifier
 * list. Deleting goes through the locker with the modifier first handed in, not with the
 * replacement.
 */
using Dwellara.Data.Stats;
using Dwellara.Engine.Logging;
using Dwellara.Tests.Kernel.TestDoubles;
using Xunit;

namespace Dwellara.Tests.Data.Stats;

public sealed class StatLockerDecoratorTests
{
    private readonly CapturingLog _log = new();

    private static AddStatModifier Add(float value) => new(StatType.HP, "m", value, false, EStatValueType.Modified);

    /// <summary>A stat of base 100 brought to the given current value by a Modified add.</summary>
    private Stat StatAt(float current)
    {
        // Base 100 is also the upper bound the max lockers enforce, so only the Modified layer is
        // moved: StatAt(90) stores an add of -10 that stays in the modifier list.
        var stat = new Stat(StatType.HP, 100f, _log);
        stat.AddModifier(Add(current - 100f));
        return stat;
    }

    [Fact]
    public void MaxLocker_CutsAnAddAtTheBase_AndDeletesWhatItReallyAdded()
    {
        var stat = StatAt(90f);
        var locker = new MaxStatLockerDecorator(stat);
        var plus30 = Add(30f);

        locker.AddModifier(plus30);

        Assert.Equal(100f, locker.GetCurrentValue());
        var replacement = Assert.IsType<AddStatModifier>(stat.modifiers[^1]);
        Assert.Equal(10f, replacement.GetValue());
        Assert.Equal("m", replacement.ID);

        // The stat holds the add of 10, not plus30, so the locker has to map one to the other;
        // taking away the full 30 would leave 70 instead of 90.
        locker.DeleteModifier(plus30);

        Assert.Equal(90f, stat.GetCurrentValue());
        Assert.DoesNotContain(replacement, stat.modifiers);
    }

    [Fact]
    public void MaxLocker_AnAddInsideTheBound_PassesAsItIs()
    {
        var stat = StatAt(90f);
        var locker = new MaxStatLockerDecorator(stat);
        var plus5 = Add(5f);

        locker.AddModifier(plus5);
        Assert.Same(plus5, stat.modifiers[^1]);
        Assert.Equal(95f, locker.GetCurrentValue());

        locker.DeleteModifier(plus5);
        Assert.Equal(90f, locker.GetCurrentValue());
    }

    [Fact]
    public void MaxLocker_MultiplyIsProjectedOnTheCurrentValue_AndReplacedOnTheModifiedLayer()
    {
        var stat = StatAt(80f);
        var locker = new MaxStatLockerDecorator(stat);

        // Half of the current 80 is 40, which projects to 120, so an add of 20 goes in instead. It
        // sits on Modified even though the multiply asked for Equipped.
        locker.AddModifier(new MultiplyStatModifier(StatType.HP, "x", 0.5f, false, EStatValueType.Equipped));

        Assert.Equal(100f, locker.GetCurrentValue());
        Assert.Empty(stat.equippedModifiers);
        Assert.Equal(EStatValueType.Modified, stat.modifiers[^1].valueType);
    }

    /// <summary>
    /// A percentage is not measured against the bound: 50 % of 100 is added in full and the value
    /// ends at 150, above the base.
    /// </summary>
    [Fact]
    public void MaxLocker_Percentages_ArePassedOnUnchecked()
    {
        var stat = StatAt(100f);
        var locker = new MaxStatLockerDecorator(stat);
        var percentage = new PercentageStatModifier(StatType.HP, "", 50f, false, EStatValueType.Modified);

        locker.AddModifier(percentage);

        Assert.Same(percentage, stat.modifiers[^1]);
        Assert.Equal(150f, locker.GetCurrentValue());
    }

    [Theory]
    [InlineData(10f, -15f, -10f, 0f)]
    [InlineData(90f, 30f, 10f, 100f)]
    [InlineData(10f, -4f, -4f, 6f)]
    public void MaxAndMinLocker_HoldsTheValueBetweenZeroAndTheBase(float current, float add, float added, float result)
    {
        var stat = StatAt(current);
        var locker = new MaxAndMinStatLockerDecorator(stat);

        locker.AddModifier(Add(add));

        Assert.Equal(added, stat.modifiers[^1].GetValue());
        Assert.Equal(result, locker.GetCurrentValue());
    }

    /// <summary>
    /// The bound is the signed minimum, not absMinValue: with -5, 10 - 20 would reach -10, so the
    /// add is cut to -15 and the value rests at -5. The last row stays above its minimum and passes
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData(-5f, 10f, -20f, -15f, -5f)]
    [InlineData(5f, 10f, -20f, -5f, 5f)]
    [InlineData(0f, 10f, -20f, -10f, 0f)]
    [InlineData(5f, 10f, -3f, -3f, 7f)]
    public void MinLocker_HoldsTheValueAtTheMinimumItself(float minimum, float current, float add, float added, float result)
    {
        var stat = StatAt(current);
        var locker = new MinStatLockerDecorator(stat, minimum);

        locker.AddModifier(Add(add));

        Assert.Equal(added, stat.modifiers[^1].GetValue());
        Assert.Equal(result, locker.GetCurrentValue());
        Assert.Equal(System.Math.Abs(minimum), locker.absMinValue);
    }

    /// <summary>
    /// The first add is cut to 10 and reaches 100, leaving no room for the second. One delete must
    /// still give back that 10; undoing only the latest add would leave the stat at 100.
    /// </summary>
    [Fact]
    public void Locker_OneModifierAddedTwice_DeletesBothReplacements()
    {
        var stat = StatAt(90f);
        var locker = new MaxStatLockerDecorator(stat);
        var plus30 = Add(30f);
        locker.AddModifier(plus30);
        locker.AddModifier(plus30);

        locker.DeleteModifier(plus30);

        Assert.Equal(90f, stat.GetCurrentValue());
    }

    [Fact]
    public void Locker_PassesANullModifierOn_AndTheStatRefusesIt()
    {
        var locker = new MaxStatLockerDecorator(StatAt(90f));

        locker.AddModifier(null);

        Assert.Equal((LogLevel.Error, "#Stats# Received modifier is null"), Assert.Single(_log.Lines));
    }

    [Fact]
    public void Locker_PassesValuesAndClearingToTheWrappedStat()
    {
        var stat = StatAt(90f);
        var locker = new MaxStatLockerDecorator(stat);

        Assert.Same(StatType.HP, locker.Type);
        Assert.Equal(100f, locker.GetBaseValue());
        Assert.Equal(100f, locker.GetValue(EStatValueType.Character));

        // Clearing through the locker also drops the -10 that StatAt added directly to the stat,
        // hence 100 and not 90.
        locker.ClearModifiers();

        Assert.Equal(100f, stat.GetCurrentValue());
    }
}
