/*
 * Pins the behaviour of PriorityQueue, which hands out items in the order set by a compare
 * function, smallest first for the Ints helper. Tests enqueue in varied orders and read back
 * through Dequeue, ToArray or ToString, the last two without changing the queue. Reading past the
 * end gives a default or a leftover value rather than an error, so callers need IsEmpty or length
 * to know whether an item is real. After Dispose, taking and adding items throw.
 */
using System;
using System.Linq;
using Dwellara.Kernel.Collections;
using Xunit;

namespace Dwellara.Tests.Kernel.Collections;

public sealed class PriorityQueueTests
{
    /// <summary>
    /// A negative difference puts a first, so smaller numbers come out earlier. Subtraction works
    /// as a comparison while the difference fits in an int, as it does for the small numbers used
    /// here.
    /// </summary>
    private static PriorityQueue<int> Ints(int size = 10) => new((a, b) => a - b, size);

    [Theory]
    [InlineData(new[] { 5, 3, 8, 1 }, new[] { 1, 3, 5, 8 })]
    [InlineData(new[] { 1, 2, 3, 4, 5, 6, 7 }, new[] { 1, 2, 3, 4, 5, 6, 7 })]
    [InlineData(new[] { 7, 6, 5, 4, 3, 2, 1 }, new[] { 1, 2, 3, 4, 5, 6, 7 })]
    [InlineData(new[] { 4, 1, 4, 1, 9, 0, 9 }, new[] { 0, 1, 1, 4, 4, 9, 9 })]
    [InlineData(new[] { 42 }, new[] { 42 })]
    public void Dequeue_GivesItemsInCompareOrder_ThenTheDefaultValue(int[] input, int[] expected)
    {
        // Starting with one slot makes the longer inputs grow the storage while the order has to
        // hold.
        var queue = Ints(size: 1);
        foreach (var item in input)
        {
            queue.Enqueue(item);
        }

        var output = expected.Select(_ => queue.Dequeue()).ToArray();

        Assert.Equal(expected, output);
        // An empty queue returns 0, the same as a stored 0, which is why the next lines check
        // length and IsEmpty as well.
        Assert.Equal(0, queue.Dequeue());
        Assert.Equal(0, queue.length);
        Assert.True(queue.IsEmpty);
    }

    /// <summary>
    /// Storage grows as soon as the last slot is filled, not at the next Enqueue, so one slot stays
    /// free. Size 5 with 4 items stays at 5, with 5 items becomes 6 and with 6 items becomes 7.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 2)]
    [InlineData(1, 2, 3)]
    [InlineData(1, 3, 4)]
    [InlineData(5, 4, 5)]
    [InlineData(5, 5, 6)]
    [InlineData(5, 6, 7)]
    public void Enqueue_IntoAFullQueue_GrowsByOneSlot(int size, int items, int expectedSlots)
    {
        var queue = Ints(size);

        for (var i = 0; i < items; i++)
        {
            // Items go in from largest to smallest, so each new one has to move to the front.
            queue.Enqueue(items - i);
        }

        Assert.Equal(expectedSlots, queue.StorageSize);
        Assert.Equal(Enumerable.Range(1, items).ToArray(), queue.ToArray());
    }

    [Fact]
    public void EnqueueAndEnqueueArray_ReturnTheSameQueue_SoCallsChain()
    {
        var queue = Ints();

        var chained = queue.Enqueue(3).EnqueueArray(new[] { 2, 9 }).Enqueue(1);

        Assert.Same(queue, chained);
        Assert.Equal(new[] { 1, 2, 3, 9 }, queue.ToArray());
    }

    [Fact]
    public void ToArrayAndToString_LeaveTheQueueUnchanged()
    {
        var queue = Ints().Enqueue(3).Enqueue(1).Enqueue(2);

        Assert.Equal("[1,2,3]", queue.ToString());
        Assert.Equal(new[] { 1, 2, 3 }, queue.ToArray());
        Assert.Equal(3, queue.length);
        Assert.Equal(1, queue.Peek());
        Assert.Equal(1, queue.Dequeue());
        Assert.Equal(2, queue.Dequeue());
    }

    [Fact]
    public void ToString_OfAnEmptyQueue_ShowsOneDefaultValue()
    {
        // The text of an empty queue still shows one default item: 0 for int, and nothing between
        // the brackets for a null string.
        Assert.Equal("[0]", Ints().ToString());
        Assert.Equal("[]", new PriorityQueue<string>(string.CompareOrdinal, 4).ToString());
    }

    [Fact]
    public void Clear_EmptiesTheQueueAndKeepsItUsable()
    {
        var queue = Ints(4).Enqueue(5).Enqueue(2);

        queue.Clear();

        Assert.True(queue.IsEmpty);
        Assert.Equal(0, queue.length);
        Assert.Equal(0, queue.Dequeue());
        // Clear keeps the storage at its size of 4; only the items go.
        Assert.Equal(4, queue.StorageSize);
        Assert.Equal(7, queue.Enqueue(7).Peek());
    }

    [Fact]
    public void Clone_SharesReferenceItems_AndIsIndependentOfTheOriginal()
    {
        var a = new[] { 1 };
        var b = new[] { 2 };
        var queue = new PriorityQueue<int[]>((x, y) => x[0] - y[0], 3).Enqueue(b).Enqueue(a);

        var clone = queue.Clone();
        // Taking a from the clone must leave the original's front in place, while both queues
        // still point to the same array objects.
        clone.Dequeue();

        Assert.Equal(2, queue.length);
        Assert.Same(a, queue.Peek());
        Assert.Same(b, clone.Peek());
    }

    [Fact]
    public void Peek_OnAnEmptiedQueue_ReadsTheLastItemTakenOut()
    {
        var queue = Ints().Enqueue(4);
        queue.Dequeue();

        // Peek does not check the count. After the only item is taken, its slot still holds 4,
        // while a queue never filled shows the default 0.
        Assert.Equal(4, queue.Peek());
        Assert.Equal(0, Ints(1).Peek());
    }

    [Fact]
    public void CompareFunctionErrors_PassThroughToTheCaller()
    {
        // The first Enqueue succeeds because there is nothing to compare with; the second is the
        // first to call the function.
        var queue = new PriorityQueue<int>((_, _) => throw new InvalidOperationException("compare"), 4).Enqueue(1);

        Assert.Throws<InvalidOperationException>(() => queue.Enqueue(2));
    }

    [Fact]
    public void Constructor_RefusesASizeBelowOne()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Ints(0));
    }

    [Fact]
    public void Dispose_LeavesOnlyTheCount()
    {
        var queue = Ints().Enqueue(1);

        queue.Dispose();

        // The count outlives Dispose, so length and IsEmpty still describe the old content and do
        // not tell whether the queue can be used.
        Assert.Equal(1, queue.length);
        Assert.False(queue.IsEmpty);
        Assert.Throws<ObjectDisposedException>(() => queue.Dequeue());
        Assert.Throws<ObjectDisposedException>(() => queue.Enqueue(2));
    }
}
