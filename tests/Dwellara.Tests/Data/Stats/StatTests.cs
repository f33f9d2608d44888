/*
 * Checks a stat's three stacked layers, Character, Equipped and Modified, where the Modified value
 * is the current one. A change to a layer rebuilds those above it from the layer below, reapplying
 * the stored modifiers and linkers, and subscribers then see the end result. Permanent and
 * Character modifiers are written into a value and kept in no list, which decides how long they
 * last. Linkers add a share of another stat, read at the time of a rebuild.
 */
using System.Collections.Generic;
using Dwellara.Data.Stats;
using Dwellara.Data.Stats.Linking;
using Dwellara.Engine.Logging;
using Dwellara.Tests.Kernel.TestDoubles;
using R3;
using Xunit;

namespace Dwellara.Tests.Data.Stats;

public sealed class StatTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the log starts empty and asserts
    /// on its whole content hold.
    /// </summary>
    private readonly CapturingLog _log = new();

    private Stat NewStat(float baseValue) => new(StatType.MAX_HP, baseValue, _log);

    private static AddStatModifier Add(float value, EStatValueType layer, bool permanent = false) =>
        new(StatType.MAX_HP, "", value, permanent, layer);

    [Fact]
    public void NewStat_AllLayersAndLastValue_StartAtTheBase()
    {
        var stat = NewStat(42f);

        Assert.Equal(new[] { 42f, 42f, 42f }, new[]
        {
            stat.GetValue(EStatValueType.Character), stat.GetValue(EStatValueType.Equipped), stat.GetCurrentValue(),
        });
        Assert.Equal(42f, stat.lastValue);
        Assert.Equal(42f, ((IStat)stat).GetBaseValue());
        // A layer number outside the enum gives 0 rather than an exception.
        Assert.Equal(0f, stat.GetValue((EStatValueType)7));
    }

    /// <summary>
    /// The percentage reads the Equipped value: 100 + 20 = 120, and 10 % of that makes 132.
    /// Deleting the add rebuilds both layers, so the percentage shrinks to 10 and the value is 110,
    /// not 112.
    /// </summary>
    [Fact]
    public void EquippedAdd_AndModifiedPercentage_StackAndUnstack()
    {
        var stat = NewStat(100f);
        var add = Add(20f, EStatValueType.Equipped);

        stat.AddModifier(add);
        stat.AddModifier(new PercentageStatModifier(StatType.MAX_HP, "", 10f, false, EStatValueType.Modified));

        Assert.Equal(120f, stat.GetValue(EStatValueType.Equipped));
        Assert.Equal(132f, stat.GetCurrentValue());

        stat.DeleteModifier(add);

        Assert.Equal(100f, stat.GetValue(EStatValueType.Equipped));
        Assert.Equal(110f, stat.GetCurrentValue());
    }

    /// <summary>
    /// The multiply is worked out again on the rebuild: 80 + 40 = 120 at first, then 60 + 30 = 90.
    /// Keeping the old 40 would give 100.
    /// </summary>
    [Fact]
    public void ModifiedMultiply_ReadsTheEquippedValue_AgainAfterTheCharacterValueChanges()
    {
        var stat = NewStat(80f);

        stat.AddModifier(new MultiplyStatModifier(StatType.MAX_HP, "", 0.5f, false, EStatValueType.Modified));
        Assert.Equal(120f, stat.GetCurrentValue());

        stat.SetValue(EStatValueType.Character, 60f);

        Assert.Equal(60f, stat.GetValue(EStatValueType.Equipped));
        Assert.Equal(90f, stat.GetCurrentValue());
    }

    /// <summary>
    /// The changed layer itself is not rebuilt, since that would wipe the 5 just added. Adding to
    /// Equipped therefore leaves Character at 10 and carries 15 up to Modified.
    /// </summary>
    [Theory]
    [InlineData(EStatValueType.Character, 15f, 15f, 15f)]
    [InlineData(EStatValueType.Equipped, 10f, 15f, 15f)]
    [InlineData(EStatValueType.Modified, 10f, 10f, 15f)]
    public void AddValue_RebuildsOnlyTheLayersAbove(EStatValueType layer, float character, float equipped, float current)
    {
        var stat = NewStat(10f);

        stat.AddValue(layer, 5f);

        Assert.Equal(new[] { character, equipped, current }, new[]
        {
            stat.GetValue(EStatValueType.Character), stat.GetValue(EStatValueType.Equipped), stat.GetCurrentValue(),
        });
    }

    /// <summary>
    /// 10 % is taken from Equipped, not from the running total: 100 + 5 + 10 = 115, then 200 + 5 +
    /// 20 = 225. The steps in between, such as 205, must not reach subscribers.
    /// </summary>
    [Fact]
    public void SubscribersOfTheCurrentValue_AreToldOncePerRebuild_AndNotForAnUnchangedResult()
    {
        var stat = NewStat(100f);
        stat.AddModifier(Add(5f, EStatValueType.Modified));
        stat.AddModifier(new PercentageStatModifier(StatType.MAX_HP, "", 10f, false, EStatValueType.Modified));
        var seen = new List<float>();
        using var subscription = stat.SubscribeOnValueChange().Subscribe(seen.Add);

        stat.SetValue(EStatValueType.Character, 200f);
        stat.SetValue(EStatValueType.Character, 200f);

        // The value at subscription, then one change for the rebuild with two modifiers; none for the repeat.
        Assert.Equal(new[] { 115f, 225f }, seen);
    }

    /// <summary>
    /// Each value is compared with the one just before it, not with the starting value: 95 is below
    /// 100 but follows 90, so it counts as a rise.
    /// </summary>
    [Fact]
    public void OnValueDecreased_EmitsOnlyTheDrops()
    {
        var stat = NewStat(100f);
        var seen = new List<float>();
        using var subscription = stat.OnValueDecreased().Subscribe(seen.Add);

        foreach (var value in new[] { 90f, 95f, 80f })
            stat.SetModifiedValue(value);

        Assert.Equal(new[] { 90f, 80f }, seen);
        Assert.Equal(80f, stat.lastValue);
    }

    [Fact]
    public void Where_PassesOnlyTheValuesThePredicateAccepts()
    {
        var stat = NewStat(1f);
        var seen = new List<float>();
        using var subscription = stat.Where(v => v > 10f).Subscribe(seen.Add);

        foreach (var value in new[] { 5f, 20f, 8f, 30f })
            stat.SetModifiedValue(value);

        Assert.Equal(new[] { 20f, 30f }, seen);
    }

    /// <summary>
    /// Adding null logs the error, while deleting null is silent, hence the single line for two
    /// calls.
    /// </summary>
    [Fact]
    public void NullModifier_IsRefusedWithTheStatsError()
    {
        var stat = NewStat(10f);

        stat.AddModifier(null);
        stat.DeleteModifier(null);

        Assert.Equal((LogLevel.Error, "#Stats# Received modifier is null"), Assert.Single(_log.Lines));
        Assert.Equal(10f, stat.GetCurrentValue());
    }

    /// <summary>
    /// The 5 goes straight into the layer's value and into no list, so the delete finds nothing to
    /// undo. Setting Character to the 10 it already has still rebuilds the layers above, and with
    /// no stored modifier to reapply, the 5 is gone.
    /// </summary>
    [Theory]
    [InlineData(EStatValueType.Equipped, 15f)]
    [InlineData(EStatValueType.Modified, 15f)]
    public void PermanentModifier_IsAppliedOnce_CannotBeDeleted_AndLastsUntilItsLayerIsRebuilt(EStatValueType layer, float current)
    {
        var stat = NewStat(10f);
        var permanent = Add(5f, layer, permanent: true);

        stat.AddModifier(permanent);
        stat.DeleteModifier(permanent);

        Assert.Equal(current, stat.GetCurrentValue());
        Assert.Empty(stat.equippedModifiers);
        Assert.Empty(stat.modifiers);

        stat.SetValue(EStatValueType.Character, 10f);

        Assert.Equal(10f, stat.GetCurrentValue());
    }

    /// <summary>
    /// This modifier is not marked permanent, yet deleting and clearing leave it alone. Rebuilds
    /// start from the Character value, so the 5 is part of the base they use and survives them.
    /// </summary>
    [Fact]
    public void CharacterLayerModifier_IsAppliedForGood_AndKeptInNoList()
    {
        var stat = NewStat(10f);
        var modifier = Add(5f, EStatValueType.Character);

        stat.AddModifier(modifier);
        stat.DeleteModifier(modifier);
        stat.ClearModifiers();

        Assert.Equal(15f, stat.GetValue(EStatValueType.Character));
        Assert.Equal(15f, stat.GetCurrentValue());
    }

    /// <summary>
    /// Before the clear the value is 10 + 5 + 7 + 4 = 26. Clearing empties both modifier lists but
    /// keeps the linker, whose half of 8 is applied again, giving 14.
    /// </summary>
    [Fact]
    public void ClearModifiers_FallsBackToTheCharacterValuePlusTheLinkers()
    {
        var source = NewStat(8f);
        var stat = NewStat(10f);
        stat.AddModifier(Add(5f, EStatValueType.Equipped));
        stat.AddModifier(Add(7f, EStatValueType.Modified));
        stat.AddLinker(new RatioBasedLinker(source, EStatValueType.Modified, 0.5f));

        stat.ClearModifiers();

        Assert.Empty(stat.equippedModifiers);
        Assert.Empty(stat.modifiers);
        Assert.Equal(10f, stat.GetValue(EStatValueType.Equipped));
        Assert.Equal(14f, stat.GetCurrentValue());
    }

    /// <summary>
    /// Clearing Equipped drops its 5 but keeps the Modified add, so the current value is 10 + 2 =
    /// 12. Clearing Modified leaves Equipped at 15, and the current value falls back to that.
    /// </summary>
    [Theory]
    [InlineData(EStatValueType.Equipped, 10f, 12f)]
    [InlineData(EStatValueType.Modified, 15f, 15f)]
    public void ClearModifiersOfOneLayer_EmptiesThatListAndRebuildsIt(EStatValueType layer, float equipped, float current)
    {
        var stat = NewStat(10f);
        stat.AddModifier(Add(5f, EStatValueType.Equipped));
        stat.AddModifier(Add(2f, EStatValueType.Modified));

        stat.ClearModifiers(layer);

        Assert.Equal(equipped, stat.GetValue(EStatValueType.Equipped));
        Assert.Equal(current, stat.GetCurrentValue());
    }

    /// <summary>
    /// 7 * 0.5 is 3.5, cut to the whole number 3, and removal takes that same 3 away again.
    /// </summary>
    [Fact]
    public void RatioLinker_AddsTheSourceValueTimesTheRatio_TruncatedTowardZero()
    {
        var source = NewStat(7f);
        var target = NewStat(10f);
        var linker = new RatioBasedLinker(source, EStatValueType.Modified, 0.5f);

        target.AddLinker(linker);

        Assert.Equal(3, linker.Value);
        Assert.Equal(13f, target.GetCurrentValue());

        target.RemoveLinker(linker);

        Assert.Equal(10f, target.GetCurrentValue());
        Assert.Empty(target.linkers);
    }

    /// <summary>
    /// -3.5 becomes -3; rounding down would give -4.
    /// </summary>
    [Fact]
    public void RatioLinker_OfANegativeSource_TruncatesTowardZero()
    {
        var source = NewStat(-7f);
        var target = NewStat(0f);

        target.AddLinker(new RatioBasedLinker(source, EStatValueType.Modified, 0.5f));

        Assert.Equal(-3f, target.GetCurrentValue());
    }

    /// <summary>
    /// The target does not follow its source: it stays at 10 after the source moves to 20. Setting
    /// Equipped to its present 0 changes nothing there but forces the Modified layer to be rebuilt,
    /// which reads the 20.
    /// </summary>
    [Fact]
    public void Linker_ReadsItsSourceAgain_OnlyWhenTheTargetIsRebuilt()
    {
        var source = NewStat(10f);
        var target = NewStat(0f);
        target.AddLinker(new RatioBasedLinker(source, EStatValueType.Modified, 1f));

        source.SetModifiedValue(20f);
        Assert.Equal(10f, target.GetCurrentValue());

        target.SetValue(EStatValueType.Equipped, 0f);
        Assert.Equal(20f, target.GetCurrentValue());
    }

    /// <summary>
    /// The linker gives 4 on top of 10, and the two Equipped adds bring that layer to 16. If a
    /// rebuild added the 4 without first returning to the Character value, the sum would grow with
    /// each call. The Modified add then makes 17.
    /// </summary>
    [Fact]
    public void EquippedLinker_IsAppliedOncePerEquippedRebuild_AndDoesNotPileUp()
    {
        var source = NewStat(4f);
        var target = NewStat(10f);
        target.AddLinker(new RatioBasedLinker(source, EStatValueType.Equipped, 1f));
        target.SetValue(EStatValueType.Character, 10f);

        target.AddModifier(Add(1f, EStatValueType.Modified));
        target.AddModifier(Add(1f, EStatValueType.Equipped));
        target.AddModifier(Add(1f, EStatValueType.Equipped));

        Assert.Equal(16f, target.GetValue(EStatValueType.Equipped));
        Assert.Equal(17f, target.GetCurrentValue());
    }

    /// <summary>
    /// The linkers add 4 and 2, so the value is 16 before the clear; emptying the list without
    /// undoing their amounts would leave it there.
    /// </summary>
    [Fact]
    public void ClearLinkers_RemovesAndUnappliesEach()
    {
        var source = NewStat(4f);
        var target = NewStat(10f);
        target.AddLinker(new RatioBasedLinker(source, EStatValueType.Modified, 1f));
        target.AddLinker(new RatioBasedLinker(source, EStatValueType.Modified, 0.5f));

        target.ClearLinkers();

        Assert.Empty(target.linkers);
        Assert.Equal(10f, target.GetCurrentValue());
    }

    [Fact]
    public void NullLinkers_AreRefusedWithTheirErrors()
    {
        var stat = NewStat(10f);

        stat.AddLinker(null);
        stat.RemoveLinker(null);
        // A linker that was not added before is ignored without an error, and its 5 is not
        // subtracted from the value.
        stat.RemoveLinker(new RatioBasedLinker(NewStat(5f), EStatValueType.Modified, 1f));

        Assert.Equal(new[] { "#Stat# Trying to add a null linker", "#Stat# Trying to remove a null linker" }, _log.Errors);
        Assert.Equal(10f, stat.GetCurrentValue());
    }

    /// <summary>
    /// An ordinary stat sends its current value on subscription, but this one sends nothing, not
    /// even its 0. It is a shared static object, so a modifier that took hold here would show up
    /// for other users of it.
    /// </summary>
    [Fact]
    public void NullStat_HasTypeNone_ValuesZero_IgnoresModifiers_AndNeverEmits()
    {
        var seen = new List<float>();
        using var subscription = Stat.NullStat.SubscribeOnValueChange().Subscribe(seen.Add);

        Stat.NullStat.AddModifier(Add(5f, EStatValueType.Modified));

        Assert.Same(StatType.NONE, Stat.NullStat.Type);
        Assert.Equal(new[] { 0f, 0f, 0f }, new[]
        {
            Stat.NullStat.GetValue(EStatValueType.Character), Stat.NullStat.GetBaseValue(), Stat.NullStat.GetCurrentValue(),
        });
        Assert.Empty(seen);
    }
}
