/*
 * Starts a career with one character, adds a second, and checks that switching between them loses
 * nothing, in the live save document, in the file and on the game server. A test asks the hub for
 * a change, steps the game until the slot system and the hub both report the target, then steps
 * some more frames so that the scene's enter graph can finish. CareerSave and HeadlessGame reach
 * the objects of the running scene, so a composition has to be started before they are used. A
 * composition is disposed before another is started on its data.
 */
using System;
using System.IO;
using System.Linq;
using Dwellara.Data.Currency;
using Dwellara.Desktop.Tests.Support;
using Dwellara.Engine.Time;
using Dwellara.Game.Economy;
using Dwellara.Game.GameData;
using Dwellara.Game.Hub;
using Dwellara.Game.Save;
using Dwellara.UI.Frame;
using Xunit;

namespace Dwellara.Desktop.Tests.Game;

/// <summary>
/// A character change in the real game, the hub on its real scene controller: the enter graph runs again after it,
/// and what the change did to the save document stays, in memory and in the file.
/// </summary>
[Collection(DesktopRunCollection.Name)]
public sealed class CharacterChangeEndToEndTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "dwellara-change-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_data))
            Directory.Delete(_data, recursive: true);
    }

    /// <summary>
    /// A call returns a new clock set to the same noon, so a second start within a test begins at a
    /// fixed time and not at the real one.
    /// </summary>
    private static ManualClock Clock() => new(new DateTime(2026, 5, 4, 12, 0, 0, DateTimeKind.Utc));

    [Fact]
    public void ANewCharacterWithACareer_IsInTheFileBesideTheFirst_AndIsCurrentAfterAReload()
    {
        var console = new StringWriter();
        double firstMoney;
        // The block ends the first run before StartAgain opens the same folder, so what the second
        // run sees must come from what was stored.
        using (var composition = HeadlessGame.StartWithCareer(_data, console, "KITCHEN", Clock()))
        {
            var hub = CareerSave.Hub()!;
            var slots = HeadlessGame.Resolve<SlotSystem>();
            // The reference is kept to show later that the enter graph did not swap the document
            // for a freshly loaded one.
            var document = slots.GeneralPersistentModel;
            // The unlocked characters stat goes up by one before the hub is asked for a second
            // character.
            HeadlessGame.Resolve<BonusRepository>().AddToStat(BonusStats.GLOBAL_CHARACTERS_UNLOCKED, 1);
            HeadlessGame.Resolve<ICurrencyController>().AddMoney(4321);
            // Read after the 4321 is added, so it is the least the first character must still own
            // after the reload.
            firstMoney = HeadlessGame.Resolve<ICurrencyController>().GetMoney();

            hub.CreateNewCharacter();
            // The slot id alone is not enough: the hub must also report the character as
            // initialised before it is used. The message is a lambda, so the console text is read
            // when it is needed and not when the wait begins.
            HeadlessGame.StepUntil(composition, () => slots.SlotModel.id == "slot_1" && hub.IsCharacterInitialized,
                () => "the new character was not made:\n" + console);
            for (var i = 0; i < 30; i++)
                HeadlessGame.Step(composition);
            // The scene's enter graph ran again: it kept the document the change left, with both slots and the new one current.
            Assert.Same(document, slots.GeneralPersistentModel);
            Assert.Equal("slot_1", slots.GeneralPersistentModel!.currentSlot);
            // The career belongs to the slot, so the new character has none although the first one
            // works in the kitchen.
            Assert.False(hub.IsCareerInitialized);

            hub.SelectCareer("OFFICE");
            for (var i = 0; i < 5; i++)
                HeadlessGame.Step(composition);
            // The order is checked as well as the names: the new slot comes after the first.
            Assert.Equal(new[] { "slot_0", "slot_1" }, slots.GeneralPersistentModel!.slots!.Keys.ToArray());
        }

        using (var again = StartAgain(console))
        {
            var slots = HeadlessGame.Resolve<SlotSystem>();
            var document = slots.GeneralPersistentModel!;
            Assert.Equal(new[] { "slot_0", "slot_1" }, document.slots!.Keys.ToArray());
            Assert.Equal("slot_1", document.currentSlot);
            Assert.Equal("OFFICE", slots.SlotPersistentModel!.career!.areaId);
            Assert.Equal("KITCHEN", document.slots["slot_0"].career!.areaId);
            // At least the earlier sum, not exactly it, since pay may have been added between the
            // reading and the end of the first run.
            Assert.True(document.slots["slot_0"].currency!.money >= firstMoney);
            Assert.True(CareerSave.Hub()!.IsCareerInitialized);
        }
    }

    [Fact]
    public void SwitchingBackAndForth_KeepsEachCharactersMoneyCareerAndLook_AndInitialisesNothingTwice()
    {
        var console = new StringWriter();
        using var composition = HeadlessGame.StartWithCareer(_data, console, "KITCHEN", Clock());
        var hub = CareerSave.Hub()!;
        var slots = HeadlessGame.Resolve<SlotSystem>();
        var currency = HeadlessGame.Resolve<ICurrencyController>();
        var look = HeadlessGame.Resolve<Dwellara.Characters.Customization.PlayerLook>();
        HeadlessGame.Resolve<BonusRepository>().AddToStat(BonusStats.GLOBAL_CHARACTERS_UNLOCKED, 1);
        // The two characters get values that cannot be mistaken for one another: skin 2 and
        // 1,000,000 here, skin 1 and 777 for the second. A value carried over by a switch would
        // show at once.
        look.PlayerCustomization!.ChangeColor(CustomPartStaticModel.eCustomColorPart.SKIN, 2);
        currency.SetMoney(1_000_000);

        hub.CreateNewCharacter();
        HeadlessGame.StepUntil(composition, () => slots.SlotModel.id == "slot_1" && hub.IsCharacterInitialized, () => "no new character:\n" + console);
        // The new character gets its look and its career as a player gives them.
        HeadlessGame.PassFirstLook(composition, console);
        CareerSave.ChooseOnSelector(() => HeadlessGame.Step(composition), "OFFICE", () => console.ToString());
        currency.SetMoney(777);
        look.PlayerCustomization!.ChangeColor(CustomPartStaticModel.eCustomColorPart.SKIN, 1);
        var document = slots.GeneralPersistentModel;
        // Creating the second character has already run the enter graph again, yet the start line
        // must have been logged just once. The same count is expected after each switch below.
        var adStarts = Count(console, VideoAdsStartLine);
        Assert.Equal(1, adStarts);

        // The first slot is visited twice, so its state is also checked after it was loaded by a
        // switch and left again. Money may grow by up to 1000: for the second slot 777 to 1777
        // passes, while the other slot's million would not.
        foreach (var (slot, area, money, skin) in new[] { ("slot_0", "KITCHEN", 1_000_000d, 2), ("slot_1", "OFFICE", 777d, 1), ("slot_0", "KITCHEN", 1_000_000d, 2) })
        {
            hub.ChangeCharacter(slot);
            // Waiting for the career as well as the slot id keeps the checks from reading a
            // character that is still being loaded.
            HeadlessGame.StepUntil(composition, () => slots.SlotModel.id == slot && hub.IsCareerInitialized, () => "no switch to " + slot + ":\n" + console);
            for (var i = 0; i < 30; i++)
                HeadlessGame.Step(composition);
            Assert.Equal(slot, slots.GeneralPersistentModel!.currentSlot);
            Assert.Equal(area, slots.SlotPersistentModel!.career!.areaId);
            // Offline pay of the switched-to character may be added; nothing is lost.
            Assert.InRange(currency.GetMoney(), money, money + 1000);
            Assert.Equal(skin, look.PlayerCustomization!.Model.Save().skinColorIndex);
            Assert.Same(document, slots.GeneralPersistentModel);
            Assert.Equal(adStarts, Count(console, VideoAdsStartLine));
            var ui = HeadlessGame.Resolve<DwellaraUISystem>();
            Assert.True(ui.IsOnMainMenu, "the main screen did not come back after the switch; on top: " + ui.TopMostMenu?.name);
        }
    }

    // A second install (a new data folder) signed in to the same profile, against the same game server: the slots the
    // switch saved come from the server's copy.
    [Fact]
    public void ASwitchSaves_AndASecondInstallOfTheSameAccount_LoadsTheSameSlots()
    {
        var console = new StringWriter();
        using (var composition = HeadlessGame.StartWithCareer(_data, console, "KITCHEN", Clock()))
        {
            var hub = CareerSave.Hub()!;
            var slots = HeadlessGame.Resolve<SlotSystem>();
            HeadlessGame.Resolve<BonusRepository>().AddToStat(BonusStats.GLOBAL_CHARACTERS_UNLOCKED, 1);
            hub.CreateNewCharacter();
            HeadlessGame.StepUntil(composition, () => slots.SlotModel.id == "slot_1" && hub.IsCharacterInitialized, () => "no new character:\n" + console);
            HeadlessGame.PassFirstLook(composition, console);
            CareerSave.ChooseOnSelector(() => HeadlessGame.Step(composition), "OFFICE", () => console.ToString());
            // Going back makes slot_0 current, so the second install must take over the current
            // slot too and not merely the one made last.
            hub.ChangeCharacter("slot_0");
            HeadlessGame.StepUntil(composition, () => slots.SlotModel.id == "slot_0" && hub.IsCareerInitialized, () => "no switch back:\n" + console);
            for (var i = 0; i < 30; i++)
                HeadlessGame.Step(composition);
        }

        // This folder lies beside the first and not inside it, so Dispose would not remove it; the
        // finally block does.
        var second = _data + "-second";
        try
        {
            // The second install shares the first's preferences (its account and sign-in), not its save file.
            Directory.CreateDirectory(second);
            File.Copy(Path.Combine(_data, Dwellara.Engine.Preferences.FilePreferences.DefaultFileName),
                Path.Combine(second, Dwellara.Engine.Preferences.FilePreferences.DefaultFileName));

            var options = DesktopOptions.Parse(new[] { "--headless", "--data", second, "--culture", "en-US" });
            // Points the second run's embedded server at the first install's server data, which is
            // where it finds the slots without a local save file.
            var settings = new System.Collections.Generic.Dictionary<string, string?> { ["Server:DataPath"] = Path.Combine(_data, "GameServer") };
            using var again = DesktopComposition.Create(options, console, settings, Clock());
            again.Start();
            HeadlessGame.StepUntil(again, () => CareerSave.Hub() is { IsInitialized: true }, () => "the second install did not start:\n" + console);
            for (var i = 0; i < 5; i++)
                HeadlessGame.Step(again);
            var document = HeadlessGame.Resolve<SlotSystem>().GeneralPersistentModel!;
            // The count is checked first for the sake of its message, which names the slots that
            // did arrive and adds the console; the exact comparison follows.
            Assert.True(document.slots!.Count == 2, "the second install has " + string.Join(", ", document.slots.Keys) + ":\n" + console);
            Assert.Equal(new[] { "slot_0", "slot_1" }, document.slots!.Keys.ToArray());
            Assert.Equal("slot_0", document.currentSlot);
            Assert.Equal("OFFICE", document.slots["slot_1"].career!.areaId);
        }
        finally
        {
            if (Directory.Exists(second))
                Directory.Delete(second, recursive: true);
        }
    }

    /// <summary>
    /// Has to match the logged text to the letter. If the log line changes, the count becomes 0 and
    /// the check for 1 fails.
    /// </summary>
    private const string VideoAdsStartLine = "#Video# Video system initializating...";

    private static int Count(StringWriter console, string line)
    {
        var text = console.ToString();
        var count = 0;
        // The search goes on behind the end of each match, so matches do not overlap: "aa" is
        // counted twice in "aaaa", not three times. IndexOf returns -1 when nothing is left, which
        // ends the loop.
        for (var at = text.IndexOf(line, StringComparison.Ordinal); at >= 0; at = text.IndexOf(line, at + line.Length, StringComparison.Ordinal))
            count++;
        return count;
    }

    // The same data folder started again: the save is read back from the file.
    private DesktopComposition StartAgain(StringWriter console)
    {
        var options = DesktopOptions.Parse(new[] { "--headless", "--data", _data, "--culture", "en-US" });
        var composition = DesktopComposition.Create(options, console, clock: Clock());
        composition.Start();
        // IsInitialized can be read only once there is a hub; the pattern treats a missing hub as
        // not ready, so the wait covers both. The caller owns the returned composition and
        // disposes it.
        HeadlessGame.StepUntil(composition, () => CareerSave.Hub() is { IsInitialized: true }, () => "the hub did not start again:\n" + console);
        for (var i = 0; i < 5; i++)
            HeadlessGame.Step(composition);
        return composition;
    }
}
