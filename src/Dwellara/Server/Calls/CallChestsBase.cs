using System;
using Dwellara.Data.Models;
using Dwellara.Data.User;
using Dwellara.Engine.Injection;
using Newtonsoft.Json;

namespace Dwellara.Server.Calls;

/// <summary>Base of the chest commands: "time" and "id", and the player's models. Subclasses add "session" in their constructor.</summary>
public abstract class CallChestsBase : CallBase
{
    private IGameDynamicModel? _dynamicData;
    private IGameStaticModel? _gameData;
    private UserModel? _player;

    /// <summary>The player's live state; a reply's "dynamicData" is merged into it in place.</summary>
    public IGameDynamicModel dynamicData => _dynamicData ?? throw NotInjected();

    /// <summary>The live game data; a reply's "gameData" is merged into it in place.</summary>
    public IGameStaticModel gameData => _gameData ?? throw NotInjected();

    /// <summary>The live user record; a reply's "player" is merged into it in place.</summary>
    public UserModel player => _player ?? throw NotInjected();

    [Inject]
    private void InjectChestCall(IGameDynamicModel dynamicData, IGameStaticModel gameData, UserModel player)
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
