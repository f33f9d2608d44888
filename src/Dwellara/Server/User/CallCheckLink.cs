using System;
using Dwellara.Data.User;
using Dwellara.Engine.Injection;
using Newtonsoft.Json;

namespace Dwellara.Server.User;

/// <summary>"User/CheckLink": asks whether a platform account is linked to this player's account.</summary>
public class CallCheckLink : SessionCall
{
    private UserModel? _player;

    /// <summary>Reply member: the level of the player the link belongs to.</summary>
    public int playerLevel;

    /// <summary>The live user record; a reply's "player" is merged into it in place.</summary>
    public UserModel player => _player ?? throw NotInjected();

    public CallCheckLink() : base("User/CheckLink")
    {
    }

    [Inject]
    private void OnInject(UserModel player)
    {
        _player = player;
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
