using System.Collections.Generic;
using Newtonsoft.Json;
using R3;

namespace Dwellara.Data.Quests;

/// <summary>The player's state of one quest; the completed and claimed flags are observable.</summary>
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

    /// <summary>Whether the quest system has subscribed this state to its statistics.</summary>
    [JsonIgnore]
    protected bool subscriptionsInitialized;
}
