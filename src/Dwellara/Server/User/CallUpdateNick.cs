using System;
using Dwellara.Data.User;
using Dwellara.Engine.Injection;
using Newtonsoft.Json;

namespace Dwellara.Server.User;

/// <summary>"User/UpdateNick": changes the player's nick.</summary>
public class CallUpdateNick : SessionCall
{
    private UserModel? _player;

    /// <summary>The live user record; a reply's "player" is merged into it in place.</summary>
    public UserModel player => _player ?? throw NotInjected();

    public CallUpdateNick() : base("User/UpdateNick")
    {
    }

    [Inject]
    private void OnInject(UserModel player)
    {
        _player = player;
    }

    /// <summary>"nick": text, set once per call.</summary>
    [JsonIgnore]
    public string nick
    {
        set => AddParameterOnce("nick", value);
    }

    public sealed class Factory : CallCreator<CallUpdateNick>
    {
    }
}
