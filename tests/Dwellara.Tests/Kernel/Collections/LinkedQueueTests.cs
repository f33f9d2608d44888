/*
 * Pins the behaviour of LinkedQueue: first in, first out order, removal of an element from the
 * middle, and refusal to read when empty. The tests fill a queue, act on it, then drain it with
 * Dequeue to see what is left and in which order.
 */
using System;
using Dwellara.Kernel.Collections;
using Xunit;

namespace Dwellara.Tests.Kernel.Collections;

public sealed class LinkedQueueTests
{
    [Fact]
    public void Dequeue_KeepsArrivalOrder()
    {
        var queue = new LinkedQueue<string>();
        queue.Enqueue("a");
        queue.Enqueue("b");
        queue.Enqueue("c");

        Assert.Equal("a", queue.Peek());
        // Array elements are evaluated left to right, so this records the three Dequeue calls in
        // order.
        Assert.Equal(new[] { "a", "b", "c" }, new[] { queue.Dequeue(), queue.Dequeue(), queue.Dequeue() });
        Assert.Equal(0, queue.Count);
    }

    [Theory]
    [InlineData("a b a", "a", true, "b a")]
    [InlineData("a b a", "b", true, "a a")]
    [InlineData("a b a", "c", false, "a b a")]
    [InlineData("", "a", false, "")]
    public void Remove_TakesOutTheFirstEqualElementFromTheFront(string content, string removed, bool expected, string left)
    {
        var queue = new LinkedQueue<string>();
        // Dropping empty entries turns the empty text into an empty queue rather than a queue
        // holding one empty string.
        foreach (var item in content.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            queue.Enqueue(new string(item.ToCharArray())); // equal texts, distinct objects
        }

        Assert.Equal(expected, queue.Remove(removed));

        var rest = new string[queue.Count];
        for (var i = 0; i < rest.Length; i++)
        {
            rest[i] = queue.Dequeue();
        }

        Assert.Equal(left, string.Join(" ", rest));
    }

    [Fact]
    public void Retry_TakesAsManyAsTheQueueHeld_AndPutsFailuresBackAtTheEnd()
    {
        var queue = new LinkedQueue<int>();
        foreach (var i in new[] { 1, 2, 3, 4 })
        {
            queue.Enqueue(i);
        }

        // The count is taken before the loop, because items put back would otherwise be taken
        // again without end. From 1, 2, 3, 4 the even ones return to the end, leaving 2 then 4.
        var held = queue.Count;
        for (var i = 0; i < held; i++)
        {
            var item = queue.Dequeue();
            if (item % 2 == 0)
            {
                queue.Enqueue(item);
            }
        }

        Assert.Equal(2, queue.Count);
        Assert.Equal(2, queue.Dequeue());
        Assert.Equal(4, queue.Dequeue());
    }

    [Fact]
    public void DequeueAndPeek_OnAnEmptyQueue_AreRefused()
    {
        var queue = new LinkedQueue<int>();
        queue.Enqueue(1);
        queue.Clear();

        Assert.Equal(0, queue.Count);
        Assert.Throws<InvalidOperationException>(() => queue.Dequeue());
        Assert.Throws<InvalidOperationException>(() => queue.Peek());
    }
}
