using System;
using System.Collections.Generic;
using Dwellara.Engine.Objects;

namespace Dwellara.Engine.Rendering;

/// <summary>
/// The legacy clip player: plays one clip at a time on scaled time. A non-looping clip stops once its length has
/// passed; its events go to the object's <see cref="IAnimationEventListener"/>s at step 8.
/// </summary>
public sealed class Animation : Behaviour
{
    private readonly List<(string Name, AnimationClip Clip)> _clips = new();
    private ClipPlayhead _playhead = new();
    private readonly List<AnimationEvent> _due = new();
    private readonly List<IAnimationEventListener> _listeners = new();
    private AnimationClip? _playing;
    private double _startedAt;
    private double _lastAdvance;
    private bool _registered;

    /// <summary>The default clip, played by <see cref="Play()"/> and on enable when <see cref="playAutomatically"/>.</summary>
    public AnimationClip? clip { get; set; }

    public bool playAutomatically { get; set; } = true;

    public int clipCount => _clips.Count;

    private double Now => Engine.Time.timeAsDouble;

    /// <summary>True while a clip plays: always for a looping clip, until its length has passed otherwise.</summary>
    public bool isPlaying => _playing is not null && (_playing.isLooping || Now - _startedAt + ParticleSystem.TimeTolerance < _playing.length);

    public bool IsPlaying(string name) => isPlaying && (NameOf(_playing!) == name || _playing!.name == name);

    /// <summary>Adds clip under name (replacing a clip of that name).</summary>
    public void AddClip(AnimationClip clip, string name)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ArgumentException.ThrowIfNullOrEmpty(name);
        RemoveClip(name);
        _clips.Add((name, clip));
    }

    public void RemoveClip(string name) => _clips.RemoveAll(c => c.Name == name);

    public AnimationClip? GetClip(string name)
    {
        foreach (var (n, c) in _clips)
        {
            if (n == name)
                return c;
        }
        return clip is not null && clip.name == name ? clip : null;
    }

    /// <summary>Plays the default clip from its start; false when there is none or the component is not enabled on an active object.</summary>
    public bool Play() => clip is not null && Start(clip);

    /// <summary>Plays the named clip from its start; false (and nothing changes) when there is no such clip.</summary>
    public bool Play(string name)
    {
        var found = GetClip(name);
        return found is not null && Start(found);
    }

    public void Stop()
    {
        _playing = null;
        _playhead.Reset();
    }

    private bool Start(AnimationClip toPlay)
    {
        if (!isActiveAndEnabled)
            return false;
        _playing = toPlay;
        _startedAt = Now;
        _lastAdvance = _startedAt;
        _playhead.Start(toPlay);
        return true;
    }

    private string NameOf(AnimationClip c)
    {
        foreach (var (n, added) in _clips)
        {
            if (ReferenceEquals(added, c))
                return n;
        }
        return c.name;
    }

    /// <summary>Step 8: delivers the events passed and forgets a clip that has ended.</summary>
    internal void Advance()
    {
        if (_playing is null || !isActiveAndEnabled)
            return;
        var now = Now;
        _playhead.Advance(now - _lastAdvance, _due);
        _lastAdvance = now;
        ClipPlayhead.Deliver(this, _due, _listeners);
        if (_playing is not null && !isPlaying)
            Stop();
    }

    protected override void Awake()
    {
        _registered = true;
        RenderWorld.Of(Engine).Add(this);
    }

    protected override void OnEnable()
    {
        if (playAutomatically && clip is not null && _playing is null)
            Play();
    }

    protected override void OnDisable() => Stop();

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
        _playing = null;
        _playhead = new ClipPlayhead();
    }
}
