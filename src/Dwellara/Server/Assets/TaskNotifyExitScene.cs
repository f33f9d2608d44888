using System;
using Dwellara.Engine.Injection;
using Dwellara.Kernel.Messaging;
using Dwellara.Kernel.Tasks;

namespace Dwellara.Server.Assets;

/// <summary>A scene's exit step: announces <see cref="ExitSceneEvent"/> on the global and the local bus, so assets kept for the scene are released.</summary>
public class TaskNotifyExitScene : Task
{
    private IMessageBusGlobalSubscriber? _messageBus;

    [Inject]
    private void InjectExit(IMessageBusGlobalSubscriber messageBus) => _messageBus = messageBus;

    public override void DoStart()
    {
        (_messageBus ?? throw new InvalidOperationException($"Task '{name}' ({nameof(TaskNotifyExitScene)}) was not injected.")).Notify(new ExitSceneEvent());
        Complete();
    }
}
