using System;

namespace Dwellara.Engine.Devices.Push;

/// <summary>
/// The push-messaging client: an asynchronous dependency check, and the registration-token and message events.
/// Attaching a handler may throw when the client cannot take it.
/// </summary>
public interface IPushMessagingDevice
{
    /// <summary>
    /// Starts the check; <paramref name="onChecked"/> runs once with the status, never inside this call, and on
    /// whatever thread the client finishes on.
    /// </summary>
    void CheckDependencies(Action<PushDependencyStatus> onChecked);

    /// <summary>The device's registration token, delivered to each handler soon after it is attached and when it changes.</summary>
    event Action<string> TokenReceived;

    event Action<PushMessage> MessageReceived;
}
