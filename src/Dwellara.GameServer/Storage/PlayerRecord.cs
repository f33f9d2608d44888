using System.Collections.Generic;
using Newtonsoft.Json;

namespace Dwellara.GameServer.Storage;

/// <summary>The account record as replies carry it in "player"; member names are the client's keys.</summary>
internal sealed class PlayerRecord
{
    [JsonProperty("id_user")]
    public string IdUser { get; init; } = "";

    [JsonProperty("nick")]
    public string Nick { get; init; } = "";

    [JsonProperty("device")]
    public string Device { get; init; } = "";

    /// <summary>Resource id to amount, in the order the account received them.</summary>
    [JsonProperty("resources")]
    public Dictionary<string, int> Resources { get; init; } = new();

    /// <summary>Linked platform accounts by network name.</summary>
    [JsonProperty("social_network_data")]
    public Dictionary<string, SocialNetworkRecord> SocialNetworkData { get; init; } = new();

    /// <summary>Server time, whole seconds, at which the account was made.</summary>
    [JsonProperty("first_session")]
    public long FirstSession { get; init; }

    /// <summary>Server time of the latest server save; 0 when the server holds none.</summary>
    [JsonProperty("data_save_time")]
    public long DataSaveTime { get; init; }

    /// <summary>The account's Elo while the template is served (null: not sent).</summary>
    [JsonProperty("elo", NullValueHandling = NullValueHandling.Ignore)]
    public int? Elo { get; set; }

    /// <summary>The attribution service's install id, once reported (null: the client keeps its value).</summary>
    [JsonProperty("appsflyer_id")]
    public string? AppsflyerId { get; init; }

    /// <summary>Server time of the account's last video gem claim, 0 before the first; left out of the claim's own reply.</summary>
    [JsonProperty("video_reward_time", NullValueHandling = NullValueHandling.Ignore)]
    public long? VideoRewardTime { get; init; }

    /// <summary>Video gem claims made; left out of the claim's own reply, since the game counts that claim itself.</summary>
    [JsonProperty("video_reward_steps", NullValueHandling = NullValueHandling.Ignore)]
    public int? VideoRewardSteps { get; init; }

    /// <summary>This record without the video prize members.</summary>
    public PlayerRecord WithoutVideoPrize() => new()
    {
        IdUser = IdUser,
        Nick = Nick,
        Device = Device,
        Resources = Resources,
        SocialNetworkData = SocialNetworkData,
        FirstSession = FirstSession,
        DataSaveTime = DataSaveTime,
        AppsflyerId = AppsflyerId,
    };
}

/// <summary>One linked platform account.</summary>
internal sealed class SocialNetworkRecord
{
    [JsonProperty("id")]
    public string Id { get; init; } = "";

    [JsonProperty("social_network")]
    public string SocialNetwork { get; init; } = "";

    [JsonProperty("real_name")]
    public string RealName { get; init; } = "";

    [JsonProperty("email")]
    public string Email { get; init; } = "";

    [JsonProperty("extra")]
    public string Extra { get; init; } = "";
}
