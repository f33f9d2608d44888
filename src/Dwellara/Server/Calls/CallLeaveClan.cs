/*
 * Asks the server to take the player out of a clan; the clan is not looked up here, so the caller
 * sets clanId before sending.
 */
using Dwellara.Data.Models;
using Dwellara.Data.User;
using Dwellara.Engine.Injection;
using Newtonsoft.Json;

namespace Dwellara.Server.Calls;

/// <summary>"Clan/LeaveClan": leaves the player's clan.</summary>
public class CallLeaveClan : PlayerStateCall
{
    public CallLeaveClan() : base("Clan/LeaveClan")
    {
    }

    /// <summary>"clanId".</summary>
    [JsonIgnore]
    public string clanId
    {
        set => AddParameter("clanId", value);
    }

    public sealed class Factory : CallCreator<CallLeaveClan>
    {
    }
}
