using System;
using Dwellara.Engine.Injection;
using Dwellara.Server;
using Newtonsoft.Json;

namespace Dwellara.Data.User;

/// <summary>"User/ConvertResource": obtains an amount of a resource for premium currency.</summary>
public class CallUserConvertResource : CallBase
{
    private UserModel? _player;
    private CoreServerSettings? _serverSettings;

    public CallUserConvertResource()
    {
        command = "User/ConvertResource";
    }

    /// <summary>The live user record; a reply's "player" is merged into it in place.</summary>
    public UserModel player => _player ?? throw NotInjected();

    [JsonIgnore]
    public CoreServerSettings serverSettings => _serverSettings ?? throw NotInjected();

    [Inject]
    private void OnInject(CoreServerSettings serverSettings, UserModel player)
    {
        _serverSettings = serverSettings ?? throw new ArgumentNullException(nameof(serverSettings));
        _player = player ?? throw new ArgumentNullException(nameof(player));
    }

    /// <summary>"resource": text, set once per call.</summary>
    [JsonIgnore]
    public string resource
    {
        set => AddParameterOnce("resource", value);
    }

    /// <summary>"amount": integer, set once per call.</summary>
    [JsonIgnore]
    public int amount
    {
        set => AddParameterOnce("amount", value);
    }

    /// <summary>Adds "session" as it is now, then does the base <see cref="CallBase.Call"/>.</summary>
    public override void Call(Action<CallBase>? actionOnOk, Action<CallBase>? actionOnFail)
    {
        AddSession(serverSettings);
        base.Call(actionOnOk, actionOnFail);
    }

    public sealed class Factory : CallCreator<CallUserConvertResource>
    {
    }
}
