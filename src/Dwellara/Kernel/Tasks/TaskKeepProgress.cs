using System;

namespace Dwellara.Kernel.Tasks;

/// <summary>
/// Has the current scene's <see cref="IProgressKeeper"/> save what the player has, then completes; with no keeper (no
/// game scene yet) it completes at once.
/// </summary>
public class TaskKeepProgress : Task
{
    /// <summary>The keeper to ask; when not set, the one the current scene's container binds.</summary>
    public IProgressKeeper? keeper;

    public override void DoStart()
    {
        (keeper ?? CurrentKeeper())?.KeepProgress();
        Complete();
    }

    private static IProgressKeeper? CurrentKeeper()
    {
        try
        {
            return InjectionSystem.Container?.TryResolve<IProgressKeeper>();
        }
        catch (ObjectDisposedException)
        {
            // The scene that published its container has gone; there is nothing of it left to keep.
            return null;
        }
    }
}
