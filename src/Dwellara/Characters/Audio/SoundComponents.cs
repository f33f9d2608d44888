using System;
using System.Collections.Generic;
using Dwellara.Engine.Audio;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Randomness;

namespace Dwellara.Characters.Audio;

/// <summary>A named clip in a scene list.</summary>
[Serializable]
public sealed class PairStringAudioClip
{
    public string Key = "";
    public AudioClip? Value;
}

/// <summary>Starts the background music: the playlist, or one song of its own (looping on to the playlist or not).</summary>
public sealed class PlayMusic : Behaviour
{
    public bool useCustomSong;
    public bool scheduleLoop = true;
    public AudioClip? song;

    private IMusicService? _music;

    [Inject]
    public void InjectMusic(IMusicService? music = null) => _music = music;

    public void Play()
    {
        if (_music is null)
            return;
        if (useCustomSong && song is not null)
            _music.PlayMusicOneShot(song, scheduleLoop);
        else
            _music.PlayMusic();
    }
}

/// <summary>The named effects of one figure, played on its own source; an id without a clip plays nothing.</summary>
public sealed class SoundPlayer : Behaviour
{
    public AudioSource? _source;
    public List<PairStringAudioClip> _audioClips = new();

    private Dictionary<string, AudioClip>? _clips;

    public void PlaySound(string id)
    {
        if (_clips is null)
        {
            _clips = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
            foreach (var pair in _audioClips)
            {
                if (pair.Value is not null && !_clips.ContainsKey(pair.Key))
                    _clips[pair.Key] = pair.Value;
            }
        }
        if (_source is not null && id is not null && _clips.TryGetValue(id, out var clip))
            _source.PlayOneShot(clip);
    }
}

/// <summary>Plays one clip of its list, chosen at random, once.</summary>
public sealed class RandomSoundPlayer : Behaviour
{
    public AudioSource? _source;
    public AudioClip[] _audioClips = Array.Empty<AudioClip>();

    private IRandom _random = new SeededRandom(0);

    [Inject]
    public void InjectRandom(IRandom? random = null) => _random = random ?? _random;

    public void PlayRandomSound()
    {
        if (_source is null || _audioClips.Length == 0)
            return;
        _source.PlayOneShot(_audioClips[_random.Range(0, _audioClips.Length)]);
    }
}

/// <summary>
/// A piece of furniture that plays music of its own: a clip chosen at random when it shows, soft while the
/// background music plays and loud while that is muted.
/// </summary>
public sealed class RandomMusicPlayer : Behaviour
{
    public AudioSource? _source;
    public float _maxVolume = 1f;
    public float _minVolume = 0.3f;
    public AudioClip[] _clips = Array.Empty<AudioClip>();
    public bool _musicMuted;

    private IMusicService? _music;
    private IRandom _random = new SeededRandom(0);

    [Inject]
    public void InjectMusic(IMusicService? music = null, IRandom? random = null)
    {
        _music = music;
        _random = random ?? _random;
    }

    private bool _starting;

    // Started on the frame after it shows, once its source (wherever it sits on the object) is enabled too.
    protected override void OnEnable() => _starting = true;

    protected override void Update()
    {
        if (_starting)
        {
            _starting = false;
            Begin();
        }
        else if (_music is not null && _music.IsMuted != _musicMuted)
            SetVolume();
    }

    private void Begin()
    {
        if (_source is null || _clips.Length == 0)
            return;
        _source.Stop();
        _source.clip = _clips[_random.Range(0, _clips.Length)];
        SetVolume();
        _source.Play();
    }

    private void SetVolume()
    {
        _musicMuted = _music?.IsMuted ?? false;
        if (_source is not null)
            _source.volume = _musicMuted ? _maxVolume : _minVolume;
    }
}
