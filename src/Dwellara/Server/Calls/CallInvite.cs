using System;
using Dwellara.Engine.Injection;
using Newtonsoft.Json;

namespace Dwellara.Server.Calls;

/// <summary>"Friends/Invite": invites a player to be a friend.</summary>
public class CallInvite : SessionCall
{
    public CallInvite() : base("Friends/Invite")
    {
    }

    /// <summary>"nick": text, set once per call.</summary>
    [JsonIgnore]
    public string FullNick
    {
        set => AddParameterOnce("nick", value);
    }

    public sealed class Factory : CallCreator<CallInvite>
    {
    }
}
