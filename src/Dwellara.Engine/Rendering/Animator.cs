using System;
using System.Collections.Concurrent;
using System.Collections.Generic;
using System.Globalization;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;

namespace Dwellara.Engine.Rendering;

public enum AnimatorControllerParameterType
{
    Float = 1,
    Int = 3,
    Bool = 4,
    Trigger = 9,
}

/// <summary>Which clock an animator follows.</summary>
public enum AnimatorUpdateMode
{
    Normal,
    UnscaledTime,
}

/// <summary>What a recorded animator call did.</summary>
public enum AnimatorRecordKind
{
    Float,
    Int,
    Bool,
    Trigger,
    ResetTrigger,
    Play,
}

/// <summary>One call made on an animator, in the frame it was made.</summary>
public readonly record struct AnimatorRecord(int Frame, AnimatorRecordKind Kind, string Name, float Value)
{
    /// <summary>"Float Speed=1.5", "Int Mood=2", "Bool Walk=True", "Trigger Jump", "ResetTrigger Jump", "Play Idle".</summary>
    public override string ToString() => Kind switch
    {
        AnimatorRecordKind.Float => string.Format(CultureInfo.InvariantCulture, "Float {0}={1}", Name, Value),
        AnimatorRecordKind.Int => string.Format(CultureInfo.InvariantCulture, "Int {0}={1}", Name, (int)Value),
        AnimatorRecordKind.Bool => $"Bool {Name}={Value != 0f}",
        _ => $"{Kind} {Name}",
    };
}

/// <summary>The state an animator is in.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(string name, AnimationClip? clip, double time, float speed)
    {
        Name = name;
        shortNameHash = name.Length > 0 ? Animator.StringToHash(name) : 0;
        length = clip?.length ?? 0f;
        loop = clip?.isLooping ?? false;
        normalizedTime = length > 0f ? (float)(time / length) : 1f;
        this.speed = speed;
    }

    internal string Name { get; }
    public int shortNameHash { get; }

    /// <summary>The length in seconds of the clip playing for the state.</summary>
    public float length { get; }

    /// <summary>Loops completed plus the share of the current one.</summary>
    public float normalizedTime { get; }

    public float speed { get; }
    public bool loop { get; }

    public bool IsName(string name) => Name == name;
}

/// <summary>
/// Plays a controller's states and keeps float, int, bool and trigger parameters by name or hash. Headless it records
/// every parameter call (<see cref="records"/>). At step 8 it takes trigger transitions, advances the state's clip
/// by the frame time × speed, and delivers the clip events passed to the object's <see cref="IAnimationEventListener"/>s.
/// A trigger without a transition stays set until <see cref="ResetTrigger(string)"/>.
/// </summary>
public sealed class Animator : Behaviour
{
    private static readonly ConcurrentDictionary<int, string> s_hashNames = new();

    private Dictionary<int, Parameter> _parameters = new();
    private readonly List<int> _triggerOrder = new();
    private readonly List<AnimatorRecord> _records = new();
    private ClipPlayhead _playhead = new();
    private readonly List<AnimationEvent> _due = new();
    private readonly List<IAnimationEventListener> _listeners = new();
    private RuntimeAnimatorController? _controller;
    private AnimationClip? _stateClip;
    private string _state = "";
    private double _lastAdvance;
    private bool _registered;

    /// <summary>The FNV-1a hash of the name; the name is remembered so records can show it.</summary>
    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var hash = Fnv1a.Hash(name);
        s_hashNames.TryAdd(hash, name);
        return hash;
    }

    private static string NameOf(int hash) => s_hashNames.TryGetValue(hash, out var name) ? name : "#" + hash.ToString(CultureInfo.InvariantCulture);

    /// <summary>Swapping the controller enters the new one's default state; the parameters stay.</summary>
    public RuntimeAnimatorController? runtimeAnimatorController
    {
        get => _controller;
        set
        {
            _controller = value;
            EnterDefaultState();
        }
    }

    public float speed { get; set; } = 1f;

    public AnimatorUpdateMode updateMode { get; set; }

    /// <summary>The latest records kept; older ones are dropped in blocks, so a long run neither grows nor allocates.</summary>
    public const int RecordsKept = 512;

    /// <summary>The parameter and play calls so far, in order (at least the last <see cref="RecordsKept"/>).</summary>
    public IReadOnlyList<AnimatorRecord> records => _records;

    public void ClearRecords() => _records.Clear();

    public int parameterCount => _parameters.Count;

    /// <summary>The clip playing for the current state, after overrides.</summary>
    public AnimationClip? currentClip => _playhead.Clip;

    // ---- parameters ----

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value);
    public void SetFloat(int id, float value) => Set(id, AnimatorControllerParameterType.Float, value, AnimatorRecordKind.Float);
    public float GetFloat(string name) => GetFloat(StringToHash(name));
    public float GetFloat(int id) => Get(id, AnimatorControllerParameterType.Float);

    public void SetInteger(string name, int value) => SetInteger(StringToHash(name), value);
    public void SetInteger(int id, int value) => Set(id, AnimatorControllerParameterType.Int, value, AnimatorRecordKind.Int);
    public int GetInteger(string name) => GetInteger(StringToHash(name));
    public int GetInteger(int id) => (int)Get(id, AnimatorControllerParameterType.Int);

    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value);
    public void SetBool(int id, bool value) => Set(id, AnimatorControllerParameterType.Bool, value ? 1f : 0f, AnimatorRecordKind.Bool);

    /// <summary>A bool parameter, or whether a trigger is set.</summary>
    public bool GetBool(string name) => GetBool(StringToHash(name));
    public bool GetBool(int id) => _parameters.TryGetValue(id, out var p) && p.Type is AnimatorControllerParameterType.Bool or AnimatorControllerParameterType.Trigger && p.Value != 0f;

    public void SetTrigger(string name) => SetTrigger(StringToHash(name));

    public void SetTrigger(int id)
    {
        if (!Set(id, AnimatorControllerParameterType.Trigger, 1f, AnimatorRecordKind.Trigger))
            return;
        if (!_triggerOrder.Contains(id))
            _triggerOrder.Add(id);
    }

    public void ResetTrigger(string name) => ResetTrigger(StringToHash(name));

    public void ResetTrigger(int id)
    {
        if (Set(id, AnimatorControllerParameterType.Trigger, 0f, AnimatorRecordKind.ResetTrigger))
            _triggerOrder.Remove(id);
    }

    /// <summary>The type a parameter got at its first use, or null.</summary>
    public AnimatorControllerParameterType? GetParameterType(string name) =>
        _parameters.TryGetValue(StringToHash(name), out var p) ? p.Type : null;

    // A parameter takes its type at first use; a call with another type is logged and ignored.
    private bool Set(int id, AnimatorControllerParameterType type, float value, AnimatorRecordKind kind)
    {
        var name = NameOf(id);
        if (_parameters.TryGetValue(id, out var existing) && existing.Type != type)
        {
            Engine.Log.Warning($"Animator '{gameObject.name}': parameter '{name}' is {existing.Type}, not {type}.", new LogContext(this));
            return false;
        }
        _parameters[id] = new Parameter(type, value);
        Record(new AnimatorRecord(Engine.Time.frameCount, kind, name, value));
        return true;
    }

    private void Record(AnimatorRecord record)
    {
        // The whole room at the first record: a list grown by doubling would allocate again after minutes of play.
        if (_records.Capacity < 2 * RecordsKept)
            _records.Capacity = 2 * RecordsKept;
        if (_records.Count >= 2 * RecordsKept)
            _records.RemoveRange(0, RecordsKept);
        _records.Add(record);
    }

    private float Get(int id, AnimatorControllerParameterType type) =>
        _parameters.TryGetValue(id, out var p) && p.Type == type ? p.Value : 0f;

    // ---- states ----

    /// <summary>Goes to the state (a base clip's name) at once, normalizedTime into it; an unknown state is logged.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f)
    {
        ArgumentNullException.ThrowIfNull(stateName);
        var clip = _controller?.Root?.FindState(stateName);
        if (clip is null)
        {
            Engine.Log.Warning($"Animator '{gameObject.name}': state '{stateName}' could not be found.", new LogContext(this));
            return;
        }
        Record(new AnimatorRecord(Engine.Time.frameCount, AnimatorRecordKind.Play, stateName, normalizedTime));
        Enter(clip, normalizedTime);
    }

    public void Play(int stateNameHash, int layer = -1, float normalizedTime = 0f)
    {
        var clip = _controller?.Root?.FindState(stateNameHash);
        if (clip is null)
        {
            Engine.Log.Warning($"Animator '{gameObject.name}': state '{NameOf(stateNameHash)}' could not be found.", new LogContext(this));
            return;
        }
        Play(clip.name, layer, normalizedTime);
    }

    /// <summary>Headless there is no blending: the same as <see cref="Play(string, int, float)"/>.</summary>
    public void CrossFade(string stateName, float normalizedTransitionDuration, int layer = -1, float normalizedTime = 0f) =>
        Play(stateName, layer, normalizedTime);

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex) =>
        new(_state, _playhead.Clip, _playhead.Time + _playhead.Loops * (double)(_playhead.Clip?.length ?? 0f), speed);

    private double Now => updateMode == AnimatorUpdateMode.UnscaledTime ? Engine.Time.unscaledTimeAsDouble : Engine.Time.timeAsDouble;

    private void EnterDefaultState()
    {
        var root = _controller?.Root;
        var state = root?.defaultState;
        if (state is null)
        {
            _state = "";
            _stateClip = null;
            _playhead.Reset();
            return;
        }
        Enter(root!.FindState(state)!, 0f);
    }

    private void Enter(AnimationClip stateClip, float normalizedTime)
    {
        _state = stateClip.name;
        _stateClip = stateClip;
        var clip = _controller!.Resolve(stateClip);
        _playhead.Start(clip, normalizedTime * (double)clip.length);
        if (_gameObject is not null)
            _lastAdvance = Now;
    }

    /// <summary>Step 8: trigger transitions, then the clip advances and its events are delivered.</summary>
    internal void Advance()
    {
        if (!isActiveAndEnabled)
            return;
        TakeTriggerTransitions();
        var now = Now;
        var delta = (now - _lastAdvance) * speed;
        _lastAdvance = now;
        // The clip may have been overridden since the state was entered.
        if (_stateClip is not null && _controller is not null && !ReferenceEquals(_controller.Resolve(_stateClip), _playhead.Clip))
            _playhead.Start(_controller.Resolve(_stateClip), _playhead.Time);
        _playhead.Advance(delta, _due);
        ClipPlayhead.Deliver(this, _due, _listeners);
    }

    private void TakeTriggerTransitions()
    {
        var root = _controller?.Root;
        if (root is null || _triggerOrder.Count == 0)
            return;
        for (var i = 0; i < _triggerOrder.Count; i++)
        {
            var id = _triggerOrder[i];
            var state = root.TransitionFor(NameOf(id));
            if (state is null)
                continue;
            _parameters[id] = new Parameter(AnimatorControllerParameterType.Trigger, 0f);
            _triggerOrder.RemoveAt(i);
            Enter(root.FindState(state)!, 0f);
            return;
        }
    }

    protected override void Awake()
    {
        _registered = true;
        RenderWorld.Of(Engine).Add(this);
    }

    /// <summary>Enabled again: back to the default state.</summary>
    protected override void OnEnable()
    {
        EnterDefaultState();
        _lastAdvance = Now;
    }

    protected override void OnDestroy()
    {
        if (_registered)
            RenderWorld.Of(Engine).Remove(this);
        _registered = false;
    }

    internal override void ResetCopiedEngineState()
    {
        base.ResetCopiedEngineState();
        _registered = false;
        // The copy starts with the template's parameter values but keeps its own from here on.
        _parameters = new Dictionary<int, Parameter>(_parameters);
        _playhead = new ClipPlayhead();
    }

    private readonly record struct Parameter(AnimatorControllerParameterType Type, float Value);
}
