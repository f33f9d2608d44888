using System;
using System.Collections.Generic;
using Dwellara.Engine.Audio;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Dwellara.Engine.Raylib.Audio;

/// <summary>
/// The raylib audio device as the engine's audio output: clips named in <see cref="ToneTable"/> sound as generated
/// tones, others are silent. Each source plays through its own alias of the clip's sound, its volume read from the
/// source each frame. Owns the device (opened by <see cref="TryOpen"/>) and every sound it made.
/// </summary>
public sealed class RaylibAudioOutput : IAudioOutput, IDisposable
{
    private readonly Dictionary<AudioClip, Sound?> _sounds = new();
    private readonly Dictionary<AudioSource, Voice> _voices = new();
    private readonly List<Voice> _oneShots = new();
    private bool _disposed;

    private RaylibAudioOutput() { }

    /// <summary>Opens the audio device; null when there is none.</summary>
    public static RaylibAudioOutput? TryOpen()
    {
        InitAudioDevice();
        // A device that failed to open is not open, so there is nothing to close.
        return IsAudioDeviceReady() ? new RaylibAudioOutput() : null;
    }

    public void Play(AudioSource source, AudioClip clip, float startTime)
    {
        Stop(source, oneShots: false);
        // Generated tones are short; a seek into one starts it over unless it is past the end.
        if (startTime >= clip.length || SoundOf(clip) is not { } sound)
            return;
        var alias = LoadSoundAlias(sound);
        SetSoundVolume(alias, source.effectiveVolume);
        PlaySound(alias);
        _voices[source] = new Voice(source, clip, alias, 1f);
    }

    public void Pause(AudioSource source)
    {
        if (_voices.TryGetValue(source, out var voice))
            PauseSound(voice.Sound);
        foreach (var shot in _oneShots)
        {
            if (shot.Source == source)
                PauseSound(shot.Sound);
        }
    }

    public void Resume(AudioSource source)
    {
        if (_voices.TryGetValue(source, out var voice))
            ResumeSound(voice.Sound);
        foreach (var shot in _oneShots)
        {
            if (shot.Source == source)
                ResumeSound(shot.Sound);
        }
    }

    public void Stop(AudioSource source) => Stop(source, oneShots: true);

    private void Stop(AudioSource source, bool oneShots)
    {
        if (_voices.Remove(source, out var voice))
            Unload(voice);
        if (!oneShots)
            return;
        for (var i = _oneShots.Count - 1; i >= 0; i--)
        {
            if (_oneShots[i].Source == source)
            {
                Unload(_oneShots[i]);
                _oneShots.RemoveAt(i);
            }
        }
    }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale)
    {
        if (SoundOf(clip) is not { } sound)
            return;
        var alias = LoadSoundAlias(sound);
        SetSoundVolume(alias, source.effectiveVolume * volumeScale);
        PlaySound(alias);
        _oneShots.Add(new Voice(source, clip, alias, volumeScale));
    }

    // Volumes are read from the sources each frame, so a mixer change needs nothing here.
    public void SetMixerParameter(AudioMixer mixer, string parameter, float decibels) { }

    /// <summary>Once a frame: volumes follow the sources, loops start again, finished one-shots go.</summary>
    public void Update()
    {
        foreach (var voice in _voices.Values)
        {
            SetSoundVolume(voice.Sound, voice.Source.effectiveVolume);
            if (voice.Source.loop && voice.Source.isPlaying && !IsSoundPlaying(voice.Sound))
                PlaySound(voice.Sound);
        }
        for (var i = _oneShots.Count - 1; i >= 0; i--)
        {
            var shot = _oneShots[i];
            if (!shot.Source.isPaused && !IsSoundPlaying(shot.Sound))
            {
                Unload(shot);
                _oneShots.RemoveAt(i);
                continue;
            }
            SetSoundVolume(shot.Sound, shot.Source.effectiveVolume * shot.Scale);
        }
    }

    private unsafe Sound? SoundOf(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var known))
            return known;
        Sound? made = null;
        if (ToneTable.For(clip.name) is { } tone)
        {
            var samples = ToneTable.Samples(tone);
            fixed (short* data = samples)
            {
                var wave = new Wave { SampleCount = (uint)samples.Length, SampleRate = ToneTable.SampleRate, SampleSize = 16, Channels = 1, Data = data };
                made = LoadSoundFromWave(wave);
            }
        }
        _sounds[clip] = made;
        return made;
    }

    private static void Unload(Voice voice)
    {
        StopSound(voice.Sound);
        UnloadSoundAlias(voice.Sound);
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        foreach (var voice in _voices.Values)
            Unload(voice);
        _voices.Clear();
        foreach (var shot in _oneShots)
            Unload(shot);
        _oneShots.Clear();
        foreach (var sound in _sounds.Values)
        {
            if (sound is { } s)
                UnloadSound(s);
        }
        _sounds.Clear();
        CloseAudioDevice();
    }

    private readonly record struct Voice(AudioSource Source, AudioClip Clip, Sound Sound, float Scale);
}
