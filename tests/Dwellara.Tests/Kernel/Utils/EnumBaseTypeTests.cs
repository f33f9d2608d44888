/*
 * Checks EnumBaseType, a base for enumerations written as classes whose members are static
 * instances, through four small subclasses and one plain enum. Creating a member upper-cases its
 * name and takes a number from a counter shared by the subclasses. Parse finds a member by name,
 * and for an unknown name logs an error and returns the class's default value. Numbers depend on
 * which class is initialised first, so the tests compare values with each other and do not expect
 * fixed ones.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Dwellara.Engine.Logging;
using Dwellara.Kernel.Utils;
using Dwellara.Tests.Kernel.TestDoubles;
using Xunit;

namespace Dwellara.Tests.Kernel.Utils;

// Every class deriving from EnumBaseType in the tests lives here: the shared counter is asserted on, and xunit
// runs the tests of one class one after another.
public sealed class EnumBaseTypeTests
{
    public sealed class StatType : EnumBaseType
    {
        /// <summary>
        /// Static initialisers run from top to bottom, so the field order gives NONE the lowest
        /// number and MAX_HP the highest. The sorting test relies on this order.
        /// </summary>
        public static readonly StatType NONE = new("NONE");
        public static readonly StatType HP = new("HP");
        public static readonly StatType MAX_HP = new("MAX_HP");

        private StatType(string name) : base(name)
        {
        }

        /// <summary>
        /// Parse hands this member back when the name is unknown.
        /// </summary>
        public override EnumBaseType GetDefaultValue() => NONE;
    }

    /// <summary>
    /// Left open, with a protected constructor, so that SpecialCategory can inherit its members and
    /// its default.
    /// </summary>
    public class ItemCategory : EnumBaseType
    {
        public static readonly ItemCategory NONE = new("NONE");
        /// <summary>
        /// Written in lower case so that the constructor test can see the name become "WEAPON".
        /// </summary>
        public static readonly ItemCategory WEAPON = new("weapon");

        protected ItemCategory(string name) : base(name)
        {
        }

        public override EnumBaseType GetDefaultValue() => NONE;
    }

    /// <summary>
    /// Inherits GetDefaultValue, so its default is ItemCategory.NONE, which is not itself a
    /// SpecialCategory.
    /// </summary>
    public sealed class SpecialCategory : ItemCategory
    {
        public static readonly SpecialCategory RELIC = new("RELIC");

        private SpecialCategory(string name) : base(name)
        {
        }
    }

    /// <summary>
    /// The public constructor lets a test create members at will and read the shared counter
    /// through Value.
    /// </summary>
    public sealed class Probe : EnumBaseType
    {
        public static readonly Probe NONE = new("NONE");

        public Probe(string name) : base(name)
        {
        }

        public override EnumBaseType GetDefaultValue() => NONE;
    }

    public enum Weekday
    {
        MONDAY,
        TUESDAY,
    }

    [Theory]
    [InlineData("WEAPON")]
    [InlineData("weapon")]
    [InlineData("  weapon \t")]
    [InlineData("WeApOn\n")]
    public void Parse_TrimsAndIgnoresCase(string text)
    {
        var log = new CapturingLog();

        var parsed = EnumBaseType.Parse<ItemCategory>(text, log);

        Assert.Same(ItemCategory.WEAPON, parsed);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Parse_InheritedMember_IsFoundOnTheDerivedClass()
    {
        var log = new CapturingLog();

        // The second type argument is the class that is searched, the first the type returned.
        // WEAPON is declared on the base class, so it can be returned as ItemCategory but not as
        // SpecialCategory.
        Assert.Same(ItemCategory.WEAPON, EnumBaseType.Parse<ItemCategory, SpecialCategory>("weapon", log));
        Assert.Same(SpecialCategory.RELIC, EnumBaseType.Parse<SpecialCategory>("relic", log));
    }

    [Fact]
    public void Parse_UnknownName_LogsTheNameAndFullTypeName_AndReturnsNone()
    {
        var log = new CapturingLog();

        var parsed = EnumBaseType.Parse<ItemCategory>(" sword ", log);

        Assert.Same(ItemCategory.NONE, parsed);
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        // The message carries the trimmed name in the caller's own case, not the upper-cased form
        // used for matching.
        Assert.Equal("sword is not defined for type " + typeof(ItemCategory).FullName, line.Text);
    }

    [Fact]
    public void Parse_UnknownName_UsesUpOneNumberOfTheCounter()
    {
        var log = new CapturingLog();
        _ = ItemCategory.NONE; // the class's own members exist before the probes are taken
        var before = new Probe("BEFORE").Value;

        EnumBaseType.Parse<ItemCategory>("unknown", log);
        var after = new Probe("AFTER").Value;

        // The failed Parse takes one number and the second probe the next: if BEFORE is 10, AFTER
        // is 12.
        Assert.Equal(before + 2, after);
    }

    [Fact]
    public void Parse_PlainEnumeration_ReadsConstantsAndRefusesUnknownNames()
    {
        var log = new CapturingLog();

        // A plain enum has no default member to fall back on, so an unknown name is logged and
        // also thrown. The single error at the end covers both calls, which shows that the
        // successful one logs nothing.
        Assert.Equal(Weekday.TUESDAY, EnumBaseType.Parse<Weekday>(" tuesday ", log));
        var error = Assert.Throws<ArgumentException>(() => EnumBaseType.Parse<Weekday>("sunday", log));
        Assert.StartsWith("sunday is not defined for type " + typeof(Weekday).FullName, error.Message);
        Assert.Single(log.Errors);
    }

    [Fact]
    public void Parse_MemberOfAnotherType_IsAnErrorToTheCaller()
    {
        // "WEAPON" is found in ItemCategory, and only the cast to StatType fails. The caller gets
        // the exception and not the default value.
        Assert.Throws<InvalidCastException>(() => EnumBaseType.Parse<StatType, ItemCategory>("WEAPON", new CapturingLog()));
    }

    [Fact]
    public void Parse_List_ParsesElementByElement()
    {
        var log = new CapturingLog();

        // An unknown element keeps its place as NONE and is not dropped, so the result stays as
        // long as the input.
        var parsed = EnumBaseType.Parse<StatType>(new[] { "hp", " MAX_HP", "mana" }, log);

        Assert.Equal(new[] { StatType.HP, StatType.MAX_HP, StatType.NONE }, parsed);
        Assert.Single(log.Errors);
    }

    [Fact]
    public void Constructor_UpperCasesTheName_AndToStringReturnsIt()
    {
        Assert.Equal("WEAPON", ItemCategory.WEAPON.Name);
        Assert.Equal("MAX_HP", StatType.MAX_HP.ToString());
    }

    [Fact]
    public void Values_AreUniqueAcrossClasses_AndLaterMembersSortFirst()
    {
        var all = new EnumBaseType[]
        {
            StatType.NONE, StatType.HP, StatType.MAX_HP, ItemCategory.NONE, ItemCategory.WEAPON, SpecialCategory.RELIC,
        };

        Assert.Equal(all.Length, all.Select(v => v.Value).Distinct().Count());
        Assert.True(StatType.HP.Value > StatType.NONE.Value);
        Assert.True(StatType.MAX_HP.Value > StatType.HP.Value);

        // CompareTo puts the higher Value first, so the member created last leads. It also returns
        // -1 against null, placing a member before null, where .NET types usually report being
        // greater than null.
        var sorted = new List<StatType> { StatType.NONE, StatType.MAX_HP, StatType.HP };
        sorted.Sort();
        Assert.Equal(new[] { StatType.MAX_HP, StatType.HP, StatType.NONE }, sorted);
        Assert.Equal(-1, StatType.HP.CompareTo(null));
    }

    [Fact]
    public void Equality_AbsentEqualsOnlyAbsent_AndNotEqualIsTheExactNegation()
    {
        // Null on either side of the operators must not throw, and an absent value differs from
        // NONE, although NONE is the default member.
        StatType? absent = null;
        StatType? alsoAbsent = null;
        var cases = new (StatType? Left, StatType? Right, bool Equal)[]
        {
            (StatType.NONE, StatType.NONE, true),
            (absent, alsoAbsent, true),
            (absent, StatType.NONE, false),
            (StatType.NONE, absent, false),
            (StatType.HP, StatType.MAX_HP, false),
        };

        foreach (var (left, right, equal) in cases)
        {
            Assert.Equal(equal, left == right);
            Assert.Equal(!equal, left != right);
        }

        Assert.False(StatType.NONE.Equals(null));
        // The cast makes the call go to Equals(object).
        Assert.True(StatType.HP.Equals((object)StatType.HP));
    }
}
