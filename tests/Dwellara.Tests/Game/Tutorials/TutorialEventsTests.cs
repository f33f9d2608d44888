/*
 * Checks what the tutorials do with game events sent over the message bus. While a tutorial plays,
 * an event is passed to its machine as one or more texts; while none plays, some events make the
 * system look for a tutorial whose start rule holds. The two tables, Relayed and Triggers, hold
 * delegates that raise an event on whichever fixture's bus they are given. What may start depends
 * on the completions stored through the fixture's before callback and on the world flags, which
 * must both be set before the event is raised.
 */
using System;
using System.Collections.Generic;
using Dwellara.Data.Currency;
using Dwellara.Engine.Objects;
using Dwellara.Game.Events;
using Dwellara.Game.Tutorials;
using Dwellara.Kernel.Messaging;
using Dwellara.Tests.UI.Framework;
using Dwellara.UI.Frame;
using Xunit;

namespace Dwellara.Tests.Game.Tutorials;

public sealed class TutorialEventsTests
{
    /// <summary>
    /// The object's name matters, because it becomes the last part of the text: Menu("CareerMenu")
    /// in a MenuOpenEvent is expected as MENU/OPEN/CareerMenu.
    /// </summary>
    private static TestMenu Menu(string name) => new GameObject(name).AddComponent<TestMenu>();

    /// <summary>
    /// A research event is expected as two texts, first for the skill itself and then for GENERIC,
    /// so a graph can wait for either. The promotion's tier is not part of its text.
    /// </summary>
    public static IEnumerable<object[]> Relayed() => new[]
    {
        Case("menu opening", bus => bus.Notify(new MenuOpeningEvent(Menu("CareerMenu"))), "MENU/OPENING/CareerMenu"),
        Case("menu open", bus => bus.Notify(new MenuOpenEvent(Menu("CareerMenu"))), "MENU/OPEN/CareerMenu"),
        Case("menu closing", bus => bus.Notify(new MenuClosingEvent(Menu("CareerMenu"))), "MENU/CLOSING/CareerMenu"),
        Case("menu closed", bus => bus.Notify(new MenuClosedEvent(Menu("FirstCustomizationMenu"))), "MENU/CLOSED/FirstCustomizationMenu"),
        Case("first level", bus => bus.Notify(new ResearchUpgradedEvent("COOKING", 1, eUpgradeState.FIRST_LEVEL)),
            "RESEARCH/UPGRADED/COOKING/FIRST_LEVEL", "RESEARCH/UPGRADED/GENERIC/FIRST_LEVEL"),
        Case("last level", bus => bus.Notify(new ResearchUpgradedEvent("COOKING", 9, eUpgradeState.MAX_LEVEL)),
            "RESEARCH/UPGRADED/COOKING/MAX_LEVEL", "RESEARCH/UPGRADED/GENERIC/MAX_LEVEL"),
        Case("travel started", bus => bus.Notify(new TravelStartedEvent("SHOP")), "TRAVEL/STARTED/SHOP"),
        Case("travel ended", bus => bus.Notify(new TravelEndedEvent("HOUSE")), "TRAVEL/ENDED/HOUSE"),
        Case("decoration bought", bus => bus.Notify(new DecorationBoughtEvent("BASIC_BED")), "DECORATION/BOUGHT/BASIC_BED"),
        Case("decoration placed", bus => bus.Notify(new DecorationPlacedEvent("BASIC_BED")), "DECORATION/PLACED/BASIC_BED"),
        Case("promotion", bus => bus.Notify(new TierUpgradedEvent(2)), "JOB/PROMOTED"),
    };

    /// <summary>
    /// Builds one row in the order of the theories' parameters. The texts stay together as one
    /// string array, and the typed delegate parameter lets the rows pass bare lambdas.
    /// </summary>
    private static object[] Case(string what, Action<IMessageBus> raise, params string[] texts) => new object[] { what, raise, texts };

    [Theory]
    [MemberData(nameof(Relayed))]
    public void WhileATutorialPlays_EachEventReachesItsMachineAsItsTexts_InOrder(string what, Action<IMessageBus> raise, string[] texts)
    {
        // The listening graph moves on by one state per text, in the given order. The two texts of
        // a research event must therefore end in Got2; a missing or swapped text leaves the
        // machine short of it.
        using var f = new TutorialFixture(graphs: t => t == ETutorial.BuyBed ? TutorialFixture.ListeningGraph(t, texts) : TutorialFixture.WaitingGraph(t));
        f.System.StartTutorial(ETutorial.BuyBed, false);

        raise(f.Bus);

        // No frame is stepped after the event, so the texts must arrive within Notify. Assert.True
        // is used for its message, which names the row and the state reached.
        Assert.True("Got" + texts.Length == f.CurrentState(ETutorial.BuyBed), what + ": " + f.CurrentState(ETutorial.BuyBed));
    }

    [Fact]
    public void ASkillLevelInTheDefaultState_SendsNoText()
    {
        // The graph listens for the very text that a DEFAULT level would produce, so if it were
        // sent the machine would leave Wait.
        using var f = new TutorialFixture(graphs: t => TutorialFixture.ListeningGraph(t, "RESEARCH/UPGRADED/GENERIC/DEFAULT"));
        f.System.StartTutorial(ETutorial.BuyBed, false);

        f.Bus.Notify(new ResearchUpgradedEvent("COOKING", 3, eUpgradeState.DEFAULT));
        f.Step();

        Assert.Equal("Wait", f.CurrentState(ETutorial.BuyBed));
    }

    [Theory]
    [MemberData(nameof(Relayed))]
    public void WithNoTutorialPlaying_NoEventStartsAMachine_WhileNoStartRuleHolds(string what, Action<IMessageBus> raise, string[] texts)
    {
        // Career chosen, every tutorial's goal far away: the menu-closed, research and money triggers ask and start nothing.
        using var f = new TutorialFixture(graphs: t => TutorialFixture.ListeningGraph(t, texts), before: x => x.StoreCompleted(ETutorial.CreateCharacter));
        f.World.IsCareerInitialized = true;

        raise(f.Bus);
        f.Bus.Notify(new CurrencyAddEvent(10, 110));

        Assert.True(ETutorial.None == f.Controller.CurrentTutorial, what);
        // Checks the machines' objects as well as CurrentTutorial, so a machine switched on
        // without being made current is also caught.
        Assert.All(f.Controller.Settings, s => Assert.False(s.Controller.gameObject.activeSelf, what + ": " + s.Tutorial));
    }

    [Fact]
    public void WhenTheFirstCustomizationMenuCloses_WithNoTutorialRunning_TheLaterTriggersAreTriedThenTheCareerTutorialStarts()
    {
        using var f = new TutorialFixture(before: x => x.StoreCompleted(ETutorial.CreateCharacter));

        // A differently named menu goes first and starts nothing, which shows that the menu's name
        // decides and not the closing alone.
        f.Bus.Notify(new MenuClosedEvent(Menu("SomeOtherMenu")));
        Assert.Equal(ETutorial.None, f.Controller.CurrentTutorial);

        f.Bus.Notify(new MenuClosedEvent(Menu(TutorialSystem.FirstCustomizationMenu)));
        Assert.Equal(ETutorial.SelectCareer, f.Controller.CurrentTutorial);
        Assert.Equal(new[] { "HideAllMenus" }, f.World.Commands);
    }

    /// <summary>
    /// The casts are needed because a lambda placed in an object array has no delegate type of its
    /// own.
    /// </summary>
    public static IEnumerable<object[]> Triggers() => new[]
    {
        new object[] { "money", (Action<IMessageBus>)(bus => bus.Notify(new CurrencyAddEvent(500, 900))), ETutorial.ShowHousesMenu },
        new object[] { "a skill level", (Action<IMessageBus>)(bus => bus.Notify(new ResearchUpgradedEvent("COOKING", 2, eUpgradeState.DEFAULT))), ETutorial.PromoteJob },
        new object[] { "a closed menu", (Action<IMessageBus>)(bus => bus.Notify(new MenuClosedEvent(Menu("CareerMenu")))), ETutorial.PromoteJob },
    };

    [Theory]
    [MemberData(nameof(Triggers))]
    public void WithNoTutorialPlaying_TheTriggersStartTheTutorialWhoseRuleHolds(string what, Action<IMessageBus> raise, ETutorial started)
    {
        var done = new List<ETutorial> { ETutorial.CreateCharacter, ETutorial.SelectCareer, ETutorial.ImproveCareer, ETutorial.BuyBed, ETutorial.DecorateRoom };
        // For the PromoteJob rows this tutorial stays open so that it can start. For the money row
        // it is stored as completed, which leaves ShowHousesMenu as the expected one.
        if (started != ETutorial.PromoteJob)
            done.Add(ETutorial.PromoteJob);
        using var f = new TutorialFixture(before: x => x.StoreCompleted(done.ToArray()));
        f.World.IsCareerInitialized = true;
        f.World.IsOnMainMenu = true;
        f.World.CanUnlockNextTier = started == ETutorial.PromoteJob;
        // True in every row, so in the PromoteJob rows the condition for a new house is met too
        // and must not win.
        f.World.CanBuyNextHouse = true;

        raise(f.Bus);

        Assert.True(started == f.Controller.CurrentTutorial, what + ": " + f.Controller.CurrentTutorial);
    }

    [Fact]
    public void MoneyAddedDuringATutorial_StartsNothingElse()
    {
        // The same completions and flags as the money row of Triggers, where this event starts
        // ShowHousesMenu. The one difference is the tutorial already running, so that is what
        // holds the start back.
        using var f = new TutorialFixture(before: x => x.StoreCompleted(ETutorial.CreateCharacter, ETutorial.SelectCareer, ETutorial.ImproveCareer,
            ETutorial.BuyBed, ETutorial.DecorateRoom, ETutorial.PromoteJob));
        f.World.IsCareerInitialized = true;
        f.World.IsOnMainMenu = true;
        f.World.CanBuyNextHouse = true;
        f.System.StartTutorial(ETutorial.ShowStylistMenu, false);

        f.Bus.Notify(new CurrencyAddEvent(500, 900));

        Assert.Equal(ETutorial.ShowStylistMenu, f.Controller.CurrentTutorial);
    }

    [Fact]
    public void WhenTheScenesContextEnds_TheRelayStopsListening()
    {
        // Declared without using, because disposing is the step under test. The same event starts
        // SelectCareer while the fixture is alive, so a subscription left on the bus would show up
        // as a started tutorial.
        var f = new TutorialFixture(before: x => x.StoreCompleted(ETutorial.CreateCharacter));
        var closed = new MenuClosedEvent(Menu(TutorialSystem.FirstCustomizationMenu));
        f.Dispose();

        f.Bus.Notify(closed);

        Assert.Equal(ETutorial.None, f.Controller.CurrentTutorial);
    }
}
