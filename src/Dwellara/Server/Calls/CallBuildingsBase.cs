using System;
using Dwellara.Data.Models;
using Dwellara.Data.User;
using Dwellara.Engine.Injection;
using Newtonsoft.Json;

namespace Dwellara.Server.Calls;

/// <summary>Base of the building commands: "session" at injection, "Time" and "Id", the player's models and the building id.</summary>
public abstract class CallBuildingsBase : CallBase
{
    private UserModel? _player;
    private IGameDynamicModel? _dynamicData;
    private CoreServerSettings? _serverSettings;

    /// <summary>Reply member: the id of the building the server acted on.</summary>
    public string buildingId = "";

    /// <summary>The live user record; a reply's "player" is merged into it in place.</summary>
    public UserModel player => _player ?? throw NotInjected();

    /// <summary>The player's live state; a reply's "dynamicData" is merged into it in place.</summary>
    public IGameDynamicModel dynamicData => _dynamicData ?? throw NotInjected();

    [JsonIgnore]
    public CoreServerSettings serverSettings => _serverSettings ?? throw NotInjected();

    [Inject]
    private void InjectBuildingCall(CoreServerSettings serverSettings, UserModel player, IGameDynamicModel dynamicData)
    {
        _serverSettings = serverSettings ?? throw new ArgumentNullException(nameof(serverSettings));
        _player = player ?? throw new ArgumentNullException(nameof(player));
        _dynamicData = dynamicData ?? throw new ArgumentNullException(nameof(dynamicData));
        AddSession(serverSettings);
    }

    /// <summary>"Time": the rules controller's time in seconds, sent as its decimal text.</summary>
    [JsonIgnore]
    public int Time
    {
        set => AddParameter("Time", IntegerText(value));
    }

    /// <summary>"Id": the building's instance id.</summary>
    [JsonIgnore]
    public string Id
    {
        set => AddParameter("Id", value);
    }
}
