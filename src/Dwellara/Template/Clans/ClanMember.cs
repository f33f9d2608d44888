using Newtonsoft.Json;

namespace Dwellara.Template.Clans;

/// <summary>A clan member of the player's state.</summary>
public class ClanMember : IClanMember
{
    [JsonProperty("id")]
    public string? Id { get; set; }

    [JsonProperty("nick")]
    public string? nick { get; set; }

    [JsonProperty("elo")]
    public int elo { get; set; }

    [JsonProperty("level")]
    public int level { get; set; }
}

/// <summary>Makes empty clan members for the JSON facade to fill.</summary>
public sealed class ClanMemberFactory : IClanMemberFactory
{
    public IClanMember Create() => new ClanMember();
}
