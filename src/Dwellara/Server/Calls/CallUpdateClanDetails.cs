using System;
using Dwellara.Data.Models;
using Dwellara.Engine.Injection;
using Newtonsoft.Json;

namespace Dwellara.Server.Calls;

/// <summary>"Clan/UpdateClanVisuals": changes the leader's clan's description and visuals.</summary>
public class CallUpdateClanDetails : CallBase
{
    private IGameDynamicModel? _dynamicData;
    private CoreServerSettings? _serverSettings;

    /// <summary>The player's live state; a reply's "dynamicData" is merged into it in place.</summary>
    public IGameDynamicModel dynamicData => _dynamicData ?? throw NotInjected();

    [JsonIgnore]
    public CoreServerSettings serverSettings => _serverSettings ?? throw NotInjected();

    [Inject]
    private void OnInject(CoreServerSettings serverSettings, IGameDynamicModel dynamicData)
    {
        _serverSettings = serverSettings ?? throw new ArgumentNullException(nameof(serverSettings));
        _dynamicData = dynamicData ?? throw new ArgumentNullException(nameof(dynamicData));
        command = "Clan/UpdateClanVisuals";
        AddSession(serverSettings);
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
        set => AddParameter("visuals", value);
    }

    public sealed class Factory : CallCreator<CallUpdateClanDetails>
    {
    }
}
