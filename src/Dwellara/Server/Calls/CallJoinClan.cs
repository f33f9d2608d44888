/*
 * Asks the server to put the player in a clan, which the caller names by setting clanId before
 * sending; the base receives the command path.
 */
using Dwellara.Data.Models;
using Dwellara.Data.User;
using Dwellara.Engine.Injection;
using Newtonsoft.Json;

namespace Dwellara.Server.Calls;

/// <summary>"Clan/JoinClan": joins a clan.</summary>
public class CallJoinClan : PlayerStateCall
{
    public CallJoinClan() : base("Clan/JoinClan")
    {
    }

    /// <summary>"clanId".</summary>
    [JsonIgnore]
    public string clanId
    {
        set => AddParameter("clanId", value);
    }

    public sealed class Factory : CallCreator<CallJoinClan>
    {
    }
}
