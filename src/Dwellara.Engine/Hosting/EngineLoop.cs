using System;
using System.Collections.Generic;
using System.Threading;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Routines;
using Dwellara.Engine.Scenes;
using Dwellara.Engine.Threading;
using Dwellara.Engine.Time;

namespace Dwellara.Engine.Hosting;

/// <summary>
/// The engine: scenes, objects, time, routines and the main-thread queue, advanced one frame per <see cref="Step(float)"/>
/// in a fixed order (time, application messages, main-thread queue, input, Update, routines, tickables, tweens and
/// animators, LateUpdate, UI rebuild, GUI, end-of-frame routines, frame end).
/// </summary>
public sealed class EngineLoop : IDisposable
{
    [ThreadStatic] private static EngineLoop? t_stepping;
    private static readonly AsyncLocal<EngineLoop?> s_ambient = new();

    private readonly List<Behaviour> _snapshot = new(256);
    private readonly List<Behaviour> _starting = new(256);
    private readonly Action[][] _phases;
    private readonly EngineSynchronizationContext _syncContext;
    private readonly ISceneContext? _projectContext;
    private bool _projectContextBuilt;
    private bool _hasQuit;
    private bool _disposed;
    private int _mainThreadId;

    public EngineLoop(IClock clock, IWallClock wallClock, ILog log, EngineOptions? options = null)
    {
        Clock = clock ?? throw new ArgumentNullException(nameof(clock));
        WallClock = wallClock ?? throw new ArgumentNullException(nameof(wallClock));
        Log = log ?? throw new ArgumentNullException(nameof(log));
        options ??= new EngineOptions();
        _projectContext = options.ProjectContext;
        _mainThreadId = Environment.CurrentManagedThreadId;

        Time = new FrameTime(clock.RealtimeSinceStartup);
        Lifecycle = new Lifecycle(this, log);
        Hierarchy = new Hierarchy(this);
        Routines = new RoutineScheduler(this, log);
        MainThread = new MainThreadQueue(ex => Lifecycle.LogException(ex, null));
        _syncContext = new EngineSynchronizationContext(MainThread, () => IsMainThread);
        Scenes = new SceneLoader(this, log, options.SceneContextFactory, options.AsyncLoadFrames);
        Application = new ApplicationState(this);
        _phases = new Action[Enum.GetValues<FramePhase>().Length][];
        for (var i = 0; i < _phases.Length; i++)
            _phases[i] = Array.Empty<Action>();
        MakeCurrent();
    }

    /// <summary>
    /// The engine of this thread's frame, else the one made current in this flow of execution (tasks started from
    /// engine code inherit it).
    /// </summary>
    public static EngineLoop Current =>
        CurrentOrNull ?? throw new InvalidOperationException("No engine is current; create an EngineLoop or a HeadlessHost first.");

    public static EngineLoop? CurrentOrNull
    {
        get
        {
            var engine = t_stepping ?? s_ambient.Value;
            return engine is { _disposed: false } ? engine : null;
        }
    }

    public IClock Clock { get; }
    public IWallClock WallClock { get; }
    public ILog Log { get; }
    public FrameTime Time { get; }
    public SceneLoader Scenes { get; }
    public MainThreadQueue MainThread { get; }
    public ApplicationState Application { get; }
    public SynchronizationContext SynchronizationContext => _syncContext;

    /// <summary>The project context given at construction, if any.</summary>
    public ISceneContext? ProjectContext => _projectContext;

    /// <summary>False once a quit has run.</summary>
    public bool IsRunning => !_hasQuit && !_disposed;

    /// <summary>The step of the frame running now.</summary>
    public FrameStep CurrentStep { get; private set; }

    /// <summary>True on the thread that runs the frames.</summary>
    public bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    internal Lifecycle Lifecycle { get; }
    internal Hierarchy Hierarchy { get; }
    internal RoutineScheduler Routines { get; }

    /// <summary>Made on first use of a tween (see <see cref="Tweening.TweenManager.For"/>).</summary>
    internal Tweening.TweenManager? TweenManager { get; set; }

    /// <summary>Routines still running, for diagnostics.</summary>
    public int RunningRoutineCount => Routines.RunningCount;

    /// <summary>Makes this the engine that static facades (Time, SceneManager, GameObject.Find…) use in this flow.</summary>
    public void MakeCurrent() => s_ambient.Value = this;

    /// <summary>
    /// For an engine made on another thread: the calling thread runs its frames from now on, so it is the main thread
    /// (the synchronization context runs its sends in place) and the engine is current in it, before the first frame.
    /// </summary>
    public void AdoptThread()
    {
        _mainThreadId = Environment.CurrentManagedThreadId;
        MakeCurrent();
    }

    /// <summary>Adds a callback at a frame phase, after those already there; dispose the result to remove it.</summary>
    public IDisposable AddPhase(FramePhase phase, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var index = (int)phase;
        var current = _phases[index];
        var next = new Action[current.Length + 1];
        current.CopyTo(next, 0);
        next[^1] = callback;
        _phases[index] = next;
        return new PhaseRegistration(this, phase, callback);
    }

    private void RemovePhase(FramePhase phase, Action callback)
    {
        var index = (int)phase;
        var current = _phases[index];
        var at = Array.IndexOf(current, callback);
        if (at < 0)
            return;
        var next = new Action[current.Length - 1];
        Array.Copy(current, 0, next, 0, at);
        Array.Copy(current, at + 1, next, at, current.Length - at - 1);
        _phases[index] = next;
    }

    /// <summary>Runs one frame with the clock's next delta.</summary>
    public void Step() => Step(Clock.TakeFrameDelta());

    /// <summary>Runs one frame of dt seconds (cut to the clock's maximum).</summary>
    public void Step(float dt)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_hasQuit)
            throw new InvalidOperationException("The engine has quit; no more frames run.");
        if (CurrentStep != FrameStep.BetweenFrames)
            throw new InvalidOperationException("Step cannot be called from inside a frame.");
        if (!(dt >= 0f))
            throw new ArgumentOutOfRangeException(nameof(dt), dt, "A frame lasts zero or more seconds.");
        dt = MathF.Min(dt, Clock.MaxFrameDelta);

        var previousEngine = t_stepping;
        var previousContext = SynchronizationContext.Current;
        t_stepping = this;
        _mainThreadId = Environment.CurrentManagedThreadId;
        SynchronizationContext.SetSynchronizationContext(_syncContext);
        try
        {
            EnsureProjectContextBuilt();

            CurrentStep = FrameStep.Time;
            Time.BeginFrame(dt, Clock.RealtimeSinceStartup);

            CurrentStep = FrameStep.ApplicationMessages;
            Application.DeliverQueued();

            CurrentStep = FrameStep.MainThreadQueue;
            MainThread.RunPending();

            CurrentStep = FrameStep.Input;
            RunPhase(FramePhase.InputEvents);
            RunPhase(FramePhase.UiPointers);
            RunPhase(FramePhase.Gestures);

            CurrentStep = FrameStep.Update;
            RunUpdate();

            CurrentStep = FrameStep.Routines;
            Scenes.RunOperations();
            Routines.RunUpdatePass();

            CurrentStep = FrameStep.Tickables;
            TickContexts();

            CurrentStep = FrameStep.Animation;
            RunPhase(FramePhase.Tweens);
            RunPhase(FramePhase.Animators);

            CurrentStep = FrameStep.LateUpdate;
            RunLateUpdate();

            CurrentStep = FrameStep.UiRebuild;
            RunPhase(FramePhase.UiLayout);
            RunPhase(FramePhase.UiGraphics);

            CurrentStep = FrameStep.ImmediateGui;
            RunPhase(FramePhase.ImmediateGui);

            CurrentStep = FrameStep.EndOfFrame;
            Routines.RunEndOfFramePass();

            CurrentStep = FrameStep.FrameEnd;
            if (Application.isQuitting)
                RunQuit();
            RunPhase(FramePhase.FrameEnd);
        }
        finally
        {
            CurrentStep = FrameStep.BetweenFrames;
            SynchronizationContext.SetSynchronizationContext(previousContext);
            t_stepping = previousEngine;
        }
    }

    /// <summary>Builds the project context once, before the first scene's.</summary>
    internal void EnsureProjectContextBuilt()
    {
        if (_projectContextBuilt || _projectContext is null)
            return;
        _projectContextBuilt = true;
        _projectContext.Build(static _ => { }, static () => { });
    }

    private void RunPhase(FramePhase phase)
    {
        var callbacks = _phases[(int)phase];
        for (var i = 0; i < callbacks.Length; i++)
        {
            try
            {
                callbacks[i]();
            }
            catch (Exception ex)
            {
                Lifecycle.LogException(ex, phase);
            }
        }
    }

    private void RunUpdate()
    {
        var epoch = ++Lifecycle.UpdateEpoch;
        _snapshot.Clear();
        Hierarchy.CollectUpdaters(_snapshot);
        // Start for everything that became enabled before this step, then Update; the walk for Starts only when one may be due.
        if (Lifecycle.StartsPending)
        {
            Lifecycle.StartsPending = false;
            _starting.Clear();
            Hierarchy.CollectBehaviours(_starting);
            for (var i = 0; i < _starting.Count; i++)
            {
                var b = _starting[i];
                if (!b._enabledState || b._started || b._destroyed)
                    continue;
                if (b._enableEpoch >= epoch)
                {
                    Lifecycle.StartsPending = true;
                    continue;
                }
                b._started = true;
                if (b.Traits.HasStart)
                    Lifecycle.Invoke(b, Message.Start);
            }
            _starting.Clear();
        }
        for (var i = 0; i < _snapshot.Count; i++)
        {
            var b = _snapshot[i];
            if (b._enabledState && b._started && !b._destroyed && b.Traits.HasUpdate)
                Lifecycle.Invoke(b, Message.Update);
        }
        _snapshot.Clear();
    }

    private void RunLateUpdate()
    {
        _snapshot.Clear();
        Hierarchy.CollectLateUpdaters(_snapshot);
        for (var i = 0; i < _snapshot.Count; i++)
        {
            var b = _snapshot[i];
            if (b._enabledState && b._started && !b._destroyed && b.Traits.HasLateUpdate)
                Lifecycle.Invoke(b, Message.LateUpdate);
        }
        _snapshot.Clear();
    }

    private void TickContexts()
    {
        if (_projectContext is not null)
        {
            try
            {
                _projectContext.Tick();
            }
            catch (Exception ex)
            {
                Lifecycle.LogException(ex, _projectContext);
            }
        }
        Scenes.TickContexts();
    }

    /// <summary>OnApplicationQuit to all, the scenes unload, the project context is disposed; the loop then ends.</summary>
    private void RunQuit()
    {
        _snapshot.Clear();
        Hierarchy.CollectBehaviours(_snapshot);
        foreach (var b in _snapshot.ToArray())
        {
            if (!b._destroyed && b._awoken && b._gameObject!._activated)
                Lifecycle.Invoke(b, Message.OnApplicationQuit);
        }
        _snapshot.Clear();
        Application.RaiseQuitting();
        Scenes.UnloadAllForQuit();
        if (_projectContext is not null)
        {
            try
            {
                _projectContext.Dispose();
            }
            catch (Exception ex)
            {
                Lifecycle.LogException(ex, _projectContext);
            }
        }
        _hasQuit = true;
    }

    /// <summary>Delivers queued application messages now (the host does this when the app leaves the foreground).</summary>
    internal void DeliverApplicationMessagesNow()
    {
        var previous = t_stepping;
        t_stepping = this;
        try
        {
            Application.DeliverQueued();
        }
        finally
        {
            t_stepping = previous;
        }
    }

    /// <summary>Stops this engine being current; it runs no more frames.</summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        if (ReferenceEquals(s_ambient.Value, this))
            s_ambient.Value = null;
    }

    private sealed class PhaseRegistration : IDisposable
    {
        private EngineLoop? _engine;
        private readonly FramePhase _phase;
        private readonly Action _callback;

        public PhaseRegistration(EngineLoop engine, FramePhase phase, Action callback)
        {
            _engine = engine;
            _phase = phase;
            _callback = callback;
        }

        public void Dispose()
        {
            _engine?.RemovePhase(_phase, _callback);
            _engine = null;
        }
    }
}
