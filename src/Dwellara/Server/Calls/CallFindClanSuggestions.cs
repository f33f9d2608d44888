using System.Collections.Generic;
using Dwellara.Data.Models;
using Dwellara.Engine.Injection;
using Newtonsoft.Json;

namespace Dwellara.Server.Calls;

/// <summary>"Clan/FindSuggestions": suggests clans to join.</summary>
public class CallFindClanSuggestions : DynamicStateCall
{
    public CallFindClanSuggestions() : base("Clan/FindSuggestions")
    {
    }

    /// <summary>Reply member: the ids of the clans suggested.</summary>
    public List<string> clanIds = new();

    public sealed class Factory : CallCreator<CallFindClanSuggestions>
    {
    }
}
