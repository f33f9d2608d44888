using System;
using Dwellara.Data.Models;
using Dwellara.Data.User;
using Dwellara.Engine.Injection;
using Newtonsoft.Json;

namespace Dwellara.Server.User;

/// <summary>"User/ResolveAttribution": tells the server the install's attribution id.</summary>
public class CallResolveAttribution : PlayerStateCall
{
    public CallResolveAttribution() : base("User/ResolveAttribution")
    {
    }

    /// <summary>"appsflyer_id": text, set once per call.</summary>
    [JsonIgnore]
    public string appsflyer_id
    {
        set => AddParameterOnce("appsflyer_id", value);
    }

    /// <summary>"resolve_test_ab": integer, set once per call.</summary>
    [JsonIgnore]
    public int resolve_test_ab
    {
        set => AddParameterOnce("resolve_test_ab", value);
    }

    public sealed class Factory : CallCreator<CallResolveAttribution>
    {
    }
}
