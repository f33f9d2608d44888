/*
 * Plays a playlist through one audio source, with tweens serving as both timer and fader.
 * PlayMusic moves to the next song, which starts at once if the player is silent and otherwise
 * goes through a fade-out, a switch and a fade-in. Starting a song can schedule the next one after
 * its length, and that callback keeps the playlist going. Volume changes pass through the Volume
 * setter, where a saved volume of zero silences the mixer.
 */
using System;
using Dwellara.Engine.Audio;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Preferences;
using Dwellara.Engine.Randomness;
using Dwellara.Engine.Tweening;

namespace Dwellara.Characters.Audio;

public interface IMusicService : Dwellara.Game.Ports.IMusicPlayback
{
    bool IsMuted { get; set; }
    float Volume { get; set; }
    void PlayMusic();
    void PlayMusicOneShot(AudioClip song, bool scheduleLoop);
    void StopMusic();
}

/// <summary>The background songs one after another, cross-faded, at the saved music volume.</summary>
public sealed class MusicService : IMusicService
{
    public const string VOLUME_ATTRIBUTE = "MusicVolume";
    public const float FadeSeconds = 1f;

    private readonly MusicSettings _settings;
    private readonly IPreferences _preferences;
    private readonly ILog _log;
    private float _volume;
    private int _songIndex;
    private Sequence? _loopSequence;
    private Sequence? _fade;

    public MusicService(MusicSettings settings, IPreferences preferences, IRandom random, ILog log)
    {
        _settings = settings ?? throw new ArgumentNullException(nameof(settings));
        _preferences = preferences ?? throw new ArgumentNullException(nameof(preferences));
        _log = log ?? throw new ArgumentNullException(nameof(log));
        ArgumentNullException.ThrowIfNull(random);
        // PlayNextSong advances before it plays, so the first song heard is the one after this
        // index: with three songs, 2 starts song 0. An empty list skips the draw.
        _songIndex = _settings.songs.Count == 0 ? 0 : random.Range(0, _settings.songs.Count);
        Volume = SavedVolume;
    }

    public int SongIndex => _songIndex;

    public AudioClip? CurrentSong => _settings.player.clip;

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
            // The saved value must be written first, because the Volume setter reads it; in the
            // other order, unmuting would still give 0.
            SavedVolume = value ? 0f : 1f;
            Volume = value ? 0f : 1f;
        }
    }

    public float Volume
    {
        get => _volume;
        set
        {
            // Lets fades and PlaySong ask for full volume without making muted music audible.
            var effective = SavedVolume <= 0f ? 0f : value;
            _settings.mixer.audioMixer.SetFloat(VOLUME_ATTRIBUTE, AudioVolume.ToDecibels(effective));
            _volume = effective;
        }
    }

    public void PlayMusic() => PlayNextSong();

    public void PlayNextSong()
    {
        if (_settings.songs.Count == 0)
            return;
        _songIndex = (_songIndex + 1) % _settings.songs.Count;
        CrossFadeToSong(_settings.songs[_songIndex]);
    }

    public void CrossFadeToSong(AudioClip song)
    {
        if (!_settings.player.isPlaying)
        {
            PlaySong(song, true);
            return;
        }
        _log.Info("#Audio# Music is already playing. Crossfading to play " + song.name);
        CrossFade(song, true);
    }

    public void PlayMusicOneShot(AudioClip song, bool scheduleLoop)
    {
        ArgumentNullException.ThrowIfNull(song);
        if (!_settings.player.isPlaying)
            PlaySong(song, scheduleLoop);
        else
            CrossFade(song, scheduleLoop);
    }

    /// <summary>
    /// Without a scheduled loop the pending timer is cancelled too, so nothing follows this song
    /// until another call starts one.
    /// </summary>
    public void PlaySong(AudioClip song, bool scheduleLoop)
    {
        _log.Info("#Audio# Playing " + song.name);
        var length = song.length;
        _settings.player.clip = song;
        _settings.player.Play();
        Volume = 1f;
        if (scheduleLoop)
            ScheduleLoop(length);
        else
            CancelLoopSchedule();
    }

    public void ScheduleLoop(float songDuration)
    {
        // Keeps at most one timer pending; a leftover one would cut into the new song.
        CancelLoopSchedule();
        _loopSequence = Tweens.Sequence().AppendInterval(songDuration).AppendCallback(PlayNextSong);
    }

    /// <summary>
    /// Starts from a constant 1, not from the current Volume.
    /// </summary>
    public Tween FadeOut(float duration) => Tweens.To(() => 1f, v => Volume = v, 0f, duration);

    public Tween FadeIn(float duration) => Tweens.To(() => 0f, v => Volume = v, 1f, duration);

    public void PauseMusic()
    {
        _settings.player.Pause();
        // The timer stops with the player, so a 90 s song paused at 30 s still has 60 s to go
        // before the next.
        _loopSequence?.Pause();
    }

    public void ResumeMusic()
    {
        _settings.player.UnPause();
        _loopSequence?.Play();
    }

    public void StopMusic()
    {
        // A running fade has to go as well, or its callback would start a song after the stop.
        _fade?.Kill();
        _fade = null;
        _settings.player.Stop();
        CancelLoopSchedule();
    }

    public void CancelLoopSchedule()
    {
        _loopSequence?.Kill();
        _loopSequence = null;
    }

    public static float ConvertVolumeToAttenuation(float volume) => AudioVolume.ToDecibels(volume);

    private void CrossFade(AudioClip song, bool scheduleLoop)
    {
        // Drops an unfinished fade together with its song switch, so the latest request wins. The
        // fades do not overlap: the old song takes 1 s to go, then the new one starts and rises
        // for 1 s.
        _fade?.Kill();
        _fade = Tweens.Sequence()
            .Append(FadeOut(FadeSeconds))
            .AppendCallback(() => PlaySong(song, scheduleLoop))
            .Append(FadeIn(FadeSeconds));
    }
}
