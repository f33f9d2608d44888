using System;
using Dwellara.Data.User;
using Dwellara.Engine.Injection;
using Newtonsoft.Json;

namespace Dwellara.Server.Calls;

/// <summary>"User/ChangeAvatar": changes the player's avatar.</summary>
public class CallChangeAvatar : SessionCall
{
    private UserModel? _player;

    /// <summary>The live user record; a reply's "player" is merged into it in place.</summary>
    public UserModel player => _player ?? throw NotInjected();

    public CallChangeAvatar() : base("User/ChangeAvatar")
    {
    }

    [Inject]
    private void OnInject(UserModel player)
    {
        _player = player;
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
