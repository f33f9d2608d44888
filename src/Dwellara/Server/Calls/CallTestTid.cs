using System;
using Dwellara.Engine.Injection;
using Newtonsoft.Json;

namespace Dwellara.Server.Calls;

/// <summary>"Buy/Test": asks whether a purchase's transaction id is valid.</summary>
public class CallTestTid : CallBase
{
    private CoreServerSettings? _serverSettings;

    /// <summary>Reply member: true when the transaction is valid.</summary>
    public bool v;

    [JsonIgnore]
    public CoreServerSettings serverSettings => _serverSettings ?? throw NotInjected();

    [Inject]
    private void OnInject(CoreServerSettings serverSettings)
    {
        _serverSettings = serverSettings ?? throw new ArgumentNullException(nameof(serverSettings));
        command = "Buy/Test";
        AddSession(serverSettings);
    }

    /// <summary>"tid": text.</summary>
    [JsonIgnore]
    public string tid
    {
        set => AddParameter("tid", value);
    }

    public sealed class Factory : CallCreator<CallTestTid>
    {
    }
}
