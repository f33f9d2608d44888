using System;

namespace Dwellara.Services.Notifications;

/// <summary>When the push components attach to the push client: after each login and on each token request.</summary>
public interface IPushStartSignals
{
    /// <summary>Runs the handler at every successful login and every token request.</summary>
    void Subscribe(Action onPushStart);

    void Unsubscribe(Action onPushStart);

    /// <summary>Asks the push side for the device's token.</summary>
    void RequestToken();
}
