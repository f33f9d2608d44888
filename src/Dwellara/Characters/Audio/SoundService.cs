/*
 * Turns a 0 to 1 effects volume into mixer decibels and plays clips found by name. The saved
 * preference holds the level across runs and also decides muting: at 0 or below, the service
 * counts as muted. Creating the service pushes the saved level to the mixer, and later changes
 * through Volume reach the mixer but are not saved.
 */
using System;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Preferences;
using Dwellara.UI.Framework;

namespace Dwellara.Characters.Audio;

/// <summary>Decibels of a volume, as the mixer takes them.</summary>
public static class AudioVolume
{
    /// <summary>20 ln(clamp(v, 0, 1) × 0.999 + 0.001): 1 is 0 dB, 0 (and below) −138.16 dB.</summary>
    public static float ToDecibels(float volume) => 20f * MathF.Log(Math.Clamp(volume, 0f, 1f) * 0.999f + 0.001f);
}

public interface IGameSoundService : ISoundService
{
    bool IsMuted { get; set; }
    float Volume { get; set; }
}

/// <summary>Short effects by name on one source, at the saved effects volume.</summary>
public sealed class SoundService : IGameSoundService
{
    /// <summary>
    /// Both the preference key and the mixer's parameter name, so a new value would have to match
    /// the mixer and would leave levels stored under the old key unread.
    /// </summary>
    public const string VOLUME_ATTRIBUTE = "EffectsVolume";

    private readonly SoundSettings _settings;
    private readonly IPreferences _preferences;
    private readonly ILog _log;
    private float _volume;

    public SoundService(SoundSettings settings, IPreferences preferences, ILog log)
    {
        _settings = settings ?? throw new ArgumentNullException(nameof(settings));
        _preferences = preferences ?? throw new ArgumentNullException(nameof(preferences));
        _log = log ?? throw new ArgumentNullException(nameof(log));
        Volume = SavedVolume;
    }

    public float SavedVolume
    {
        get => _preferences.GetFloat(VOLUME_ATTRIBUTE, 1f);
        set => _preferences.SetFloat(VOLUME_ATTRIBUTE, value);
    }

    public bool IsMuted
    {
        get => SavedVolume <= 0f;
        set
        {
            // Saved before Volume is set, because that setter reads the saved level: unmuting in
            // the other order would still find 0 and stay silent. Unmuting goes to full volume,
            // not to the level before muting.
            SavedVolume = value ? 0f : 1f;
            Volume = value ? 0f : 1f;
        }
    }

    public float Volume
    {
        get => _volume;
        set
        {
            // A saved 0 overrides the value asked for: 0.7 becomes 0 while muted, but reaches the
            // mixer as about −7.1 dB when the saved level is 0.5.
            var effective = SavedVolume <= 0f ? 0f : value;
            _settings.mixer.audioMixer.SetFloat(VOLUME_ATTRIBUTE, AudioVolume.ToDecibels(effective));
            _volume = effective;
        }
    }

    public void PlaySound(string soundName)
    {
        var clip = FindClip(soundName);
        if (clip is null)
        {
            _log.Info("#Audio# No audio clip with name " + soundName + " found in sound settings. Ignoring play operation.");
            return;
        }
        _settings.player.PlayOneShot(clip);
    }

    public Dwellara.Engine.Audio.AudioClip? FindClip(string name)
    {
        // The first clip whose name matches exactly, case included, wins over later duplicates.
        foreach (var clip in _settings.clips)
        {
            if (clip.name == name)
                return clip;
        }
        return null;
    }

    public void SetSoundsVolume(float volume) => _settings.mixer.audioMixer.SetFloat(VOLUME_ATTRIBUTE, AudioVolume.ToDecibels(volume));

    public static float ConvertVolumeToAttenuation(float volume) => AudioVolume.ToDecibels(volume);

    public static float ConvertAttenuationToVolume(float attenuation) => (attenuation + 0.8f) * (attenuation + 0.8f);
}
