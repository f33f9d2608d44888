/*
 * Runs the audio components against a recording output, so the tests read from a journal which
 * clips were played. The constructor makes the host's engine current and swaps the output in
 * before a test creates any source. Each test then fills the component's fields by hand, where the
 * scene would normally supply them. Where a component needs the music service, the nested Music
 * class takes its place and notes requests as text.
 */
using System.Collections.Generic;
using System.Linq;
using Dwellara.Characters.Audio;
using Dwellara.Engine.Audio;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Randomness;
using Xunit;

namespace Dwellara.Tests.Characters.Audio;

/// <summary>The audio components placed in the scene: the music starter, a figure's named effects, random effects and furniture music.</summary>
public sealed class SoundComponentsTests : System.IDisposable
{
    private readonly HeadlessHost _host = new(new Dwellara.Tests.Kernel.TestDoubles.CapturingLog());
    private readonly RecordingAudioOutput _audio;

    public SoundComponentsTests()
    {
        _host.Engine.MakeCurrent();
        _audio = new RecordingAudioOutput(_host.Engine);
        AudioSystem.Of(_host.Engine).Output = _audio;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Plays nothing. IsMuted and Volume are plain properties, so a test can mute the music simply
    /// by setting one.
    /// </summary>
    private sealed class Music : IMusicService
    {
        public List<string> Calls { get; } = new();
        public bool IsMuted { get; set; }
        public float Volume { get; set; } = 1f;
        public void PlayMusic() => Calls.Add("playlist");
        /// <summary>
        /// The suffix records the scheduleLoop argument, so one string comparison covers both the
        /// song and whether the playlist follows.
        /// </summary>
        public void PlayMusicOneShot(AudioClip song, bool scheduleLoop) => Calls.Add(song.name + (scheduleLoop ? " then playlist" : " once"));
        public void PauseMusic() => Calls.Add("pause");
        public void ResumeMusic() => Calls.Add("resume");
        public void StopMusic() => Calls.Add("stop");
    }

    /// <summary>
    /// Keeps only one-shot plays, in the order they were made; a source started with Play does not
    /// show up here.
    /// </summary>
    private string[] Shots() => _audio.Journal.Where(e => e.Operation == "PlayOneShot").Select(e => e.Detail).ToArray();

    private static AudioSource Source(GameObject go)
    {
        var source = go.AddComponent<AudioSource>();
        // Switched off so that the journal holds only plays the component asked for, not the
        // source starting by itself.
        source.playOnAwake = false;
        return source;
    }

    /// <summary>
    /// The own song is assigned in every row, so the first one shows that it is ignored unless
    /// useCustomSong is set.
    /// </summary>
    [Theory]
    [InlineData(false, false, "playlist")]
    [InlineData(true, true, "own_song then playlist")]
    [InlineData(true, false, "own_song once")]
    public void PlayMusic_StartsThePlaylist_OrItsOwnSong(bool custom, bool loop, string expected)
    {
        var music = new Music();
        var starter = new GameObject("Music").AddComponent<PlayMusic>();
        starter.InjectMusic(music);
        starter.useCustomSong = custom;
        starter.scheduleLoop = loop;
        starter.song = AudioClip.Create("own_song", 30f);

        starter.Play();

        Assert.Equal(new[] { expected }, music.Calls);
    }

    [Fact]
    public void SoundPlayer_PlaysTheClipOfTheId_TheFirstOfTwiceListedIds_AndNothingForAnUnknownId()
    {
        var go = new GameObject("Figure");
        var player = go.AddComponent<SoundPlayer>();
        player._source = Source(go);
        player._audioClips.Add(new PairStringAudioClip { Key = "step", Value = AudioClip.Create("step_a", 0.2f) });
        // A second entry with the same key is allowed and is never reached, because the first
        // match wins.
        player._audioClips.Add(new PairStringAudioClip { Key = "step", Value = AudioClip.Create("step_b", 0.2f) });
        player._audioClips.Add(new PairStringAudioClip { Key = "yawn", Value = AudioClip.Create("yawn", 0.8f) });

        player.PlaySound("step");
        // Must neither throw nor leave a journal entry between the two known sounds.
        player.PlaySound("sneeze");
        player.PlaySound("yawn");

        Assert.Equal(new[] { "step_a×1", "yawn×1" }, Shots());
    }

    [Fact]
    public void RandomSoundPlayer_PlaysOneClipOfItsList_AndNothingWithAnEmptyList()
    {
        var go = new GameObject("Chimes");
        var player = go.AddComponent<RandomSoundPlayer>();
        player._source = Source(go);
        player.InjectRandom(new SeededRandom(3));
        // No clips have been assigned yet, so this covers the empty list: no shot and no
        // exception.
        player.PlayRandomSound();
        Assert.Empty(Shots());

        player._audioClips = new[] { AudioClip.Create("chime_1", 0.3f), AudioClip.Create("chime_2", 0.3f) };
        // With an even choice, 20 draws would all hit the same clip about once in 524,288 runs (2
        // / 2^20), and the fixed seed makes the outcome repeatable.
        for (var i = 0; i < 20; i++)
            player.PlayRandomSound();

        var shots = Shots();
        Assert.Equal(20, shots.Length);
        Assert.All(shots, s => Assert.Contains(s, new[] { "chime_1×1", "chime_2×1" }));
        Assert.Equal(2, shots.Distinct().Count());
    }

    [Fact]
    public void RandomMusicPlayer_PlaysWhenShown_SoftUnderTheMusic_AndLoudOnceTheMusicIsMuted()
    {
        var music = new Music();
        var go = new GameObject("Radio");
        // Kept inactive while the component is added and its fields are filled. Activating it
        // afterwards lets the radio start with its source, clips and music service in place.
        go.SetActive(false);
        var radio = go.AddComponent<RandomMusicPlayer>();
        radio._source = Source(go);
        radio._clips = new[] { AudioClip.Create("radio_song", 60f) };
        radio._minVolume = 0.2f;
        radio._maxVolume = 0.9f;
        radio.InjectMusic(music, new SeededRandom(1));

        go.SetActive(true);
        _host.Step(0.1f);

        Assert.Contains(_audio.Journal, e => e.Operation == "Play" && e.Detail.StartsWith("radio_song", System.StringComparison.Ordinal));
        // The minimum volume applies while the music is audible. Muting changes nothing by itself;
        // the radio takes up its maximum in the next step, so the host must step before the second
        // check.
        Assert.Equal(0.2f, radio._source.volume, 3);
        music.IsMuted = true;
        _host.Step(0.1f);
        Assert.Equal(0.9f, radio._source.volume, 3);
    }
}
