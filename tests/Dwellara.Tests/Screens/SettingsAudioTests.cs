/*
 * Checks that the music and sound switches on the settings screen mute and unmute the real
 * services, and that the choice is kept in the preferences. The nested Audio class builds one
 * session: mixer settings, both services and an opened menu, all over a preferences object that
 * the test passes in. The main test taps a switch in one session, disposes it, then builds a
 * second session on the same preferences to see what was saved. The last test opens the menu with
 * no services injected.
 */
using Dwellara.Characters.Audio;
using Dwellara.Engine.Audio;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Preferences;
using Dwellara.Engine.Randomness;
using Dwellara.Screens.Settings;
using Dwellara.Tests.UI.Frame;
using Dwellara.UI.Look;
using Xunit;

namespace Dwellara.Tests.Screens;

public sealed class SettingsAudioTests
{
    /// <summary>
    /// One play session. The preferences come from the caller because they must outlive it, while
    /// the frame fixture belongs to it and goes away in Dispose.
    /// </summary>
    private sealed class Audio : System.IDisposable
    {
        /// <summary>
        /// Ui has a property initializer, so it exists before this body runs and its engine can be
        /// used for the mixer. The services must be injected before Initialize, and the menu is
        /// shown only after that.
        /// </summary>
        public Audio(MemoryPreferences preferences)
        {
            Preferences = preferences;
            (_musicSettings, _soundSettings) = SoundTable.Build(AudioSystem.Of(Ui.Host.Engine), new GameObject("Audio"));
            Music = new MusicService(_musicSettings, preferences, new SeededRandom(1), Ui.Log);
            Sound = new SoundService(_soundSettings, preferences, Ui.Log);
            Menu = SettingsMenu.Create(Ui.Root.transform);
            Menu._uiSystem = Ui.Ui;
            Menu.InjectAudio(Music, Sound);
            Menu.Initialize();
            Ui.Ui.ShowMenu(Menu, hidePrevious: false);
            Ui.Settle();
        }

        private readonly MusicSettings _musicSettings;
        private readonly SoundSettings _soundSettings;
        public FrameFixture Ui { get; } = new();
        public MemoryPreferences Preferences { get; }
        public MusicService Music { get; }
        public SoundService Sound { get; }
        public SettingsMenu Menu { get; }

        /// <summary>
        /// Reads the live mixer value, so a test sees the effect on the output and not just the
        /// service's own flag. An unknown parameter name fails the assertion here.
        /// </summary>
        public float MixerDecibels(string parameter)
        {
            Assert.True(_musicSettings.mixer.audioMixer.GetFloat(parameter, out var db));
            return db;
        }

        public void Dispose() => Ui.Dispose();
    }

    /// <summary>
    /// Each switch is tapped with nothing muted, with only its own service muted, and with both
    /// muted. In the row true, true, "music" only music comes back, so the result is false, true.
    /// </summary>
    public static TheoryData<bool, bool, string, bool, bool> Flips() => new()
    {
        // music muted before, sound muted before, switch tapped, music muted after, sound muted after
        { false, false, "music", true, false },
        { false, false, "sound", false, true },
        { true, false, "music", false, false },
        { false, true, "sound", false, false },
        { true, true, "music", false, true },
        { true, true, "sound", true, false },
    };

    [Theory]
    [MemberData(nameof(Flips))]
    public void ASwitch_MutesOrUnmutesItsOwnServiceOnly_AndTheChoiceOutlivesTheScreen(bool musicBefore, bool soundBefore, string tapped,
        bool musicAfter, bool soundAfter)
    {
        var preferences = new MemoryPreferences();
        // A stored volume of 0 is how a service starts muted, and 1 is how it starts audible. The
        // same constant also names the mixer parameter read below.
        preferences.SetFloat(MusicService.VOLUME_ATTRIBUTE, musicBefore ? 0f : 1f);
        preferences.SetFloat(SoundService.VOLUME_ATTRIBUTE, soundBefore ? 0f : 1f);
        using (var audio = new Audio(preferences))
        {
            Assert.Equal(!musicBefore, audio.Menu._musicCheckbox!.IsOn);
            Assert.Equal(!soundBefore, audio.Menu._soundCheckbox!.IsOn);

            (tapped == "music" ? audio.Menu._musicCheckbox : audio.Menu._soundCheckbox).onClick.Invoke();
            // Lets the frame finish reacting to the click before the services, checkboxes and
            // mixer are read.
            audio.Ui.Settle();

            Assert.Equal(musicAfter, audio.Music.IsMuted);
            Assert.Equal(soundAfter, audio.Sound.IsMuted);
            Assert.Equal(!musicAfter, audio.Menu._musicCheckbox.IsOn);
            Assert.Equal(!soundAfter, audio.Menu._soundCheckbox.IsOn);
            // The mixer goes silent for a muted service and back to full for an unmuted one.
            Assert.Equal(musicAfter ? -138.16f : 0f, audio.MixerDecibels(MusicService.VOLUME_ATTRIBUTE), 1);
            Assert.Equal(soundAfter ? -138.16f : 0f, audio.MixerDecibels(SoundService.VOLUME_ATTRIBUTE), 1);
            Assert.Equal(musicAfter ? UiTheme.Disabled : UiTheme.Positive, audio.Menu._musicCheckbox._enabledColor);
        }

        // The next session's services and screen start from the saved choice.
        using var next = new Audio(preferences);
        // The first session is already disposed, so these values can only have come through the
        // shared preferences.
        Assert.Equal(musicAfter, next.Music.IsMuted);
        Assert.Equal(soundAfter, next.Sound.IsMuted);
        Assert.Equal(!musicAfter, next.Menu._musicCheckbox!.IsOn);
        Assert.Equal(!soundAfter, next.Menu._soundCheckbox!.IsOn);
    }

    [Fact]
    public void WithoutTheAudioServices_BothSwitchesAreOffAndCannotBeUsed()
    {
        using var ui = new FrameFixture();
        var menu = SettingsMenu.Create(ui.Root.transform);
        menu._uiSystem = ui.Ui;
        // InjectAudio is not called, so Initialize has to work without either service.
        menu.Initialize();

        Assert.False(menu._musicCheckbox!.interactable);
        Assert.False(menu._soundCheckbox!.interactable);
        Assert.False(menu._musicCheckbox.IsOn);
    }
}
