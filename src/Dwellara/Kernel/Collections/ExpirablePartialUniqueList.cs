using System;
using System.Collections;
using System.Collections.Generic;
using Dwellara.Kernel.Utils;

namespace Dwellara.Kernel.Collections;

/// <summary>
/// Ordered list of distinct elements that keeps, per element, whether its data is partial and when it was last
/// updated. Expiry is only reported: an expired element stays until a caller removes it.
/// </summary>
public sealed class ExpirablePartialUniqueList<T> : IList<T>, IExpirableCollection<T>, IPartialDataCollection<T>
    where T : notnull
{
    private readonly List<T> _list = new();
    private readonly Dictionary<T, InfoNode> _info = new();
    private readonly ITimeProvider _timeProvider;
    private readonly int _expirationDuration;

    public ExpirablePartialUniqueList(ITimeProvider timeProvider, int expirationDuration)
    {
        _timeProvider = timeProvider ?? throw new ArgumentNullException(nameof(timeProvider));
        _expirationDuration = expirationDuration;
    }

    public int Count => _list.Count;

    public bool IsReadOnly => false;

    /// <summary>
    /// Writing puts a new element in the place of the old one, partial and stamped now; writing the element
    /// that is already there changes nothing, and a value present elsewhere is refused.
    /// </summary>
    public T this[int index]
    {
        get => _list[index];
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            var old = _list[index];
            if (EqualityComparer<T>.Default.Equals(old, value))
            {
                return;
            }

            if (Contains(value))
            {
                throw Duplicate(value);
            }

            _list[index] = value;
            _info.Remove(old);
            _info[value] = NewNode();
        }
    }

    /// <exception cref="DuplicateItemException">The element is already present.</exception>
    public void Add(T item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (Contains(item))
        {
            throw Duplicate(item);
        }

        var node = NewNode();
        _list.Add(item);
        _info[item] = node;
    }

    /// <exception cref="DuplicateItemException">The element is already present.</exception>
    public void Insert(int index, T item)
    {
        ArgumentNullException.ThrowIfNull(item);
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(index, _list.Count);
        if (Contains(item))
        {
            throw Duplicate(item);
        }

        var node = NewNode();
        _list.Insert(index, item);
        _info[item] = node;
    }

    public bool Remove(T item)
    {
        if (item is null || !_list.Remove(item))
        {
            return false;
        }

        _info.Remove(item);
        return true;
    }

    public void RemoveAt(int index)
    {
        var item = _list[index];
        _list.RemoveAt(index);
        _info.Remove(item);
    }

    public void Clear()
    {
        _list.Clear();
        _info.Clear();
    }

    public bool Contains(T item)
    {
        return item is not null && _list.Contains(item);
    }

    public int IndexOf(T item)
    {
        return item is null ? -1 : _list.IndexOf(item);
    }

    public void CopyTo(T[] array, int arrayIndex)
    {
        _list.CopyTo(array, arrayIndex);
    }

    public IEnumerator<T> GetEnumerator()
    {
        return _list.GetEnumerator();
    }

    IEnumerator IEnumerable.GetEnumerator()
    {
        return GetEnumerator();
    }

    /// <summary>True from the moment the time left reaches 0.</summary>
    public bool IsExpired(T element)
    {
        return CalculateTimeToExpire(element) <= 0;
    }

    /// <summary>The stamp as a single-precision float (24 significant bits).</summary>
    public float LastUpdateTime(T element)
    {
        return Info(element).lastUpdateTime;
    }

    public void SetAsUpdated(T element)
    {
        Info(element).lastUpdateTime = _timeProvider.Time;
    }

    public int CalculateTimeToExpire(T element)
    {
        var node = Info(element);
        return unchecked(node.lastUpdateTime + _expirationDuration - _timeProvider.Time);
    }

    public bool IsComplete(T element)
    {
        return !Info(element).isPartial;
    }

    public bool IsPartial(T element)
    {
        return !IsComplete(element);
    }

    public void SetAsPartial(T element)
    {
        Info(element).isPartial = true;
    }

    public void SetAsComplete(T element)
    {
        Info(element).isPartial = false;
    }

    private InfoNode NewNode()
    {
        return new InfoNode { isPartial = true, lastUpdateTime = _timeProvider.Time };
    }

    private InfoNode Info(T element)
    {
        if (!Contains(element))
        {
            throw new ItemNotFoundException("Element " + element + " is not present in collection.");
        }

        return _info[element];
    }

    private static DuplicateItemException Duplicate(T item)
    {
        return new DuplicateItemException("Element " + item + " is already present in list.");
    }

    private sealed class InfoNode
    {
        public bool isPartial;
        public int lastUpdateTime;
    }
}
