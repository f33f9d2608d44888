using System;
using System.Collections.Generic;

namespace Dwellara.Kernel.Messaging;

/// <summary>One bus: a handler list per topic, delivered synchronously over a snapshot.</summary>
public class MessageBus : IMessageBus
{
    private Dictionary<Type, List<Action<IMessageBusEvent>>>? handlers = new();

    public virtual void Subscribe<T>(Action<IMessageBusEvent> handlerToAdd) where T : IMessageBusEvent
    {
        ArgumentNullException.ThrowIfNull(handlerToAdd);
        var map = handlers ?? throw new ObjectDisposedException(nameof(MessageBus));
        if (map.TryGetValue(typeof(T), out var list))
        {
            list.Add(handlerToAdd);
        }
        else
        {
            map.Add(typeof(T), new List<Action<IMessageBusEvent>> { handlerToAdd });
        }
    }

    // Receivers often unsubscribe while their scope is torn down, after the bus itself was disposed:
    // that is not an error.
    public virtual void UnSubscribe<T>(Action<IMessageBusEvent> handlerToRemove) where T : IMessageBusEvent
    {
        UnSubscribe(typeof(T), handlerToRemove);
    }

    public virtual void Notify<T>(T data) where T : IMessageBusEvent
    {
        if (handlers == null || !handlers.TryGetValue(typeof(T), out var list))
        {
            return;
        }

        var snapshot = list.ToArray();
        foreach (var handler in snapshot)
        {
            try
            {
                handler(data);
            }
            catch (Exception)
            {
                // A failing receiver is dropped from this topic; the sender and the other receivers go on.
                UnSubscribe(typeof(T), handler);
            }
        }
    }

    /// <summary>True while the topic has at least one handler.</summary>
    public bool Contains<T>() where T : IMessageBusEvent
    {
        return handlers != null && handlers.ContainsKey(typeof(T));
    }

    /// <summary>The number of topics that have handlers (not the number of handlers).</summary>
    public int Count()
    {
        return handlers?.Count ?? 0;
    }

    public void Clear()
    {
        handlers?.Clear();
    }

    public virtual void Dispose()
    {
        handlers?.Clear();
        handlers = null;
    }

    private void UnSubscribe(Type topic, Action<IMessageBusEvent> handler)
    {
        if (handlers == null || !handlers.TryGetValue(topic, out var list))
        {
            return;
        }

        var index = list.LastIndexOf(handler);
        if (index < 0)
        {
            return;
        }

        list.RemoveAt(index);
        if (list.Count == 0)
        {
            handlers.Remove(topic);
        }
    }
}
