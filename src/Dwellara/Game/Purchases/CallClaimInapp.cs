using System;
using Dwellara.Data.Models;
using Dwellara.Server;
using Newtonsoft.Json;

namespace Dwellara.Game.Purchases;

/// <summary>"/User/ClaimInapp": claims back a store product this player was delivered, as restoring purchases does.</summary>
public class CallClaimInapp : PlayerStateCall
{
    public CallClaimInapp() : base("/User/ClaimInapp")
    {
    }

    /// <summary>Reply member: what the claimed purchase granted.</summary>
    public GachaPrizesModel[] prizes = Array.Empty<GachaPrizesModel>();

    /// <summary>"inApp": text, the in-app id of the game data's store products.</summary>
    [JsonIgnore]
    public string inApp
    {
        set => AddParameter("inApp", value);
    }

    public sealed class Factory : CallCreator<CallClaimInapp>
    {
    }
}
