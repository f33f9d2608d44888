using System;
using Dwellara.Data.Models;
using Dwellara.Engine.Injection;
using Newtonsoft.Json;

namespace Dwellara.Server.Calls;

/// <summary>"GameData/Refresh": asks for the game data, when its bundle cannot be downloaded.</summary>
public class CallGameDataRefresh : SessionCall
{
    private IGameStaticModel? _gameData;

    /// <summary>The live game data; a reply's "gameData" is merged into it in place.</summary>
    public IGameStaticModel gameData => _gameData ?? throw NotInjected();

    public CallGameDataRefresh() : base("GameData/Refresh")
    {
    }

    [Inject]
    private void OnInject(IGameStaticModel gameData)
    {
        _gameData = gameData;
    }

    /// <summary>"id_user": text.</summary>
    [JsonIgnore]
    public string id_user
    {
        set => AddParameter("id_user", value);
    }

    public sealed class Factory : CallCreator<CallGameDataRefresh>
    {
    }
}
