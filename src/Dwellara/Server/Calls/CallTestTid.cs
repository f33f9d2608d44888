using System;
using Dwellara.Engine.Injection;
using Newtonsoft.Json;

namespace Dwellara.Server.Calls;

/// <summary>"Buy/Test": asks whether a purchase's transaction id is valid.</summary>
public class CallTestTid : SessionCall
{
    /// <summary>Reply member: true when the transaction is valid.</summary>
    public bool v;

    public CallTestTid() : base("Buy/Test")
    {
    }

    /// <summary>"tid": text.</summary>
    [JsonIgnore]
    public string tid
    {
        set => AddParameter("tid", value);
    }

    public sealed class Factory : CallCreator<CallTestTid>
    {
    }
}
