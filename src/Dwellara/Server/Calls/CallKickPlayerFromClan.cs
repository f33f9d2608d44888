/*
 * Asks the server to expel one clan member; the caller sets both clanId and memberId before
 * sending, in either order, as each setter writes its own parameter.
 */
using Dwellara.Data.Models;
using Dwellara.Engine.Injection;
using Newtonsoft.Json;

namespace Dwellara.Server.Calls;

/// <summary>"Clan/KickPlayer": expels a member of the leader's clan.</summary>
public class CallKickPlayerFromClan : DynamicStateCall
{
    public CallKickPlayerFromClan() : base("Clan/KickPlayer")
    {
    }

    /// <summary>"clanId".</summary>
    [JsonIgnore]
    public string clanId
    {
        set => AddParameter("clanId", value);
    }

    /// <summary>"memberId".</summary>
    [JsonIgnore]
    public string memberId
    {
        // Names the player to expel; clanId alone does not say who.
        set => AddParameter("memberId", value);
    }

    public sealed class Factory : CallCreator<CallKickPlayerFromClan>
    {
    }
}
