using System;
using System.Collections.Generic;

namespace Dwellara.Kernel.Collections;

/// <summary>First-in, first-out queue that can also take out any element from the middle.</summary>
public sealed class LinkedQueue<T>
{
    private readonly LinkedList<T> list = new();

    public int Count => list.Count;

    public void Enqueue(T t)
    {
        list.AddLast(t);
    }

    /// <exception cref="InvalidOperationException">The queue is empty.</exception>
    public T Dequeue()
    {
        var first = list.First ?? throw new InvalidOperationException("The queue is empty.");
        list.RemoveFirst();
        return first.Value;
    }

    /// <exception cref="InvalidOperationException">The queue is empty.</exception>
    public T Peek()
    {
        var first = list.First ?? throw new InvalidOperationException("The queue is empty.");
        return first.Value;
    }

    /// <summary>Removes the first element, from the front, equal to <paramref name="t"/>.</summary>
    public bool Remove(T t)
    {
        return list.Remove(t);
    }

    public void Clear()
    {
        list.Clear();
    }
}
