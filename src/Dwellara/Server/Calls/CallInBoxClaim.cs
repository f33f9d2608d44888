using System;
using System.Collections.Generic;
using Dwellara.Data.Models;
using Dwellara.Data.User;
using Dwellara.Engine.Injection;
using Newtonsoft.Json;

namespace Dwellara.Server.Calls;

/// <summary>"/InBox/Claim": claims an inbox message's rewards.</summary>
public class CallInBoxClaim : PlayerStateCall
{
    /// <summary>Reply member: the prizes granted.</summary>
    public List<GachaPrizesModel> prizes = new();

    public CallInBoxClaim() : base("/InBox/Claim")
    {
    }

    /// <summary>"message_id": text.</summary>
    [JsonIgnore]
    public string MessageId
    {
        set => AddParameter("message_id", value);
    }

    public sealed class Factory : CallCreator<CallInBoxClaim>
    {
    }
}
