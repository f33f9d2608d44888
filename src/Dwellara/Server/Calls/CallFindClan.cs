using System;
using System.Collections.Generic;
using Dwellara.Data.Models;
using Dwellara.Engine.Injection;
using Newtonsoft.Json;

namespace Dwellara.Server.Calls;

/// <summary>"Clan/FindClan": finds clans by a part of their name.</summary>
public class CallFindClan : CallBase
{
    private IGameDynamicModel? _dynamicData;
    private CoreServerSettings? _serverSettings;

    /// <summary>Reply member: the ids of the clans found, best first.</summary>
    public List<string> clanIds = new();

    /// <summary>The player's live state; a reply's "dynamicData" is merged into it in place.</summary>
    public IGameDynamicModel dynamicData => _dynamicData ?? throw NotInjected();

    [JsonIgnore]
    public CoreServerSettings serverSettings => _serverSettings ?? throw NotInjected();

    [Inject]
    private void OnInject(CoreServerSettings serverSettings, IGameDynamicModel dynamicData)
    {
        _serverSettings = serverSettings ?? throw new ArgumentNullException(nameof(serverSettings));
        _dynamicData = dynamicData ?? throw new ArgumentNullException(nameof(dynamicData));
        command = "Clan/FindClan";
        AddSession(serverSettings);
    }

    /// <summary>"fuzzyName".</summary>
    [JsonIgnore]
    public string fuzzyName
    {
        set => AddParameter("fuzzyName", value);
    }

    public sealed class Factory : CallCreator<CallFindClan>
    {
    }
}
