using System;
using Dwellara.Data.Models;
using Dwellara.Engine.Injection;
using Newtonsoft.Json;

namespace Dwellara.Server.Calls;

/// <summary>"Progress/Set": records the player's progress in a tutorial.</summary>
public class CallProgressSet : CallBase
{
    private IGameDynamicModel? _dynamicData;
    private CoreServerSettings? _serverSettings;

    public CallProgressSet()
    {
        command = "Progress/Set";
    }

    /// <summary>The player's live state; a reply's "dynamicData" is merged into it in place.</summary>
    public IGameDynamicModel dynamicData => _dynamicData ?? throw NotInjected();

    [JsonIgnore]
    public CoreServerSettings serverSettings => _serverSettings ?? throw NotInjected();

    [Inject]
    private void OnInject(CoreServerSettings serverSettings, IGameDynamicModel dynamicData)
    {
        _serverSettings = serverSettings ?? throw new ArgumentNullException(nameof(serverSettings));
        _dynamicData = dynamicData ?? throw new ArgumentNullException(nameof(dynamicData));
    }

    /// <summary>"chapter": text.</summary>
    [JsonIgnore]
    public string chapter
    {
        set => AddParameter("chapter", value);
    }

    /// <summary>"current_level": integer.</summary>
    [JsonIgnore]
    public int currentLevel
    {
        set => AddParameter("current_level", value);
    }

    /// <summary>Adds "session" as it is now, then does the base <see cref="CallBase.Call"/>.</summary>
    public override void Call(Action<CallBase>? actionOnOk, Action<CallBase>? actionOnFail)
    {
        AddSession(serverSettings);
        base.Call(actionOnOk, actionOnFail);
    }

    public sealed class Factory : CallCreator<CallProgressSet>
    {
    }
}
