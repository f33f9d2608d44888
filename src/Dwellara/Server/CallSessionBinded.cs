using System;
using Dwellara.Engine.Injection;
using Newtonsoft.Json;

namespace Dwellara.Server;

/// <summary>A call that reads the session when it is started, so a call made before login carries the new one.</summary>
public class CallSessionBinded : CallBase
{
    private CoreServerSettings? _serverSettings;

    [JsonIgnore]
    protected CoreServerSettings serverSettings => _serverSettings
        ?? throw new InvalidOperationException($"{GetType().Name} was not made by the injection container.");

    [Inject]
    private void InjectSessionSettings(CoreServerSettings serverSettings) =>
        _serverSettings = serverSettings ?? throw new ArgumentNullException(nameof(serverSettings));

    /// <summary>Adds "session" as it is now, then does the base <see cref="CallBase.Call"/>.</summary>
    public override void Call(Action<CallBase>? actionOnOk, Action<CallBase>? actionOnFail)
    {
        AddSession(serverSettings);
        base.Call(actionOnOk, actionOnFail);
    }
}
