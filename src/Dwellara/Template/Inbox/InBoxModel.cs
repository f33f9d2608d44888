using System;
using System.Collections.Generic;
using Newtonsoft.Json;
using R3;

namespace Dwellara.Template.Inbox;

/// <summary>The player's inbox as the server sends it; replaced whole by each reply that carries it.</summary>
public class InBoxModel
{
    [JsonIgnore]
    private readonly ReactiveProperty<int> _messageCount = new(0);

    /// <summary>Server seconds of the last refresh.</summary>
    public int last_refresh;

    public OrderedDictionary<string, Message> messages = new(StringComparer.Ordinal);

    public int message_count
    {
        get => _messageCount.Value;
        set => _messageCount.Value = value;
    }

    /// <summary>Tells the callback the count now and at every change; dispose the handle to stop.</summary>
    public IDisposable SubscribeToClaimed(Action<int> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        return _messageCount.Subscribe(callback);
    }
}
