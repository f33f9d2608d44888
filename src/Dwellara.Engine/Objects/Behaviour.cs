using System.Collections;
using System.Collections.Generic;
using Dwellara.Engine.Routines;

namespace Dwellara.Engine.Objects;

/// <summary>
/// A component that can be enabled and receives the engine's messages. Override the message methods you need;
/// every call is guarded, so an exception is logged and the next callback runs.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    internal bool _awoken;
    internal bool _started;
    /// <summary>OnEnable has been delivered and OnDisable not since.</summary>
    internal bool _enabledState;
    internal long _enableEpoch;
    internal List<Coroutine>? _routines;
    private BehaviourTraits? _traits;

    internal BehaviourTraits Traits => _traits ??= BehaviourTraits.Of(GetType());

    /// <summary>Enabling or disabling raises OnEnable or OnDisable when the object is active in hierarchy.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            if (_gameObject is not null && !_destroyed)
                Engine.Lifecycle.OnEnabledChanged(this);
        }
    }

    /// <summary>True between OnEnable and OnDisable: enabled on an object active in hierarchy.</summary>
    public bool isActiveAndEnabled => _enabledState && !_destroyed;

    /// <summary>Once, when the object is first active in hierarchy (or at once when added to an active object).</summary>
    protected virtual void Awake() { }

    /// <summary>Each time the component becomes enabled on an object active in hierarchy.</summary>
    protected virtual void OnEnable() { }

    /// <summary>Once, at the first update phase after the component became enabled.</summary>
    protected virtual void Start() { }

    /// <summary>Every frame at the update phase while enabled.</summary>
    protected virtual void Update() { }

    /// <summary>Every frame after tweens and animators while enabled.</summary>
    protected virtual void LateUpdate() { }

    /// <summary>When the component stops being enabled on an active object, and before OnDestroy.</summary>
    protected virtual void OnDisable() { }

    /// <summary>When the component or its object is destroyed (only after Awake ran).</summary>
    protected virtual void OnDestroy() { }

    /// <summary>The application went to the background (true) or came back (false).</summary>
    protected virtual void OnApplicationPause(bool pauseStatus) { }

    /// <summary>The application gained (true) or lost (false) focus.</summary>
    protected virtual void OnApplicationFocus(bool hasFocus) { }

    /// <summary>The application is quitting; scenes unload right after.</summary>
    protected virtual void OnApplicationQuit() { }

    /// <summary>The size of the object's rect transform changed (while enabled).</summary>
    protected virtual void OnRectTransformDimensionsChange() { }

    /// <summary>Every frame at the immediate-mode GUI step while enabled, once to lay out and once to handle input and draw.</summary>
    protected virtual void OnGUI() { }

    /// <summary>
    /// Starts a routine; its first step runs inside this call. On an object inactive in hierarchy it logs a warning
    /// and returns an ended handle.
    /// </summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Engine.Routines.Start(this, routine);

    /// <summary>Stops a routine started by this component; null or an ended handle is ignored.</summary>
    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is not null && ReferenceEquals(routine.Owner, this))
            routine.Stop();
    }

    /// <summary>Stops every routine this component started.</summary>
    public void StopAllCoroutines()
    {
        if (_routines is null || _gameObject is null)
            return;
        Engine.Routines.StopAll(this);
    }

    /// <summary>Calls one message; the engine guards the call.</summary>
    internal void Send(Message message)
    {
        switch (message)
        {
            case Message.Awake: Awake(); break;
            case Message.OnEnable: OnEnable(); break;
            case Message.Start: Start(); break;
            case Message.Update: Update(); break;
            case Message.LateUpdate: LateUpdate(); break;
            case Message.OnDisable: OnDisable(); break;
            case Message.OnDestroy: OnDestroy(); break;
            case Message.OnApplicationQuit: OnApplicationQuit(); break;
            case Message.FocusGained: OnApplicationFocus(true); break;
            case Message.FocusLost: OnApplicationFocus(false); break;
            case Message.Paused: OnApplicationPause(true); break;
            case Message.Resumed: OnApplicationPause(false); break;
            case Message.OnRectTransformDimensionsChange: OnRectTransformDimensionsChange(); break;
            case Message.OnGUI: OnGUI(); break;
        }
    }

    internal override void ResetCopiedEngineState()
    {
        base.ResetCopiedEngineState();
        _awoken = false;
        _started = false;
        _enabledState = false;
        _enableEpoch = 0;
        _routines = null;
    }
}
