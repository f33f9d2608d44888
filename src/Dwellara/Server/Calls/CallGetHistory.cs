using System;
using Dwellara.Engine.Injection;
using Newtonsoft.Json;

namespace Dwellara.Server.Calls;

/// <summary>"/ChatService/GetHistory": reads a chat channel's history.</summary>
public class CallGetHistory : CallBase
{
    private CoreServerSettings? _serverSettings;

    /// <summary>Reply member: the channel's messages.</summary>
    public string[] chat_history = Array.Empty<string>();

    [JsonIgnore]
    public CoreServerSettings serverSettings => _serverSettings ?? throw NotInjected();

    [Inject]
    private void OnInject(CoreServerSettings serverSettings)
    {
        _serverSettings = serverSettings ?? throw new ArgumentNullException(nameof(serverSettings));
        command = "/ChatService/GetHistory";
        AddSession(serverSettings);
    }

    /// <summary>"channel": text.</summary>
    [JsonIgnore]
    public string channel
    {
        set => AddParameter("channel", value);
    }

    public sealed class Factory : CallCreator<CallGetHistory>
    {
    }
}
