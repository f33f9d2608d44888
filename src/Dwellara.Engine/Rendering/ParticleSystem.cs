using System;
using System.Collections.Generic;
using System.Numerics;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;

namespace Dwellara.Engine.Rendering;

/// <summary>How <see cref="ParticleSystem.Stop"/> treats the particles alive.</summary>
public enum ParticleSystemStopBehavior
{
    /// <summary>No new particles; the system plays on until the live ones die.</summary>
    StopEmittingAndClear,
    StopEmitting,
}

/// <summary>What a system does to its object once it stops.</summary>
public enum ParticleSystemStopAction
{
    None,
    Disable,
    Destroy,
    /// <summary>Components on the object that implement <see cref="IParticleSystemStoppedListener"/> are told.</summary>
    Callback,
}

/// <summary>Told when a particle system on the same object stops and its stop action is Callback.</summary>
public interface IParticleSystemStoppedListener
{
    void OnParticleSystemStopped(ParticleSystem system);
}

/// <summary>One live particle, as the backend draws it (a billboard).</summary>
public struct Particle
{
    public Vector3 position;
    public float size;
    public Color color;
    public float remainingLifetime;
}

/// <summary>
/// A particle emitter kept as state: a play clock on scaled time, emission at a constant rate, constant lifetime,
/// speed and size. A non-looping system emits for its duration and stops when the last particle can have died, at
/// duration + lifetime; a stopped emitter stops lifetime later. Particles fly from the system's position in a 25°
/// cone around its forward, spread evenly (no randomness), and fade out over their life.
/// </summary>
public sealed class ParticleSystem : RenderComponent
{
    /// <summary>Clock readings this close to a deadline count as past it (float noise in frame times).</summary>
    internal const double TimeTolerance = 1e-6;

    private const float ConeDegrees = 25f;

    private readonly List<Born> _particles = new();
    private MainModule _main;
    private EmissionModule _emission;
    private bool _playing;
    private bool _emitting;
    private double _playStart;
    private double _stopTime = double.PositiveInfinity;
    private double _clearedAt = double.NegativeInfinity;
    private double _nextBirth;
    private long _emitted;
    private bool _stopPending;

    public ParticleSystem()
    {
        _main = new MainModule();
        _emission = new EmissionModule();
    }

    /// <summary>Duration, looping, lifetime, speed, size, colour, play on awake and the stop action.</summary>
    public MainModule main => _main;

    public EmissionModule emission => _emission;

    private double Now => Engine.Time.timeAsDouble;

    /// <summary>True from Play until the system stops (see the class summary).</summary>
    public bool isPlaying => _playing && !(Now + TimeTolerance >= EndTime);

    /// <summary>True while new particles come (emission switched on, within the duration, not stopped).</summary>
    public bool isEmitting => isPlaying && _emitting && Now + TimeTolerance < EmissionEnd && _emission.enabled;

    public bool isStopped => !isPlaying;

    /// <summary>Seconds into the current cycle (wrapping when looping); 0 when stopped.</summary>
    public float time
    {
        get
        {
            if (!isPlaying)
                return 0f;
            var elapsed = Now - _playStart;
            return _main.loop ? (float)(elapsed % _main.duration) : (float)Math.Min(elapsed, _main.duration);
        }
    }

    public int particleCount => isPlaying ? CountAlive() : 0;

    // Emission ends at a stop, or after one cycle when not looping (read now, so settings made after Play count).
    private double EmissionEnd => _main.loop ? _stopTime : Math.Min(_stopTime, _playStart + _main.duration);

    // The last moment something can be alive: lifetime after emission ends, or when the rest were cleared.
    private double EndTime
    {
        get
        {
            var emissionEnd = EmissionEnd;
            if (double.IsPositiveInfinity(emissionEnd))
                return double.PositiveInfinity;
            return _clearedAt >= emissionEnd - TimeTolerance ? _clearedAt : emissionEnd + _main.startLifetime;
        }
    }

    /// <summary>
    /// Starts (or restarts) emitting, with the active children's systems too unless asked not to. A system that is
    /// not enabled on an active object does not play.
    /// </summary>
    public void Play(bool withChildren = true)
    {
        foreach (var system in Targets(withChildren))
            system.PlaySelf();
    }

    /// <summary>Stops emitting; StopEmittingAndClear also ends the system at once.</summary>
    public void Stop(bool withChildren = true, ParticleSystemStopBehavior stopBehavior = ParticleSystemStopBehavior.StopEmitting)
    {
        foreach (var system in Targets(withChildren))
            system.StopSelf(stopBehavior);
    }

    /// <summary>Removes the live particles; a system that no longer emits then stops.</summary>
    public void Clear(bool withChildren = true)
    {
        foreach (var system in Targets(withChildren))
            system.ClearSelf();
    }

    /// <summary>Removes this system's live particles (children keep theirs).</summary>
    public void KillLiveParticles() => ClearSelf();

    public bool IsAlive(bool withChildren = true)
    {
        foreach (var system in Targets(withChildren))
        {
            if (system.isPlaying)
                return true;
        }
        return false;
    }

    /// <summary>Copies the live particles in world space into buffer; returns how many.</summary>
    public int GetParticles(Particle[] buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        if (!isPlaying)
            return 0;
        var now = Now;
        var t = transform;
        var origin = t.position;
        var rotation = t.rotation;
        var lifetime = _main.startLifetime;
        var count = 0;
        for (var i = 0; i < _particles.Count && count < buffer.Length; i++)
        {
            var p = _particles[i];
            var age = (float)(now - p.BirthTime);
            if (age + TimeTolerance >= lifetime || p.BirthTime < _clearedAt)
                continue;
            var direction = Vector3.Transform(ConeDirection(p.Index), rotation);
            var colour = _main.startColor;
            buffer[count++] = new Particle
            {
                position = origin + direction * (_main.startSpeed * age),
                size = _main.startSize,
                color = colour.WithAlpha(colour.a * (1f - age / lifetime)),
                remainingLifetime = lifetime - age,
            };
        }
        return count;
    }

    private int CountAlive()
    {
        var now = Now;
        var count = 0;
        foreach (var p in _particles)
        {
            if (now - p.BirthTime + TimeTolerance < _main.startLifetime && p.BirthTime >= _clearedAt)
                count++;
        }
        return count;
    }

    // Golden-angle spiral over the cone, so particles spread evenly without randomness.
    private static Vector3 ConeDirection(long index)
    {
        var turn = index * 137.50776 * Math.PI / 180.0;
        var spread = Math.Sqrt((index % 64 + 0.5) / 64.0) * ConeDegrees * Math.PI / 180.0;
        var s = Math.Sin(spread);
        return new Vector3((float)(Math.Cos(turn) * s), (float)(Math.Sin(turn) * s), (float)Math.Cos(spread));
    }

    private List<ParticleSystem> Targets(bool withChildren)
    {
        var list = new List<ParticleSystem>();
        if (withChildren)
            GetComponentsInChildren(false, list);
        if (!list.Contains(this))
            list.Insert(0, this);
        return list;
    }

    private void PlaySelf()
    {
        // A system on an inactive object (or disabled) does not play; activation plays it when playOnAwake.
        if (!isActiveAndEnabled)
            return;
        // Already within its emission: Play changes nothing (switching emission off does not count as stopped).
        if (isPlaying && _emitting && Now + TimeTolerance < EmissionEnd)
            return;
        var now = Now;
        _playing = true;
        _emitting = true;
        _stopPending = false;
        _playStart = now;
        _nextBirth = now; // the first particle comes at once
        _stopTime = double.PositiveInfinity;
        // Room for all the particles alive at once (and a frame's births), taken now rather than while it emits.
        var alive = (int)Math.Ceiling(Math.Max(0f, _emission.rateOverTime) * (Math.Max(0f, _main.startLifetime) + 0.25f)) + 2;
        var room = Math.Min(_main.maxParticles, alive);
        if (_particles.Capacity < room)
            _particles.Capacity = room;
    }

    private void StopSelf(ParticleSystemStopBehavior behaviour)
    {
        if (!isPlaying)
            return;
        var now = Now;
        if (_emitting && now < EmissionEnd)
            _stopTime = now;
        _emitting = false;
        if (behaviour == ParticleSystemStopBehavior.StopEmittingAndClear)
        {
            ClearSelf();
            _playing = false;
            _stopPending = true;
        }
    }

    private void ClearSelf()
    {
        _particles.Clear();
        _clearedAt = Now;
    }

    /// <summary>Step 8: emits what is due, forgets dead particles and carries out the stop action.</summary>
    internal void Advance()
    {
        if (_playing)
        {
            var now = Now;
            Emit(now);
            RemoveDead(now);
            if (!isPlaying)
            {
                _playing = false;
                _particles.Clear();
                _stopPending = true;
            }
        }
        if (_stopPending)
        {
            _stopPending = false;
            RunStopAction();
        }
    }

    // Each particle is born at its own time (one every 1 / rate seconds), even when a frame covers several.
    private void Emit(double now)
    {
        var rate = _emission.rateOverTime;
        if (!_emission.enabled || !_emitting || rate <= 0f)
        {
            _nextBirth = Math.Max(_nextBirth, now);
            return;
        }
        var end = EmissionEnd;
        var interval = 1.0 / rate;
        while (_nextBirth <= now + TimeTolerance && _nextBirth < end - TimeTolerance)
        {
            if (_particles.Count < _main.maxParticles)
                _particles.Add(new Born(_nextBirth, _emitted++));
            _nextBirth += interval;
        }
    }

    private void RemoveDead(double now)
    {
        var kept = 0;
        for (var i = 0; i < _particles.Count; i++)
        {
            if (now - _particles[i].BirthTime + TimeTolerance < _main.startLifetime)
                _particles[kept++] = _particles[i];
        }
        _particles.RemoveRange(kept, _particles.Count - kept);
    }

    private void RunStopAction()
    {
        switch (_main.stopAction)
        {
            case ParticleSystemStopAction.Disable:
                gameObject.SetActive(false);
                break;
            case ParticleSystemStopAction.Destroy:
                Destroy(gameObject);
                break;
            case ParticleSystemStopAction.Callback:
                foreach (var listener in GetComponents<IParticleSystemStoppedListener>())
                {
                    try
                    {
                        listener.OnParticleSystemStopped(this);
                    }
                    catch (Exception ex)
                    {
                        Engine.Lifecycle.LogException(ex, listener);
                    }
                }
                break;
        }
    }

    protected override void Awake()
    {
        // A copy made while its template played starts without the template's particles.
        _particles.Clear();
        base.Awake();
    }

    private protected override void Join(RenderWorld world) => world.Add(this);

    private protected override void Leave(RenderWorld world) => world.Remove(this);

    protected override void OnEnable()
    {
        if (_main.playOnAwake)
            PlaySelf();
    }

    /// <summary>Deactivated or disabled: stops and clears, without the stop action.</summary>
    protected override void OnDisable()
    {
        _particles.Clear();
        _playing = false;
        _emitting = false;
        _stopPending = false;
    }

    internal override void ResetCopiedEngineState()
    {
        base.ResetCopiedEngineState();
        _main = _main.Copy();
        _emission = _emission.Copy();
        _playing = _emitting = _stopPending = false;
        _stopTime = double.PositiveInfinity;
        _clearedAt = double.NegativeInfinity;
    }

    private readonly record struct Born(double BirthTime, long Index);

    /// <summary>The system's main settings.</summary>
    public sealed class MainModule
    {
        private float _duration = 5f;
        private float _startLifetime = 5f;
        private int _maxParticles = 1000;

        internal MainModule() { }

        /// <summary>Seconds of one cycle; above zero.</summary>
        public float duration
        {
            get => _duration;
            set => _duration = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A duration is above zero.");
        }

        public bool loop { get; set; } = true;

        /// <summary>Seconds each particle lives (a constant); zero or more.</summary>
        public float startLifetime
        {
            get => _startLifetime;
            set => _startLifetime = value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A lifetime is zero or more.");
        }

        public float startSpeed { get; set; } = 5f;
        public float startSize { get; set; } = 1f;

        /// <summary>The particles' colour; its alpha is read and written on its own by effects that fade.</summary>
        public Color startColor { get; set; } = Color.white;

        public bool playOnAwake { get; set; } = true;

        public ParticleSystemStopAction stopAction { get; set; }

        public int maxParticles
        {
            get => _maxParticles;
            set => _maxParticles = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The cap is zero or more.");
        }

        internal MainModule Copy() => (MainModule)MemberwiseClone();
    }

    /// <summary>Whether and how fast new particles come.</summary>
    public sealed class EmissionModule
    {
        private float _rate = 10f;

        internal EmissionModule() { }

        public bool enabled { get; set; } = true;

        /// <summary>Particles per second; zero or more.</summary>
        public float rateOverTime
        {
            get => _rate;
            set => _rate = value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A rate is zero or more.");
        }

        internal EmissionModule Copy() => (EmissionModule)MemberwiseClone();
    }
}
