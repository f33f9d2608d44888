/*
 * Pins the behaviour of ExpirablePartialUniqueList, an ordered list of unique elements that keeps
 * a time stamp and a partial or complete flag for each one. The tests pass in a ManualTime clock,
 * add elements at one time, move the clock and then read expiry, flags or order. Adding stamps an
 * element with the current time and marks it partial; after that, stamp and flag change
 * independently. Many tests therefore set the clock before the call under test, so that an
 * unwanted new stamp would show.
 */
using System;
using System.Collections.Generic;
using Dwellara.Kernel.Collections;
using Dwellara.Kernel.Utils;
using Xunit;

namespace Dwellara.Tests.Kernel.Collections;

public sealed class ExpirablePartialUniqueListTests
{
    /// <summary>
    /// Time stands still until a test sets it, which makes expiry results exact. A new instance
    /// starts at 0, which suits tests that don't look at time.
    /// </summary>
    private sealed class ManualTime : ITimeProvider
    {
        public int Time { get; set; }
    }

    /// <summary>Equal by name, so two distinct objects can stand for one element.</summary>
    public sealed record Clan(string Name)
    {
        /// <summary>
        /// The list puts an element's text into its error messages, so this override fixes the
        /// wording the tests compare, such as "Element clan a is already present in list."
        /// </summary>
        public override string ToString() => "clan " + Name;
    }

    /// <summary>
    /// Time left is stamp plus duration minus now, and an element counts as expired once that
    /// reaches zero. With stamp 1000 and duration 60, time 1059 leaves 1, while 1060 leaves 0 and
    /// is already expired. A clock set back to 900 leaves 160, more than the full duration.
    /// </summary>
    [Theory]
    [InlineData(1059, 1, false)]
    [InlineData(1060, 0, true)]
    [InlineData(1070, -10, true)]
    [InlineData(1000, 60, false)]
    [InlineData(900, 160, false)]
    public void Expiry_CountsFromTheStamp(int now, int timeLeft, bool expired)
    {
        var clock = new ManualTime { Time = 1000 };
        var list = new ExpirablePartialUniqueList<string>(clock, 60);
        list.Add("x");

        clock.Time = now;

        Assert.Equal(timeLeft, list.CalculateTimeToExpire("x"));
        Assert.Equal(expired, list.IsExpired("x"));
    }

    [Fact]
    public void SetAsUpdated_RestampsAndKeepsTheFlag()
    {
        var clock = new ManualTime { Time = 1000 };
        var list = new ExpirablePartialUniqueList<string>(clock, 60);
        list.Add("x");

        // At 1070 the element is 10 past its expiry, so the update has to revive it: the full 60
        // counts again from the new stamp. The flag stays partial, because updating does not
        // complete an element.
        clock.Time = 1070;
        list.SetAsUpdated("x");

        Assert.Equal(60, list.CalculateTimeToExpire("x"));
        Assert.False(list.IsExpired("x"));
        Assert.True(list.IsPartial("x"));
        Assert.Equal(1070f, list.LastUpdateTime("x"));
    }

    [Fact]
    public void ZeroDuration_IsExpiredFromTheStart()
    {
        // 5 + 0 - 5 leaves 0, and zero time left already means expired.
        var list = new ExpirablePartialUniqueList<string>(new ManualTime { Time = 5 }, 0);
        list.Add("x");

        Assert.True(list.IsExpired("x"));
    }

    [Fact]
    public void CalculateTimeToExpire_WrapsOnOverflow()
    {
        // Stamp plus duration passes int.MaxValue by 50. Wrapping arithmetic cancels out when the
        // current time is subtracted and gives 60; a checked sum would throw and a capped one
        // would give 10.
        var clock = new ManualTime { Time = int.MaxValue - 10 };
        var list = new ExpirablePartialUniqueList<string>(clock, 60);
        list.Add("x");

        Assert.Equal(60, list.CalculateTimeToExpire("x"));
    }

    [Fact]
    public void Flags_NewElementIsPartial_SetAsCompleteAndBack_LeaveTheStamp()
    {
        var clock = new ManualTime { Time = 10 };
        var list = new ExpirablePartialUniqueList<string>(clock, 60);
        list.Add("x");
        Assert.False(list.IsComplete("x"));

        // The clock moves before the flag changes, so the final stamp of 10 shows that neither
        // flag call touches the time.
        clock.Time = 30;
        list.SetAsComplete("x");
        Assert.True(list.IsComplete("x"));
        Assert.False(list.IsPartial("x"));

        list.SetAsPartial("x");
        Assert.True(list.IsPartial("x"));
        Assert.Equal(10f, list.LastUpdateTime("x"));
    }

    [Fact]
    public void Add_PresentElement_IsRefusedAndChangesNothing()
    {
        var clock = new ManualTime { Time = 10 };
        // The collection initializer calls Add for each clan, so both are stamped at 10.
        var list = new ExpirablePartialUniqueList<Clan>(clock, 60) { new("a"), new("b") };
        list.SetAsComplete(new Clan("a"));
        clock.Time = 20;

        // The refused clan is a new object that only equals the stored one. The checks below show
        // that order, complete flag and stamp all survive both refusals, although the clock now
        // reads 20.
        var error = Assert.Throws<DuplicateItemException>(() => list.Add(new Clan("a")));
        var insertError = Assert.Throws<DuplicateItemException>(() => list.Insert(0, new Clan("a")));

        Assert.Equal("Element clan a is already present in list.", error.Message);
        Assert.Equal(error.Message, insertError.Message);
        Assert.Equal(new[] { new Clan("a"), new Clan("b") }, list);
        Assert.True(list.IsComplete(new Clan("a")));
        Assert.Equal(10f, list.LastUpdateTime(new Clan("a")));
    }

    /// <summary>
    /// Each entry pairs an operation with its name and asks for a clan that is equal to nothing in
    /// the list. Clan has to be public because this public member exposes it.
    /// </summary>
    public static TheoryData<string, Action<ExpirablePartialUniqueList<Clan>>> PerElementOperations => new()
    {
        { "IsExpired", l => l.IsExpired(new Clan("z")) },
        { "CalculateTimeToExpire", l => l.CalculateTimeToExpire(new Clan("z")) },
        { "LastUpdateTime", l => l.LastUpdateTime(new Clan("z")) },
        { "SetAsUpdated", l => l.SetAsUpdated(new Clan("z")) },
        { "IsComplete", l => l.IsComplete(new Clan("z")) },
        { "IsPartial", l => l.IsPartial(new Clan("z")) },
        { "SetAsPartial", l => l.SetAsPartial(new Clan("z")) },
        { "SetAsComplete", l => l.SetAsComplete(new Clan("z")) },
    };

    [Theory]
    [MemberData(nameof(PerElementOperations))]
    public void PerElementOperation_OnAnAbsentElement_RaisesNotFound(string operation, Action<ExpirablePartialUniqueList<Clan>> call)
    {
        var list = new ExpirablePartialUniqueList<Clan>(new ManualTime(), 60) { new("a") };

        var error = Assert.Throws<ItemNotFoundException>(() => call(list));

        // The operation name is passed as the failure text, so a failing case says which call gave
        // the wrong message.
        Assert.True(error.Message == "Element clan z is not present in collection.", operation);
        Assert.Single(list);
    }

    [Fact]
    public void Remove_PresentElementGoesAbsent_AbsentElementReturnsFalse()
    {
        var list = new ExpirablePartialUniqueList<string>(new ManualTime(), 60) { "a", "b", "c" };

        Assert.False(list.Remove("z"));
        Assert.True(list.Remove("b"));

        Assert.Equal(new[] { "a", "c" }, list);
        Assert.Throws<ItemNotFoundException>(() => list.IsExpired("b"));
    }

    [Fact]
    public void RemoveAt_DropsTheElementAndItsInfo()
    {
        var list = new ExpirablePartialUniqueList<string>(new ManualTime(), 60) { "a", "b" };

        list.RemoveAt(0);
        // Adding "a" again works only if RemoveAt also dropped its stamp and flag record;
        // otherwise it would still count as a duplicate. The element comes back at the end, and
        // index 2 is then one past the last of two.
        list.Add("a");

        Assert.Equal(new[] { "b", "a" }, list);
        Assert.True(list.IsPartial("a"));
        Assert.Throws<ArgumentOutOfRangeException>(() => list.RemoveAt(2));
    }

    /// <summary>
    /// A float holds 24 significant bits, so 16,777,217 rounds to 16,777,216, and near 1.7 billion
    /// neighbouring floats lie 128 apart. The time left is still exactly 60, so it must not be
    /// worked out from the rounded float.
    /// </summary>
    [Theory]
    [InlineData(16_777_216, 16_777_216f)]
    [InlineData(16_777_217, 16_777_216f)]
    [InlineData(1_700_000_001, 1_700_000_000f)]
    public void LastUpdateTime_IsASinglePrecisionFloat(int stamp, float expected)
    {
        var list = new ExpirablePartialUniqueList<string>(new ManualTime { Time = stamp }, 60) { "x" };

        Assert.Equal(expected, list.LastUpdateTime("x"));
        Assert.Equal(60, list.CalculateTimeToExpire("x"));
    }

    [Fact]
    public void Clear_MakesEveryElementAbsent()
    {
        var list = new ExpirablePartialUniqueList<string>(new ManualTime(), 60) { "a", "b" };

        list.Clear();

        Assert.Empty(list);
        Assert.DoesNotContain("a", list);
        Assert.Throws<ItemNotFoundException>(() => list.IsPartial("a"));
    }

    [Fact]
    public void Order_FollowsAddAndInsert_AndSurvivesRemoval()
    {
        var clock = new ManualTime { Time = 1 };
        var list = new ExpirablePartialUniqueList<string>(clock, 60) { "a", "c" };
        clock.Time = 2;
        list.Insert(1, "b");
        // Index 3 equals the count at this point, so the insert appends. Later, with three
        // elements left, index 5 lies beyond the end and is refused without leaving "e" behind.
        list.Insert(3, "d");
        list.Remove("c");

        Assert.Equal(new[] { "a", "b", "d" }, list);
        Assert.Equal(1, list.IndexOf("b"));
        Assert.Equal(-1, list.IndexOf("c"));
        Assert.Equal(2f, list.LastUpdateTime("b"));
        Assert.Throws<ArgumentOutOfRangeException>(() => list.Insert(5, "e"));
        Assert.DoesNotContain("e", list);
    }

    [Fact]
    public void IndexerWrite_NewValueIsPartialAndStamped_DuplicateIsRefused()
    {
        var clock = new ManualTime { Time = 1 };
        var list = new ExpirablePartialUniqueList<string>(clock, 60) { "a", "b" };
        list.SetAsComplete("a");
        clock.Time = 5;

        // Writing an equal value back to its own index is no duplicate, and it keeps the complete
        // flag.
        list[0] = "a";
        Assert.True(list.IsComplete("a"));

        // A different value starts as a new element, partial and stamped 5, and the record of the
        // replaced "a" goes away. Writing "b" here is refused because it already sits at index 1.
        list[0] = "x";
        Assert.Equal(new[] { "x", "b" }, list);
        Assert.True(list.IsPartial("x"));
        Assert.Equal(5f, list.LastUpdateTime("x"));
        Assert.Throws<ItemNotFoundException>(() => list.IsPartial("a"));

        Assert.Throws<DuplicateItemException>(() => list[0] = "b");
        Assert.Equal(new[] { "x", "b" }, list);
    }

    [Fact]
    public void Enumeration_FailsAfterAChange()
    {
        var list = new ExpirablePartialUniqueList<string>(new ManualTime(), 60) { "a", "b" };

        // Removing "a" in the first pass invalidates the running enumeration, so the loop fails
        // instead of skipping elements.
        Assert.Throws<InvalidOperationException>(() =>
        {
            foreach (var item in list)
            {
                list.Remove(item);
            }
        });
    }

    [Fact]
    public void CopyTo_CopiesInListOrder()
    {
        var list = new ExpirablePartialUniqueList<string>(new ManualTime(), 60) { "a", "b" };
        var target = new string[3];

        list.CopyTo(target, 1);

        // Copying starts at target index 1, so slot 0 keeps its null.
        Assert.Equal(new[] { null, "a", "b" }, target);
        Assert.False(list.IsReadOnly);
    }

    [Fact]
    public void AbsentElement_CannotBeAdded()
    {
        var list = new ExpirablePartialUniqueList<string>(new ManualTime(), 60);

        Assert.Throws<ArgumentNullException>(() => list.Add(null!));
        Assert.Empty(list);
    }
}
