/*
 * Carries a clan's new description and visuals to the server as call parameters. Each write-only
 * property passes its value straight to AddParameter, so a caller sets them before sending.
 */
using System;
using Dwellara.Data.Models;
using Dwellara.Engine.Injection;
using Newtonsoft.Json;

namespace Dwellara.Server.Calls;

/// <summary>"Clan/UpdateClanVisuals": changes the leader's clan's description and visuals.</summary>
public class CallUpdateClanDetails : DynamicStateCall
{
    public CallUpdateClanDetails() : base("Clan/UpdateClanVisuals")
    {
    }

    /// <summary>"description".</summary>
    [JsonIgnore]
    public string description
    {
        set => AddParameter("description", value);
    }

    /// <summary>"visuals".</summary>
    [JsonIgnore]
    public System.Collections.Generic.Dictionary<string, string> visuals
    {
        // The dictionary is handed over as an object, not as text like the description.
        set => AddParameter("visuals", value);
    }

    public sealed class Factory : CallCreator<CallUpdateClanDetails>
    {
    }
}
