/*
 * Checks that AttachBoth leaves a push device with both handlers or with none. A small device
 * double keeps only a count per event and can refuse the message handler, so the two counts after
 * the call show whether a half-finished attach was left behind.
 */
using System;
using Dwellara.Engine.Devices.Push;
using Dwellara.Services.Notifications;
using Xunit;

namespace Dwellara.Tests.Services.Notifications;

public sealed class PushHandlersTests
{
    [Theory]
    [InlineData(false, 1, 1)]
    [InlineData(true, 0, 0)]
    public void AttachBoth_AttachesBothHandlers_OrNeither(bool messageAttachFails, int tokenHandlers, int messageHandlers)
    {
        var push = new CountingPush { MessageAttachFails = messageAttachFails };

        // The exception is captured rather than asserted at once, because the counts must also be
        // read after a failure, and the failure has to reach the caller.
        var error = Record.Exception(() => push.AttachBoth(_ => { }, _ => { }));

        Assert.Equal(messageAttachFails, error is InvalidOperationException);
        Assert.Equal((tokenHandlers, messageHandlers), (push.TokenHandlers, push.MessageHandlers));
    }

    /// <summary>A push device that counts its handlers; attaching a message handler can be made to fail.</summary>
    private sealed class CountingPush : IPushMessagingDevice
    {
        public bool MessageAttachFails { get; init; }

        public int TokenHandlers { get; private set; }

        public int MessageHandlers { get; private set; }

        public void CheckDependencies(Action<PushDependencyStatus> onChecked) => throw new NotSupportedException();

        public event Action<string> TokenReceived
        {
            // Only a number is kept, so removing lowers the count whichever delegate is passed,
            // and the event can't be raised.
            add => TokenHandlers++;
            remove => TokenHandlers--;
        }

        public event Action<PushMessage> MessageReceived
        {
            add
            {
                // Throws before counting, so a refused attach leaves this count at 0.
                if (MessageAttachFails)
                    throw new InvalidOperationException("no messages");
                MessageHandlers++;
            }
            remove => MessageHandlers--;
        }
    }
}
