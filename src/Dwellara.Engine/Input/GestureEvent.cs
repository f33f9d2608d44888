/*
 * Holds the subscribers of a gesture in three variants, for one, two or no arguments, that differ
 * only in the delegate they call. Each keeps its handlers in an array that is replaced, not
 * modified, on a change: Subscribe and Unsubscribe store whatever array the shared Handlers helper
 * returns. Raise walks the array it found at its start and passes a handler's exception to the
 * callback given at construction.
 */
using System;

namespace Dwellara.Engine.Input;

/// <summary>
/// A gesture's subscribers. Subscribing a handler twice keeps one; unsubscribing an absent handler does nothing.
/// Raising delivers to a snapshot in subscription order; a handler that throws is logged and the next one runs.
/// </summary>
public sealed class GestureEvent<T>
{
    private readonly Action<Exception> _onError;
    private Action<T>[] _handlers = Array.Empty<Action<T>>();

    internal GestureEvent(string name, Action<Exception> onError)
    {
        Name = name;
        _onError = onError;
    }

    public string Name { get; }

    public int SubscriberCount => _handlers.Length;

    public void Subscribe(Action<T> handler) => _handlers = Handlers.Add(_handlers, handler);

    public void Unsubscribe(Action<T> handler) => _handlers = Handlers.Remove(_handlers, handler);

    internal void Raise(T value)
    {
        // Handlers may subscribe or unsubscribe during the loop, since that only swaps the field.
        // One removed midway is still called this time, and one added waits for the next raise.
        var snapshot = _handlers;
        for (var i = 0; i < snapshot.Length; i++)
        {
            try
            {
                snapshot[i](value);
            }
            catch (Exception ex)
            {
                // The try sits inside the loop so that one failure costs only that handler's call.
                // An exception from the callback itself is not caught and would end the raise.
                _onError(ex);
            }
        }
    }
}

/// <summary>A gesture with two arguments; subscription rules as in <see cref="GestureEvent{T}"/>.</summary>
public sealed class GestureEvent<T1, T2>
{
    private readonly Action<Exception> _onError;
    private Action<T1, T2>[] _handlers = Array.Empty<Action<T1, T2>>();

    internal GestureEvent(string name, Action<Exception> onError)
    {
        Name = name;
        _onError = onError;
    }

    public string Name { get; }

    public int SubscriberCount => _handlers.Length;

    public void Subscribe(Action<T1, T2> handler) => _handlers = Handlers.Add(_handlers, handler);

    public void Unsubscribe(Action<T1, T2> handler) => _handlers = Handlers.Remove(_handlers, handler);

    internal void Raise(T1 first, T2 second)
    {
        // Index and bound must both come from this local: the field may point to a shorter array
        // once a handler unsubscribes.
        var snapshot = _handlers;
        for (var i = 0; i < snapshot.Length; i++)
        {
            try
            {
                snapshot[i](first, second);
            }
            catch (Exception ex)
            {
                _onError(ex);
            }
        }
    }
}

/// <summary>A gesture without arguments; subscription rules as in <see cref="GestureEvent{T}"/>.</summary>
public sealed class GestureEvent
{
    private readonly Action<Exception> _onError;
    private Action[] _handlers = Array.Empty<Action>();

    internal GestureEvent(string name, Action<Exception> onError)
    {
        Name = name;
        _onError = onError;
    }

    public string Name { get; }

    public int SubscriberCount => _handlers.Length;

    public void Subscribe(Action handler) => _handlers = Handlers.Add(_handlers, handler);

    public void Unsubscribe(Action handler) => _handlers = Handlers.Remove(_handlers, handler);

    internal void Raise()
    {
        // A handler that raises the same event again starts a nested pass over the array current
        // at that moment, while this pass keeps its own.
        var snapshot = _handlers;
        for (var i = 0; i < snapshot.Length; i++)
        {
            try
            {
                snapshot[i]();
            }
            catch (Exception ex)
            {
                _onError(ex);
            }
        }
    }
}

/// <summary>Copy-on-write handler arrays, so a raise in progress keeps its snapshot.</summary>
internal static class Handlers
{
    public static TDelegate[] Add<TDelegate>(TDelegate[] handlers, TDelegate handler) where TDelegate : Delegate
    {
        ArgumentNullException.ThrowIfNull(handler);
        // Delegates are equal when target and method match, so a method group passed twice is
        // found here although each conversion may create a new object.
        if (Array.IndexOf(handlers, handler) >= 0)
            return handlers;
        var next = new TDelegate[handlers.Length + 1];
        handlers.CopyTo(next, 0);
        next[^1] = handler;
        return next;
    }

    public static TDelegate[] Remove<TDelegate>(TDelegate[] handlers, TDelegate? handler) where TDelegate : Delegate
    {
        // Null is accepted here as an absent handler, whereas Add throws on it.
        if (handler is null)
            return handlers;
        var at = Array.IndexOf(handlers, handler);
        if (at < 0)
            return handlers;
        var next = new TDelegate[handlers.Length - 1];
        Array.Copy(handlers, 0, next, 0, at);
        // Closes the gap: removing index 1 of four handlers copies one item before it, then 4 - 1
        // - 1 = 2 items from index 2 to index 1. For the last handler the count is 0.
        Array.Copy(handlers, at + 1, next, at, handlers.Length - at - 1);
        return next;
    }
}
