using System;
using Dwellara.Engine.Injection;
using Dwellara.Kernel.Tasks;

namespace Dwellara.Services.Notifications;

/// <summary>Starts the push client's dependency check and, once it is available, mobile analytics; completes as soon as the check is started.</summary>
public class TaskInitFirebase : Task
{
    private PushMessagingStartup? _startup;

    [Inject]
    private void InjectStartup(PushMessagingStartup startup) => _startup = startup ?? throw new ArgumentNullException(nameof(startup));

    public override void DoStart()
    {
        (_startup ?? throw new InvalidOperationException($"{name} was started before the container filled it.")).CheckDependencies(null);
        Complete();
    }
}
