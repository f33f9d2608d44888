using System;
using Dwellara.Data.Models;
using Dwellara.Data.User;
using Dwellara.Engine.Injection;
using Newtonsoft.Json;

namespace Dwellara.Server.Calls;

/// <summary>"Sales/Refresh": refreshes the player's sales.</summary>
public class CallRefreshSales : PlayerStateCall
{
    /// <summary>Reply member: true when no sale is left for the player.</summary>
    public bool noSales;

    public CallRefreshSales() : base("Sales/Refresh")
    {
    }

    public sealed class Factory : CallCreator<CallRefreshSales>
    {
    }
}
