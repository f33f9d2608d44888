using System;
using Dwellara.Data.Models;
using Dwellara.Engine.Injection;
using Newtonsoft.Json;

namespace Dwellara.Server.Calls;

/// <summary>Base of the inventory commands: "session" at injection, "dynamicInventoryId" and "time".</summary>
public abstract class InventoryCall : CallBase
{
    private CoreServerSettings? _serverSettings;
    private IGameDynamicModel? _dynamicData;

    /// <summary>Reply member: the server's message; empty until a reply sets it.</summary>
    public string message = "";

    /// <summary>Reply member: the inventory the server acted on.</summary>
    public string inventoryId = "";

    [JsonIgnore]
    public CoreServerSettings serverSettings => _serverSettings ?? throw NotInjected();

    /// <summary>The player's live state; a reply's "dynamicData" is merged into it in place.</summary>
    public IGameDynamicModel dynamicData => _dynamicData ?? throw NotInjected();

    [Inject]
    private void InjectInventoryCall(CoreServerSettings serverSettings, IGameDynamicModel dynamicData)
    {
        _serverSettings = serverSettings ?? throw new ArgumentNullException(nameof(serverSettings));
        _dynamicData = dynamicData ?? throw new ArgumentNullException(nameof(dynamicData));
        AddSession(serverSettings);
    }

    /// <summary>"dynamicInventoryId": the source inventory's id.</summary>
    [JsonIgnore]
    public string SourceInventoryId
    {
        set => AddParameter("dynamicInventoryId", value);
    }

    /// <summary>"time": seconds, sent as its decimal text.</summary>
    [JsonIgnore]
    public int Time
    {
        set => AddParameter("time", IntegerText(value));
    }
}
