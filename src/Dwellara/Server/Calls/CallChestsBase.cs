using System;
using Dwellara.Engine.Injection;
using Dwellara.Server.Seams;
using Newtonsoft.Json;

namespace Dwellara.Server.Calls;

/// <summary>Base of the chest commands: "time" and "id", and the player's models. Subclasses add "session" in their constructor.</summary>
public abstract class CallChestsBase : CallBase
{
    private ICallDynamicModel? _dynamicData;
    private ICallStaticModel? _gameData;
    private ICallUserModel? _player;

    /// <summary>The player's live state; a reply's "dynamicData" is merged into it in place.</summary>
    public ICallDynamicModel dynamicData => _dynamicData ?? throw NotInjected();

    /// <summary>The live game data; a reply's "gameData" is merged into it in place.</summary>
    public ICallStaticModel gameData => _gameData ?? throw NotInjected();

    /// <summary>The live user record; a reply's "player" is merged into it in place.</summary>
    public ICallUserModel player => _player ?? throw NotInjected();

    [Inject]
    private void InjectChestCall(ICallDynamicModel dynamicData, ICallStaticModel gameData, ICallUserModel player)
    {
        _dynamicData = dynamicData ?? throw new ArgumentNullException(nameof(dynamicData));
        _gameData = gameData ?? throw new ArgumentNullException(nameof(gameData));
        _player = player ?? throw new ArgumentNullException(nameof(player));
    }

    /// <summary>"time": the server time in whole seconds, sent as its decimal text.</summary>
    [JsonIgnore]
    public int Time
    {
        set => AddParameter("time", IntegerText(value));
    }

    /// <summary>"id": the chest's id.</summary>
    [JsonIgnore]
    public string Id
    {
        set => AddParameter("id", value);
    }
}
