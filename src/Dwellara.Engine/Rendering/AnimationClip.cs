using System;
using System.Collections.Generic;
using Dwellara.Engine.Objects;

namespace Dwellara.Engine.Rendering;

/// <summary>A function call at a time of a clip, delivered by name to the object's <see cref="IAnimationEventListener"/>s.</summary>
public sealed class AnimationEvent
{
    public AnimationEvent() { }

    public AnimationEvent(float time, string functionName)
    {
        this.time = time;
        this.functionName = functionName;
    }

    /// <summary>Seconds into the clip.</summary>
    public float time { get; set; }

    public string functionName { get; set; } = "";
    public string stringParameter { get; set; } = "";
    public float floatParameter { get; set; }
    public int intParameter { get; set; }
    public object? objectReferenceParameter { get; set; }

    public override string ToString() => $"{functionName}@{time}";
}

/// <summary>Receives the clip events of animators and animations on its object, at step 8.</summary>
public interface IAnimationEventListener
{
    void OnAnimationEvent(AnimationEvent animationEvent);
}

/// <summary>A named clip of known length; headless, only its length, looping and events matter.</summary>
public sealed class AnimationClip
{
    private readonly List<AnimationEvent> _events = new();
    private float _length;

    public AnimationClip(string name, float length, bool isLooping = false)
    {
        this.name = name ?? throw new ArgumentNullException(nameof(name));
        this.length = length;
        this.isLooping = isLooping;
    }

    public string name { get; set; }

    /// <summary>Seconds; zero or more.</summary>
    public float length
    {
        get => _length;
        set => _length = value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A clip's length is zero or more.");
    }

    public float frameRate { get; set; } = 60f;

    public bool isLooping { get; set; }

    /// <summary>A copy of the events in time order; setting replaces them.</summary>
    public AnimationEvent[] events
    {
        get => _events.ToArray();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _events.Clear();
            foreach (var e in value)
                AddEvent(e);
        }
    }

    /// <summary>Adds an event, kept in time order (after others at the same time).</summary>
    public void AddEvent(AnimationEvent animationEvent)
    {
        ArgumentNullException.ThrowIfNull(animationEvent);
        var at = _events.Count;
        while (at > 0 && _events[at - 1].time > animationEvent.time)
            at--;
        _events.Insert(at, animationEvent);
    }

    internal IReadOnlyList<AnimationEvent> EventList => _events;

    public override string ToString() => name;
}

/// <summary>
/// A clip's play position. Each advance collects the events passed: on the first one those at the start position
/// too, then those after the last position up to the new one, across loop ends for a looping clip.
/// </summary>
internal sealed class ClipPlayhead
{
    private const int MaxLoopsPerAdvance = 1000;
    private bool _fresh;

    public AnimationClip? Clip { get; private set; }

    /// <summary>Seconds into the current loop.</summary>
    public double Time { get; private set; }

    /// <summary>A non-looping clip reached its end.</summary>
    public bool Finished { get; private set; }

    public int Loops { get; private set; }

    public void Start(AnimationClip? clip, double startTime = 0)
    {
        Clip = clip;
        Time = clip is null ? 0 : Math.Clamp(startTime, 0, clip.length);
        _fresh = true;
        Finished = false;
        Loops = 0;
    }

    public void Reset() => Start(null);

    public void Advance(double delta, List<AnimationEvent> due)
    {
        var clip = Clip;
        if (clip is null || Finished)
            return;
        var length = (double)clip.length;
        var from = Time;
        var inclusive = _fresh;
        _fresh = false;
        var to = from + Math.Max(0, delta);
        if (!clip.isLooping || length <= 0)
        {
            to = Math.Min(to, length);
            Collect(clip, from, to, inclusive, due);
            Time = to;
            if (to + ParticleSystem.TimeTolerance >= length)
                Finished = true;
            return;
        }
        var loops = 0;
        while (to + ParticleSystem.TimeTolerance >= length && loops < MaxLoopsPerAdvance)
        {
            Collect(clip, from, length, inclusive, due);
            to -= length;
            from = 0;
            inclusive = true;
            loops++;
        }
        Loops += loops;
        to = Math.Max(0, to);
        Collect(clip, from, to, inclusive, due);
        Time = to;
    }

    private static void Collect(AnimationClip clip, double from, double to, bool inclusive, List<AnimationEvent> due)
    {
        var events = clip.EventList;
        for (var i = 0; i < events.Count; i++)
        {
            var t = (double)events[i].time;
            var after = inclusive ? t + ParticleSystem.TimeTolerance >= from : t > from + ParticleSystem.TimeTolerance;
            if (after && t <= to + ParticleSystem.TimeTolerance)
                due.Add(events[i]);
        }
    }

    /// <summary>Hands the events to the object's listeners in component order, each call guarded.</summary>
    public static void Deliver(Component owner, List<AnimationEvent> due, List<IAnimationEventListener> listeners)
    {
        if (due.Count == 0)
            return;
        RenderWorld.Of(owner.Engine).AnimationEventCount += due.Count;
        owner.gameObject.GetComponents(listeners);
        foreach (var e in due)
        {
            foreach (var listener in listeners)
            {
                try
                {
                    listener.OnAnimationEvent(e);
                }
                catch (Exception ex)
                {
                    owner.Engine.Lifecycle.LogException(ex, listener);
                }
            }
        }
        listeners.Clear();
        due.Clear();
    }
}
