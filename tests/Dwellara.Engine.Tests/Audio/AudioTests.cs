/*
 * Checks audio playback without a sound device. A Fixture starts an engine, swaps in an output
 * that journals device calls and gives one AudioSource a clip of one second. Tests then act on the
 * source or the mixer, move time on with Host.Step, and compare either the state of the source or
 * the journal. The source keeps its own playback state, so isPlaying and time do not depend on
 * what the output does.
 */
using System;
using System.Globalization;
using System.Linq;
using Dwellara.Engine.Audio;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Tests.Support;
using Xunit;

namespace Dwellara.Engine.Tests.Audio;

public class AudioTests
{
    /// <summary>
    /// Four steps make up exactly the one second of the clip, and 0.25 is exact in binary, so the
    /// times add up without rounding.
    /// </summary>
    private const float Dt = 0.25f;

    private sealed class Fixture : IDisposable
    {
        /// <summary>
        /// The order counts: the engine comes first because the audio system is looked up from it,
        /// and the output is replaced before the source exists so that no device call is missed.
        /// The clip is set after AddComponent, so the source starts silent with an empty journal.
        /// </summary>
        public Fixture()
        {
            Engine = new TestEngine();
            System = AudioSystem.Of(Engine.Engine);
            Output = new RecordingAudioOutput(Engine.Engine);
            System.Output = Output;
            var go = new GameObject("music");
            Source = go.AddComponent<AudioSource>();
            Source.clip = AudioClip.Create("theme", 1f);
        }

        public TestEngine Engine { get; }
        public AudioSystem System { get; }
        public RecordingAudioOutput Output { get; }
        public AudioSource Source { get; }

        /// <summary>
        /// Puts the frame in front of each entry; calls made before the first Step show as frame 0.
        /// </summary>
        public string[] Journal() => Output.Journal.Select(e => $"{e.Frame}:{e}").ToArray();

        public void Dispose() => Engine.Dispose();
    }

    /// <summary>
    /// Only Play throws, which is enough to see how the source copes when the device fails at the
    /// start of playback.
    /// </summary>
    private sealed class ThrowingOutput : IAudioOutput
    {
        public void Play(AudioSource source, AudioClip clip, float startTime) => throw new InvalidOperationException("no device");
        public void Pause(AudioSource source) { }
        public void Resume(AudioSource source) { }
        public void Stop(AudioSource source) { }
        public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale) { }
        public void SetMixerParameter(AudioMixer mixer, string parameter, float decibels) { }
    }

    // A 1 s clip played at time 0, frames of 0.25 s; an action runs after the frame it names.
    // Each frame reads isPlaying (T or F) and time.
    [Theory]
    [InlineData("play", "T0.25 T0.5 T0.75 F0 F0 F0")]
    [InlineData("pause after 2, resume after 4", "T0.25 T0.5 F0.5 F0.5 T0.75 F0")]
    [InlineData("stop after 2", "T0.25 T0.5 F0 F0 F0 F0")]
    [InlineData("loop", "T0.25 T0.5 T0.75 T0 T0.25 T0.5")]
    [InlineData("one-shot of 1 s after 1", "T0.25 T0.5 T0.75 T0 F0 F0")]
    [InlineData("time scale 0", "T0.25 T0.5 T0.75 F0 F0 F0")]
    [InlineData("seek to 0.5 after 1", "T0.25 T0.75 F0 F0 F0 F0")]
    public void Playback_PerFrame_RunsOnUnscaledTime(string caseName, string expected)
    {
        // Worked row "one-shot of 1 s after 1": the main clip reaches 1 s in frame 4 and its time
        // returns to 0, but the one-shot began after frame 1 and has played 0.75 s, so isPlaying
        // is still true. It ends in frame 5, giving F0.
        using var f = new Fixture();
        f.Source.loop = caseName == "loop";
        // The expected row equals the plain "play" row, because a time scale of 0 must not hold up
        // audio.
        if (caseName == "time scale 0")
            Dwellara.Engine.Time.Time.timeScale = 0f;
        f.Source.Play();
        var frames = new string[6];

        for (var frame = 1; frame <= 6; frame++)
        {
            f.Engine.Host.Step(Dt);
            // Read before the switch acts, so a pause after frame 2 first shows in frame 3. The
            // invariant culture keeps the decimal point whatever the machine's locale.
            frames[frame - 1] = (f.Source.isPlaying ? "T" : "F") + f.Source.time.ToString("0.##", CultureInfo.InvariantCulture);
            switch (caseName, frame)
            {
                case ("pause after 2, resume after 4", 2): f.Source.Pause(); break;
                case ("pause after 2, resume after 4", 4): f.Source.UnPause(); break;
                case ("stop after 2", 2): f.Source.Stop(); break;
                case ("one-shot of 1 s after 1", 1): f.Source.PlayOneShot(AudioClip.Create("ding", 1f), 0.5f); break;
                // Seeking from 0.25 to 0.5 makes the next frame read 0.75, and the frame after
                // that reaches the end.
                case ("seek to 0.5 after 1", 1): f.Source.time = 0.5f; break;
            }
        }

        Assert.Equal(expected, string.Join(" ", frames));
    }

    [Fact]
    public void Journal_RecordsEachDeviceCall_WithItsFrame()
    {
        using var f = new Fixture();
        f.Source.Play();
        f.Engine.Host.Step(Dt);
        f.Source.PlayOneShot(f.System.Clips.Get("click"), 0.5f);
        f.Source.Pause();
        f.Engine.Host.Step(Dt);
        f.Source.UnPause();
        f.System.Mixer.SetFloat(AudioSystem.MusicVolume, -10f);
        f.Engine.Host.Step(Dt);
        f.Source.Stop();
        // The second Stop finds nothing playing and must not reach the device; the journal holds a
        // single Stop.
        f.Source.Stop();

        Assert.Equal(new[]
        {
            "0:Play music theme@0",
            "1:PlayOneShot music click×0.5",
            "1:Pause music",
            "2:Resume music",
            "2:SetFloat Master MusicVolume=-10",
            "3:Stop music",
        }, f.Journal());
    }

    [Fact]
    public void PausingASilentSource_AndPlayingWithoutAClip_DoNothingButTheWarning()
    {
        using var f = new Fixture();
        // Nothing is playing, so this call leaves neither a journal entry nor a warning.
        f.Source.Pause();
        f.Source.clip = null;

        f.Source.Play();

        Assert.Empty(f.Output.Journal);
        Assert.False(f.Source.isPlaying);
        Assert.Equal(new[] { "AudioSource 'music' has no clip to play." }, f.Engine.Log.Texts(LogLevel.Warning));
    }

    [Fact]
    public void Deactivating_StopsTheSource_AndActivatingPlaysItOnAwake()
    {
        using var f = new Fixture();
        f.Source.Play();
        f.Source.gameObject.SetActive(false);
        f.Source.playOnAwake = false;
        // With playOnAwake off, activating starts nothing, so the next deactivation has nothing to
        // stop. Only the last activation adds the second Play entry; setting the flag on an active
        // source does not start it either.
        f.Source.gameObject.SetActive(true);
        f.Source.playOnAwake = true;
        f.Source.gameObject.SetActive(false);
        f.Source.gameObject.SetActive(true);

        Assert.Equal(new[] { "0:Play music theme@0", "0:Stop music", "0:Play music theme@0" }, f.Journal());
        Assert.True(f.Source.isPlaying);
    }

    [Fact]
    public void DisabledSource_DoesNotPlay_AndSaysSo()
    {
        using var f = new Fixture();
        f.Source.enabled = false;

        f.Source.Play();
        f.Source.PlayOneShot(f.Source.clip!);

        Assert.False(f.Source.isPlaying);
        Assert.Empty(f.Output.Journal);
        // Play and PlayOneShot each give the same warning, hence two, although the source has a
        // clip.
        Assert.Equal(2, f.Engine.Log.Texts(LogLevel.Warning).Count(w => w == "AudioSource 'music' is disabled and cannot play."));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-80f, 0f)]
    [InlineData(-100f, 0f)]
    public void MixerLevel_ScalesTheVolumeOfItsGroupsSources(float decibels, float gain)
    {
        using var f = new Fixture();
        f.Source.volume = 0.8f;
        f.Source.outputAudioMixerGroup = f.System.Mixer.FindMatchingGroups("Music").Single();

        Assert.True(f.System.Mixer.SetFloat(AudioSystem.MusicVolume, decibels));

        // Gain is 10^(dB/20): -6.0206 dB gives 0.5, so the volume is 0.8 × 0.5 = 0.4. At -80 dB
        // the formula gives 0.0001, which is 0 at the three decimals compared here.
        Assert.Equal(0.8f * gain, f.Source.effectiveVolume, 3);
        f.Source.mute = true;
        Assert.Equal(0f, f.Source.effectiveVolume);
    }

    [Fact]
    public void Mixer_RefusesParametersItDoesNotExpose_AndClearsBackToTheDefault()
    {
        using var f = new Fixture();
        var mixer = f.System.Mixer;

        // An unknown parameter is reported by the return value alone; the journal below shows that
        // it never reached the device.
        Assert.False(mixer.SetFloat("Bass", 3f));
        Assert.False(mixer.GetFloat("Bass", out _));
        Assert.True(mixer.GetFloat(AudioSystem.EffectsVolume, out var effects));
        Assert.Equal(0f, effects);
        mixer.SetFloat(AudioSystem.EffectsVolume, -20f);
        // Clearing sends the default of 0 to the device as an ordinary SetFloat, which is the
        // second journal entry.
        Assert.True(mixer.ClearFloat(AudioSystem.EffectsVolume));
        mixer.GetFloat(AudioSystem.EffectsVolume, out effects);

        Assert.Equal(0f, effects);
        Assert.Equal(new[] { "0:SetFloat Master EffectsVolume=-20", "0:SetFloat Master EffectsVolume=0" }, f.Journal());
        Assert.Equal(new[] { "Master", "Music", "Effects" }, mixer.Groups.Select(g => g.name));
    }

    [Fact]
    public void Clips_ByName_AreTwoSecondsUnlessTheTableSaysOtherwise_AndStable()
    {
        using var f = new Fixture();
        var clips = f.System.Clips;
        // Set before the first Get of "fanfare", since clips are kept by name and handed out again
        // as the same object.
        clips.SetLength("fanfare", 3.5f);

        Assert.Equal(AudioClip.DefaultLength, clips.Get("whoosh").length);
        Assert.Equal(3.5f, clips.Get("fanfare").length);
        Assert.Same(clips.Get("whoosh"), clips.Get("whoosh"));
        // Two seconds at 44100 samples per second make 88200.
        Assert.Equal(88200, clips.Get("whoosh").samples);
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.Create("empty", 0f));
    }

    [Fact]
    public void FailingDevice_IsLogged_AndThePlaybackStateStillKept()
    {
        using var f = new Fixture();
        f.System.Output = new ThrowingOutput();

        f.Source.Play();

        // The exception is caught and logged inside Play, so the caller does not see it and the
        // source still counts as playing.
        Assert.True(f.Source.isPlaying);
        Assert.Equal(new[] { "InvalidOperationException: no device" }, f.Engine.Log.Texts(LogLevel.Exception));
    }
}
