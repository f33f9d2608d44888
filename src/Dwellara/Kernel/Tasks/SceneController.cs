using System.Collections;
using Dwellara.Engine.Objects;

namespace Dwellara.Kernel.Tasks;

/// <summary>A scene's enter and exit graphs; either may be absent.</summary>
public class SceneController : Behaviour
{
    public TaskManager? enterTasks;
    public TaskManager? exitTasks;

    /// <summary>Stops both graphs, then starts the enter graph.</summary>
    public void Enter()
    {
        StopTasks();
        if (enterTasks.IsAlive())
            enterTasks!.StartTasks();
    }

    /// <summary>Stops both graphs, then starts the exit graph.</summary>
    public void Exit()
    {
        StopTasks();
        if (exitTasks.IsAlive())
            exitTasks!.StartTasks();
    }

    public void StopTasks()
    {
        if (enterTasks.IsAlive())
            enterTasks!.StopTasks();
        if (exitTasks.IsAlive())
            exitTasks!.StopTasks();
    }

    /// <summary><see cref="Enter"/>, then waits, checking once a frame, until the enter graph's boot tasks have completed.</summary>
    public IEnumerator EnterAndWait()
    {
        Enter();
        while (IsRunning(enterTasks))
            yield return null;
    }

    /// <summary><see cref="Exit"/>, then waits, checking once a frame, until the exit graph's boot tasks have completed.</summary>
    public IEnumerator ExitAndWait()
    {
        Exit();
        while (IsRunning(exitTasks))
            yield return null;
    }

    // A graph destroyed while it runs (its scene unloaded) is waited for no longer.
    private static bool IsRunning(TaskManager? graph) => graph.IsAlive() && !graph!.bootCompleted;
}
