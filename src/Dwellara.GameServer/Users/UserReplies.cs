using Dwellara.GameServer.Calls;
using Dwellara.GameServer.Quests;
using Dwellara.GameServer.Storage;
using Newtonsoft.Json;

namespace Dwellara.GameServer.Users;

/// <summary>The reply of "User/Register" and "User/Login".</summary>
internal class RegisterLoginReply : CommandReply
{
    [JsonProperty("session")]
    public string Session { get; init; } = "";

    /// <summary>Server time, whole Unix seconds: the client's server clock runs from it.</summary>
    [JsonProperty("time_reference")]
    public int TimeReference { get; init; }

    [JsonProperty("gameDataBundle")]
    public GameDataBundleReply GameDataBundle { get; init; } = new();

    [JsonProperty("player")]
    public PlayerRecord Player { get; init; } = new();

    /// <summary>The account's quest groups and their current quests.</summary>
    [JsonProperty("dynamicData")]
    public QuestDynamicData DynamicData { get; init; } = new();

    /// <summary>Every ranking, while the template is served.</summary>
    [JsonProperty("rankingData", NullValueHandling = NullValueHandling.Ignore)]
    public object? RankingData { get; init; }
}

/// <summary>The reply of "User/Login".</summary>
internal sealed class LoginReply : RegisterLoginReply
{
    [JsonProperty("first_session_of_day")]
    public bool FirstSessionOfDay { get; init; }
}

/// <summary>Which game-data bundle to use: its name in the bucket and the MD5 of its text.</summary>
internal sealed class GameDataBundleReply
{
    [JsonProperty("bundleName")]
    public string BundleName { get; init; } = "";

    [JsonProperty("crc")]
    public string Crc { get; init; } = "";
}

/// <summary>A reply carrying the account record.</summary>
internal sealed class PlayerReply : CommandReply
{
    [JsonProperty("player")]
    public PlayerRecord Player { get; init; } = new();
}
