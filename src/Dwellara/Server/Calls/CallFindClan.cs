using System.Collections.Generic;
using Dwellara.Data.Models;
using Dwellara.Engine.Injection;
using Newtonsoft.Json;

namespace Dwellara.Server.Calls;

/// <summary>"Clan/FindClan": finds clans by a part of their name.</summary>
public class CallFindClan : DynamicStateCall
{
    public CallFindClan() : base("Clan/FindClan")
    {
    }

    /// <summary>Reply member: the ids of the clans found, best first.</summary>
    public List<string> clanIds = new();

    /// <summary>"fuzzyName".</summary>
    [JsonIgnore]
    public string fuzzyName
    {
        set => AddParameter("fuzzyName", value);
    }

    public sealed class Factory : CallCreator<CallFindClan>
    {
    }
}
