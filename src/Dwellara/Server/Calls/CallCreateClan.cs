/*
 * Builds the clan-creation request: the caller supplies the new clan's id along with its name,
 * description and visuals, and each setter only records a parameter under its own key.
 */
using System;
using Dwellara.Data.Models;
using Dwellara.Data.User;
using Dwellara.Engine.Injection;
using Newtonsoft.Json;

namespace Dwellara.Server.Calls;

/// <summary>"Clan/CreateClan": creates a clan under the id the client made.</summary>
public class CallCreateClan : PlayerStateCall
{
    public CallCreateClan() : base("Clan/CreateClan")
    {
    }

    /// <summary>"clanId".</summary>
    [JsonIgnore]
    public string clanId
    {
        set => AddParameter("clanId", value);
    }

    /// <summary>"name".</summary>
    [JsonIgnore]
    public string name
    {
        set => AddParameter("name", value);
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
        // Passes the dictionary itself as the value, where the other three setters pass plain
        // text.
        set => AddParameter("visuals", value);
    }

    /// <summary>
    /// Must be created by the container, since the injection hook is what adds it to CallFactory.
    /// </summary>
    public sealed class Factory : CallCreator<CallCreateClan>
    {
    }
}
