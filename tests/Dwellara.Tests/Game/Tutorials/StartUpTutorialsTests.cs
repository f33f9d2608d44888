/*
 * Follows a new character's two tutorials from start to hand-over, using two small state machines
 * in JSON and a stub for both screens. Starting the look tutorial opens the customization screen;
 * the closing event of its menu finishes that tutorial, and the closed event starts the career
 * tutorial, which opens the selector. The test drives this by hand through bus events and the
 * fixture's Step, so the order of those calls is the behaviour being checked.
 */
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System;
using Dwellara.Engine.Objects;
using Dwellara.Game.Hub;
using Dwellara.Game.Ports;
using Dwellara.Game.Tasks;
using Dwellara.Game.Tutorials;
using Dwellara.Shared.Tutorials;
using Dwellara.Tests.UI.Framework;
using Dwellara.UI.Frame;
using Xunit;

namespace Dwellara.Tests.Game.Tutorials;

/// <summary>The shipped tutorials of a new character: the look first, then, once its menu closes, the career.</summary>
public sealed class StartUpTutorialsTests
{
    private sealed class Screens : IFirstCustomizationScreen, ICareerSelectorScreen
    {
        public int Customizations { get; private set; }
        public Action<string>? Selector { get; private set; }

        /// <summary>
        /// Ignores onClosed, so the tutorial can move on only through the menu events the test
        /// sends. The selector's callback is kept merely as proof that it was opened.
        /// </summary>
        public void ShowFirstCustomization(Action onClosed) => Customizations++;

        public void ShowCareerSelector(Action<string> onAreaChosen) => Selector = onAreaChosen;
    }

    // Two short machines: each records its first step, opens its menu and finishes when the menu closes.
    private const string LookMachine = """
        {"name": "CreateCharacter", "start": "Customize", "states": [{"name": "Customize", "actions": [{"type": "CompleteTutorialStep", "tutorial": "CreateCharacter", "step": 1}, {"type": "OpenFirstCustomizationMenu"}], "transitions": [{"event": "MENU/CLOSING/FirstCustomizationMenu", "to": "Done"}]}, {"name": "Done", "actions": [{"type": "CompleteTutorialStep", "tutorial": "CreateCharacter", "step": 2}, {"type": "FinishTutorial", "tutorial": "CreateCharacter"}]}]}
        """;

    private const string CareerMachine = """
        {"name": "SelectCareer", "start": "Choose", "states": [{"name": "Choose", "actions": [{"type": "CompleteTutorialStep", "tutorial": "SelectCareer", "step": 1}, {"type": "OpenCareerSelectorMenu"}], "transitions": [{"event": "MENU/CLOSING/CareerSelectorMenu", "to": "Done"}]}, {"name": "Done", "actions": [{"type": "CompleteTutorialStep", "tutorial": "SelectCareer", "step": 2}, {"type": "FinishTutorial", "tutorial": "SelectCareer"}]}]}
        """;

    [Fact]
    public void TheLookTutorialOpensTheFirstCustomization_ItsClosingStartsTheCareerTutorial_WhichOpensTheSelector()
    {
        var screens = new Screens();
        // The value 2 for each tutorial matches the two steps its machine completes.
        using var f = new TutorialFixture(new Dictionary<ETutorial, int> { [ETutorial.CreateCharacter] = 2, [ETutorial.SelectCareer] = 2 },
            t => t == ETutorial.CreateCharacter ? LookMachine : CareerMachine,
            bindings: b =>
            {
                // One stub serves both screen interfaces, so the test can see that the selector is
                // still unopened while customization is showing.
                b.Instance<IFirstCustomizationScreen>(screens);
                b.Instance<ICareerSelectorScreen>(screens);
                b.Instance(new GameObject("Hub").AddComponent<GameplaySystem>());
            });
        f.System.Initialize();

        Assert.True(f.System.TryToStartTutorial(ETutorial.CreateCharacter, true));
        f.Step();
        Assert.Equal(1, screens.Customizations);
        Assert.Contains(TaskCustomCharacter.WaitingLine, f.Lines);
        Assert.Equal(ETutorial.CreateCharacter, f.Controller.CurrentTutorial);
        Assert.Null(screens.Selector);

        var menu = new GameObject(TutorialSystem.FirstCustomizationMenu).AddComponent<TestMenu>();
        // The closing event moves the machine to Done, which completes step 2 and finishes the
        // tutorial. For a moment no tutorial runs; the career one must wait for the closed event,
        // so that it does not start while the menu is still going away.
        f.Bus.Notify(new MenuClosingEvent(menu));
        Assert.True(f.System.IsCompleted(ETutorial.CreateCharacter));
        Assert.False(f.System.IsAnyTutorialRunning);
        f.Bus.Notify(new MenuClosedEvent(menu));
        Assert.Equal(ETutorial.SelectCareer, f.Controller.CurrentTutorial);
        // The career tutorial is current already, but its first state needs this step before the
        // checks on the selector and checkpoint.
        f.Step();

        Assert.NotNull(screens.Selector);
        Assert.Contains(TaskChooseCareer.WaitingLine, f.Lines);
        // The checkpoint is 1 because the selector menu has not closed, while the look tutorial
        // has recorded its final step, 2.
        Assert.Equal(1, f.System.FindCheckpoint(ETutorial.SelectCareer));
        Assert.Contains("Progress/Set CreateCharacter 2", f.Trace);
    }
}
