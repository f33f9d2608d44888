using System;
using Dwellara.Data.User;
using Dwellara.Engine.Injection;
using Newtonsoft.Json;

namespace Dwellara.Server.Calls;

/// <summary>"User/FillWarehouse": fills a resource's storage by a percentage for premium currency.</summary>
public class CallUserFillWarehouse : CallBase
{
    private UserModel? _player;
    private CoreServerSettings? _serverSettings;

    public CallUserFillWarehouse()
    {
        command = "User/FillWarehouse";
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

    /// <summary>"percentage": float, set once per call.</summary>
    [JsonIgnore]
    public float percentage
    {
        set => AddParameterOnce("percentage", value);
    }

    /// <summary>Adds "session" as it is now, then does the base <see cref="CallBase.Call"/>.</summary>
    public override void Call(Action<CallBase>? actionOnOk, Action<CallBase>? actionOnFail)
    {
        AddSession(serverSettings);
        base.Call(actionOnOk, actionOnFail);
    }

    public sealed class Factory : CallCreator<CallUserFillWarehouse>
    {
    }
}
