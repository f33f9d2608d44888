using System;
using Dwellara.Engine.Injection;
using Newtonsoft.Json;

namespace Dwellara.Server.Calls;

/// <summary>"/ChatService/GetHistory": reads a chat channel's history.</summary>
public class CallGetHistory : SessionCall
{
    /// <summary>Reply member: the channel's messages.</summary>
    public string[] chat_history = Array.Empty<string>();

    public CallGetHistory() : base("/ChatService/GetHistory")
    {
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
