using System;
using System.Collections;
using System.Collections.Generic;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Routines;
using Dwellara.Engine.Scenes;
using Dwellara.Engine.Time;
using Dwellara.Kernel.Messaging;

namespace Dwellara.Kernel.Tasks;

/// <summary>
/// Runs one graph of tasks: starts them all (each waits for its dependencies), reports on the bus when the run
/// begins and when every boot task has completed, and can stop the whole graph.
/// </summary>
public class TaskManager : Behaviour
{
    /// <summary>The object under which the tasks are found at each start; without it <see cref="tasks"/> is used as given.</summary>
    public GameObject? taskContainer;

    /// <summary>The tasks of this manager, replaced at every start when <see cref="taskContainer"/> is set.</summary>
    public List<Task> tasks = new();

    /// <summary>Real seconds since application start at the last <see cref="StartTasks"/>.</summary>
    public float startTime;

    protected TaskManagerSettings? settings;
    private IMessageBus? _bus;
    private bool _bootCompleted;

    /// <summary>Every boot task of the current run has completed; cleared by <see cref="StartTasks"/>.</summary>
    public virtual bool bootCompleted => _bootCompleted;

    private IMessageBus Bus => _bus ?? throw NotInjected();

    private TaskManagerSettings Settings => settings ?? throw NotInjected();

    [Inject]
    private void InjectTaskManager(IMessageBus bus, TaskManagerSettings taskManagerSettings)
    {
        _bus = bus;
        settings = taskManagerSettings;
    }

    /// <summary>Starts (or restarts) every task; those without open dependencies have started when this returns.</summary>
    public virtual void StartTasks()
    {
        _bootCompleted = false;
        startTime = Time.realtimeSinceStartup;
        Bus.Notify(new LoadingStartEvent(startTime));

        if (taskContainer.IsAlive())
            tasks = new List<Task>(taskContainer!.GetComponentsInChildren<Task>());

        foreach (var task in Snapshot())
        {
            if (!task.IsAlive())
                continue;
            task.TaskManager = this;
            task.WaitDependencies();
        }

        // An earlier boot wait that is still running goes on as well.
        StartCoroutine(WaitBootCompleted());
    }

    /// <summary>Stops the boot-completion wait and resets and stops every task; <see cref="bootCompleted"/> is kept.</summary>
    public virtual void StopTasks()
    {
        StopAllCoroutines();
        foreach (var task in Snapshot())
        {
            if (task.IsAlive())
                task.StopTask();
        }
    }

    /// <summary>Sum of the boot tasks' progress over the sum of their maxima; 0 while nothing has progressed.</summary>
    public virtual float GetBootProgress()
    {
        float progress = 0f;
        float max = 0f;
        foreach (var task in Snapshot())
        {
            if (!task.IsAlive() || !task.isBoot)
                continue;
            progress += task.Progress;
            max += task.MaxProgress;
        }
        if (progress == 0f || max <= 0f)
            return 0f;
        return progress / max;
    }

    /// <summary>Called once a run's boot tasks have all completed; for a derived manager.</summary>
    protected virtual void OnBootTasksCompleted()
    {
    }

    private IEnumerator WaitBootCompleted()
    {
        var wait = new WaitForSeconds(Settings.checkCompletedTaskInterval);
        do
        {
            yield return wait;
        }
        while (HasOpenBootTask());

        _bootCompleted = true;
        var now = Time.realtimeSinceStartup;
        Bus.Notify(new LoadingEndEvent(now, now - startTime, SceneManager.GetActiveScene().name));
        OnBootTasksCompleted();
    }

    private bool HasOpenBootTask()
    {
        foreach (var task in Snapshot())
        {
            if (task.IsAlive() && task.isBoot && !task.IsCompleted)
                return true;
        }
        return false;
    }

    private Task[] Snapshot() => tasks is null ? Array.Empty<Task>() : tasks.ToArray();

    private InvalidOperationException NotInjected() =>
        new($"Task manager '{name}' was not injected: place it in a scene or inject it through the container.");
}
