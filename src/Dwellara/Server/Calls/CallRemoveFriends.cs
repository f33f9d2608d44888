/*
 * Removes one or more friends in a single request, naming them by nick; the caller sets
 * FriendsNicks before sending.
 */
using System;
using Dwellara.Data.Models;
using Dwellara.Data.User;
using Dwellara.Engine.Injection;
using Newtonsoft.Json;

namespace Dwellara.Server.Calls;

/// <summary>"Friends/Delete": removes friends.</summary>
public class CallRemoveFriends : PlayerStateCall
{
    public CallRemoveFriends() : base("Friends/Delete")
    {
    }

    /// <summary>"nicks": array of texts.</summary>
    [JsonIgnore]
    public string[] FriendsNicks
    {
        // The whole array goes under one key, not one parameter per nick.
        set => AddParameter("nicks", value);
    }

    public sealed class Factory : CallCreator<CallRemoveFriends>
    {
    }
}
