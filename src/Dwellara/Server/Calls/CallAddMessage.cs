/*
 * Builds the chat-post request: callers get it from CallFactory, then set channel and message,
 * which are stored as request parameters rather than fields.
 */
using System;
using Dwellara.Engine.Injection;
using Newtonsoft.Json;

namespace Dwellara.Server.Calls;

/// <summary>"/ChatService/AddMessage": posts a chat message to a channel.</summary>
public class CallAddMessage : SessionCall
{
    public CallAddMessage() : base("/ChatService/AddMessage")
    {
    }

    /// <summary>"channel": text.</summary>
    [JsonIgnore]
    public string channel
    {
        set => AddParameter("channel", value);
    }

    /// <summary>"message": text.</summary>
    [JsonIgnore]
    public string message
    {
        // JsonIgnore makes Json.NET skip this property, so a "message" member in JSON read into
        // the call does not reach this setter.
        set => AddParameter("message", value);
    }

    public sealed class Factory : CallCreator<CallAddMessage>
    {
    }
}
