using System;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Objects;
using Dwellara.Kernel.Messaging;
using Dwellara.Kernel.Utils;
using Time = Dwellara.Engine.Time.Time;

namespace Dwellara.Kernel.Tasks;

/// <summary>
/// Restarts the game by its restart graph after a sync error, after a long time in the background (in server time) and
/// when the server clock went backwards meanwhile; runs its inactivity graph after a long time without touches.
/// Features that take the player away (ads, store purchases) switch the checks off and on again themselves.
/// </summary>
public class RestartManager : Behaviour, IRestartSwitch, IRestartChecks
{
    public const string SyncErrorLine = "Sync Error event received";

    /// <summary>The graph that brings the game back to a fresh start.</summary>
    public TaskManager? restartTasks;

    /// <summary>The graph run after a long time without touches.</summary>
    public TaskManager? inactivityTasks;

    /// <summary>The background-time check is off; writing it has no other effect.</summary>
    public bool isMinimizedCheckDisabled { get; set; }

    private bool _isInactivityCheckDisabled = true;
    private DateTime _pauseTime;
    private float _lastTouchTime;

    private IMessageBusGlobalSubscriber? _messageBus;
    private KernelSettings? _kernelSettings;
    private ITimeProvider? _serverTime;
    private ITutorialState? _tutorial;
    private ILog? _log;
    private Action<IMessageBusEvent>? _syncErrorHandler;

    /// <summary>The inactivity check is off. Writing false switches it on and counts as a touch now.</summary>
    public bool isInactivityCheckDisabled
    {
        get => _isInactivityCheckDisabled;
        set
        {
            _isInactivityCheckDisabled = value;
            if (!value)
                ResetTouchTimer();
        }
    }

    /// <summary>Server time when the application last went to the background; the zero date until then.</summary>
    public DateTime PauseTime => _pauseTime;

    /// <summary>Frame-clock seconds of the last touch (or timer reset).</summary>
    public float LastTouchTime => _lastTouchTime;

    [Inject]
    private void InjectRestartManager(
        IMessageBusGlobalSubscriber messageBus,
        ILog log,
        KernelSettings? kernelSettings = null,
        ITimeProvider? serverTime = null,
        ITutorialState? tutorial = null)
    {
        Unsubscribe();
        _messageBus = messageBus;
        _log = log;
        _kernelSettings = kernelSettings;
        _serverTime = serverTime;
        _tutorial = tutorial;
        _syncErrorHandler = OnSyncError;
        _messageBus.SubscribeToGlobalBus<SyncErrorEvent>(_syncErrorHandler);
    }

    /// <summary>Background check on, inactivity check off, and the restart graph starts (again from its beginning).</summary>
    public void Restart()
    {
        isMinimizedCheckDisabled = false;
        _isInactivityCheckDisabled = true;
        if (restartTasks.IsAlive())
            restartTasks!.StartTasks();
        else
            _log?.Error("#Kernel# The restart manager has no restart graph; the game cannot restart.");
    }

    /// <summary>Both checks on; counts as a touch now. Ad providers call it once an ad has gone.</summary>
    public void EnableRestart()
    {
        isMinimizedCheckDisabled = false;
        _isInactivityCheckDisabled = false;
        ResetTouchTimer();
    }

    /// <summary>Both checks off. Ad providers call it just before showing an ad.</summary>
    public void DisableRestart()
    {
        isMinimizedCheckDisabled = true;
        _isInactivityCheckDisabled = true;
    }

    /// <summary>Restarts on every sync error, whatever the switches say.</summary>
    public virtual void OnSyncError(IMessageBusEvent syncError)
    {
        _log?.Error(SyncErrorLine);
        Restart();
    }

    protected override void Update()
    {
        if (_tutorial is null || _kernelSettings is null || _isInactivityCheckDisabled)
            return;
        if (PrimaryPointer.ChangedThisFrame)
        {
            _lastTouchTime = Time.time;
            return;
        }
        if (PrimaryPointer.IsHeld || _tutorial.IsTutorialRunning)
            return;
        if (Time.time - _lastTouchTime >= _kernelSettings.maxInactivityDuration)
        {
            _isInactivityCheckDisabled = true;
            if (inactivityTasks.IsAlive())
                inactivityTasks!.StartTasks();
        }
    }

    protected override void OnApplicationPause(bool pauseStatus)
    {
        if (_serverTime is null)
            return;
        var now = DateTime.UnixEpoch.AddSeconds(_serverTime.Time);
        if (pauseStatus)
        {
            _pauseTime = now;
            return;
        }
        var elapsed = (now - _pauseTime).TotalSeconds;
        if (!isMinimizedCheckDisabled && _pauseTime != default && _kernelSettings is not null
            && elapsed >= _kernelSettings.maxMinimizedDuration)
        {
            Restart();
        }
        else if (elapsed < 0)
        {
            // The server clock went backwards while the game was away.
            Restart();
        }
        else
        {
            ResetTouchTimer();
        }
    }

    protected override void OnDestroy() => Unsubscribe();

    private void ResetTouchTimer() => _lastTouchTime = Time.time;

    private void Unsubscribe()
    {
        if (_messageBus is not null && _syncErrorHandler is not null)
            _messageBus.UnSubscribeFromGlobalBus<SyncErrorEvent>(_syncErrorHandler);
        _syncErrorHandler = null;
    }
}
