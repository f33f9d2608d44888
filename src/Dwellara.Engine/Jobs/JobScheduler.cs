using System;
using System.Collections.Concurrent;
using System.Collections.Generic;
using System.Threading.Tasks;
using Dwellara.Engine.Logging;

namespace Dwellara.Engine.Jobs;

/// <summary>How scheduled jobs run.</summary>
public enum JobMode
{
    /// <summary>Runs inside Schedule; complete at once (the headless default).</summary>
    Immediate,

    /// <summary>Runs on worker threads (the desktop).</summary>
    Parallel,

    /// <summary>Runs only when the test releases it, or when Complete forces it; incomplete until then.</summary>
    Scripted,
}

/// <summary>
/// Schedules transform jobs. Results are applied on the main thread by <see cref="JobHandle.Complete"/> or by the
/// first <see cref="JobHandle.IsCompleted"/> that is true, never by the workers. Runs are reused once applied, so a
/// steady stream of immediate jobs allocates nothing; a handle of a run since reused reads as complete.
/// </summary>
public sealed class JobScheduler
{
    private readonly ILog _log;
    private readonly List<JobRun> _scripted = new();
    private readonly Stack<JobRun> _free = new();

    public JobScheduler(ILog log, JobMode mode = JobMode.Immediate)
    {
        _log = log ?? throw new ArgumentNullException(nameof(log));
        Mode = mode;
    }

    public JobMode Mode { get; set; }

    /// <summary>Scripted jobs scheduled and not yet released or completed.</summary>
    public int PendingScripted => _scripted.Count;

    /// <summary>Runs the job once per slot of the array (as long as the array is at the time of this call).</summary>
    public JobHandle Schedule<T>(T job, TransformAccessArray transforms) where T : ITransformJob
    {
        ArgumentNullException.ThrowIfNull(transforms);
        transforms.ThrowIfDisposed();
        if (transforms.Running is { IsApplied: false })
            throw new InvalidOperationException("A job is still running over this transform array; complete it first.");

        var count = transforms.Length;
        var buffer = transforms.Capture(count);
        var run = _free.Count > 0 ? _free.Pop() : new JobRun(this);
        run.Start(transforms, buffer, count);
        transforms.Running = run;
        var handle = new JobHandle(run);
        switch (Mode)
        {
            case JobMode.Immediate:
                ExecuteAll(job, buffer, count, run);
                run.MarkExecuted();
                break;
            case JobMode.Parallel:
                run.Body = ParallelBody(job, buffer, count, run);
                run.Task = Task.Run(run.Body);
                break;
            case JobMode.Scripted:
                run.Body = DeferredBody(job, buffer, count, run);
                _scripted.Add(run);
                break;
            default:
                throw new InvalidOperationException($"Unknown job mode {Mode}.");
        }
        return handle;
    }

    // The bodies that wait are made apart, so an immediate schedule makes no closure.
    private static Action ParallelBody<T>(T job, TransformAccess[] buffer, int count, JobRun run) where T : ITransformJob =>
        () => ExecuteParallel(job, buffer, count, run);

    private static Action DeferredBody<T>(T job, TransformAccess[] buffer, int count, JobRun run) where T : ITransformJob =>
        () => ExecuteAll(job, buffer, count, run);

    /// <summary>Runs made and not in use now, kept for the next schedules.</summary>
    public int PooledRuns => _free.Count;

    // Main thread only: an applied run is done with its array and its buffer.
    internal void Return(JobRun run) => _free.Push(run);

    /// <summary>Lets every pending scripted job run; each then reports complete.</summary>
    public void ReleaseScripted()
    {
        var released = _scripted.ToArray();
        _scripted.Clear();
        foreach (var run in released)
            run.RunNow();
    }

    internal void Forget(JobRun run) => _scripted.Remove(run);

    internal void Report(ConcurrentQueue<Exception> exceptions)
    {
        if (!exceptions.TryDequeue(out var first))
            return;
        _log.Exception(first);
        if (!exceptions.IsEmpty)
            _log.Error($"Transform job: {exceptions.Count} more slots failed in the same run.");
    }

    private static void ExecuteAll<T>(T job, TransformAccess[] buffer, int count, JobRun run) where T : ITransformJob
    {
        for (var i = 0; i < count; i++)
        {
            if (!buffer[i].IsValid)
                continue;
            try
            {
                job.Execute(i, ref buffer[i]);
            }
            catch (Exception exception)
            {
                run.Exceptions.Enqueue(exception);
            }
        }
    }

    private static void ExecuteParallel<T>(T job, TransformAccess[] buffer, int count, JobRun run) where T : ITransformJob
    {
        // Batches keep the per-slot cost to the job itself.
        const int batch = 64;
        var batches = (count + batch - 1) / batch;
        System.Threading.Tasks.Parallel.For(0, batches, b =>
        {
            var end = Math.Min(count, (b + 1) * batch);
            for (var i = b * batch; i < end; i++)
            {
                if (!buffer[i].IsValid)
                    continue;
                try
                {
                    job.Execute(i, ref buffer[i]);
                }
                catch (Exception exception)
                {
                    run.Exceptions.Enqueue(exception);
                }
            }
        });
    }
}

/// <summary>One scheduled run over an array; started again for a later schedule once applied.</summary>
internal sealed class JobRun
{
    private readonly JobScheduler _scheduler;
    private TransformAccessArray? _array;
    private TransformAccess[] _buffer = Array.Empty<TransformAccess>();
    private int _count;
    private volatile bool _executed;

    public JobRun(JobScheduler scheduler) => _scheduler = scheduler;

    /// <summary>Counts the schedules this run has served; a handle holds the one it was given.</summary>
    public int Version { get; private set; }

    public Action? Body { get; set; }

    public Task? Task { get; set; }

    public ConcurrentQueue<Exception> Exceptions { get; } = new();

    public bool IsApplied { get; private set; }

    public bool IsExecuted => _executed || (Task is { IsCompleted: true });

    public void Start(TransformAccessArray array, TransformAccess[] buffer, int count)
    {
        _array = array;
        _buffer = buffer;
        _count = count;
        _executed = false;
        IsApplied = false;
        Body = null;
        Task = null;
        if (!Exceptions.IsEmpty)
            Exceptions.Clear();
        Version++;
    }

    public void MarkExecuted() => _executed = true;

    public void RunNow()
    {
        if (_executed)
            return;
        Body!();
        _executed = true;
    }

    /// <summary>True once executed; applies the results the first time it is.</summary>
    public bool PollCompleted()
    {
        if (IsApplied)
            return true;
        if (!IsExecuted)
            return false;
        Apply();
        return true;
    }

    /// <summary>Waits for (or, when scripted, forces) the run, then applies.</summary>
    public void Complete()
    {
        if (IsApplied)
            return;
        if (Task is not null)
        {
#pragma warning disable RS0030 // Completing a job waits for it; that is what Complete is for.
            Task.Wait();
#pragma warning restore RS0030
        }
        else if (!_executed)
        {
            _scheduler.Forget(this);
            RunNow();
        }
        Apply();
    }

    private void Apply()
    {
        IsApplied = true;
        var array = _array!;
        if (ReferenceEquals(array.Running, this))
            array.Running = null;
        if (!array.IsDisposed)
            array.Apply(_buffer, _count);
        _scheduler.Report(Exceptions);
        _array = null;
        _buffer = Array.Empty<TransformAccess>();
        Body = null;
        Task = null;
        _scheduler.Return(this);
    }
}

/// <summary>A scheduled job. The default handle is complete.</summary>
public readonly struct JobHandle
{
    private readonly JobRun? _run;
    private readonly int _version;

    internal JobHandle(JobRun run)
    {
        _run = run;
        _version = run.Version;
    }

    /// <summary>True once the job has run; the first true applies its results on the calling (main) thread.</summary>
    public bool IsCompleted => _run is null || _run.Version != _version || _run.PollCompleted();

    /// <summary>Waits for the job (a scripted one is run now) and applies its results.</summary>
    public void Complete()
    {
        if (_run is not null && _run.Version == _version)
            _run.Complete();
    }
}
