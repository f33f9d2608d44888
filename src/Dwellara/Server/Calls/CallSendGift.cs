using System;
using Dwellara.Data.Models;
using Dwellara.Data.User;
using Dwellara.Engine.Injection;
using Newtonsoft.Json;

namespace Dwellara.Server.Calls;

/// <summary>"Friends/SendGift": sends a gift to a friend.</summary>
public class CallSendGift : PlayerStateCall
{
    public CallSendGift() : base("Friends/SendGift")
    {
    }

    /// <summary>"nick": text, set once per call.</summary>
    [JsonIgnore]
    public string FullNick
    {
        set => AddParameterOnce("nick", value);
    }

    public sealed class Factory : CallCreator<CallSendGift>
    {
    }
}
