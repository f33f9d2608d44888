/*
 * Plays the party screens inside the test process on a manual clock, so waiting is counted in
 * frames and not in real time. Start opens a kitchen career, PromoteToParties unlocks the parties,
 * Frames lets the game react, and ClearDialog removes the stylist's welcome where a test goes on
 * to use the screens. InProcessScript then taps elements by name, while the asserts read the
 * resolved systems and the menus' own fields. HeadlessGame.Resolve takes no game argument, so
 * Start has to come before it.
 */
using System;
using System.IO;
using System.Linq;
using Dwellara.Data.Currency;
using Dwellara.Desktop.Tests.Support;
using Dwellara.Engine.Time;
using Dwellara.Game.Careers;
using Dwellara.Game.Parties;
using Dwellara.Game.Save;
using Dwellara.Screens.Party;
using Dwellara.UI;
using Dwellara.UI.Frame;
using Xunit;

namespace Dwellara.Desktop.Tests.Screens;

/// <summary>
/// The parties in the real game on the manual clock: the stylist in the house from the unlock on, the party slide to
/// the stylist menu, the outfit screen, the catwalk, and the popularity credited once and saved.
/// </summary>
[Collection(DesktopRunCollection.Name)]
public sealed class PartyScreensEndToEndTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so every test gets its own data
    /// folder and console.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "dwellara-party-" + Guid.NewGuid().ToString("N"));
    private readonly StringWriter _console = new();

    public void Dispose()
    {
        if (Directory.Exists(_data))
            Directory.Delete(_data, recursive: true);
    }

    // A kitchen character at the portrait size the scripts lay out for.
    private DesktopComposition Start()
    {
        var game = HeadlessGame.StartWithCareer(_data, _console, "KITCHEN", new ManualClock());
        Dwellara.Engine.Rendering.ScreenState.Of(game.Engine).SetSize(InProcessScript.Width, InProcessScript.Height);
        return game;
    }

    /// <summary>
    /// The count is in game steps, so how much game time passes depends on the clock's step and not
    /// on the speed of the machine.
    /// </summary>
    private static void Frames(DesktopComposition game, int count)
    {
        for (var i = 0; i < count; i++)
            HeadlessGame.Step(game);
    }

    /// <summary>The stylist's welcome in the dialog box, read to its end.</summary>
    private static void ClearDialog(DesktopComposition game)
    {
        var dialog = HeadlessGame.Resolve<Dwellara.Screens.Dialog.DialogController>();
        // At most 20 rounds of 30 frames, 600 in all. Hide is called only while the dialog stands
        // still; during a change the frames just pass. Nothing is asserted at the end, so a dialog
        // that stays open shows up later, in the step it blocks.
        for (var i = 0; i < 20 && (dialog.IsVisible || dialog.IsChangingVisibility); i++)
        {
            if (dialog.IsVisible && !dialog.IsChangingVisibility)
                dialog.Hide(null);
            Frames(game, 30);
        }
    }

    /// <summary>The career at tier 2 with the stylist's first price in hand: the parties unlock.</summary>
    private static void PromoteToParties()
    {
        // The order matters: the tier is written into the slot's model first, Load then has the
        // career system take it up, and the money has to be there before the unlock is tried. The
        // unlock is asserted, so a failed setup stops here and not in a later check.
        HeadlessGame.Resolve<SlotSystem>().SlotPersistentModel!.career!.currentTierIndex = 2;
        HeadlessGame.Resolve<CareerSystem>().Load();
        HeadlessGame.Resolve<ICurrencyController>().AddMoney(5000);
        Assert.True(HeadlessGame.Resolve<PartySystem>().TryUnlockParties());
    }

    [Fact]
    public void TheStylistInTheHouse_ChangesHerIdleOrInteracts_EachTimeHerTimerRunsOut_OnlyWhileSheStands()
    {
        using var game = Start();
        var visuals = HeadlessGame.Resolve<StylistVisualController>();
        PromoteToParties();
        Frames(game, 10);
        Assert.True(visuals.IsShown, "the stylist is not in the house:\n" + _console);

        var idle = visuals.Idle ?? throw new Xunit.Sdk.XunitException("the stylist has no idle animation");
        var npc = HeadlessGame.Resolve<Dwellara.Characters.CharacterSystem>().NPCs[StylistVisualController.StylistId];
        // The idle behaviour must drive the very animator of the stylist's character, because the
        // records read below are taken from it.
        Assert.Same(npc.Animation.Animator, idle.animator);
        Assert.InRange(idle.Timer, 0f, idle._changeTimeRange.Max);

        // Over a minute of game time she changes at least once per longest wait, each change a hop or an interaction.
        static int Changes(Dwellara.Engine.Rendering.Animator a) =>
            a.records.Count(r => r.ToString() is "Trigger ChangeIdle" or "Trigger Interact");
        // The static local function counts both triggers together, as either one is a valid
        // outcome when the timer runs out.
        var animator = idle.animator!;
        animator.ClearRecords();
        // The animator keeps only its latest records (the walk's speed is written every frame): each change is read as
        // the timer drawn again, and the triggers of the frame it happened in.
        var seconds = 0f;
        var changes = 0;
        var types = new System.Collections.Generic.List<string>();
        // The value of the previous frame; a change is recognised only by comparing it with the
        // next one.
        var last = idle.Timer;
        while (seconds < 60f)
        {
            // Cleared before each step, so the records read after it belong to that frame alone.
            animator.ClearRecords();
            HeadlessGame.Step(game);
            seconds += Dwellara.Engine.Time.Time.deltaTime;
            // The small allowance below zero covers a timer that ends a frame just under it.
            Assert.InRange(idle.Timer, -0.001f, idle._changeTimeRange.Max);
            // The timer counts down, so a rise means it ran out and was drawn again: 0.01 followed
            // by 4.2 is a change, 4.2 followed by 4.18 is not.
            if (idle.Timer > last)
            {
                changes++;
                // Exactly one trigger goes with a new draw, and the other branch demands none, so
                // a trigger without a draw fails as well.
                Assert.Equal(1, Changes(animator));
                types.AddRange(animator.records.Select(r => r.ToString()!).Where(r => r.StartsWith("Int InteractType=", StringComparison.Ordinal)));
            }
            else
            {
                Assert.Equal(0, Changes(animator));
            }
            last = idle.Timer;
        }
        // The bounds follow from the longest and the shortest wait, with one more allowed because
        // the first timer was already set when counting began. With waits of 5 to 12 seconds, a
        // minute would allow 5 to 13 changes.
        Assert.InRange(changes, (int)(60f / idle._changeTimeRange.Max), (int)(60f / idle._changeTimeRange.Min) + 1);
        // The number after the prefix must be a valid interaction index, so "Int InteractType=2"
        // needs a count of at least 3. Assert.All passes on an empty list, so a minute without
        // interactions is no failure.
        Assert.All(types, r => Assert.InRange(int.Parse(r["Int InteractType=".Length..], System.Globalization.CultureInfo.InvariantCulture), 0, idle._interactionCount - 1));
        // The triggers lead somewhere: the figure is in a hop or at work, or back at rest after one.
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName(Dwellara.Characters.Animation.CharacterAnimationController.SELECTED_ANIM)
            || animator.GetCurrentAnimatorStateInfo(0).IsName(Dwellara.Characters.Animation.CharacterAnimationController.INTERACT_SIMPLE_ANIM),
            "no trigger moved the figure");

        // Out of the house she is not animated.
        HeadlessGame.Resolve<Dwellara.Game.Parties.IStylistVisuals>().HideStylist();
        // These frames come before the records are cleared and the timer is noted, so whatever
        // hiding her sets off is not counted.
        Frames(game, 5);
        animator.ClearRecords();
        var before = idle.Timer;
        Frames(game, 600);
        Assert.Equal(0, Changes(animator));
        // Exact equality is meant: while she is hidden the timer must stand still, not merely
        // avoid running out.
        Assert.Equal(before, idle.Timer);
    }

    [Fact]
    public void TheStylist_StandsInTheHouseFromTheUnlockOn_AndTheSlideOpensHerMenu_WithTheFirstPartyAndNoTimer()
    {
        using var game = Start();
        var stylist = HeadlessGame.Resolve<StylistVisualController>();
        var parties = HeadlessGame.Resolve<PartySystem>();
        Frames(game, 10);
        // Checked before the promotion, so that the later checks show the unlock brought her in
        // and she was not there from the start.
        Assert.False(stylist.Wanted);
        Assert.False(stylist.IsShown);

        PromoteToParties();
        Frames(game, 10);
        Assert.True(stylist.IsShown, "the stylist is not in the house:\n" + _console);
        Assert.Equal(PartySystem.FIRST_PARTY_ID, parties.CurrentParty!.id);

        // Once the party has begun the slide comes in; its tap opens the stylist menu.
        Frames(game, 120);
        // Read before the dialog is cleared, so the slide must already be playing by then.
        Assert.True(stylist.CtaPlaying);
        ClearDialog(game);
        InProcessScript.Run(game, "wait-interactable MainMenu.PartyCta.Button 600\ntap MainMenu.PartyCta.Button\nwait-interactable " + UiNames.StylistMenuAttend + " 600",
                InProcessScript.Width, InProcessScript.Height)
            .AssertFinished(_console.ToString());
        var ui = HeadlessGame.Resolve<DwellaraUISystem>();
        var menu = Assert.IsType<StylistMenu>(ui._stylistMenu);
        Assert.True(menu.IsVisible);
        // Neither the running nor the upcoming time may show, because the first party has no
        // timer.
        Assert.False(menu._partyWidget!._startedPartyTimeObject!.activeSelf);
        Assert.False(menu._partyWidget._upcomingPartyTimeObject!.activeSelf);
        Assert.Equal("Welcome party", menu._partyWidget._partyName!.text);
        Assert.Equal("Casual", menu._partyWidget._styleWidget!._styleLabel!.text);
        Assert.Equal("+0.00%", menu._upgradeWidget!._multiplierLabel!.text);
        // The maximum popularity is written once and not again while it stays.
        var writes = menu._partyWidget.MaxPopularityWrites;
        Frames(game, 30);
        Assert.Equal(writes, menu._partyWidget.MaxPopularityWrites);
    }

    [Fact]
    public void Attending_RunsTheOutfitScreenAndTheCatwalk_CreditsThePopularityOnce_AndSavesIt()
    {
        using var game = Start();
        PromoteToParties();
        Frames(game, 90);
        ClearDialog(game);
        var ui = HeadlessGame.Resolve<DwellaraUISystem>();
        var parties = HeadlessGame.Resolve<PartySystem>();
        var adapter = HeadlessGame.Resolve<PartyUIAdapter>();
        // Taken before any screen opens; both the check that nothing is credited early and the
        // final sum refer to it.
        var before = parties.GetCurrentPopularity();
        ui.ShowStylistMenu();
        InProcessScript.Run(game, new[]
        {
            "wait-interactable " + UiNames.StylistMenuAttend + " 600", "tap " + UiNames.StylistMenuAttend,
            "wait-interactable " + UiNames.PartyCustomizationContinue + " 600",
        });
        var outfit = Assert.IsType<PartyCustomizationMenu>(ui._partyCustomizationMenu);
        Assert.True(outfit.IsVisible);
        // The party is frozen while the outfit screen is open and is released when the party is
        // finished or the screen is closed.
        Assert.True(parties.IsFrozen);
        Assert.StartsWith("Dress code: Casual", outfit._requiredStyleLabel!.text, StringComparison.Ordinal);
        // The stylist works for the player: the style panel shows on the clothes page.
        Assert.True(outfit._customizationStyleContent!.IsShown);
        // Read before attending, because afterwards another party is the current one.
        var toEarn = adapter.GetPopularityToEarn();
        Assert.True(toEarn > 0f);

        var ended = Assert.IsType<PartyEndedPopup>(ui._partyEndedPopup);
        // The cart has to be empty here, since continuing with parts in it opens the cart instead
        // of the catwalk.
        Assert.Equal(0, outfit.Adapter!.GetShoppingCartCount());
        var attend = InProcessScript.Run(game, "tap " + UiNames.PartyCustomizationContinue + "\nwait-interactable " + UiNames.PartyEndedContinue + " 1200",
            InProcessScript.Width, InProcessScript.Height);
        // The message gathers the state of the screens and the last 15 console lines with an error
        // or exception, as the script's own failure names only the step that stopped.
        Assert.True(attend.Failure is null, attend.Failure + $"\nvisible {ended.IsVisible} ended {ended.CatwalkEnded} perfect {ended.PlayedPerfect} outfit {outfit.IsVisible} attending {adapter.IsAttending} adapter {outfit._partyAdapter is not null} same {ReferenceEquals(outfit._partyAdapter, adapter)} fade {ui.FadeController?.Alpha} top {ui.TopMostMenu?.name}\n"
            + string.Join("\n", _console.ToString().Split('\n').Where(l => l.Contains("Error", StringComparison.Ordinal) || l.Contains("Exception", StringComparison.Ordinal)).TakeLast(15)));
        Assert.True(ended.CatwalkEnded);
        // The animation played must agree with the style match worked out again here, whichever
        // way it falls for this outfit.
        Assert.Equal(PartyEndedPopup.IsPerfect(adapter.GetCurrentPartyStyleMatch()), ended.PlayedPerfect);
        Assert.False(outfit.IsVisible);
        // Back does nothing here.
        InProcessScript.Run(game, new[] { "key Escape", "wait 0.5" });
        Assert.True(ended.IsVisible);
        // The end of the catwalk credits nothing yet; the popularity rises only after the continue
        // button is tapped.
        Assert.Equal(before, parties.GetCurrentPopularity());

        InProcessScript.Run(game, new[] { "tap " + UiNames.PartyEndedContinue, "wait 1" });
        Assert.False(ended.IsVisible);
        var after = parties.GetCurrentPopularity();
        // Compared to three decimals, because adding floats may round the last digits.
        Assert.Equal(before + toEarn, after, 3);
        Assert.Equal(1, parties.AttendedParties);
        Assert.False(parties.IsFrozen);
        Assert.False(adapter.IsAttending);
        // A second call earns 0 and leaves the popularity as it was, so a repeated continue could
        // not credit the party twice.
        Assert.Equal(0f, adapter.SetPartyAsAttended());
        Assert.Equal(after, parties.GetCurrentPopularity());
        var saved = HeadlessGame.Resolve<SlotSystem>().SlotPersistentModel!.partySystemPersistentModel!;
        // Read from the slot's persistent model and not from the party system, to show that the
        // count was carried over into what gets saved.
        Assert.Equal(1, saved.attendedParties);
        Assert.NotEqual(PartySystem.FIRST_PARTY_ID, parties.CurrentParty!.id);
    }

    /// <summary>
    /// The last 20 console lines about the tutorial or the dialog, the two that could stand in
    /// front of the outfit screen.
    /// </summary>
    private string Tail() => string.Join("\n", _console.ToString().Split('\n').Where(l => l.Contains("Tutorial", StringComparison.Ordinal) || l.Contains("Dialog", StringComparison.Ordinal)).TakeLast(20));

    [Fact]
    public void ClosingTheOutfitScreen_UnfreezesTheParty_AndEarnsNothing()
    {
        using var game = Start();
        PromoteToParties();
        Frames(game, 90);
        ClearDialog(game);
        var ui = HeadlessGame.Resolve<DwellaraUISystem>();
        var parties = HeadlessGame.Resolve<PartySystem>();
        var before = parties.GetCurrentPopularity();
        // Goes straight to the outfit screen without the stylist menu, as only closing it is of
        // interest here.
        HeadlessGame.Resolve<PartyUIAdapter>().GetReadyForParty();
        var run = InProcessScript.Run(game, "wait-interactable " + UiNames.PartyCustomizationClose + " 600");
        Assert.True(run.Failure is null, run.Failure + "\n" + Tail());
        Assert.True(parties.IsFrozen);
        InProcessScript.Run(game, new[] { "tap " + UiNames.PartyCustomizationClose, "wait 1" });
        Assert.False(ui._partyCustomizationMenu!.IsVisible);
        Assert.False(parties.IsFrozen);
        Assert.Equal(before, parties.GetCurrentPopularity());
        // Unchanged popularity alone would not rule out an attended party that earned nothing, so
        // the count is checked too.
        Assert.Equal(0, parties.AttendedParties);
    }

    [Fact]
    public void ContinuingWithPartsInTheCart_OpensTheCart_AndDoesNotAttend_AndATapOnTheStylistOpensHerMenu()
    {
        using var game = Start();
        PromoteToParties();
        Frames(game, 90);
        ClearDialog(game);
        var ui = HeadlessGame.Resolve<DwellaraUISystem>();
        var parties = HeadlessGame.Resolve<PartySystem>();
        // Calls the tap handler with her id instead of tapping a point on the screen, so the test
        // does not depend on where she stands.
        HeadlessGame.Resolve<Dwellara.Game.Selection.ISelectActions>().OnCharacterTapped(StylistVisualController.StylistId);
        InProcessScript.Run(game, new[] { "wait-interactable " + UiNames.StylistMenuAttend + " 600", "tap " + UiNames.StylistMenuAttend,
            "wait-interactable " + UiNames.PartyCustomizationMenu + ".Part.TORSO_2 600", "tap " + UiNames.PartyCustomizationMenu + ".Part.TORSO_2",
            "wait 0.5", "tap " + UiNames.PartyCustomizationContinue, "wait 1" });
        Assert.True(ui._shoppingCartPopup!.IsVisible);
        Assert.True(ui._partyCustomizationMenu!.IsVisible);
        Assert.False(HeadlessGame.Resolve<PartyUIAdapter>().IsAttending);
        Assert.False(ui._partyEndedPopup!.IsVisible);
        Assert.Equal(0, parties.AttendedParties);
        // The party stays frozen because the outfit screen is still open behind the cart.
        Assert.True(parties.IsFrozen);
    }
}
