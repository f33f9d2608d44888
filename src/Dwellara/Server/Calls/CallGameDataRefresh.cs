using System;
using Dwellara.Data.Models;
using Dwellara.Engine.Injection;
using Newtonsoft.Json;

namespace Dwellara.Server.Calls;

/// <summary>"GameData/Refresh": asks for the game data, when its bundle cannot be downloaded.</summary>
public class CallGameDataRefresh : CallBase
{
    private IGameStaticModel? _gameData;
    private CoreServerSettings? _serverSettings;

    /// <summary>The live game data; a reply's "gameData" is merged into it in place.</summary>
    public IGameStaticModel gameData => _gameData ?? throw NotInjected();

    [JsonIgnore]
    public CoreServerSettings serverSettings => _serverSettings ?? throw NotInjected();

    [Inject]
    private void OnInject(CoreServerSettings serverSettings, IGameStaticModel gameData)
    {
        _serverSettings = serverSettings ?? throw new ArgumentNullException(nameof(serverSettings));
        _gameData = gameData ?? throw new ArgumentNullException(nameof(gameData));
        command = "GameData/Refresh";
        AddSession(serverSettings);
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
