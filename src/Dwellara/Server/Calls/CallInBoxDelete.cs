/*
 * Removes one inbox message on the server: the constructor fixes the command, and the caller sets
 * MessageId before sending to name the message.
 */
using System;
using Dwellara.Data.Models;
using Dwellara.Data.User;
using Dwellara.Engine.Injection;
using Newtonsoft.Json;

namespace Dwellara.Server.Calls;

/// <summary>"/InBox/Delete": deletes an inbox message.</summary>
public class CallInBoxDelete : PlayerStateCall
{
    public CallInBoxDelete() : base("/InBox/Delete")
    {
    }

    /// <summary>"message_id": text.</summary>
    [JsonIgnore]
    public string MessageId
    {
        // The key is "message_id", not the property's name.
        set => AddParameter("message_id", value);
    }

    public sealed class Factory : CallCreator<CallInBoxDelete>
    {
    }
}
