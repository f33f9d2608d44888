using System;

namespace Dwellara.Services.Notifications;

/// <summary>The start-up step that asks the push side for the token; it completes once the request is posted.</summary>
public sealed class DemandTokenStep
{
    private readonly IPushStartSignals _messageBus;

    public DemandTokenStep(IPushStartSignals messageBus) => _messageBus = messageBus ?? throw new ArgumentNullException(nameof(messageBus));

    public void Start(Action complete)
    {
        ArgumentNullException.ThrowIfNull(complete);
        _messageBus.RequestToken();
        complete();
    }
}
