using System;
using System.Collections.Generic;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Objects;

namespace Dwellara.Engine.Audio;

/// <summary>
/// Plays a clip, and one-shots over it, on unscaled time. A non-looping clip ends once its length has passed; a
/// looping one wraps. Pause holds every sound's time until UnPause; Stop ends them all and puts time back to 0.
/// isPlaying is true while any sound of the source plays unpaused, one-shots included. Deactivating the object stops
/// the source; activating it plays the clip when <see cref="playOnAwake"/>.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private const double TimeTolerance = 1e-6;

    private readonly List<OneShot> _oneShots = new();
    private float _volume = 1f;
    private bool _mainPlaying;
    private double _mainStart;
    private bool _paused;
    private double _clockBase;
    private double _resumedAt;
    private bool _registered;

    public AudioClip? clip { get; set; }

    /// <summary>0..1; values outside are clamped.</summary>
    public float volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public float pitch { get; set; } = 1f;
    public bool loop { get; set; }
    public bool mute { get; set; }
    public bool playOnAwake { get; set; } = true;
    public AudioMixerGroup? outputAudioMixerGroup { get; set; }

    /// <summary>What the device plays at: the volume, scaled by the group's mixer level, 0 when muted.</summary>
    public float effectiveVolume => mute ? 0f : _volume * (outputAudioMixerGroup?.Gain ?? 1f);

    private AudioSystem System => AudioSystem.Of(Engine);

    private double Now => Engine.Time.unscaledTimeAsDouble;

    // Seconds the source has run unpaused, on its own clock.
    private double Clock => _clockBase + (_paused ? 0 : Now - _resumedAt);

    private bool MainSounding => _mainPlaying && clip is not null && (loop || Clock - _mainStart + TimeTolerance < clip.length);

    private bool AnyOneShotSounding
    {
        get
        {
            var clock = Clock;
            foreach (var shot in _oneShots)
            {
                if (clock - shot.Start + TimeTolerance < shot.Clip.length)
                    return true;
            }
            return false;
        }
    }

    public bool isPlaying => !_paused && (MainSounding || AnyOneShotSounding);

    /// <summary>True between Pause and UnPause (or Play, or Stop).</summary>
    public bool isPaused => _paused;

    /// <summary>Seconds into the clip (wrapping when looping), held while paused; 0 when not playing. Setting seeks.</summary>
    public float time
    {
        get
        {
            if (!MainSounding)
                return 0f;
            var position = Clock - _mainStart;
            return (float)(loop ? position % clip!.length : position);
        }
        set
        {
            if (clip is null)
                return;
            var position = Math.Clamp((double)value, 0, clip.length);
            _mainStart = Clock - position;
            if (_mainPlaying)
                Call(o => o.Play(this, clip, (float)position));
        }
    }

    /// <summary>
    /// Plays the clip from its start (unpausing the source). Without a clip, or on a source that is not enabled on an
    /// active object, it logs a warning and nothing plays.
    /// </summary>
    public void Play()
    {
        if (clip is null)
        {
            Engine.Log.Warning($"AudioSource '{name}' has no clip to play.", new LogContext(this));
            return;
        }
        if (!CanPlay())
            return;
        Resume();
        _mainPlaying = true;
        _mainStart = Clock;
        var toPlay = clip;
        Call(o => o.Play(this, toPlay, 0f));
    }

    /// <summary>Plays a clip once over whatever the source plays; volumeScale 0..1.</summary>
    public void PlayOneShot(AudioClip oneShot, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(oneShot);
        if (!CanPlay())
            return;
        var scale = Math.Clamp(volumeScale, 0f, 1f);
        _oneShots.Add(new OneShot(oneShot, Clock, scale));
        Call(o => o.PlayOneShot(this, oneShot, scale));
    }

    /// <summary>Holds every sound of the source; nothing happens when nothing plays.</summary>
    public void Pause()
    {
        if (_paused || !isPlaying)
            return;
        _clockBase = Clock;
        _paused = true;
        Call(o => o.Pause(this));
    }

    public void UnPause()
    {
        if (!_paused)
            return;
        Resume();
        Call(o => o.Resume(this));
    }

    /// <summary>Ends every sound of the source and puts time back to 0.</summary>
    public void Stop()
    {
        var sounding = _paused ? _mainPlaying || _oneShots.Count > 0 : isPlaying;
        Resume();
        _mainPlaying = false;
        _oneShots.Clear();
        if (sounding)
            Call(o => o.Stop(this));
    }

    private bool CanPlay()
    {
        if (isActiveAndEnabled)
            return true;
        Engine.Log.Warning($"AudioSource '{name}' is disabled and cannot play.", new LogContext(this));
        return false;
    }

    private void Resume()
    {
        if (!_paused)
            return;
        _resumedAt = Now;
        _paused = false;
    }

    private void Call(Action<IAudioOutput> call)
    {
        try
        {
            call(System.Output);
        }
        catch (Exception ex)
        {
            Engine.Lifecycle.LogException(ex, this);
        }
    }

    /// <summary>Step 8: forgets the sounds that have ended.</summary>
    internal void Advance()
    {
        if (_paused)
            return;
        if (_mainPlaying && !MainSounding)
            _mainPlaying = false;
        var clock = Clock;
        for (var i = _oneShots.Count - 1; i >= 0; i--)
        {
            if (clock - _oneShots[i].Start + TimeTolerance >= _oneShots[i].Clip.length)
                _oneShots.RemoveAt(i);
        }
    }

    protected override void Awake()
    {
        // A copy of a playing source starts silent.
        _oneShots.Clear();
        _resumedAt = Now;
        _registered = true;
        System.Add(this);
    }

    protected override void OnEnable()
    {
        if (playOnAwake && clip is not null)
            Play();
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy()
    {
        if (_registered)
            System.Remove(this);
        _registered = false;
    }

    internal override void ResetCopiedEngineState()
    {
        base.ResetCopiedEngineState();
        _registered = false;
        _mainPlaying = false;
        _paused = false;
        _clockBase = 0;
    }

    private readonly record struct OneShot(AudioClip Clip, double Start, float Scale);
}
