using System;
using Dwellara.Data.User;
using Dwellara.Engine.Injection;
using Newtonsoft.Json;

namespace Dwellara.Server.User;

/// <summary>"User/CheckLink": asks whether a platform account is linked to this player's account.</summary>
public class CallCheckLink : CallBase
{
    private UserModel? _player;

    /// <summary>Reply member: the level of the player the link belongs to.</summary>
    public int playerLevel;

    /// <summary>The live user record; a reply's "player" is merged into it in place.</summary>
    public UserModel player => _player ?? throw NotInjected();

    [Inject]
    private void OnInject(CoreServerSettings serverSettings, UserModel player)
    {
        ArgumentNullException.ThrowIfNull(serverSettings);
        _player = player ?? throw new ArgumentNullException(nameof(player));
        command = "User/CheckLink";
        AddSession(serverSettings);
    }

    /// <summary>"id": the platform account id.</summary>
    [JsonIgnore]
    public string id
    {
        set => AddParameter("id", value);
    }

    public sealed class Factory : CallCreator<CallCheckLink>
    {
    }
}
