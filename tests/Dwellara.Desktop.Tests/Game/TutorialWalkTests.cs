/*
 * Plays the tutorials in the started game through TutorialPlayer, which acts for the player until
 * a condition holds, and checks what is left in the save, the log, the analytics and the game
 * server's progress. Several tests close a game and start another on the same folder, or on a
 * second folder that shares the server's data, to show what survives. Others first build a save
 * with CareerSave.Make, so that a chosen tutorial is due at the start. Only one game is open at a
 * time, and each is disposed before the next one reads its files.
 */
using System;
using System.IO;
using System.Linq;
using Dwellara.Desktop.Tests.Support;
using Dwellara.Engine.Time;
using Dwellara.Game.Tutorials;
using Dwellara.Home.Decorations;
using Xunit;

namespace Dwellara.Desktop.Tests.Game;

/// <summary>The tutorials played in the real game, headless on the manual clock, by a player who only follows them.</summary>
[Collection(DesktopRunCollection.Name)]
public sealed class TutorialWalkTests : IDisposable
{
    /// <summary>
    /// Kept in the order of play: the test with the owned bed takes the first four as already done
    /// and expects the fifth to start.
    /// </summary>
    private static readonly ETutorial[] FirstFive =
        { ETutorial.CreateCharacter, ETutorial.SelectCareer, ETutorial.ImproveCareer, ETutorial.BuyBed, ETutorial.DecorateRoom };

    private readonly string _data = Path.Combine(Path.GetTempPath(), "dwellara-tutorial-walk-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Only the test of the second install makes the second folder, so each is looked for
        // before it is deleted.
        foreach (var folder in new[] { _data, _data + "-second" })
        {
            if (Directory.Exists(folder))
                Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Each call makes a new clock at the same instant, so a restarted game begins again at ten
    /// o'clock and no time seems to have passed between the runs.
    /// </summary>
    private static ManualClock Clock() => new(new DateTime(2026, 3, 10, 10, 0, 0, DateTimeKind.Utc));

    /// <summary>
    /// False while no tutorial system exists yet, and also while another tutorial runs, even if the
    /// one asked about is complete.
    /// </summary>
    private static bool Done(ETutorial tutorial) =>
        TutorialPlayer.Tutorials() is { } t && t.IsCompleted(tutorial) && !t.IsAnyTutorialRunning;

    [Fact]
    public void AFreshGame_IsLedFromTheGrandmasWelcomeToThePlacedBed_AndTheServerKeepsTheProgress()
    {
        var console = new StringWriter();
        // The block closes the first game before the second start opens the same folder.
        using (var game = TutorialPlayer.Start(_data, console, Clock()))
        {
            TutorialPlayer.PlayUntil(game, () => Done(ETutorial.DecorateRoom), () => "the first five tutorials did not end:\n" + Tail(console));

            var tutorials = TutorialPlayer.Tutorials()!;
            var log = console.ToString();
            // Takes the events from the device's journal, so the asserts see what reached the
            // analytics client and not what the tutorials meant to send.
            var analytics = game.Devices.Journal.For(Dwellara.Services.Analytics.Clients.AnalyticsServices.GameAnalytics).Select(e => e.Text).ToArray();
            foreach (var tutorial in FirstFive)
            {
                var record = tutorials.Find(tutorial)!;
                Assert.True(record.IsCompleted, tutorial.ToString());
                // Its records: started, each step, finished.
                Assert.Contains($"design(eventName='Tutorial:{tutorial}:Start')", analytics);
                Assert.Contains($"design(eventName='Tutorial:{tutorial}:Finish')", analytics);
                // Step events carry one number, the tutorial's value times 1000 plus the step:
                // value 4 at step 2 is sent as 4002. Steps count from 1 up to and including the
                // last.
                for (var step = 1; step <= record.Steps; step++)
                    Assert.Contains($"design(eventName='Tutorial:{(int)tutorial * 1000 + step}')", analytics);
                Assert.Contains("#Tutorial# Tutorial " + tutorial + " step " + record.Steps + " completed.", log);
                Assert.Contains("#Tutorial# Saving tutorial " + tutorial + " on the server at step " + record.Steps + ".", log);
            }
            var decorations = HeadlessGame.Resolve<DecorationSystem>();
            Assert.True(decorations.HasDecoration(TutorialSystem.BasicBed));
            // Owning the bed is not enough: there must be exactly one, and it must have left the
            // storage.
            var bed = Assert.Single(decorations.Decorations.Values, d => d.StaticId == TutorialSystem.BasicBed);
            Assert.False(bed.InStorage, "the bed was not placed");
            Assert.False(tutorials.IsAnyTutorialRunning);
        }

        // Started again: nothing of the first five replays, and the server holds each at its last step.
        using (var again = TutorialPlayer.Start(_data, console, Clock()))
        {
            HeadlessGame.StepUntil(again, () => TutorialPlayer.Tutorials() is not null, () => "the game did not start again:\n" + Tail(console));
            // Gives a tutorial that wrongly wants to replay two seconds of frames in which to
            // start before the check.
            for (var i = 0; i < 120; i++)
                HeadlessGame.Step(again);
            var tutorials = TutorialPlayer.Tutorials()!;
            Assert.False(tutorials.IsAnyTutorialRunning, "a tutorial started again: " + tutorials.Controller.CurrentTutorial);
            foreach (var tutorial in FirstFive)
                Assert.Equal(tutorials.Find(tutorial)!.Steps, tutorials.FindProgress(tutorial));
        }
    }

    // A game quit in the street during the bed's purchase starts again with the tutorial: one bed, and no money but the
    // shortfall the top-up gave.
    [Fact]
    public void AGameQuitDuringTheBedsPurchase_FinishesItAfterTheRestart_WithOneBedAndNoSecondTopUp()
    {
        var console = new StringWriter();
        // Declared outside both blocks, because the balance of the first run is compared with that
        // of the second.
        double toppedUp;
        using (var game = TutorialPlayer.Start(_data, console, Clock()))
        {
            // While there is no tutorial system the comparison with null is false, so play simply
            // goes on. Leaving the block right after this point is the quit.
            TutorialPlayer.PlayUntil(game, () => TutorialPlayer.Tutorials()?.FindCheckpoint(ETutorial.BuyBed) >= 3,
                () => "the bed's purchase was not reached:\n" + Tail(console));
            toppedUp = Money();
        }

        using (var again = TutorialPlayer.Start(_data, console, Clock()))
        {
            HeadlessGame.StepUntil(again, () => TutorialPlayer.Tutorials() is { IsAnyTutorialRunning: true },
                () => "no tutorial started again:\n" + Tail(console));
            Assert.Equal(ETutorial.BuyBed, TutorialPlayer.Tutorials()!.Controller.CurrentTutorial);
            // A top-up given again at the restart needs a few frames to show in the balance before
            // it is read.
            for (var i = 0; i < 10; i++)
                HeadlessGame.Step(again);
            // The check is one-sided: the balance may have fallen, but may exceed the old one by
            // no more than 1.
            Assert.True(Money() <= toppedUp + 1, "the top-up was given again: " + Money() + " after " + toppedUp);
            TutorialPlayer.PlayUntil(again, () => Done(ETutorial.BuyBed), () => "the bed's tutorial did not end after the restart:\n" + Tail(console));
            // Fails if the bed is missing, and also if the repeated purchase brought a second one.
            Assert.Single(HeadlessGame.Resolve<DecorationSystem>().Decorations.Values, d => d.StaticId == TutorialSystem.BasicBed);
        }
    }

    // A second install of the same account (its sign-in, not this device's tutorial checkpoints) reads the progress
    // from the game server: nothing completed starts again.
    [Fact]
    public void ASecondInstallOfTheSameAccount_StartsNoCompletedTutorial()
    {
        var console = new StringWriter();
        using (var game = TutorialPlayer.Start(_data, console, Clock()))
            TutorialPlayer.PlayUntil(game, () => Done(ETutorial.ImproveCareer), () => "the first three tutorials did not end:\n" + Tail(console));

        var second = _data + "-second";
        Directory.CreateDirectory(second);
        var preferences = Path.Combine(_data, Dwellara.Engine.Preferences.FilePreferences.DefaultFileName);
        // The first game is closed by now, so its preferences file can be read and copied.
        var account = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(preferences))!.AsObject();
        // Checkpoints are stored under the tutorial's name. Removing a key that is not there does
        // nothing, so the whole enum can be walked.
        foreach (var tutorial in Enum.GetNames<ETutorial>())
            account.Remove(tutorial);
        File.WriteAllText(Path.Combine(second, Dwellara.Engine.Preferences.FilePreferences.DefaultFileName), account.ToJsonString());

        // Points the second install at the first one's server data. With the local checkpoints
        // removed, the completed state has to come from there.
        var settings = new System.Collections.Generic.Dictionary<string, string?> { ["Server:DataPath"] = Path.Combine(_data, "GameServer") };
        using var again = TutorialPlayer.Start(second, console, Clock(), settings);
        HeadlessGame.StepUntil(again, () => TutorialPlayer.Tutorials() is not null, () => "the second install did not start:\n" + Tail(console));
        var tutorials = TutorialPlayer.Tutorials()!;
        foreach (var tutorial in new[] { ETutorial.CreateCharacter, ETutorial.SelectCareer, ETutorial.ImproveCareer })
            Assert.True(tutorials.IsCompleted(tutorial), tutorial + " is not completed on the second install");
        // Another tutorial may rightly be running by now, so only the three completed ones are
        // ruled out.
        Assert.NotEqual(ETutorial.CreateCharacter, tutorials.Controller.CurrentTutorial);
        Assert.NotEqual(ETutorial.SelectCareer, tutorials.Controller.CurrentTutorial);
        Assert.NotEqual(ETutorial.ImproveCareer, tutorials.Controller.CurrentTutorial);
    }

    // A player who already owns the bed (bought outside any tutorial) has the first four completed at the start, and
    // is led on to placing it.
    [Fact]
    public void APlayerOwningTheBed_HasTheFirstFourCompletedAtTheStart()
    {
        // The callback works on the container of the game that makes the save, before the game
        // under test starts. The zero it returns carries no result.
        CareerSave.Make(_data, "KITCHEN", c =>
        {
            ((DecorationSystem)c.Resolve(typeof(DecorationSystem))).AddDecoration(TutorialSystem.BasicBed);
            return 0;
        }, Clock());

        var console = new StringWriter();
        using var game = TutorialPlayer.Start(_data, console, Clock());
        HeadlessGame.StepUntil(game, () => TutorialPlayer.Tutorials() is { IsAnyTutorialRunning: true }, () => "no tutorial started:\n" + Tail(console));
        var tutorials = TutorialPlayer.Tutorials()!;
        foreach (var tutorial in FirstFive.Take(4))
        {
            Assert.True(tutorials.IsCompleted(tutorial), tutorial.ToString());
            // The log line proves that the tutorial was completed by force at the start and not
            // played through.
            Assert.Contains("#Tutorial# Tutorial " + tutorial + " was not completed correctly but can't be repeated. Forcing complete now.", console.ToString());
        }
        Assert.Equal(ETutorial.DecorateRoom, tutorials.Controller.CurrentTutorial);
    }

    // Each later tutorial from a save that reaches its trigger, the tutorials before it done: followed to its end.
    [Theory]
    [InlineData(ETutorial.PromoteJob)]
    [InlineData(ETutorial.ShowHousesMenu)]
    [InlineData(ETutorial.ShowCharactersMenu)]
    [InlineData(ETutorial.ShowStylistMenu)]
    public void ALaterTutorial_StartsAtItsTrigger_AndIsFollowedToItsEnd(ETutorial tutorial)
    {
        // The save is made first, because Checkpoints then edits the preferences file it leaves
        // behind. Tutorials are numbered from 1, so one with the value 6 gets 1 to 5 marked as
        // done.
        CareerSave.Make(_data, "KITCHEN", c =>
        {
            var money = (Dwellara.Data.Currency.ICurrencyController)c.Resolve(typeof(Dwellara.Data.Currency.ICurrencyController));
            // Enough money that no purchase on the way stops for lack of it.
            money.SetMoney(250_000_000);
            switch (tutorial)
            {
                case ETutorial.PromoteJob:
                    var career = (Dwellara.Game.Careers.CareerSystem)c.Resolve(typeof(Dwellara.Game.Careers.CareerSystem));
                    foreach (var skill in new[] { "KITCHEN_SK_0_0", "KITCHEN_SK_0_1", "KITCHEN_SK_0_2" })
                        career.LevelUpResearch(skill);
                    // Checked while the save is made, so a wrong setup fails here and not later as
                    // a tutorial that never started.
                    Assert.True(career.CanUnlockNextTier());
                    break;
                case ETutorial.ShowHousesMenu:
                    ((Dwellara.Data.Statistics.IStatisticsSystem)c.Resolve(typeof(Dwellara.Data.Statistics.IStatisticsSystem)))
                        .SetInt(Dwellara.Home.Houses.HouseSystem.MaxLevelStatistic, 99);
                    break;
                case ETutorial.ShowCharactersMenu:
                    ((Dwellara.Game.Economy.BonusRepository)c.Resolve(typeof(Dwellara.Game.Economy.BonusRepository)))
                        .AddToStat(Dwellara.Game.Economy.BonusStats.GLOBAL_CHARACTERS_UNLOCKED, 1);
                    break;
                // The tier is written straight into the slot, so the career system has to load
                // again before the parties can be unlocked on the strength of it.
                case ETutorial.ShowStylistMenu:
                    ((Dwellara.Game.Save.SlotSystem)c.Resolve(typeof(Dwellara.Game.Save.SlotSystem))).SlotPersistentModel!.career!.currentTierIndex = 2;
                    ((Dwellara.Game.Careers.CareerSystem)c.Resolve(typeof(Dwellara.Game.Careers.CareerSystem))).Load();
                    Assert.True(((Dwellara.Game.Parties.PartySystem)c.Resolve(typeof(Dwellara.Game.Parties.PartySystem))).TryUnlockParties());
                    break;
            }
            return 0;
        }, Clock());
        // The tutorials before it done on this device (the party's needs none but its own).
        Checkpoints(_data, Enumerable.Range(1, (int)tutorial - 1).Select(i => (ETutorial)i));

        var console = new StringWriter();
        using var game = TutorialPlayer.Start(_data, console, Clock());
        HeadlessGame.StepUntil(game, () => TutorialPlayer.Tutorials() is { IsAnyTutorialRunning: true }, () => "no tutorial started:\n" + Tail(console));
        Assert.Equal(tutorial, TutorialPlayer.Tutorials()!.Controller.CurrentTutorial);
        // The stylist's menu only opens a chain of party tutorials, so that case is followed to
        // the end of the first party.
        var last = tutorial == ETutorial.ShowStylistMenu ? ETutorial.EndFirstParty : tutorial;
        TutorialPlayer.PlayUntil(game, () => TutorialPlayer.Tutorials() is { } t && t.IsCompleted(last) && !t.IsAnyTutorialRunning,
            () => last + " did not end:\n" + Tail(console));

        var log = console.ToString();
        Assert.Contains("#Tutorial# Saving tutorial " + last + " on the server at step ", log);
        // A completed tutorial could still have changed nothing, so each case also looks for its
        // result in the game: the next tier, the next house, a second character or an attended
        // party.
        switch (tutorial)
        {
            case ETutorial.PromoteJob:
                Assert.Equal(1, HeadlessGame.Resolve<Dwellara.Game.Careers.CareerSystem>().CurrentTierIndex);
                break;
            case ETutorial.ShowHousesMenu:
                // Stepped and not asserted at once, since the move may still be under way when the
                // tutorial ends.
                HeadlessGame.StepUntil(game, () => HeadlessGame.Resolve<Dwellara.Home.Houses.HouseSystem>().CurrentHouseIndex == 1,
                    () => "the next house was not moved into:\n" + Tail(console));
                break;
            case ETutorial.ShowCharactersMenu:
                HeadlessGame.StepUntil(game, () => HeadlessGame.Resolve<Dwellara.Game.Save.SlotSystem>().GetTotalSlotsUsed() == 2,
                    () => "no second character:\n" + Tail(console));
                break;
            case ETutorial.ShowStylistMenu:
                Assert.Equal(1, HeadlessGame.Resolve<Dwellara.Game.Parties.PartySystem>().AttendedParties);
                // The wait above watched only the last tutorial of the chain, so the first is
                // checked here.
                Assert.True(TutorialPlayer.Tutorials()!.IsCompleted(ETutorial.ShowStylistMenu));
                break;
        }
    }

    // Writes the tutorials' checkpoints at their last step into the data folder's preferences, as a device that did them.
    private static void Checkpoints(string data, System.Collections.Generic.IEnumerable<ETutorial> done)
    {
        // The last step of each tutorial is read from the game's own content, so the checkpoints
        // follow when a tutorial gains or loses steps.
        var settings = TutorialSettings.FromFolder(Path.Combine(Dwellara.Engine.Assets.ContentRoot.TryLocate()!.Path, Dwellara.Shared.Tutorials.TutorialFiles.FolderName));
        var file = Path.Combine(data, Dwellara.Engine.Preferences.FilePreferences.DefaultFileName);
        var preferences = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(file))!.AsObject();
        // Each entry has the form of a stored integer, an object with the key "int". Other
        // preferences stay as they are, and a tutorial without settings makes Single throw.
        foreach (var tutorial in done)
            preferences[tutorial.ToString()] = new System.Text.Json.Nodes.JsonObject { ["int"] = settings.Tutorials.Single(t => t.Id == tutorial).Steps };
        File.WriteAllText(file, preferences.ToJsonString());
    }

    /// <summary>
    /// Resolved anew at each call, so after a restart it reads the balance of the running game and
    /// not that of the closed one.
    /// </summary>
    private static double Money() => HeadlessGame.Resolve<Dwellara.Data.Currency.ICurrencyController>().GetMoney();

    // The tutorials' and the screens' own lines, the last of them: what the player was led through before it stopped.
    private static string Tail(StringWriter console)
    {
        // Lines saying that a tutorial is not yet completed are dropped even when they carry a
        // wanted mark, as they would crowd out the useful ones.
        var lines = console.ToString().Split('\n')
            .Where(l => (l.Contains("#Tutorial# ") || l.Contains("#Input# ") || l.Contains("#UI# ") || l.Contains("Exception") || l.Contains("Unable to find"))
                && !l.Contains(" is not yet completed."))
            .ToArray();
        // Keeps at most 80 lines: of 200 the first 120 are skipped, of 50 none.
        return string.Join("\n", lines.Skip(Math.Max(0, lines.Length - 80)));
    }
}
