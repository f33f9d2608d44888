using System;
using Dwellara.Engine.Injection;
using Dwellara.Kernel.Tasks;

namespace Dwellara.Services.Notifications;

/// <summary>Starts the push controller; completes on the main thread once the dependency check has finished, whatever its outcome.</summary>
public class TaskInitializeFirebase : Task
{
    private FirebaseMessagingController? _controller;

    // Each start is one round; a check that finishes after a stop or a restart completes nothing.
    private int _round;

    [Inject]
    private void InjectController(FirebaseMessagingController controller) =>
        _controller = controller ?? throw new ArgumentNullException(nameof(controller));

    public override void DoStart()
    {
        int round = ++_round;
        Controller.Initialize(() =>
        {
            if (round == _round)
            {
                Complete();
            }
        });
    }

    public override void DoStop() => _round++;

    private FirebaseMessagingController Controller =>
        _controller ?? throw new InvalidOperationException($"{name} was started before the container filled it.");
}
