using System;
using Dwellara.Engine.Devices.Push;

namespace Dwellara.Services.Notifications;

/// <summary>How the push device's listeners attach: both handlers or neither.</summary>
public static class PushHandlers
{
    /// <summary>
    /// Attaches the token handler, then the message handler; when the second cannot attach, the first is taken off
    /// again and the error goes to the caller.
    /// </summary>
    public static void AttachBoth(this IPushMessagingDevice push, Action<string> onToken, Action<PushMessage> onMessage)
    {
        ArgumentNullException.ThrowIfNull(push);
        push.TokenReceived += onToken;
        try
        {
            push.MessageReceived += onMessage;
        }
        catch
        {
            push.TokenReceived -= onToken;
            throw;
        }
    }
}
