/*
 * Checks how the factory turns a text or a named request into a modifier. Parse picks the kind
 * from the first character, with % for a percentage, * for a multiply and none for an add, and
 * reads the rest as a number independent of culture. Text that yields no finite number gives the
 * shared null modifier instead of an exception. The Create methods skip parsing and differ in kind
 * and sign.
 */
using System;
using Dwellara.Data.Stats;
using Xunit;

namespace Dwellara.Tests.Data.Stats;

public sealed class StatModifierFactoryTests
{
    private readonly StatModifierFactory _factory = new();

    /// <summary>
    /// Both percentage rows ask for Equipped but get Modified, while the other kinds keep the layer
    /// asked for. The round flag matters only for percentages: "-2.5" with it set is still a plain
    /// add of -2.5. Exponents are read too, so "1E1" is 10.
    /// </summary>
    [Theory]
    [InlineData("%20", false, EStatValueType.Equipped, typeof(PercentageStatModifier), 20f, EStatValueType.Modified)]
    [InlineData("%20", true, EStatValueType.Equipped, typeof(RoundedPercentageStatModifier), 20f, EStatValueType.Modified)]
    [InlineData("*1.5", false, EStatValueType.Equipped, typeof(MultiplyStatModifier), 1.5f, EStatValueType.Equipped)]
    [InlineData("15", false, EStatValueType.Equipped, typeof(AddStatModifier), 15f, EStatValueType.Equipped)]
    [InlineData("-2.5", true, EStatValueType.Modified, typeof(AddStatModifier), -2.5f, EStatValueType.Modified)]
    [InlineData("1E1", false, EStatValueType.Character, typeof(AddStatModifier), 10f, EStatValueType.Character)]
    public void Parse_PrefixPicksTheKind_AndPercentagesAlwaysActOnModified(
        string text, bool round, EStatValueType asked, Type kind, float value, EStatValueType layer)
    {
        var modifier = _factory.Parse(text, StatType.MAX_HP, true, round, asked);

        Assert.IsType(kind, modifier);
        Assert.Equal(value, modifier.GetValue());
        Assert.Equal(layer, modifier.valueType);
        Assert.Same(StatType.MAX_HP, modifier.type);
        Assert.Equal("", modifier.ID);
        Assert.True(modifier.IsPermanent);
    }

    [Fact]
    public void Parse_PercentageOfTwenty_IsAFifth()
    {
        var modifier = Assert.IsType<PercentageStatModifier>(
            _factory.Parse("%20", StatType.HP, false, false, EStatValueType.Equipped));

        Assert.Equal(0.2f, modifier.percentageValue);
    }

    /// <summary>
    /// "%" and "*" have a prefix but no number, "%%5" shows that just one prefix is stripped, and
    /// "1,5" that a comma is not skipped as a group separator. "nan" and "infinity" are refused for
    /// not being finite.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("")]
    [InlineData("%")]
    [InlineData("*")]
    [InlineData("%%5")]
    [InlineData("1,5")]
    [InlineData("nan")]
    [InlineData("infinity")]
    [InlineData(null)]
    public void Parse_TextThatIsNoFiniteNumber_GivesTheNullModifier(string? text)
    {
        Assert.Same(StatModifier.NullModifier, _factory.Parse(text, StatType.HP, false, false, EStatValueType.Equipped));
    }

    /// <summary>
    /// German uses the comma for decimals and the point for grouping, so a parse under the current
    /// culture could read "1.5" as 15.
    /// </summary>
    [Fact]
    public void Parse_ReadsADecimalPoint_WhateverTheCurrentCulture()
    {
        var previous = System.Globalization.CultureInfo.CurrentCulture;
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
        try
        {
            Assert.Equal(1.5f, _factory.Parse("*1.5", StatType.HP, false, false, EStatValueType.Equipped).GetValue());
        }
        finally
        {
            // Restored even when the assert fails, so that the German culture does not leak into
            // code that runs afterwards.
            System.Globalization.CultureInfo.CurrentCulture = previous;
        }
    }

    /// <summary>
    /// Subtraction has no type of its own: "sub" and "submult" give an add and a multiply with the
    /// value negated, so 4 becomes -4.
    /// </summary>
    [Theory]
    [InlineData("add", typeof(AddStatModifier), 4f)]
    [InlineData("mult", typeof(MultiplyStatModifier), 4f)]
    [InlineData("sub", typeof(AddStatModifier), -4f)]
    [InlineData("submult", typeof(MultiplyStatModifier), -4f)]
    public void Create_MakesTheNamedKind_WithItsSign(string which, Type kind, float value)
    {
        var modifier = which switch
        {
            "add" => _factory.CreateAddModifier(StatType.HP, "id", 4f, false, EStatValueType.Equipped),
            "mult" => _factory.CreateMultModifier(StatType.HP, "id", 4f, false, EStatValueType.Equipped),
            "sub" => _factory.CreateSubModifier(StatType.HP, "id", 4f, false, EStatValueType.Equipped),
            _ => _factory.CreateSubMultModifier(StatType.HP, "id", 4f, false, EStatValueType.Equipped),
        };

        Assert.IsType(kind, modifier);
        Assert.Equal(value, modifier.GetValue());
        Assert.Equal("id", modifier.ID);
        Assert.Equal(EStatValueType.Equipped, modifier.valueType);
    }
}
