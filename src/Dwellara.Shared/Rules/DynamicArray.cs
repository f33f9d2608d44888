/*
 * Wraps a list so that values of unlike types, null included, can share one ordered sequence.
 */
using System;
using System.Collections;
using System.Collections.Generic;

namespace Dwellara.Shared.Rules;

/// <summary>The rules library's growable array of untyped elements.</summary>
public class DynamicArray : IEnumerable<object?>
{
    private readonly List<object?> _items;

    public DynamicArray()
    {
        _items = new List<object?>();
    }

    public DynamicArray(IEnumerable<object?> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        // Copies the elements, so later changes to the source sequence do not show here.
        _items = new List<object?>(items);
    }

    public int Length => _items.Count;

    public object? this[int index]
    {
        get => _items[index];
        // Replaces an existing element only; an index at Length throws, and growth goes through
        // Add.
        set => _items[index] = value;
    }

    public void Add(object? item) => _items.Add(item);

    public IEnumerator<object?> GetEnumerator() => _items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
