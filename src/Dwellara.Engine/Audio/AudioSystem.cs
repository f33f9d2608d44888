using System;
using System.Collections.Generic;
using Dwellara.Engine.Hosting;

namespace Dwellara.Engine.Audio;

/// <summary>
/// The audio of one engine: the device port (silent until the host binds one), the clip registry, the mixers and the
/// sources, which it lets forget ended sounds at step 8. The default mixer "Master" has the groups "Master", "Music"
/// (scaled by "MusicVolume") and "Effects" (scaled by "EffectsVolume").
/// </summary>
public sealed class AudioSystem
{
    public const string MusicVolume = "MusicVolume";
    public const string EffectsVolume = "EffectsVolume";

    private readonly EngineLoop _engine;
    private readonly List<AudioSource> _sources = new();
    private readonly List<AudioMixer> _mixers = new();
    private IAudioOutput _output = SilentAudioOutput.Instance;

    internal AudioSystem(EngineLoop engine)
    {
        _engine = engine;
        Mixer = CreateMixer("Master");
        Mixer.AddGroup("Master");
        Mixer.AddGroup("Music", MusicVolume);
        Mixer.AddGroup("Effects", EffectsVolume);
    }

    public static AudioSystem Of(EngineLoop engine) => WorldFacilities.Of(engine).Audio;

    public static AudioSystem Current => WorldFacilities.Current.Audio;

    /// <summary>The device; the desktop binds its audio device, tests a <see cref="RecordingAudioOutput"/>.</summary>
    public IAudioOutput Output
    {
        get => _output;
        set => _output = value ?? throw new ArgumentNullException(nameof(value));
    }

    public AudioClipRegistry Clips { get; } = new();

    public AudioMixer Mixer { get; }

    public IReadOnlyList<AudioMixer> Mixers => _mixers;

    /// <summary>Every source from its first activation until destroyed (the device reads their volumes).</summary>
    public IReadOnlyList<AudioSource> Sources => _sources;

    public AudioMixer CreateMixer(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var mixer = new AudioMixer(this, name);
        _mixers.Add(mixer);
        return mixer;
    }

    internal void Add(AudioSource source) => _sources.Add(source);

    internal void Remove(AudioSource source) => _sources.Remove(source);

    internal void MixerChanged(AudioMixer mixer, string parameter, float decibels)
    {
        try
        {
            _output.SetMixerParameter(mixer, parameter, decibels);
        }
        catch (Exception ex)
        {
            _engine.Lifecycle.LogException(ex, mixer);
        }
    }

    /// <summary>Step 8, after the animation.</summary>
    internal void Advance()
    {
        for (var i = 0; i < _sources.Count; i++)
            _sources[i].Advance();
    }
}
