using System;
using System.Collections;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Routines;
using Dwellara.Engine.Time;

namespace Dwellara.Kernel.Tasks;

/// <summary>
/// One step of a start-up or scene graph: it waits until the tasks it depends on have completed, then runs
/// (<see cref="DoStart"/>) until it calls <see cref="Complete"/>.
/// </summary>
public class Task : Behaviour
{
    /// <summary>Tasks that must have completed before this one starts; an empty or destroyed entry never blocks.</summary>
    public List<Task?>? dependencies = new();

    /// <summary>When set, every start completes the task at once instead of running it.</summary>
    public bool dontRunAgain;

    /// <summary>The task counts for its manager's boot completion and boot progress.</summary>
    public bool isBoot;

    /// <summary>Real seconds since application start at which the task was last started.</summary>
    public float startTime;

    /// <summary>Place of the task's node in an authoring tool; not read at run time.</summary>
    public Vector2 NodePosition;

    /// <summary>Depth of the node in an authoring tool; not read at run time.</summary>
    public int Depth;

    protected TaskManagerSettings? settings;
    private ILog? _log;
    private bool _completed;
    private float _progress;
    private float _maxProgress = 1f;

    /// <summary>The manager that last started this task.</summary>
    public TaskManager? TaskManager { get; set; }

    public bool IsCompleted
    {
        get => _completed;
        set => _completed = value;
    }

    /// <summary>How far the task has come; set by the task itself.</summary>
    public float Progress
    {
        get => _progress;
        set => _progress = value;
    }

    /// <summary>The value <see cref="Progress"/> reaches on completion, as the task sees it.</summary>
    public float MaxProgress
    {
        get => _maxProgress;
        set => _maxProgress = value;
    }

    /// <summary>The engine log, given by the container.</summary>
    protected ILog Log => _log ?? throw NotInjected();

    protected TaskManagerSettings Settings => settings ?? throw NotInjected();

    private TaskFailures? _failures;

    [Inject]
    private void InjectTask(TaskManagerSettings taskManagerSettings, ILog log, TaskFailures? failures = null)
    {
        _failures = failures;
        settings = taskManagerSettings;
        _log = log;
    }

    /// <summary>The task's object name, nothing else.</summary>
    public override string ToString() => name;

    /// <summary>Begins the task's work; the base completes at once.</summary>
    public virtual void DoStart() => Complete();

    /// <summary>Abandons the work (timers, subscriptions); also called before every start.</summary>
    public virtual void DoStop()
    {
    }

    /// <summary>The one way a task finishes: progress 1 and the completed flag.</summary>
    public virtual void Complete()
    {
        Progress = 1f;
        IsCompleted = true;
        if (!Settings.enableTaskLogs)
            return;
        var now = Time.realtimeSinceStartup;
        var managerStart = TaskManager is not null ? TaskManager.startTime : startTime;
        Log.Info("#Tasks# " + name + " completed. Start: " + Number(startTime) + " Duration:" + Number(now - startTime)
            + " IsBoot: " + (isBoot ? "True" : "False") + " Total duration: " + Number(now - managerStart));
    }

    /// <summary>Resets the task and begins its dependency wait; a task whose dependencies are done starts at once.</summary>
    public void WaitDependencies()
    {
        if (Settings.enableTaskLogs)
            Log.Info("#Tasks# Task " + name + " is now waiting for its dependencies to complete.");
        Reset();
        StartCoroutine(DoWaitDependencies());
    }

    /// <summary>Resets the task (progress 0, not completed), stops its routines and calls <see cref="DoStop"/>.</summary>
    public void StopTask() => Reset();

    public bool HasDependency(Task? task)
    {
        if (dependencies is null)
            return false;
        foreach (var dependency in dependencies)
        {
            if (ReferenceEquals(dependency, task))
                return true;
        }
        return false;
    }

    /// <summary>Appends a dependency; false (with a warning) when the task already depends on it.</summary>
    public bool AddDependency(Task? task)
    {
        if (HasDependency(task))
        {
            Log.Warning("#Tasks Editor# Task " + Text(this) + " already depends on " + Text(task) + ". Ignoring dependency addition");
            return false;
        }
        (dependencies ??= new List<Task?>()).Add(task);
        Log.Info("#Tasks# Task " + Text(this) + " now depends on " + Text(task));
        return true;
    }

    /// <summary>Removes every entry of that task; false (with a warning) when the task does not depend on it.</summary>
    public bool RemoveDependency(Task? task)
    {
        if (!HasDependency(task))
        {
            Log.Warning("#Tasks Editor# Task " + Text(this) + " does not depend on " + Text(task) + ". Ignoring remove.");
            return false;
        }
        dependencies = dependencies!.FindAll(d => !ReferenceEquals(d, task));
        Log.Info("#Tasks# Task " + Text(this) + " no longer depends on " + Text(task));
        return true;
    }

    /// <summary>True when every dependency has completed; the first one that has not is logged (task logs on).</summary>
    protected bool HasAllDependenciesCompleted()
    {
        if (dependencies is null)
            return true;
        foreach (var dependency in dependencies)
        {
            if (!dependency.IsAlive() || dependency!.IsCompleted)
                continue;
            if (Settings.enableTaskLogs)
                Log.Info("#Tasks# Task " + dependency.name + " has not yet finished, and is a dependency for task " + name);
            return false;
        }
        return true;
    }

    private IEnumerator DoWaitDependencies()
    {
        if (!HasAllDependenciesCompleted())
        {
            var wait = new WaitForSeconds(Settings.checkCompletedTaskInterval);
            if (Settings.enableTaskLogs)
                Log.Info("#Tasks# Task " + name + " can't start because some dependencies have not completed.");
            do
            {
                yield return wait;
            }
            while (!HasAllDependenciesCompleted());
        }
        if (Settings.enableTaskLogs)
            Log.Info("#Tasks# Dependencies for task " + name + " have completed and now can start.");
        startTime = Time.realtimeSinceStartup;
        TryStart();
    }

    private void TryStart()
    {
        if (Settings.enableTaskLogs)
            Log.Info("#Tasks# " + name + " started at " + Number(startTime));
        if (dontRunAgain)
        {
            Complete();
            return;
        }
        try
        {
            DoStart();
        }
        catch (Exception exception)
        {
            Log.Error("#Tasks# " + name + " failed: " + exception.Message);
            _failures?.Report(name, exception);
            throw;
        }
    }

    private void Reset()
    {
        Progress = 0f;
        IsCompleted = false;
        StopAllCoroutines();
        DoStop();
    }

    private static string Text(Task? task) => task is null ? "" : task.ToString();

    /// <summary>Log lines print numbers the same on every machine.</summary>
    protected static string Number(float value) => value.ToString(CultureInfo.InvariantCulture);

    private InvalidOperationException NotInjected() =>
        new($"Task '{name}' ({GetType().Name}) was not injected: place it in a scene or inject it through the container.");
}
