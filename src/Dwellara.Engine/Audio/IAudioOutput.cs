using System;
using System.Collections.Generic;
using System.Globalization;
using Dwellara.Engine.Hosting;

namespace Dwellara.Engine.Audio;

/// <summary>
/// The audio device port. The engine keeps the playback state and tells the device what starts and stops; the device
/// reads each playing source's <see cref="AudioSource.effectiveVolume"/> itself each frame.
/// </summary>
public interface IAudioOutput
{
    /// <summary>The source's clip starts at startTime seconds (a Play or a seek).</summary>
    void Play(AudioSource source, AudioClip clip, float startTime);

    void Pause(AudioSource source);
    void Resume(AudioSource source);

    /// <summary>Everything the source plays stops, one-shots included.</summary>
    void Stop(AudioSource source);

    void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale);

    void SetMixerParameter(AudioMixer mixer, string parameter, float decibels);
}

/// <summary>No device: nothing is heard. The playback state is kept by the engine all the same.</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    public static readonly SilentAudioOutput Instance = new();

    private SilentAudioOutput() { }

    public void Play(AudioSource source, AudioClip clip, float startTime) { }
    public void Pause(AudioSource source) { }
    public void Resume(AudioSource source) { }
    public void Stop(AudioSource source) { }
    public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale) { }
    public void SetMixerParameter(AudioMixer mixer, string parameter, float decibels) { }
}

/// <summary>One call the engine made on the audio device.</summary>
public readonly record struct AudioJournalEntry(int Frame, string Operation, string Target, string Detail)
{
    /// <summary>"Play music theme@0", "PlayOneShot sfx click×0.5", "SetFloat Master MusicVolume=-10".</summary>
    public override string ToString() => Detail.Length > 0 ? $"{Operation} {Target} {Detail}" : $"{Operation} {Target}";
}

/// <summary>A silent device that journals every call with the frame it came in (for tests and headless runs).</summary>
public sealed class RecordingAudioOutput : IAudioOutput
{
    private readonly EngineLoop _engine;
    private readonly List<AudioJournalEntry> _journal = new();

    public RecordingAudioOutput(EngineLoop engine) => _engine = engine ?? throw new ArgumentNullException(nameof(engine));

    public IReadOnlyList<AudioJournalEntry> Journal => _journal;

    public void Clear() => _journal.Clear();

    public void Play(AudioSource source, AudioClip clip, float startTime) => Add("Play", source.name, clip.name + "@" + Number(startTime));
    public void Pause(AudioSource source) => Add("Pause", source.name, "");
    public void Resume(AudioSource source) => Add("Resume", source.name, "");
    public void Stop(AudioSource source) => Add("Stop", source.name, "");
    public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale) => Add("PlayOneShot", source.name, clip.name + "×" + Number(volumeScale));
    public void SetMixerParameter(AudioMixer mixer, string parameter, float decibels) => Add("SetFloat", mixer.name, parameter + "=" + Number(decibels));

    private static string Number(float value) => value.ToString("0.###", CultureInfo.InvariantCulture);

    private void Add(string operation, string target, string detail) =>
        _journal.Add(new AudioJournalEntry(_engine.Time.frameCount, operation, target, detail));
}
