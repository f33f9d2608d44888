using System;
using Dwellara.Data.Models;
using Dwellara.Engine.Injection;
using Newtonsoft.Json;

namespace Dwellara.Server.Calls;

/// <summary>"Clan/GetClanInfo": reads one clan whole.</summary>
public class CallGetClanInfo : CallBase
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
        command = "Clan/GetClanInfo";
        AddSession(serverSettings);
    }

    /// <summary>"clanId".</summary>
    [JsonIgnore]
    public string clanId
    {
        set => AddParameter("clanId", value);
    }

    public sealed class Factory : CallCreator<CallGetClanInfo>
    {
    }
}
