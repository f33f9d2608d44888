using System;

namespace Dwellara.Engine.UI;

/// <summary>
/// A list of callbacks; <see cref="Invoke"/> calls a snapshot, so listeners may add or remove during it. A copied
/// object gets its own event, starting with the same listeners.
/// </summary>
public class UIEvent : Objects.ICopiedWithObject
{
    object Objects.ICopiedWithObject.CopyForObject() => MemberwiseClone();

    private Action[] _listeners = Array.Empty<Action>();

    public int listenerCount => _listeners.Length;

    public void AddListener(Action call)
    {
        ArgumentNullException.ThrowIfNull(call);
        var next = new Action[_listeners.Length + 1];
        _listeners.CopyTo(next, 0);
        next[^1] = call;
        _listeners = next;
    }

    /// <summary>Removes the last registration of call; an absent one is ignored.</summary>
    public void RemoveListener(Action call)
    {
        var at = Array.LastIndexOf(_listeners, call);
        if (at < 0)
            return;
        var next = new Action[_listeners.Length - 1];
        Array.Copy(_listeners, 0, next, 0, at);
        Array.Copy(_listeners, at + 1, next, at, _listeners.Length - at - 1);
        _listeners = next;
    }

    public void RemoveAllListeners() => _listeners = Array.Empty<Action>();

    public void Invoke()
    {
        var snapshot = _listeners;
        for (var i = 0; i < snapshot.Length; i++)
            snapshot[i]();
    }
}

/// <summary>A list of callbacks taking one value; <see cref="Invoke"/> calls a snapshot. A copied object gets its own event.</summary>
public class UIEvent<T> : Objects.ICopiedWithObject
{
    object Objects.ICopiedWithObject.CopyForObject() => MemberwiseClone();

    private Action<T>[] _listeners = Array.Empty<Action<T>>();

    public int listenerCount => _listeners.Length;

    public void AddListener(Action<T> call)
    {
        ArgumentNullException.ThrowIfNull(call);
        var next = new Action<T>[_listeners.Length + 1];
        _listeners.CopyTo(next, 0);
        next[^1] = call;
        _listeners = next;
    }

    public void RemoveListener(Action<T> call)
    {
        var at = Array.LastIndexOf(_listeners, call);
        if (at < 0)
            return;
        var next = new Action<T>[_listeners.Length - 1];
        Array.Copy(_listeners, 0, next, 0, at);
        Array.Copy(_listeners, at + 1, next, at, _listeners.Length - at - 1);
        _listeners = next;
    }

    public void RemoveAllListeners() => _listeners = Array.Empty<Action<T>>();

    public void Invoke(T value)
    {
        var snapshot = _listeners;
        for (var i = 0; i < snapshot.Length; i++)
            snapshot[i](value);
    }
}
