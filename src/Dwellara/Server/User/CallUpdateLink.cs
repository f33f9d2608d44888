using System;
using Dwellara.Data.User;
using Dwellara.Engine.Injection;
using Newtonsoft.Json;

namespace Dwellara.Server.User;

/// <summary>"User/UpdateLink": links a platform account to this player's account.</summary>
public class CallUpdateLink : SessionCall
{
    private UserModel? _player;

    /// <summary>The live user record; a reply's "player" is merged into it in place.</summary>
    public UserModel player => _player ?? throw NotInjected();

    public CallUpdateLink() : base("User/UpdateLink")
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

    /// <summary>"idUser": the player's account id.</summary>
    [JsonIgnore]
    public string idUser
    {
        set => AddParameter("idUser", value);
    }

    /// <summary>"socialNetwork": text.</summary>
    [JsonIgnore]
    public string socialNetwork
    {
        set => AddParameter("socialNetwork", value);
    }

    /// <summary>"realName": text.</summary>
    [JsonIgnore]
    public string realName
    {
        set => AddParameter("realName", value);
    }

    /// <summary>"email": text.</summary>
    [JsonIgnore]
    public string email
    {
        set => AddParameter("email", value);
    }

    /// <summary>"extra": text.</summary>
    [JsonIgnore]
    public string extra
    {
        set => AddParameter("extra", value);
    }

    /// <summary>"forceOverride": boolean.</summary>
    [JsonIgnore]
    public bool forceOverride
    {
        set => AddParameter("forceOverride", value);
    }

    public sealed class Factory : CallCreator<CallUpdateLink>
    {
    }
}
