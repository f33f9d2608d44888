/*
 * Checks the music and sound services: volume conversion, muting, logging and the playlist's
 * schedule. Each test gets its own headless host, captured log and in-memory preferences, and
 * builds the services it needs over the settings from SoundTable. Decibels are read from the mixer
 * and not from the service. Time moves only when a test steps or advances the host, so whole songs
 * pass without waiting.
 */
using System.Linq;
using Dwellara.Characters.Audio;
using Dwellara.Engine.Audio;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Preferences;
using Dwellara.Engine.Randomness;
using Dwellara.Tests.Kernel.TestDoubles;
using Xunit;

namespace Dwellara.Tests.Characters.Audio;

public sealed class AudioServiceTests : System.IDisposable
{
    private readonly CapturingLog _log = new();
    private readonly HeadlessHost _host;
    private readonly MemoryPreferences _prefs = new();
    private readonly MusicSettings _music;
    private readonly SoundSettings _sound;

    public AudioServiceTests()
    {
        _host = new HeadlessHost(_log);
        // Comes before the GameObject below, which is created without being told which engine it
        // belongs to.
        _host.Engine.MakeCurrent();
        (_music, _sound) = SoundTable.Build(AudioSystem.Of(_host.Engine), new GameObject("Audio"));
    }

    public void Dispose() => _host.Dispose();

    private float Db(string parameter)
    {
        // Fails on an unknown parameter, which could otherwise pass as a level of 0 decibels.
        Assert.True(_music.mixer.audioMixer.GetFloat(parameter, out var db));
        return db;
    }

    /// <summary>
    /// The expected values fit 20 · ln(0.001 + 0.999 · v), with v held between 0 and 1 and a
    /// natural logarithm. For 0.5 that is 20 · ln(0.5005) = -13.84, and for 0 it is 20 · ln(0.001)
    /// = -138.16. So -3 gives the same as 0, and 7 the same as 1.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, -13.84f)]
    [InlineData(0.25f, -27.67f)]
    [InlineData(0f, -138.16f)]
    [InlineData(-3f, -138.16f)]
    [InlineData(7f, 0f)]
    public void TheVolume_BecomesDecibels(float volume, float decibels) =>
        Assert.Equal(decibels, AudioVolume.ToDecibels(volume), 2);

    [Fact]
    public void WithoutAPreference_TheMusicIsUnmutedAtNoughtDecibels_AndMutingIsSavedAndSticks()
    {
        var music = new MusicService(_music, _prefs, new SeededRandom(1), _log);
        Assert.False(music.IsMuted);
        Assert.Equal(0f, Db(MusicService.VOLUME_ATTRIBUTE), 3);

        music.IsMuted = true;
        // The saved value is 0 for muted and 1 for unmuted. The default passed in is the opposite
        // each time, so a value that was never saved fails the check.
        Assert.Equal(0f, _prefs.GetFloat(MusicService.VOLUME_ATTRIBUTE, 1f));
        Assert.Equal(-138.16f, Db(MusicService.VOLUME_ATTRIBUTE), 2);
        // Neither starting music nor setting a volume may lift the mute.
        music.PlayMusic();
        music.Volume = 0.8f;
        Assert.Equal(-138.16f, Db(MusicService.VOLUME_ATTRIBUTE), 2);

        music.IsMuted = false;
        Assert.Equal(1f, _prefs.GetFloat(MusicService.VOLUME_ATTRIBUTE, 0f));
        // Back at 0 decibels although Volume was set to 0.8, so this mixer level follows the mute
        // state and not that volume.
        Assert.Equal(0f, Db(MusicService.VOLUME_ATTRIBUTE), 3);
        // A new service reads the saved state.
        music.IsMuted = true;
        Assert.True(new MusicService(_music, _prefs, new SeededRandom(2), _log).IsMuted);
    }

    [Fact]
    public void TheEffects_MuteApart_AndAnUnknownNameIsLoggedAndSilent()
    {
        var sound = new SoundService(_sound, _prefs, _log);
        sound.IsMuted = true;
        Assert.Equal(-138.16f, Db(SoundService.VOLUME_ATTRIBUTE), 2);
        // A new music service reads the shared preferences, so this shows that muting the effects
        // did not save a mute for the music.
        Assert.False(new MusicService(_music, _prefs, new SeededRandom(1), _log).IsMuted);

        sound.IsMuted = false;
        sound.PlaySound(Sounds.Click);
        Assert.True(_sound.player.isPlaying);
        sound.PlaySound("no_such_sound");
        Assert.Contains(_log.Lines, l => l.Text == "#Audio# No audio clip with name no_such_sound found in sound settings. Ignoring play operation.");
        Assert.All(SoundTable.EffectNames, n => Assert.NotNull(sound.FindClip(n)));
    }

    [Fact]
    public void ThePlaylist_GoesOnAfterEachSong_AndASongWhilePlayingCrossFades()
    {
        var music = new MusicService(_music, _prefs, new SeededRandom(3), _log);
        var start = music.SongIndex;
        music.PlayMusic();
        // Playing moves to the next index first, so the first song heard is start + 1; the
        // remainder wraps past the end of the list.
        var first = _music.songs[(start + 1) % _music.songs.Count];
        Assert.Same(first, music.CurrentSong);
        Assert.Contains(_log.Lines, l => l.Text == "#Audio# Playing " + first.name);

        _host.Advance(first.length + 0.5f);
        var second = _music.songs[(start + 2) % _music.songs.Count];
        Assert.Same(second, music.CurrentSong);

        // Half way through the fade out the old song is quieter; after the fade in the new one is at full volume.
        music.PlayMusic();
        var third = _music.songs[(start + 3) % _music.songs.Count];
        Assert.Contains(_log.Lines, l => l.Text == "#Audio# Music is already playing. Crossfading to play " + third.name);
        var seen = new System.Collections.Generic.List<float>();
        // One reading could miss the dip, so the volume is sampled after each step. The current
        // song stays the old one until its fade out is over.
        for (var i = 0; i < 30; i++) { _host.Step(); seen.Add(music.Volume); }
        Assert.Same(second, music.CurrentSong);
        Assert.True(seen.Min() < 0.9f, string.Join(",", seen));
        Assert.InRange(music.Volume, 0.05f, 0.95f);
        _host.Advance(2f);
        Assert.Same(_music.songs[(start + 3) % _music.songs.Count], music.CurrentSong);
        Assert.Equal(1f, music.Volume, 3);
    }

    [Fact]
    public void AOneShotSong_HasNoSongAfterIt_AndAPauseHoldsTheSchedule()
    {
        var music = new MusicService(_music, _prefs, new SeededRandom(3), _log);
        var stinger = AudioClip.Create("moving_stinger_song", 3f);
        // With false no playlist song is scheduled. Two seconds after the 3 second clip ends, it
        // is still the current song although the player has stopped.
        music.PlayMusicOneShot(stinger, false);
        _host.Advance(5f);
        Assert.Same(stinger, music.CurrentSong);
        Assert.False(_music.player.isPlaying);

        music.PlayMusic();
        var playing = music.CurrentSong!;
        // Stops 10 seconds before the song's end. The 30 second pause would run past it if the
        // schedule kept counting; after resuming, 9 seconds stay within the remaining 10, and 2
        // more go 1 second beyond, so the next song starts.
        _host.Advance(playing.length - 10f);
        music.PauseMusic();
        _host.Advance(30f);
        Assert.Same(playing, music.CurrentSong);
        music.ResumeMusic();
        _host.Advance(9f);
        Assert.Same(playing, music.CurrentSong);
        _host.Advance(2f);
        Assert.NotSame(playing, music.CurrentSong);
    }
}
