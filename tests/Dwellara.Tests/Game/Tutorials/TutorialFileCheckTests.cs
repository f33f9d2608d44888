/*
 * Runs TutorialFileCheck over the tutorials shipped with the game and over a small machine written
 * out here, and compares the problem lines it returns. The small machine must first pass with no
 * problem; the later tests damage its text by string replacement and look for the line that names
 * the tutorial, the state and the rule. The checks share the installer's action registry and one
 * set of names taken from the shipped game data.
 */
using System.IO;
using System.Linq;
using Dwellara.Engine.StateMachines;
using Dwellara.Game.Tutorials;
using Dwellara.Shared.Tutorials;
using Dwellara.Tests.Game.GameData;
using Dwellara.UI;
using Xunit;

namespace Dwellara.Tests.Game.Tutorials;

public class TutorialFileCheckTests
{
    /// <summary>
    /// Read once, when the class is initialised, so an unreadable game data file fails the whole
    /// class and not a single test.
    /// </summary>
    private static readonly TutorialNames Names = TutorialNames.OfGame(File.ReadAllText(ShippedContent.GameDataPath));

    private static FsmActionRegistry Actions() => TutorialInstaller.Actions();

    private static TutorialSettings Shipped() =>
        TutorialSettings.FromFolder(Path.Combine(ShippedContent.Folder, TutorialFiles.FolderName));

    [Fact]
    public void EveryShippedTutorial_KeepsEveryRule()
    {
        var shipped = Shipped();
        // A folder that loads too few tutorials could pass the rules with nothing to report, so
        // the count is pinned and has to change along with the shipped set.
        Assert.Equal(10, shipped.Tutorials.Count);
        Assert.Equal(System.Array.Empty<string>(), TutorialFileCheck.Check(shipped, Actions(), Names));
    }

    // A small machine: a wait for the career menu, a lock, the steps, the finish.
    private const string Sound = """
        { "name": "ImproveCareer", "start": "Wait",
          "states": [
            { "name": "Wait", "actions": [ { "type": "IsOnMainMenu", "trueEvent": "ON_MAIN", "falseEvent": "AWAY" } ],
              "transitions": [ { "event": "ON_MAIN", "to": "Open" }, { "event": "AWAY", "to": "Wait" } ] },
            { "name": "Open", "actions": [ { "type": "CompleteTutorialStep", "tutorial": "ImproveCareer", "step": 1 } ],
              "transitions": [ { "event": "MENU/OPEN/CareerMenu", "to": "Locked" } ] },
            { "name": "Locked", "actions": [
                { "type": "LockInputToElement", "elementName": "CareerMenu.Skill.KITCHEN_SK_0_0.Buy" },
                { "type": "CompleteTutorialStep", "tutorial": "ImproveCareer", "step": 2 } ],
              "transitions": [ { "event": "RESEARCH/UPGRADED/GENERIC/FIRST_LEVEL", "to": "End" } ] },
            { "name": "End", "actions": [
                { "type": "CompleteTutorialStep", "tutorial": "ImproveCareer", "step": 3 },
                { "type": "FinishTutorial", "tutorial": "ImproveCareer" } ] } ] }
        """;

    /// <summary>
    /// The total of 3 matches the steps 1, 2 and 3 that Sound records; the last-step rule compares
    /// against it.
    /// </summary>
    private static TutorialSettings.Entry Entry(string graph) => new(ETutorial.ImproveCareer, 3, graph);

    [Fact]
    public void ASoundMachine_HasNoProblem()
    {
        Assert.Equal(System.Array.Empty<string>(), TutorialFileCheck.Check(Entry(Sound), Actions(), Names));
    }

    /// <summary>
    /// Each row swaps one piece of Sound. Recorded steps must strictly rise, so 1 after 1 is
    /// refused too. A missing lock is reported on 'Open', the state left by the menu event, not on
    /// 'Locked', which lost the action. The row with nulls expects no problem: starting another
    /// tutorial after step 3 is as good an ending as finishing.
    /// </summary>
    [Theory]
    [InlineData("\"to\": \"Locked\"", "\"to\": \"Nowhere\"", "ImproveCareer: loading", "Nowhere")]
    [InlineData("\"step\": 2", "\"step\": 1", "ImproveCareer, state 'Locked': falling step", "step 1 is recorded after step 1")]
    [InlineData("\"step\": 3", "\"step\": 2", "ImproveCareer, state 'End': falling step", "step 2 is recorded after step 2")]
    [InlineData("{ \"type\": \"LockInputToElement\", \"elementName\": \"CareerMenu.Skill.KITCHEN_SK_0_0.Buy\" },", "",
        "ImproveCareer, state 'Open': missing lock", "\"MENU/OPEN/CareerMenu\"")]
    [InlineData("CareerMenu.Skill.KITCHEN_SK_0_0.Buy", "CareerMenu.Skil.KITCHEN_SK_0_0.Buy",
        "ImproveCareer, state 'Locked': unknown element", "CareerMenu.Skil.KITCHEN_SK_0_0.Buy")]
    [InlineData("MENU/OPEN/CareerMenu", "MENU/OPEN/CarerMenu", "ImproveCareer, state 'Open': unknown event", "MENU/OPEN/CarerMenu")]
    [InlineData("\"type\": \"IsOnMainMenu\"", "\"type\": \"IsOnMainMenuu\"", "ImproveCareer: loading", "IsOnMainMenuu")]
    [InlineData("{ \"event\": \"ON_MAIN\", \"to\": \"Open\" }, { \"event\": \"AWAY\", \"to\": \"Wait\" }", "",
        "ImproveCareer, state 'Wait': no event exit", "never finishes")]
    [InlineData("{ \"type\": \"FinishTutorial\", \"tutorial\": \"ImproveCareer\" }", "{ \"type\": \"SaveGame\" }",
        "ImproveCareer, state 'End': path end", "without finishing")]
    [InlineData("{ \"type\": \"CompleteTutorialStep\", \"tutorial\": \"ImproveCareer\", \"step\": 3 },", "",
        "ImproveCareer, state 'End': last step", "finishes at step 2 of 3")]
    [InlineData("\"FinishTutorial\", \"tutorial\": \"ImproveCareer\"", "\"StartTutorial\", \"tutorial\": \"BuyBed\"", null, null)]
    public void ABrokenCopy_IsRefused_NamingTheFileStateAndRule(string part, string broken, string? where, string? what)
    {
        // Replace returns the text unchanged when the part is absent, so without this a mistyped
        // row would check the sound machine.
        Assert.Contains(part, Sound);
        var problems = TutorialFileCheck.Check(Entry(Sound.Replace(part, broken)), Actions(), Names);

        if (where is null)
        {
            Assert.Equal(System.Array.Empty<string>(), problems);
            return;
        }
        // Only lines with this prefix are counted, so a break may trip other rules as well.
        // Lowering the final step from 3 to 2, for example, also leaves the tutorial ending below
        // its total.
        var line = Assert.Single(problems, p => p.StartsWith(where));
        Assert.Contains(what!, line);
    }

    [Fact]
    public void StartingTheNextTutorialBeforeTheLastStep_IsRefused()
    {
        var early = Sound.Replace("{ \"type\": \"CompleteTutorialStep\", \"tutorial\": \"ImproveCareer\", \"step\": 3 },", "")
            .Replace("\"FinishTutorial\", \"tutorial\": \"ImproveCareer\"", "\"StartTutorial\", \"tutorial\": \"BuyBed\"");

        // With no filter here, the early start has to be the only problem in the whole list.
        var line = Assert.Single(TutorialFileCheck.Check(Entry(early), Actions(), Names));

        Assert.Equal("ImproveCareer, state 'End': last step: the next tutorial starts at step 2 of 3.", line);
    }

    [Fact]
    public void ALoopBackOverARecordedStep_IsAFallingStep()
    {
        // The added way back gives the path Open (1), Locked (2), Open (1), so step 1 follows step
        // 2. The problem belongs to 'Open', where the step is recorded, though the new transition
        // sits in 'Locked'.
        var loop = Sound.Replace("\"RESEARCH/UPGRADED/GENERIC/FIRST_LEVEL\", \"to\": \"End\" }",
            "\"RESEARCH/UPGRADED/GENERIC/FIRST_LEVEL\", \"to\": \"End\" }, { \"event\": \"MENU/CLOSED/CareerMenu\", \"to\": \"Open\" }");

        var problems = TutorialFileCheck.Check(Entry(loop), Actions(), Names);

        Assert.Contains(problems, p => p.StartsWith("ImproveCareer, state 'Open': falling step"));
    }

    /// <summary>
    /// The skill id is looked up in the game data, with or without the ".Buy" ending. The bare
    /// prefix "CareerMenu.Skill." also counts as known, while an id that is no row does not.
    /// </summary>
    [Theory]
    [InlineData(UiNames.HeaderMoney, true)]
    [InlineData("CareerMenu.Skill.KITCHEN_SK_0_0", true)]
    [InlineData("CareerMenu.Skill.KITCHEN_SK_0_0.Buy", true)]
    [InlineData("CareerMenu.Skill.NO_SUCH_SKILL.Buy", false)]
    [InlineData("CareerMenu.Skill.", true)]
    [InlineData("DwellaraHeader.Nothing", false)]
    public void ElementNames_AreThoseOfTheUiOrRowsOfTheGameData(string name, bool known)
    {
        Assert.Equal(known, Names.IsElement(name));
    }
}
