using System.Collections.Generic;
using System.Diagnostics.CodeAnalysis;
using Dwellara.Kernel.Tasks;
using Newtonsoft.Json;
using R3;

namespace Dwellara.Data.User;

/// <summary>
/// The player's account record as the server keeps it. Replies are populated into the one instance, so
/// references to it and to its observables stay valid across replies.
/// </summary>
public sealed class UserModel : ITutorialState
{
    public const string DefaultPlayerTag = "default";

    private readonly Dictionary<string, ReactiveProperty<int>> _resources = new();
    private readonly ReactiveProperty<int> _elo = new(0);

    public int funnel = -1;
    public string? id_user = "";
    public string? clanId;
    public string? clanName;
    public Dictionary<string, string>? clanVisuals;
    public int clanLeaveDate;
    public int clanExpelDate;
    public ReactiveProperty<string?> nick = new("");
    public string? device = "";
    public string? data = "";
    public string? last_attack_recieved = "";
    public string? shield_until = "";

    /// <summary>
    /// A reply's map is read whole and merged here: a known id keeps its observable, which takes the new value;
    /// a new id is added; ids the reply lacks (and null entries) keep what they hold.
    /// </summary>
    [JsonProperty("resources", ObjectCreationHandling = ObjectCreationHandling.Replace)]
    [AllowNull]
    public Dictionary<string, ReactiveProperty<int>> resources
    {
        get => _resources;
        set => MergeResources(value);
    }

    /// <summary>A null in a reply keeps the observable and its value, so subscriptions survive.</summary>
    [JsonProperty("elo")]
    [AllowNull]
    public ReactiveProperty<int> elo
    {
        get => _elo;
        set
        {
            if (value != null && !ReferenceEquals(value, _elo))
                _elo.Value = value.Value;
        }
    }

    public Dictionary<string, SocialNetworkData>? social_network_data = new();
    public bool isfirstSessionOfDay;

    [JsonIgnore]
    public bool isTutorialRunning;

    bool ITutorialState.IsTutorialRunning => isTutorialRunning;

    [JsonIgnore]
    public string? currentTutorialId;

    string? ITutorialState.CurrentTutorialId => isTutorialRunning ? currentTutorialId : null;

    public int first_session;
    public string? arena_rank = "notRanked";

    [JsonProperty("data_save_time", NullValueHandling = NullValueHandling.Ignore)]
    public int data_save_time;

    [JsonProperty("video_reward_time", NullValueHandling = NullValueHandling.Ignore)]
    public int video_reward_time;

    [JsonProperty("video_reward_steps", NullValueHandling = NullValueHandling.Ignore)]
    public int video_reward_steps;

    [JsonProperty("test_ab_current", NullValueHandling = NullValueHandling.Ignore)]
    public string? test_ab_current = "";

    [JsonProperty("test_ab_current_variant", NullValueHandling = NullValueHandling.Ignore)]
    public string? test_ab_current_variant = "";

    [JsonProperty("test_ab_data_variant", NullValueHandling = NullValueHandling.Ignore)]
    public string? test_ab_data_variant = "";

    [JsonProperty("af_adset_id", NullValueHandling = NullValueHandling.Ignore)]
    public string? AfAdsetId;

    [JsonProperty("is_retargeting", NullValueHandling = NullValueHandling.Ignore)]
    public string? IsRetargeting;

    [JsonProperty("appsflyer_id", NullValueHandling = NullValueHandling.Ignore)]
    public string? ServerAppsflyerId;

    [JsonProperty("media_source", NullValueHandling = NullValueHandling.Ignore)]
    public string? MediaSource;

    [JsonProperty("campaign", NullValueHandling = NullValueHandling.Ignore)]
    public string? Campaign;

    [JsonProperty("af_adset", NullValueHandling = NullValueHandling.Ignore)]
    public string? AdSet;

    [JsonProperty("af_channel", NullValueHandling = NullValueHandling.Ignore)]
    public string? AfChannel;

    [JsonProperty("af_ad_type", NullValueHandling = NullValueHandling.Ignore)]
    public string? AfAdType;

    [JsonProperty("advertising_id", NullValueHandling = NullValueHandling.Ignore)]
    public string? AdvertisingId;

    /// <summary>The view framework's id: <see cref="id_user"/>; setting it does nothing.</summary>
    [JsonIgnore]
    public string? Id
    {
        get => id_user;
        set { }
    }

    [JsonIgnore]
    public string? LastAttackRecieved
    {
        get => last_attack_recieved;
        set { }
    }

    [JsonIgnore]
    public string? ShieldUntil
    {
        get => shield_until;
        set { }
    }

    [JsonIgnore]
    public bool IsUserModelLinked => social_network_data is { Count: > 0 };

    /// <summary>"default" unless both parts of the A/B assignment are set; then "test/variant".</summary>
    [JsonIgnore]
    public string player_tag_1 =>
        string.IsNullOrEmpty(test_ab_current) || string.IsNullOrEmpty(test_ab_current_variant)
            ? DefaultPlayerTag
            : test_ab_current + "/" + test_ab_current_variant;

    private void MergeResources(Dictionary<string, ReactiveProperty<int>>? incoming)
    {
        if (incoming == null || ReferenceEquals(incoming, _resources))
            return;

        foreach (var (id, value) in incoming)
        {
            if (value == null)
                continue;
            if (_resources.TryGetValue(id, out var held))
                held.Value = value.Value;
            else
                _resources.Add(id, value);
        }
    }

    /// <summary>One linked social-network account.</summary>
    public sealed class SocialNetworkData
    {
        public string? id;
        public string? social_network;
        public string? real_name;
        public string? email;
        public string? extra;
    }
}
