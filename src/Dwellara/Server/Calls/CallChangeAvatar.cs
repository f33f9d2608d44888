using System;
using Dwellara.Data.User;
using Dwellara.Engine.Injection;
using Newtonsoft.Json;

namespace Dwellara.Server.Calls;

/// <summary>"User/ChangeAvatar": changes the player's avatar.</summary>
public class CallChangeAvatar : CallBase
{
    private UserModel? _player;
    private CoreServerSettings? _serverSettings;

    /// <summary>The live user record; a reply's "player" is merged into it in place.</summary>
    public UserModel player => _player ?? throw NotInjected();

    [JsonIgnore]
    public CoreServerSettings serverSettings => _serverSettings ?? throw NotInjected();

    [Inject]
    private void OnInject(CoreServerSettings serverSettings, UserModel player)
    {
        _serverSettings = serverSettings ?? throw new ArgumentNullException(nameof(serverSettings));
        _player = player ?? throw new ArgumentNullException(nameof(player));
        command = "User/ChangeAvatar";
        AddSession(serverSettings);
    }

    /// <summary>"avatar": text, set once per call.</summary>
    [JsonIgnore]
    public string Avatar
    {
        set => AddParameterOnce("avatar", value);
    }

    public sealed class Factory : CallCreator<CallChangeAvatar>
    {
    }
}
