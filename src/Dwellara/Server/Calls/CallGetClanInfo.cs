/*
 * Asks the server for a single clan; the caller sets clanId before sending, and the setter only
 * writes a request parameter, so it cannot be read back.
 */
using Dwellara.Data.Models;
using Dwellara.Engine.Injection;
using Newtonsoft.Json;

namespace Dwellara.Server.Calls;

/// <summary>"Clan/GetClanInfo": reads one clan whole.</summary>
public class CallGetClanInfo : DynamicStateCall
{
    public CallGetClanInfo() : base("Clan/GetClanInfo")
    {
    }

    /// <summary>"clanId".</summary>
    [JsonIgnore]
    public string clanId
    {
        set => AddParameter("clanId", value);
    }

    public sealed class Factory : CallCreator<CallGetClanInfo>
    {
    }
}
