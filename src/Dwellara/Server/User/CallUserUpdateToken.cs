using System;
using Dwellara.Data.User;
using Dwellara.Engine.Injection;
using Newtonsoft.Json;

namespace Dwellara.Server.User;

/// <summary>"User/UpdateToken": tells the server the device's push token.</summary>
public class CallUserUpdateToken : CallBase
{
    [Inject]
    private void OnInject(CoreServerSettings serverSettings, UserModel player)
    {
        ArgumentNullException.ThrowIfNull(serverSettings);
        ArgumentNullException.ThrowIfNull(player);
        command = "User/UpdateToken";
        AddParameter("id_user", player.id_user);
        AddSession(serverSettings);
        AddParameter("platform", "ANDROID");
    }

    /// <summary>"token": text, set once per call.</summary>
    [JsonIgnore]
    public string token
    {
        set => AddParameterOnce("token", value);
    }

    /// <summary>"language": text, set once per call.</summary>
    [JsonIgnore]
    public string language
    {
        set => AddParameterOnce("language", value);
    }

    public sealed class Factory : CallCreator<CallUserUpdateToken>
    {
    }
}
