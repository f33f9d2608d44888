/*
 * Puts a recorder in place of the audio output, opens and shuts the current house's door through
 * HouseSystem, and compares the one-shot sounds in the recorder's journal.
 */
using System;
using System.IO;
using System.Linq;
using Dwellara.Desktop.Tests.Support;
using Dwellara.Engine.Audio;
using Dwellara.Engine.Time;
using Dwellara.Home.Houses;
using Xunit;

namespace Dwellara.Desktop.Tests.Home;

/// <summary>The real game on the manual clock: the house door sounds as it opens and as it shuts, on the game's effects.</summary>
[Collection(DesktopRunCollection.Name)]
public sealed class HouseDoorSoundTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "dwellara-door-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_data))
            Directory.Delete(_data, recursive: true);
    }

    [Fact]
    public void TheDoor_PlaysItsOpenSoundOnOpening_AndItsCloseSoundOnShutting_ThroughTheEffectsGroup()
    {
        var console = new StringWriter();
        using var composition = HeadlessGame.StartWithCareer(_data, console, clock: new ManualClock());
        var audio = new RecordingAudioOutput(composition.Engine);
        AudioSystem.Of(composition.Engine).Output = audio;
        var houses = HeadlessGame.Resolve<HouseSystem>();
        var door = ((HouseView)houses.GetCurrentHouse()!.View).House!.door!;
        // Checked on the door's own source, since the journal comparison below looks only at clip
        // and volume text, not at the mixer group.
        Assert.Equal("Effects", door._source!.outputAudioMixerGroup!.name);

        houses.OpenDoor();
        // A frame is stepped after each call, so that opening is handled before the door is told
        // to shut.
        HeadlessGame.Step(composition);
        houses.CloseDoor();
        HeadlessGame.Step(composition);

        var shots = audio.Journal.Where(e => e.Operation == "PlayOneShot").Select(e => e.Detail).ToArray();
        // The whole list is compared, so a missing, repeated or swapped sound fails.
        Assert.Equal(new[] { Door.OpenClipName + "×1", Door.CloseClipName + "×1" }, shots);
    }
}
