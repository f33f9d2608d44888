using System;
using System.Collections.Generic;
using Dwellara.Data.Models;
using Dwellara.Engine.Injection;
using Newtonsoft.Json;

namespace Dwellara.Server.Calls;

/// <summary>"Clan/FindSuggestions": suggests clans to join.</summary>
public class CallFindClanSuggestions : CallBase
{
    private IGameDynamicModel? _dynamicData;
    private CoreServerSettings? _serverSettings;

    /// <summary>Reply member: the ids of the clans suggested.</summary>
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
        command = "Clan/FindSuggestions";
        AddSession(serverSettings);
    }

    public sealed class Factory : CallCreator<CallFindClanSuggestions>
    {
    }
}
