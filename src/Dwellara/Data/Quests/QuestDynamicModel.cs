using System;
using System.Collections.Generic;
using Dwellara.Kernel.Messaging;
using Newtonsoft.Json;
using R3;

namespace Dwellara.Data.Quests;

/// <summary>The player's state of one quest; the completed and claimed flags are observable.</summary>
/// <remarks>The four lists hold one entry per goal of the definition; the quest system writes into them by index.</remarks>
public class QuestDynamicModel
{
    [JsonIgnore]
    public readonly ReactiveProperty<bool> IsCompleted = new(false);

    [JsonIgnore]
    public readonly ReactiveProperty<bool> IsClaimed = new(false);

    public string? id;
    public string? template_id;
    public int start_time;
    public List<float>? progress;
    public List<string>? visual_progress;
    public List<int>? goal_start_amount;
    public List<bool>? goal_completed;

    [JsonProperty("is_completed")]
    public bool is_completed
    {
        get => IsCompleted.Value;
        set => IsCompleted.Value = value;
    }

    [JsonProperty("is_claimed")]
    public bool is_claimed
    {
        get => IsClaimed.Value;
        set => IsClaimed.Value = value;
    }

    /// <summary>Whether <see cref="InitSubscriptions"/> has run on this state.</summary>
    [JsonIgnore]
    protected bool subscriptionsInitialized;

    /// <summary>Tells the callback the completed flag now and at every change; dispose the handle to stop.</summary>
    public IDisposable SubscribeToCompletion(Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        return IsCompleted.Subscribe(callback);
    }

    /// <summary>Tells the callback the claimed flag now and at every change; dispose the handle to stop.</summary>
    public IDisposable SubscribeToClaimed(Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        return IsClaimed.Subscribe(callback);
    }

    /// <summary>
    /// Posts <see cref="EventQuestCompleted"/> on the bus each time the completed flag turns true (at once when it is
    /// true already). Runs once in the state's life; later calls do nothing.
    /// </summary>
    public void InitSubscriptions(IMessageBusGlobalSubscriber bus)
    {
        ArgumentNullException.ThrowIfNull(bus);
        if (subscriptionsInitialized)
            return;
        subscriptionsInitialized = true;
        // Lives as long as the state does.
        _ = SubscribeToCompletion(completed =>
        {
            if (completed)
                bus.Notify(new EventQuestCompleted(id));
        });
    }
}
