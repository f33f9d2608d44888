/*
 * Checks the tutorial actions by running them inside real state graphs instead of calling them
 * directly. Run turns the JSON text of its actions into a chain of states, binds the fakes into a
 * TutorialFixture and initializes the system. A test then prepares the fakes and scene objects,
 * calls Start, and reads the name of the state reached, the recorded commands and the log. That
 * order matters, because Start enters the first state and its action acts at once on what it
 * finds. The last test leaves Run aside and checks the action registry and the graph loader by
 * themselves.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Dwellara.Data.Currency;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Objects;
using Dwellara.Engine.StateMachines;
using Dwellara.Game.Ports;
using Dwellara.Game.Tutorials;
using Dwellara.Game.Tutorials.Actions;
using Dwellara.UI.Frame;
using Xunit;

namespace Dwellara.Tests.Game.Tutorials;

/// <summary>
/// The tutorial actions run as a tutorial runs them: each in a one-state graph of the BuyBed tutorial whose "FINISHED"
/// leads to "Done" and whose "YES" and "NO" lead to their own states, injected when the tutorial starts.
/// </summary>
public sealed class TutorialActionsTests
{
    /// <summary>
    /// Owns one fixture with its fakes, so a test that declares it with using shares no wallet, UI
    /// or cast with another test. The fakes are exposed as properties so they can be set up between
    /// construction and Start.
    /// </summary>
    private sealed class Run : IDisposable
    {
        public Run(params string[] actions)
        {
            var states = new List<string>();
            for (var i = 0; i < actions.Length; i++)
            {
                // FINISHED leads to the next action's state, and from the last one to Done. Two
                // actions give Act0, then Act1, then Done, so reaching Done shows that the whole
                // chain finished.
                var next = i + 1 < actions.Length ? "Act" + (i + 1) : "Done";
                // The action's text is pasted in unescaped, so a caller must pass one complete
                // JSON object. YES and NO are wired from every Act state, which lets a test see
                // which event an action sent by the state it ends in.
                states.Add("{ \"name\": \"Act" + i + "\", \"actions\": [ " + actions[i] + " ], \"transitions\": [ { \"event\": \"FINISHED\", \"to\": \"" + next
                           + "\" }, { \"event\": \"YES\", \"to\": \"Yes\" }, { \"event\": \"NO\", \"to\": \"No\" } ] }");
            }
            // The three end states have no actions and no transitions. The machine stays there
            // once it arrives, so State can still be read after more time has passed.
            states.Add("{ \"name\": \"Done\" }");
            states.Add("{ \"name\": \"Yes\" }");
            states.Add("{ \"name\": \"No\" }");
            var graph = "{ \"name\": \"BuyBed\", \"start\": \"Act0\", \"states\": [ " + string.Join(", ", states) + " ] }";
            // Only BuyBed runs the built graph; the other tutorials get the fixture's waiting
            // graph, so the result comes from the actions under test. The bindings can read
            // Wallet, Prices, Ui and Cast here because property initializers run before the
            // constructor's body.
            F = new TutorialFixture(graphs: t => t == ETutorial.BuyBed ? graph : TutorialFixture.WaitingGraph(t), bindings: b =>
            {
                b.Instance<ICurrencyController>(Wallet);
                b.Instance<IDecorationShopPrices>(Prices);
                b.Instance<ITutorialUi>(Ui);
                // One object is bound under both interfaces, so the walkers and the camera moves
                // of a run are found on the same Cast.
                b.Instance<ITutorialCast>(Cast);
                b.Instance<ITutorialCamera>(Cast);
            });
            F.System.Initialize();
        }

        public TutorialFixture F { get; }
        public RecordingWallet Wallet { get; } = new();
        public FixedShopPrices Prices { get; } = new();
        public FakeTutorialUi Ui { get; } = new();
        public FakeCast Cast { get; } = new();

        public string? State => F.CurrentState(ETutorial.BuyBed);

        /// <summary>
        /// Starts BuyBed and steps the fixture once. Whatever an action reads on entry must be in
        /// place before this call. Returns the run itself so that calls can be chained.
        /// </summary>
        public Run Start()
        {
            F.System.StartTutorial(ETutorial.BuyBed, false);
            F.Step();
            return this;
        }

        public void Dispose() => F.Dispose();
    }

    /// <summary>
    /// No test creates an object with this name, so a lookup for it must fail.
    /// </summary>
    private const string Missing = "No.Such.Element";

    // Actions that finish in the call that enters their state, with what they ask of the game.
    public static TheoryData<string, string> AtOnce => new()
    {
        { "{ \"type\": \"PauseSystems\" }", "Pause" },
        { "{ \"type\": \"ResumeSystems\" }", "Resume" },
        { "{ \"type\": \"LockCamera\" }", "LockCamera" },
        { "{ \"type\": \"UnlockCamera\" }", "UnlockCamera" },
        { "{ \"type\": \"UnlockCameraFromSceneElement\" }", "UnlockCamera" },
        { "{ \"type\": \"SaveGame\" }", "Save" },
        { "{ \"type\": \"DisableCharacter\" }", "DisableCharacter" },
        { "{ \"type\": \"EnableCharacter\" }", "EnableCharacter" },
        { "{ \"type\": \"DisableVehicle\" }", "VehicleOutside" },
        { "{ \"type\": \"EnableVehicle\" }", "VehicleOnScene" },
        { "{ \"type\": \"FakeDayLight\" }", "FakeDayLight" },
        { "{ \"type\": \"LockDayProgress\" }", "LockDay" },
        { "{ \"type\": \"UnlockDayProgress\" }", "UnlockDay" },
        { "{ \"type\": \"MakeSurePlayerHasDecoration\", \"DecorationId\": \"BASIC_BED\" }", "EnsureDecoration BASIC_BED" },
        { "{ \"type\": \"ShowMainMenu\" }", "ui:ShowMainMenu" },
        { "{ \"type\": \"HideMainMenu\" }", "ui:HideMainMenu" },
        { "{ \"type\": \"ShowHeaderMenu\" }", "ui:ShowHeader" },
        { "{ \"type\": \"ShowHeaderInstantly\" }", "ui:ShowHeaderInstantly" },
        { "{ \"type\": \"HideHeaderMenu\" }", "ui:HideHeader" },
        { "{ \"type\": \"HideHeaderInstantly\" }", "ui:HideHeaderInstantly" },
        { "{ \"type\": \"HideCurrentMenu\" }", "ui:HideTopMostMenu" },
        { "{ \"type\": \"ShowBackground\" }", "ui:ShowBackground" },
        { "{ \"type\": \"HideBackground\", \"Duration\": 0.4 }", "ui:HideBackgroundAnimated" },
        { "{ \"type\": \"HideBackground\", \"Duration\": 0 }", "ui:HideBackgroundInstantly" },
        { "{ \"type\": \"LockCameraOnElement\", \"ObjectName\": \"Target\", \"Offset\": [ 0, 1, 0 ] }", "LockCameraOn " + new Vector3(2f, 1f, 3f) },
        { "{ \"type\": \"RefreshVariables\" }", "" },
        { "{ \"type\": \"HideUiPointer\" }", "" },
        { "{ \"type\": \"HideUiArrow\" }", "" },
        { "{ \"type\": \"ShowUiPointerOverElement\", \"ElementName\": \"" + Missing + "\", \"Offset\": [ 0, 40 ] }", "" },
        { "{ \"type\": \"ShowUiArrowOverElement\", \"ElementName\": \"" + Missing + "\", \"Offset\": [ 0, 40 ] }", "" },
        { "{ \"type\": \"RenameObject\", \"ObjectToRename\": \"Target\", \"NewName\": \"Renamed\" }", "" },
        { "{ \"type\": \"EnsureMinimumMoney\", \"Money\": 10 }", "" },
        { "{ \"type\": \"EnsureMinimumMoneyToBuyDecoration\", \"DecorationId\": \"LAMP\" }", "" },
        { "{ \"type\": \"EndHousePresentation\" }", "" },
        { "{ \"type\": \"DisableRenderController\" }", "" },
        { "{ \"type\": \"LockInput\" }", "" },
        { "{ \"type\": \"LockInputToElement\", \"ElementName\": \"MainMenu.Career\" }", "" },
        { "{ \"type\": \"UnlockInput\" }", "" },
        { "{ \"type\": \"UnlockUiInput\" }", "" },
        { "{ \"type\": \"LockSelectSystem\" }", "" },
        { "{ \"type\": \"UnlockSelectSystem\" }", "" },
        { "{ \"type\": \"HideAllMainMenuContent\" }", "" },
        { "{ \"type\": \"ShowMainMenuTopBackground\", \"Duration\": 0.5 }", "" },
        { "{ \"type\": \"ShowMainMenuCareerButton\", \"Duration\": 0.5 }", "" },
        { "{ \"type\": \"ShowMainMenuShopButton\", \"Duration\": 0.5 }", "" },
        { "{ \"type\": \"ShowMainMenuTopLeftElements\", \"Duration\": 0.5 }", "" },
        { "{ \"type\": \"ShowRemainingMainMenuElements\", \"Duration\": 0.5 }", "" },
        { "{ \"type\": \"CompleteTutorialStep\", \"Tutorial\": \"BuyBed\", \"Step\": 1 }", "" },
        { "{ \"type\": \"OpenFirstCustomizationMenu\" }", "" },
    };

    /// <summary>
    /// The second argument says what to check besides reaching Done. A "ui:" prefix stands for a
    /// command on the UI fake, an empty string for no command check, and other text for a command
    /// the world fake must have recorded.
    /// </summary>
    [Theory]
    [MemberData(nameof(AtOnce))]
    public void AnActionThatFinishesAtOnce_MovesTheMachineOnInTheFrameItIsEntered(string action, string command)
    {
        using var run = new Run(action);
        // Created for every row, though few name it. For LockCameraOnElement, the position (2, 0,
        // 3) plus the row's Offset (0, 1, 0) gives the expected (2, 1, 3).
        new GameObject("Target").transform.position = new Vector3(2f, 0f, 3f);
        // The rows that hide or reveal main-screen groups work on this content, so it has to be
        // set before the start.
        run.Ui.MainMenuContent = FakeTutorialUi.MakeContent();

        run.Start();

        Assert.Equal("Done", run.State);
        // The prefix is three characters long, so "ui:ShowHeader" is compared as "ShowHeader". The
        // UI list must match as a whole, so an extra UI command fails the row, while a world
        // command only has to be among those recorded.
        if (command.StartsWith("ui:", StringComparison.Ordinal))
            Assert.Equal(new[] { command.Substring(3) }, run.Ui.Commands);
        else if (command.Length > 0)
            Assert.Contains(command, run.F.World.Commands);
    }

    // Actions that finish from a callback: the machine waits in "Act0" until then.
    [Fact]
    public void AnActionThatFinishesLater_HoldsItsStateUntilItsCallback()
    {
        // Runs one action in a fresh Run. "before" prepares the fakes ahead of the start, and
        // "release" is the one thing that should end the wait. Checking the state on both sides of
        // it catches an action that finishes too early as well as one that never finishes.
        void Holds(string action, Action<Run> before, Action<Run> release)
        {
            using var run = new Run(action);
            before(run);
            run.Start();
            Assert.Equal("Act0", run.State);
            release(run);
            Assert.Equal("Done", run.State);
        }

        // Hold is set before the start, so the world fake keeps the callback until Release instead
        // of answering inside the call that enters the state.
        Holds("{ \"type\": \"ShowDialog\", \"Sheet\": \"Tutorial\", \"TextKey\": \"HELLO\" }", r => r.F.World.Hold = true, r => r.F.World.Release());
        Holds("{ \"type\": \"HideDialog\" }", r => r.F.World.Hold = true, r => r.F.World.Release());
        Holds("{ \"type\": \"ShowBlackCover\", \"Duration\": 0.5 }", r => r.F.World.Hold = true, r => r.F.World.Release());
        Holds("{ \"type\": \"HideBlackCover\", \"Duration\": 0.5 }", r => r.F.World.Hold = true, r => r.F.World.Release());
        // Needs no preparation, because the UI fake keeps the popup's callback by itself. If the
        // action never opened the popup, the callback would be null and this line would throw.
        Holds("{ \"type\": \"ShowLabelPopup\", \"TitleKey\": \"T\", \"DescriptionKey\": \"D\" }", _ => { }, r => r.Ui.PendingLabelClose!());
        // This one waits on time rather than on a fake. The span passed to Advance has to cover
        // the action's whole wait, so lengthening that wait in the action means raising the number
        // here.
        Holds("{ \"type\": \"ShowWorldPointerOverElement\", \"ObjectName\": \"Target\", \"Offset\": [ 0, 2, 0 ] }",
            _ => new GameObject("Target"), r => r.F.Advance(1.05f));
        Holds("{ \"type\": \"HideWorldPointer\" }", _ => { }, r => r.F.Advance(1.05f));
        // Ends by the walker's arrival, not by time. Arrive stops a little short of the path's
        // end, so the meeting must accept an inexact position.
        Holds("{ \"type\": \"StartGrandmaMeeting\" }", _ => { }, r => r.Cast.Grandma.Arrive());
        Holds("{ \"type\": \"EndGrandmaMeeting\" }", _ => { }, r => r.F.Advance(1.15f));
        Holds("{ \"type\": \"StartHousePresentation\" }", _ => { }, r => r.F.Advance(0.75f));
    }

    /// <summary>
    /// Three seconds pass after the start so that a late FINISHED would show: it would take
    /// AskForReview from Act0 to Done. The IsOnMainMenu row ends in Yes rather than Done, which
    /// shows that the first event it sent was its own.
    /// </summary>
    [Theory]
    [InlineData("{ \"type\": \"AskForReview\" }", "Act0")]
    [InlineData("{ \"type\": \"IsOnMainMenu\", \"TrueEvent\": \"YES\", \"FalseEvent\": \"NO\" }", "Yes")]
    public void AnActionThatNeverFinishes_LeavesItsStateOnlyByAnEvent(string action, string expected)
    {
        using var run = new Run(action);
        run.Ui.IsOnMainMenu = true;

        run.Start();
        run.F.Advance(3f);

        Assert.Equal(expected, run.State);
    }

    /// <summary>
    /// Both event names are parameters of the action, and the graph gives each its own end state,
    /// so the state reached tells which of the two was sent.
    /// </summary>
    [Theory]
    [InlineData(true, "Yes")]
    [InlineData(false, "No")]
    public void IsOnMainMenu_SendsItsTrueOrFalseEvent(bool onMainMenu, string expected)
    {
        using var run = new Run("{ \"type\": \"IsOnMainMenu\", \"TrueEvent\": \"YES\", \"FalseEvent\": \"NO\" }");
        run.Ui.IsOnMainMenu = onMainMenu;

        run.Start();

        Assert.Equal(expected, run.State);
    }

    /// <summary>
    /// Covers a balance above, at, below and far below the minimum of 500. Exactly 500 counts as
    /// enough, and 200 is topped up by 300.
    /// </summary>
    [Theory]
    [InlineData(800, new double[0])]
    [InlineData(500, new double[0])]
    [InlineData(200, new[] { 300.0 })]
    [InlineData(0, new[] { 500.0 })]
    public void EnsureMinimumMoney_AddsExactlyTheShortfall(double held, double[] added)
    {
        using var run = new Run("{ \"type\": \"EnsureMinimumMoney\", \"Money\": 500 }");
        run.Wallet.Money = held;

        run.Start();

        // Comparing the whole list catches what the balance alone would hide, such as a top-up of
        // 0 or one split into two calls.
        Assert.Equal(added, run.Wallet.Added);
        Assert.Equal(Math.Max(held, 500), run.Wallet.Money);
    }

    /// <summary>
    /// The shortfall keeps its fraction: 1250.5 - 200 = 1050.5. Halves are exact in binary, so
    /// comparing doubles for equality is sound here. A balance equal to the price adds nothing.
    /// </summary>
    [Theory]
    [InlineData(200, 1250.5, new[] { 1050.5 })]
    [InlineData(1500, 1250.5, new double[0])]
    [InlineData(1250.5, 1250.5, new double[0])]
    public void EnsureMinimumMoneyToBuyDecoration_TopsUpToTheShopPrice(double held, double price, double[] added)
    {
        using var run = new Run("{ \"type\": \"EnsureMinimumMoneyToBuyDecoration\", \"DecorationId\": \"LAMP\" }");
        run.Wallet.Money = held;
        // Entered before the start, because the action looks the price up when its state is
        // entered.
        run.Prices.Prices["LAMP"] = price;

        run.Start();

        Assert.Equal(added, run.Wallet.Added);
        Assert.Equal("Done", run.State);
    }

    /// <summary>
    /// The price table is left empty, so GetMoneyPrice returns null. The action must log that and
    /// still finish, or the tutorial would hang in this state over one missing price.
    /// </summary>
    [Fact]
    public void EnsureMinimumMoneyToBuyDecoration_OfADecorationWithoutPrice_AddsNothing_LogsIt_AndFinishes()
    {
        using var run = new Run("{ \"type\": \"EnsureMinimumMoneyToBuyDecoration\", \"DecorationId\": \"NOPE\" }");

        run.Start();

        Assert.Empty(run.Wallet.Added);
        Assert.Contains("#Tutorial# No shop price for decoration NOPE.", run.F.Log.Lines(LogLevel.Error));
        Assert.Equal("Done", run.State);
    }

    [Fact]
    public void LockInputToElement_ThenUnlockUiInput_FreesTheUi_ButWorldTapsStayBlocked_UntilUnlockSelectSystem()
    {
        using var run = new Run("{ \"type\": \"LockInputToElement\", \"ElementName\": \"MainMenu.Career\" }", "{ \"type\": \"UnlockUiInput\" }");

        run.F.System.Initialize();
        run.F.System.StartTutorial(ETutorial.BuyBed, false);
        run.F.Step();

        // The two locks are separate. A null AllowedElement means that the UI is no longer limited
        // to one element, while taps in the world stay blocked until UnlockSelectSystem lifts that
        // second lock.
        Assert.Null(run.F.World.AllowedElement);
        Assert.True(run.F.World.WorldTapsBlocked);
        run.F.System.UnlockSelectSystem();
        Assert.False(run.F.World.WorldTapsBlocked);
    }

    [Fact]
    public void LockInput_LetsOnlyAnElementNameThatNoElementBears()
    {
        using var run = new Run("{ \"type\": \"LockInput\" }");

        run.Start();

        // The full lock is the lock to one element, given a name that matches nothing. The lookup
        // below proves that no object bears that name; if one did, it would stay usable during the
        // lock.
        Assert.Equal(TutorialSystem.NoElementName, run.F.World.AllowedElement);
        Assert.Null(GameObject.Find(TutorialSystem.NoElementName));
        Assert.True(run.F.World.WorldTapsBlocked);
    }

    /// <summary>
    /// The dialog finishes at once, so the machine leaves Act0 and the action's exit runs within
    /// Start. The lists are compared whole, so the false row also proves that no HideDialog was
    /// sent.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { "Dialog HELLO", "HideDialog" })]
    [InlineData(false, new[] { "Dialog HELLO" })]
    public void ShowDialog_HidesTheBoxOnExitOnlyWhenAsked_AndBuildsItsLineFromTheParameters(bool hideOnExit, string[] commands)
    {
        using var run = new Run("{ \"type\": \"ShowDialog\", \"Sheet\": \"Tutorial\", \"TextKey\": \"HELLO\", \"SubTextKey\": \"SUB\", \"TextSpeed\": \"FAST\", "
                                + "\"Character\": \"GRANDMA\", \"Expression\": \"SMILE\", \"ShowBackground\": false, \"BlockUI\": true, \"HideOnExit\": "
                                + (hideOnExit ? "true" : "false") + " }");

        run.Start();

        Assert.Equal(commands, run.F.World.Commands);
        // Single checks that exactly one line was spoken and hands it over to be taken apart.
        var (text, character, background) = Assert.Single(run.F.World.Lines);
        Assert.Equal(new TextData("Tutorial", "HELLO", "SUB", eTextSpeed.FAST), text);
        Assert.Equal(new CharacterData("GRANDMA", eExpression.SMILE), character);
        // The arguments follow ShowBackground and then BlockUI. The JSON gives them different
        // values, so swapping the two would fail here.
        Assert.Equal(new BackgroundData(false, true), background);
        Assert.Equal("Done", run.State);
    }

    /// <summary>
    /// TextSpeed is left out of the JSON, so the value seen is the action's own default.
    /// </summary>
    [Fact]
    public void ShowDialog_WithoutASpeed_SpeaksAtNormalSpeed()
    {
        using var run = new Run("{ \"type\": \"ShowDialog\", \"Sheet\": \"Tutorial\", \"TextKey\": \"HELLO\" }");

        run.Start();

        Assert.Equal(eTextSpeed.NORMAL, Assert.Single(run.F.World.Lines).Text.textSpeed);
    }

    /// <summary>
    /// A target that cannot be found must not trap the player: the action logs the name, shows
    /// neither pointer nor arrow, and still sends FINISHED.
    /// </summary>
    [Theory]
    [InlineData("ShowUiPointerOverElement")]
    [InlineData("ShowUiArrowOverElement")]
    public void APointerOverAnUnknownElement_LogsTheNameAndStillFinishes(string type)
    {
        using var run = new Run("{ \"type\": \"" + type + "\", \"ElementName\": \"" + Missing + "\" }");

        run.Start();

        Assert.Contains("Unable to find object with name " + Missing, run.F.Log.Lines(LogLevel.Error));
        Assert.False(run.F.Controller.Pointer.IsShown);
        Assert.False(run.F.Controller.Arrow.IsShown);
        Assert.Equal("Done", run.State);
    }

    [Fact]
    public void RenameObject_ThenALookupByTheNewName_FindsTheObject()
    {
        // The rename and the lookup sit in two states, so the new name must already be in force
        // when Act1 is entered. The camera target is the object's (4, 0, 0) plus the Offset (0, 0,
        // 1), which gives (4, 0, 1).
        using var run = new Run("{ \"type\": \"RenameObject\", \"ObjectToRename\": \"Bed.Spot\", \"NewName\": \"TutorialBed\" }",
            "{ \"type\": \"LockCameraOnElement\", \"ObjectName\": \"TutorialBed\", \"Offset\": [ 0, 0, 1 ] }");
        var spot = new GameObject("Bed.Spot");
        spot.transform.position = new Vector3(4f, 0f, 0f);

        run.Start();

        Assert.Equal("TutorialBed", spot.name);
        Assert.Same(spot, GameObject.Find("TutorialBed"));
        // The old name must stop resolving too, which a lookup that remembered earlier names would
        // fail.
        Assert.Null(GameObject.Find("Bed.Spot"));
        Assert.Contains("LockCameraOn " + new Vector3(4f, 0f, 1f), run.F.World.Commands);
    }

    /// <summary>
    /// The first action locks the input and the second finishes the tutorial without an unlock
    /// action between them, so the release seen below comes from finishing.
    /// </summary>
    [Fact]
    public void FinishTutorial_ReleasesTheInputBeforeItCompletes()
    {
        using var run = new Run("{ \"type\": \"LockInputToElement\", \"ElementName\": \"MainMenu.Career\" }",
            "{ \"type\": \"FinishTutorial\", \"Tutorial\": \"BuyBed\" }");

        run.Start();

        Assert.Null(run.F.World.AllowedElement);
        Assert.False(run.F.World.WorldTapsBlocked);
        Assert.True(run.F.System.IsCompleted(ETutorial.BuyBed));
        Assert.False(run.F.Controller.IsPlayingAnyTutorial);
        var lines = run.F.Lines.ToList();
        // The log serves as a timeline: the unlock must be written before the completion, so
        // whatever follows on completion finds the input free.
        Assert.True(lines.IndexOf("#Input# Input unlocked.") < lines.IndexOf("#Tutorial# Completing tutorial BuyBed."));
    }

    /// <summary>
    /// The action replaces the tutorial it runs in. BuyBed's machine is stopped but BuyBed is not
    /// marked completed, and DecorateRoom, which has a waiting graph, is still active when checked.
    /// </summary>
    [Fact]
    public void StartTutorial_FinishesTheRunningMachineFirst_AndRunsTheNamedOne()
    {
        using var run = new Run("{ \"type\": \"StartTutorial\", \"Tutorial\": \"DecorateRoom\" }");

        run.Start();

        Assert.False(run.F.IsMachineActive(ETutorial.BuyBed));
        Assert.True(run.F.IsMachineActive(ETutorial.DecorateRoom));
        Assert.Equal(ETutorial.DecorateRoom, run.F.Controller.CurrentTutorial);
        Assert.False(run.F.System.IsCompleted(ETutorial.BuyBed));
        Assert.Contains("HideAllMenus", run.F.World.Commands);
    }

    [Fact]
    public void TheRevealActions_ShowTheMainScreensGroupsInTheirOrder()
    {
        using var run = new Run("{ \"type\": \"HideAllMainMenuContent\" }", "{ \"type\": \"ShowMainMenuTopBackground\", \"Duration\": 0 }",
            "{ \"type\": \"ShowMainMenuCareerButton\", \"Duration\": 0.5 }");
        var content = FakeTutorialUi.MakeContent();
        run.Ui.MainMenuContent = content;

        run.Start();

        // Lists the active groups in the order of content.Groups as name:alpha, with at most one
        // decimal. The invariant culture keeps the decimal point the same on machines with other
        // regional settings.
        string Shown() => string.Join(",", content.Groups.Where(g => g!.gameObject.activeSelf).Select(g => g!.name + ":" + g.alpha.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture)));
        // A Duration of 0 puts the top background at 1 at once. The career button's action
        // finishes while its fade has yet to run, hence 0. No action names bottomRightButtons;
        // revealing the career button brings it up as well.
        Assert.Equal("topBackground:1,bottomRightButtons:1,careerButton:0", Shown());
        run.F.Advance(0.25f);
        // Half of the 0.5 second fade has passed. The range is wide so that the check does not
        // depend on the exact curve or on frame rounding.
        Assert.InRange(content._careerButton!.alpha, 0.2f, 0.9f);
        // 0.25 + 0.3 = 0.55 seconds in total, just past the end of the fade.
        run.F.Advance(0.3f);
        Assert.Equal("topBackground:1,bottomRightButtons:1,careerButton:1", Shown());

        // From here the content is called directly, without actions. The last reveal takes 0.2
        // seconds, so advancing by 0.25 completes it, and all nine groups must then be active at
        // full alpha.
        content.ShowShopButton(0f);
        content.ShowTopLeftElements(0f);
        content.ShowRemainingElements(0.2f);
        run.F.Advance(0.25f);
        Assert.All(content.Groups, g => Assert.Equal((true, 1f), (g!.gameObject.activeSelf, g.alpha)));

        // A shown group is left as it is by a later reveal.
        content.ShowShopButton(1f);
        Assert.Equal(1f, content._shopButton!.alpha);
    }

    [Fact]
    public void TheRegistry_NamesEveryActionByItsClass_AndAGraphSetsTheirTypedParameters()
    {
        // Sorted by ordinal value, so the comparison depends neither on the order of registration
        // nor on the machine's culture. The expected list is exact and in the same order, so
        // adding or removing an action means editing it too.
        var names = TutorialInstaller.Actions().Names.OrderBy(n => n, StringComparer.Ordinal).ToArray();

        Assert.Equal(new[]
        {
            "AskForReview", "CompleteTutorialStep", "DisableCharacter", "DisableRenderController", "DisableVehicle", "EnableCharacter", "EnableVehicle",
            "EndGrandmaMeeting", "EndHousePresentation", "EnsureMinimumMoney", "EnsureMinimumMoneyToBuyDecoration", "FakeDayLight", "FinishTutorial",
            "HideAllMainMenuContent", "HideBackground", "HideBlackCover", "HideCurrentMenu", "HideDialog", "HideHeaderInstantly", "HideHeaderMenu",
            "HideMainMenu", "HideUiArrow", "HideUiPointer", "HideWorldPointer", "IsOnMainMenu", "LockCamera", "LockCameraOnElement", "LockDayProgress",
            "LockInput", "LockInputToElement", "LockSelectSystem", "MakeSurePlayerHasDecoration", "OpenCareerSelectorMenu", "OpenFirstCustomizationMenu",
            "PauseSystems", "RefreshVariables", "RenameObject", "ResumeSystems", "SaveGame", "ShowBackground", "ShowBlackCover", "ShowDialog",
            "ShowHeaderInstantly", "ShowHeaderMenu", "ShowLabelPopup", "ShowMainMenu", "ShowMainMenuCareerButton", "ShowMainMenuShopButton",
            "ShowMainMenuTopBackground", "ShowMainMenuTopLeftElements", "ShowRemainingMainMenuElements", "ShowUiArrowOverElement",
            "ShowUiPointerOverElement", "ShowWorldPointerOverElement", "StartGrandmaMeeting", "StartHousePresentation", "StartTutorial",
            "UnlockCamera", "UnlockCameraFromSceneElement", "UnlockDayProgress", "UnlockInput", "UnlockSelectSystem", "UnlockUiInput",
        }, names);
        // Graphs refer to an action by its class name, so renaming a class breaks graphs that use
        // the old name. This loop holds the two together.
        foreach (var name in names)
        {
            Assert.True(TutorialInstaller.Actions().TryGet(name, out var type));
            Assert.Equal(name, type.Name);
        }

        // Loads a graph without running it, to see how JSON values become typed fields: text
        // becomes an enum value, two numbers a Vector2 and three a Vector3.
        var graph = new FsmGraphLoader(TutorialInstaller.Actions()).Load(
            "{ \"states\": [ { \"name\": \"A\", \"actions\": [ "
            + "{ \"type\": \"StartTutorial\", \"Tutorial\": \"PromoteJob\" }, "
            + "{ \"type\": \"ShowDialog\", \"TextSpeed\": \"SLOW\", \"Expression\": \"ANGRY\" }, "
            + "{ \"type\": \"ShowUiArrowOverElement\", \"ElementName\": \"X\", \"Offset\": [ -10, 25.5 ] }, "
            + "{ \"type\": \"ShowWorldPointerOverElement\", \"ObjectName\": \"Y\", \"Offset\": [ 0, 1.5, -2 ] }, "
            + "{ \"type\": \"IsOnMainMenu\", \"TrueEvent\": \"ON\", \"FalseEvent\": \"OFF\" } ] } ] }");
        // The actions keep their order from the JSON, so the indices below match the lines above.
        // Each cast also checks the type that was built.
        var actions = graph.States[0].Actions;
        Assert.Equal(ETutorial.PromoteJob, ((StartTutorial)actions[0]).Tutorial);
        Assert.Equal((eTextSpeed.SLOW, eExpression.ANGRY), (((ShowDialog)actions[1]).TextSpeed, ((ShowDialog)actions[1]).Expression));
        Assert.Equal(new Vector2(-10f, 25.5f), ((ShowUiArrowOverElement)actions[2]).Offset);
        Assert.Equal(new Vector3(0f, 1.5f, -2f), ((ShowWorldPointerOverElement)actions[3]).Offset);
        Assert.Equal(("ON", "OFF"), (((IsOnMainMenu)actions[4]).TrueEvent, ((IsOnMainMenu)actions[4]).FalseEvent));
        // An unknown enum text must fail while loading rather than fall back to a default, so a
        // typing error in a graph surfaces before a tutorial runs.
        Assert.Throws<FsmGraphException>(() => new FsmGraphLoader(TutorialInstaller.Actions()).Load(
            "{ \"states\": [ { \"name\": \"A\", \"actions\": [ { \"type\": \"ShowDialog\", \"TextSpeed\": \"WARP\" } ] } ] }"));
    }
}
