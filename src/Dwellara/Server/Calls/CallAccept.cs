/*
 * Builds the friend-accept request: CallFactory.Create makes the call through the nested Factory,
 * and each property write becomes a named request parameter.
 */
using System;
using Dwellara.Data.Models;
using Dwellara.Data.User;
using Dwellara.Engine.Injection;
using Newtonsoft.Json;

namespace Dwellara.Server.Calls;

/// <summary>"Friends/Accept": accepts a friend invitation.</summary>
public class CallAccept : PlayerStateCall
{
    public CallAccept() : base("Friends/Accept")
    {
    }

    /// <summary>"message_id": text.</summary>
    [JsonIgnore]
    public string MessageId
    {
        set => AddParameter("message_id", value);
    }

    /// <summary>"nick": text, set once per call.</summary>
    [JsonIgnore]
    public string FullNick
    {
        set => AddParameterOnce("nick", value);
    }

    /// <summary>
    /// Its inherited injection hook registers it under typeof(CallAccept); with no creator
    /// registered there, CallFactory.Create logs an error and returns null.
    /// </summary>
    public sealed class Factory : CallCreator<CallAccept>
    {
    }
}
