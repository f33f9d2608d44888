/*
 * Plays a scripted game from first boot to second house, then boots again on the same data and
 * compares what was kept. Script turns a script file into steps, Start builds a headless game at a
 * given time, and Keep freezes a save slot into strings that can be compared after that game is
 * gone. The main test does this three times: the first boot, a reload an hour later, and a second
 * install that gets the slot through the game server's data. Each game is disposed before the next
 * one starts, since they share folders on disk.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Text.Json;
using Dwellara.Desktop.Tests.Support;
using Dwellara.Engine.Rendering;
using Dwellara.Engine.Time;
using Dwellara.Game.Save;
using Dwellara.Game.Tutorials;
using Xunit;

namespace Dwellara.Desktop.Tests.Game;

/// <summary>
/// One playthrough, a window script that names the game's elements only: a first boot to the second house, the window
/// closed, and a second boot on the same data folder against the embedded game server. Headless on the manual clock
/// here; the window run keeps its screenshots in TestResults/playthrough/.
/// </summary>
[Collection(DesktopRunCollection.Name)]
public sealed class PlaythroughTests : IDisposable
{
    // The playthrough's game data: the next house and the first promotion within a few game minutes.
    public static readonly IReadOnlyDictionary<string, string?> Settings = new Dictionary<string, string?>(TutorialsSkipped.Played)
    {
        ["Server:GameDataName"] = "playthrough.json",
    };

    /// <summary>
    /// A fixed UTC start makes the run independent of the machine's date and lets the later boots
    /// lie exactly one hour after it.
    /// </summary>
    private static readonly DateTime FirstBoot = new(2026, 3, 10, 10, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// System.Text.Json skips public fields by default. Without this option their values would be
    /// absent from the Kept strings, and losing them in a reload would go unnoticed.
    /// </summary>
    private static readonly JsonSerializerOptions Fields = new() { IncludeFields = true };

    private readonly string _data = Path.Combine(Path.GetTempPath(), "dwellara-playthrough-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The second folder is created only near the end of the main test, so it is often absent
        // and is checked separately.
        foreach (var folder in new[] { _data, _data + "-second" })
        {
            if (Directory.Exists(folder))
                Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>The script's steps; each "#shot NAME ELEMENT..." becomes a screenshot into <paramref name="shots"/>, or nothing.</summary>
    public static IReadOnlyList<string> Script(string name, string? shots)
    {
        var lines = new List<string>();
        foreach (var line in File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "Playthrough", name)))
        {
            // Other lines, blank ones and plain comments included, pass through unchanged for the
            // script runner to deal with.
            if (!line.StartsWith("#shot ", StringComparison.Ordinal))
            {
                lines.Add(line);
                continue;
            }
            // Without a screenshot folder the shot is dropped entirely, so the headless run gets
            // no step for it.
            if (shots is null)
                continue;
            var parts = line["#shot ".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            // With the folder "out", "#shot house Bed Lamp" becomes "screenshot", the path of
            // house.png in "out", then "Bed Lamp". The name is required, as parts[0] is read
            // without a check.
            lines.Add("screenshot " + Path.Combine(shots, parts[0] + ".png") + string.Concat(parts.Skip(1).Select(p => " " + p)));
        }
        return lines;
    }

    /// <summary>What the playthrough must find again after the reload: the slot's career, pieces, house and look.</summary>
    public sealed record Kept(string Career, string Decorations, string House, string Look, double Money);

    /// <summary>
    /// Serializing takes a snapshot, so later changes to the live slot do not reach the result. A
    /// null part becomes the text "null", and a slot without currency counts as zero money.
    /// </summary>
    public static Kept Keep(SlotPersistentModel slot) => new(
        JsonSerializer.Serialize(slot.career, Fields), JsonSerializer.Serialize(slot.decoration, Fields),
        JsonSerializer.Serialize(slot.localHouse, Fields), JsonSerializer.Serialize(slot.customization, Fields),
        slot.currency?.money ?? 0d);

    private DesktopComposition Start(StringWriter console, DateTime at, string? data = null,
        IReadOnlyDictionary<string, string?>? more = null)
    {
        // Works on a copy because Settings is static and shared. Entries from more are written
        // last and so win over the defaults.
        var settings = new Dictionary<string, string?>(Settings);
        foreach (var (key, value) in more ?? new Dictionary<string, string?>())
            settings[key] = value;
        var options = DesktopOptions.Parse(new[] { "--headless", "--data", data ?? _data, "--culture", "en-US" });
        var game = DesktopComposition.Create(options, console, settings, new ManualClock(at));
        // The size the script expects is set before Start, so the game's first frames already run
        // at it.
        ScreenState.Of(game.Engine).SetSize(InProcessScript.Width, InProcessScript.Height);
        game.Start();
        return game;
    }

    [Fact]
    public void TheScript_NamesOnlyTheGamesElements()
    {
        var names = TutorialNames.OfGame(File.ReadAllText(Path.Combine(Dwellara.Engine.Assets.ContentRoot.TryLocate()!.Path, "gamedata", "gamedata.json")));
        // Keeps only the steps whose second word is an element name. Passing a folder turns the
        // shots into screenshot steps, which this filter then leaves out.
        var named = new[] { "first-boot.script", "second-boot.script" }.SelectMany(s => Script(s, "shots"))
            .Select(l => l.Split(' '))
            .Where(p => p[0] is "tap" or "tap-if" or "wait-interactable" or "wait-exists")
            .Select(p => p[1]);
        // UISystem is accepted by hand, in addition to the names taken from the game data.
        Assert.All(named, n => Assert.True(names.IsElement(n) || n == "UISystem", n + " is not a name of the game"));
    }

    [Fact]
    public void APlayer_GetsFromAFirstBootToTheSecondHouse_AndFindsEverythingAfterAReload()
    {
        var console = new StringWriter();
        Kept kept;
        using (var game = Start(console, FirstBoot))
        {
            // Null drops the screenshots, and the frame limit ends a playthrough that gets stuck
            // instead of letting it run on.
            InProcessScript.Run(game, Script("first-boot.script", null), frameLimit: 120_000);

            var tutorials = TutorialPlayer.Tutorials()!;
            // Range takes a start and a count, so this covers the tutorials numbered 1 to 7, both
            // ends included.
            foreach (var tutorial in Enumerable.Range(1, 7).Select(i => (ETutorial)i))
                Assert.True(tutorials.IsCompleted(tutorial), tutorial + " is not completed");
            // Indexes count from zero, so 1 is the second tier here and the second house below.
            Assert.Equal(1, HeadlessGame.Resolve<Dwellara.Game.Careers.CareerSystem>().CurrentTierIndex);
            Assert.Equal(1, HeadlessGame.Resolve<Dwellara.Home.Houses.HouseSystem>().CurrentHouseIndex);
            var placed = HeadlessGame.Resolve<Dwellara.Home.Decorations.DecorationSystem>().GetPlacedDecorations().Select(d => d.StaticId).ToArray();
            Assert.Contains(TutorialSystem.BasicBed, placed);
            Assert.Contains("KITCHEN_COZY_LAMP", placed);
            // No frame is stepped between the save and the snapshot, so game time cannot move the
            // slot on in between.
            CareerSave.Hub()!.SaveGameData();
            kept = Keep(HeadlessGame.Resolve<SlotSystem>().SlotPersistentModel!);
        }

        // An hour later: welcome back, and nothing lost.
        using (var again = Start(console, FirstBoot + TimeSpan.FromHours(1)))
        {
            InProcessScript.Run(again, Script("second-boot.script", null));
            var slot = HeadlessGame.Resolve<SlotSystem>().SlotPersistentModel!;
            var now = Keep(slot);
            Assert.Equal(kept.Career, now.Career);
            Assert.Equal(kept.Decorations, now.Decorations);
            Assert.Equal(kept.House, now.House);
            Assert.Equal(kept.Look, now.Look);
            // Money may grow while the player is away and while the script runs, so it is only
            // required not to shrink. The other parts must match exactly.
            Assert.True(now.Money >= kept.Money, $"money {now.Money} after the reload, {kept.Money} saved");
            var tutorials = TutorialPlayer.Tutorials()!;
            Assert.False(tutorials.IsAnyTutorialRunning, "a tutorial started again: " + tutorials.Controller.CurrentTutorial);
            foreach (var tutorial in Enumerable.Range(1, 7).Select(i => (ETutorial)i))
                Assert.True(tutorials.IsCompleted(tutorial), tutorial + " is not completed after the reload");
            // The last comparison reads the server's copy, so the save is forced to go there and
            // 30 frames let it complete.
            CareerSave.Hub()!.SaveGameData(forceRemoteSave: true);
            for (var i = 0; i < 30; i++)
                HeadlessGame.Step(again);
            // Taken again because the second script and the frames just stepped may have changed
            // the slot since the first snapshot.
            kept = Keep(HeadlessGame.Resolve<SlotSystem>().SlotPersistentModel!);
        }

        // The game server's copy: a second install of the account (its sign-in only) loads the same slot.
        var second = _data + "-second";
        Directory.CreateDirectory(second);
        // Only the preferences file is copied, so the account is known but this folder holds no
        // local save to load the slot from. File.Copy does not create folders, hence the call
        // before it.
        File.Copy(Path.Combine(_data, Dwellara.Engine.Preferences.FilePreferences.DefaultFileName),
            Path.Combine(second, Dwellara.Engine.Preferences.FilePreferences.DefaultFileName));
        // The server's data path points into the first install's folder, so both installs see the
        // same stored account.
        using var copy = Start(console, FirstBoot + TimeSpan.FromHours(1), second,
            new Dictionary<string, string?> { ["Server:DataPath"] = Path.Combine(_data, "GameServer") });
        // This install chooses no career, so an initialized one means the slot was loaded.
        HeadlessGame.StepUntil(copy, () => CareerSave.Hub() is { IsCareerInitialized: true }, () => "the second install did not load the slot:\n" + console);
        var server = Keep(HeadlessGame.Resolve<SlotSystem>().SlotPersistentModel!);
        // Career, pieces, house and look are compared as exact strings, while money is left out of
        // this last check.
        Assert.Equal(kept.Career, server.Career);
        Assert.Equal(kept.Decorations, server.Decorations);
        Assert.Equal(kept.House, server.House);
        Assert.Equal(kept.Look, server.Look);
    }
}
