using System;
using System.Text;

namespace Dwellara.Kernel.Collections;

/// <summary>
/// Binary min-heap in one array whose slot 0 is unused: the top is the item the compare function ranks first.
/// Not stable for items that rank alike.
/// </summary>
public sealed class PriorityQueue<T>
{
    private readonly Func<T, T, int> compareFunction;
    private T[]? queue;
    private int _length;

    /// <param name="compareFunction">Negative when the first item comes out before the second.</param>
    /// <param name="size">Slots of the storage, slot 0 included; at least 1.</param>
    public PriorityQueue(Func<T, T, int> compareFunction, int size)
    {
        ArgumentNullException.ThrowIfNull(compareFunction);
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 1);
        this.compareFunction = compareFunction;
        queue = new T[size];
    }

    public int length => _length;

    public bool IsEmpty => _length == 0;

    /// <summary>Number of storage slots, slot 0 included.</summary>
    internal int StorageSize => Storage.Length;

    private T[] Storage => queue ?? throw new ObjectDisposedException(nameof(PriorityQueue<T>));

    public PriorityQueue<T> Enqueue(T value)
    {
        if (_length == Storage.Length - 1)
        {
            DuplicateQueueSize();
        }

        var storage = Storage;
        var p = ++_length;
        while (p >= 2)
        {
            var parent = p / 2;
            if (compareFunction(value, storage[parent]) >= 0)
            {
                break;
            }

            storage[p] = storage[parent];
            p = parent;
        }

        storage[p] = value;
        return this;
    }

    public PriorityQueue<T> EnqueueArray(T[] values)
    {
        ArgumentNullException.ThrowIfNull(values);
        foreach (var value in values)
        {
            Enqueue(value);
        }

        return this;
    }

    /// <summary>The top item, or the default value when the queue is empty.</summary>
    public T Dequeue()
    {
        var storage = Storage;
        if (_length == 0)
        {
            return default!;
        }

        var result = storage[1];
        var last = _length--;
        storage[1] = storage[last];
        Sink(1);
        return result;
    }

    /// <summary>
    /// Slot 1 without looking at the count: on an emptied queue it still holds the last item taken out.
    /// </summary>
    public T Peek()
    {
        var storage = Storage;
        return storage.Length > 1 ? storage[1] : default!;
    }

    /// <summary>Same compare function, storage size, slots and count; the items themselves are shared.</summary>
    public PriorityQueue<T> Clone()
    {
        var storage = Storage;
        var clone = new PriorityQueue<T>(compareFunction, storage.Length) { _length = _length };
        Array.Copy(storage, clone.queue!, storage.Length);
        return clone;
    }

    /// <summary>The items in dequeue order; the queue is left unchanged.</summary>
    public T[] ToArray()
    {
        var clone = Clone();
        var result = new T[_length];
        for (var i = 0; i < result.Length; i++)
        {
            result[i] = clone.Dequeue();
        }

        return result;
    }

    /// <summary>"[1,2,3]" in dequeue order. An empty queue shows one default value: "[]" for reference items.</summary>
    public override string ToString()
    {
        var clone = Clone();
        var text = new StringBuilder("[");
        while (clone._length >= 2)
        {
            text.Append(clone.Dequeue()?.ToString()).Append(',');
        }

        text.Append(clone.Dequeue()?.ToString()).Append(']');
        return text.ToString();
    }

    public void Clear()
    {
        Array.Clear(Storage);
        _length = 0;
    }

    /// <summary>Grows the storage to count + 2 slots; called by <see cref="Enqueue"/> when it is full.</summary>
    public void DuplicateQueueSize()
    {
        var storage = Storage;
        var grown = new T[_length + 2];
        Array.Copy(storage, 1, grown, 1, _length);
        queue = grown;
    }

    public void Dispose()
    {
        queue = null;
    }

    private void Sink(int position)
    {
        var storage = Storage;
        var item = storage[position];
        var c = 2 * position;
        while (c <= _length)
        {
            if (c != _length && compareFunction(storage[c + 1], storage[c]) < 0)
            {
                c++;
            }

            if (compareFunction(storage[c], item) >= 0)
            {
                break;
            }

            storage[position] = storage[c];
            position = c;
            c = 2 * position;
        }

        storage[position] = item;
    }
}
