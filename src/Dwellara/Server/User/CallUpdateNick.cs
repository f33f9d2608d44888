using System;
using Dwellara.Data.User;
using Dwellara.Engine.Injection;
using Newtonsoft.Json;

namespace Dwellara.Server.User;

/// <summary>"User/UpdateNick": changes the player's nick.</summary>
public class CallUpdateNick : CallBase
{
    private UserModel? _player;

    /// <summary>The live user record; a reply's "player" is merged into it in place.</summary>
    public UserModel player => _player ?? throw NotInjected();

    [Inject]
    private void OnInject(CoreServerSettings serverSettings, UserModel player)
    {
        ArgumentNullException.ThrowIfNull(serverSettings);
        _player = player ?? throw new ArgumentNullException(nameof(player));
        command = "User/UpdateNick";
        AddSession(serverSettings);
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
