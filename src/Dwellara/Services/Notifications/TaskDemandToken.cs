using System;
using Dwellara.Engine.Injection;
using Dwellara.Kernel.Tasks;

namespace Dwellara.Services.Notifications;

/// <summary>Asks the push side for the device's token; completes once the request is posted.</summary>
public class TaskDemandToken : Task
{
    private IPushStartSignals? _messageBus;

    [Inject]
    private void InjectMessageBus(IPushStartSignals messageBus) => _messageBus = messageBus ?? throw new ArgumentNullException(nameof(messageBus));

    public override void DoStart()
    {
        (_messageBus ?? throw new InvalidOperationException($"{name} was started before the container filled it.")).RequestToken();
        Complete();
    }
}
