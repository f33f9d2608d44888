/*
 * Tests the services behind the catwalk: the dresser that puts an outfit on the figure, and the
 * party music that takes over from the game's music. The dresser works on a saved look held in
 * memory, with warnings going to a capturing log. The music plays on a headless audio system whose
 * fades advance only when Run steps the host. GameMusic records the calls it gets, so the order of
 * pause and resume can be compared with the party song's state.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Dwellara.Characters.Audio;
using Dwellara.Characters.Customization;
using Dwellara.Engine.Audio;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Objects;
using Dwellara.Game.GameData;
using Dwellara.Game.Parties;
using Dwellara.Game.Save;
using Dwellara.Tests.Characters.Customization;
using Dwellara.Tests.Kernel.TestDoubles;
using Xunit;

namespace Dwellara.Tests.Game.Parties;

public sealed class PartyCatwalkServicesTests
{
    /// <summary>
    /// Records calls and plays nothing; the fade tests depend on which calls arrive and in what
    /// order.
    /// </summary>
    private sealed class GameMusic : IMusicService
    {
        public List<string> Trace { get; } = new();
        public bool IsMuted { get; set; }
        public float Volume { get; set; } = 1f;
        public void PlayMusic() => Trace.Add("play");
        public void PlayMusicOneShot(AudioClip song, bool scheduleLoop) => Trace.Add("one shot");
        public void PauseMusic() => Trace.Add("pause");
        public void ResumeMusic() => Trace.Add("resume");
        public void StopMusic() => Trace.Add("stop");
    }

    /// <summary>0.05 s frames for the given seconds.</summary>
    private static void Run(HeadlessHost host, float seconds)
    {
        // The quotient is rounded before the cast, because 0.6 / 0.05 may land just below 12 and
        // would then lose a frame.
        for (var i = 0; i < (int)MathF.Round(seconds / 0.05f); i++)
            host.Step(0.05f);
    }

    [Fact]
    public void TheFigure_WearsTheSlotsSavedLook_ThenTheOutfitsPartsAndColours_AndTellsWhatItCannotWear()
    {
        var data = LookData.Build();
        var trace = new List<string>();
        var looks = new MemoryLooks();
        // Hair part and eye colour are set on the saved look and left out of the outfit, so they
        // show what the figure keeps.
        var saved = CustomizationPersistentDataProvider.NewDefaultLook();
        saved.equippedCustomizables["HAIR"] = "HAIR_LONG";
        saved.eyeColorIndex = 1;
        looks.Saved[CustomizationDynamicModel.LocalCharacterId] = saved;
        var colors = new CustomColorProvider(data);
        colors.Initialize();
        var log = new CapturingLog();
        var dresser = new PartyFigureDresser(looks, new RecordingParts(data, trace), colors, log);
        var figure = new RecordingView(trace);

        // Each group mixes entries that can be worn with one that can't. The bad ones must cost a
        // warning each and not stop the rest from being applied.
        dresser.Dress(figure, new PartyAppearanceData
        {
            parts = { "TORSO_COAT", "HAT_GOLD", "NO_SUCH_PART" },
            colors = { ["HAIR"] = 2, ["SKIN"] = 1, ["GLOW"] = 1 },
        });

        var model = dresser.Controller!.Model;
        Assert.Equal("TORSO_COAT", model.EquippedParts["TORSO"].GetId());
        Assert.Equal("HAT_GOLD", model.EquippedParts["HAT"].GetId());
        // What the outfit leaves alone stays as the slot's character wears it.
        Assert.Equal("HAIR_LONG", model.EquippedParts["HAIR"].GetId());
        Assert.Equal(1, model.EyeColor!.TextureIndex);
        Assert.Equal(2, model.HairColor!.TextureIndex);
        Assert.Equal(1, model.SkinColor!.TextureIndex);
        Assert.Equal(new[]
        {
            "#Party# The outfit's part NO_SUCH_PART cannot be worn on the catwalk.",
            "#Party# The outfit's colour GLOW 1 cannot be applied on the catwalk.",
        }, log.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text));
        // The catwalk never saves over the player's look.
        Assert.Same(saved, looks.Saved[CustomizationDynamicModel.LocalCharacterId]);

        // Dispose also reaches the view, and Controller is null from then on, so the model has to
        // be read before it.
        dresser.Dispose();
        Assert.Equal("view dispose", trace.Last());
        Assert.Null(dresser.Controller);
    }

    [Fact]
    public void ThePartyMusic_RisesOverOneSecondWhileTheGameMusicPauses_AndFallsSilentBeforeTheGameMusicGoesOn()
    {
        using var host = new HeadlessHost(new CapturingLog());
        var game = new GameMusic();
        var mixer = AudioSystem.Of(host.Engine).Mixer.FindMatchingGroups("Music")[0];
        var music = new PartyMusic(game, new MusicSettings(mixer, new GameObject("Player").AddComponent<AudioSource>(), Array.Empty<AudioClip>()));

        // The game music pauses and the party song starts within the call itself, before any
        // frame; only the volume takes time.
        music.FadeIn(1f);
        Assert.Equal(new[] { "pause" }, game.Trace);
        Assert.True(music.Source.isPlaying);
        Assert.Equal(PartyMusic.ClipName, music.Source.clip!.name);
        Assert.Same(mixer, music.Source.outputAudioMixerGroup);
        Run(host, 0.5f);
        // Halfway through a one-second fade the volume is checked loosely, so the test doesn't fix
        // the exact curve.
        Assert.InRange(music.Source.volume, 0.3f, 0.7f);
        // 0.5 and 0.6 make 1.1 seconds, a little past the fade's end, which allows the exact
        // comparison with 1.
        Run(host, 0.6f);
        Assert.Equal(1f, music.Source.volume);

        // After 0.2 of 0.4 seconds the song still plays and the game music is still paused. At 0.5
        // seconds the source has stopped and "resume" has come.
        music.FadeOut(0.4f);
        Run(host, 0.2f);
        Assert.True(music.Source.isPlaying);
        Assert.Equal(new[] { "pause" }, game.Trace);
        Run(host, 0.3f);
        Assert.False(music.Source.isPlaying);
        Assert.Equal(0f, music.Source.volume);
        Assert.Equal(new[] { "pause", "resume" }, game.Trace);
    }

    [Fact]
    public void AFadeInDuringTheFadeOut_KeepsTheSongPlaying_AndTheGameMusicPaused()
    {
        using var host = new HeadlessHost(new CapturingLog());
        var game = new GameMusic();
        var mixer = AudioSystem.Of(host.Engine).Mixer.FindMatchingGroups("Music")[0];
        var music = new PartyMusic(game, new MusicSettings(mixer, new GameObject("Player").AddComponent<AudioSource>(), Array.Empty<AudioClip>()));
        music.FadeIn(1f);
        Run(host, 1.1f);

        music.FadeOut(0.4f);
        Run(host, 0.2f);
        // The fade-out has 0.2 seconds left at this point. The 1.1 seconds that follow run past
        // its planned end, so a stop or resume still pending from it would show up.
        music.FadeIn(1f);
        Run(host, 1.1f);

        Assert.True(music.Source.isPlaying);
        Assert.Equal(1f, music.Source.volume);
        // Only "resume" is ruled out; the test leaves open whether the second FadeIn pauses the
        // game music again.
        Assert.DoesNotContain("resume", game.Trace);
    }
}
