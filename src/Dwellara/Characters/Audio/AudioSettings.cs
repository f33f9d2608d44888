using System;
using System.Collections.Generic;
using System.Linq;
using Dwellara.Engine.Audio;
using Dwellara.Engine.Objects;

namespace Dwellara.Characters.Audio;

/// <summary>The music's mixer group, source and playlist.</summary>
public sealed record MusicSettings(AudioMixerGroup mixer, AudioSource player, IReadOnlyList<AudioClip> songs);

/// <summary>The effects' mixer group, source and clips (found by name).</summary>
public sealed record SoundSettings(AudioMixerGroup mixer, AudioSource player, IReadOnlyList<AudioClip> clips);

/// <summary>
/// The game's clips. There are no recorded clips: each is a named clip of a set length, and the device sounds the
/// names it has tones for.
/// </summary>
public static class SoundTable
{
    public const float EffectLength = 0.4f;
    public const float JingleLength = 1.2f;

    /// <summary>The playlist: three songs of a minute and a half.</summary>
    public static readonly (string Name, float Length)[] Songs =
    {
        ("music_home_morning", 90f), ("music_home_afternoon", 90f), ("music_home_evening", 90f),
    };

    public static IEnumerable<string> EffectNames =>
        typeof(Sounds).GetFields().Select(f => (string)f.GetRawConstantValue()!).Distinct(StringComparer.Ordinal);

    public static float LengthOf(string effect) =>
        effect is Sounds.PromoteSound or Sounds.MovingStinger or Sounds.GiftSound ? JingleLength : EffectLength;

    /// <summary>Registers the clips and makes the two sources on one scene object.</summary>
    public static (MusicSettings Music, SoundSettings Sound) Build(AudioSystem audio, GameObject host)
    {
        ArgumentNullException.ThrowIfNull(audio);
        ArgumentNullException.ThrowIfNull(host);
        var songs = Songs.Select(s => Clip(audio, s.Name, s.Length)).ToList();
        var clips = EffectNames.Select(n => Clip(audio, n, LengthOf(n))).ToList();
        var musicGroup = audio.Mixer.FindMatchingGroups("Music")[0];
        var effectsGroup = audio.Mixer.FindMatchingGroups("Effects")[0];
        var music = host.AddComponent<AudioSource>();
        music.playOnAwake = false;
        music.outputAudioMixerGroup = musicGroup;
        var effects = host.AddComponent<AudioSource>();
        effects.playOnAwake = false;
        effects.outputAudioMixerGroup = effectsGroup;
        return (new MusicSettings(musicGroup, music, songs), new SoundSettings(effectsGroup, effects, clips));
    }

    private static AudioClip Clip(AudioSystem audio, string name, float length)
    {
        if (!audio.Clips.IsRegistered(name))
            audio.Clips.Register(AudioClip.Create(name, length));
        return audio.Clips.Get(name);
    }
}
