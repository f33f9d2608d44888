/*
 * Tests the rules of the character selection screen and of the postman's line in the daily prizes
 * popup. Most cases call a static method with a table of inputs, so they need no scene. The
 * time-away test builds a real widget inside a frame fixture and gives it a fixed clock, and the
 * display model test works on a save slot made by hand. The tests share no state.
 */
using Dwellara.Data.Save;
using Dwellara.Engine.Objects;
using Dwellara.Game.Hub;
using Dwellara.Game.Save;
using Dwellara.Screens.CharacterSelection;
using Dwellara.Screens.DailyPrizes;
using Dwellara.Tests.UI.Frame;
using Xunit;

namespace Dwellara.Tests.Screens.CharacterSelection;

public sealed class CharacterSelectionTests
{
    /// <summary>
    /// The new place has two numbers: -1 when reached leftwards and the character count when
    /// reached rightwards. With three characters, right from 2 gives 3 and right again gives 0,
    /// while left from -1 gives 2.
    /// </summary>
    [Theory]
    // One character: the character (0) and the new place (1 or -1) alternate both ways.
    [InlineData(1, 0, 1, 1)]
    [InlineData(1, 1, 1, 0)]
    [InlineData(1, 0, -1, -1)]
    [InlineData(1, -1, -1, 0)]
    // Three characters: left from the first is the new place, left again the third.
    [InlineData(3, 0, -1, -1)]
    [InlineData(3, -1, -1, 2)]
    [InlineData(3, 2, 1, 3)]
    [InlineData(3, 3, 1, 0)]
    public void Browsing_WrapsThroughTheNewCharacterPlace(int count, int selected, int direction, int expected) =>
        Assert.Equal(expected, CharacterSelectionMenu.NextPlace(selected, direction, count));

    /// <summary>
    /// The cases sit just below and exactly on each limit, so 1.4 and 1.8 already belong to the
    /// wider screen's angle.
    /// </summary>
    [Theory]
    [InlineData(1.39f, 65f)]
    [InlineData(1.4f, 50f)]
    [InlineData(1.79f, 50f)]
    [InlineData(1.8f, 38f)]
    public void TheCarouselCamera_WidensForSquarerScreens(float ratio, float fieldOfView) =>
        Assert.Equal(fieldOfView, CharacterCarouselController.FieldOfViewFor(ratio));

    [Theory]
    [InlineData(true, true, CharacterSelectionMenu.PanelType.NEW)]
    [InlineData(false, true, CharacterSelectionMenu.PanelType.LOCKED)]
    [InlineData(false, false, CharacterSelectionMenu.PanelType.LOCKED_LAST)]
    public void TheNewCharacterPlace_OffersCreation_OrSaysWhyNot(bool canCreate, bool areasLeft, CharacterSelectionMenu.PanelType panel) =>
        Assert.Equal(panel, CharacterSelectionMenu.NewPlacePanel(canCreate, areasLeft));

    /// <summary>
    /// With no prize left the finished line wins even when a claim is allowed; otherwise the claim
    /// decides.
    /// </summary>
    [Theory]
    [InlineData(false, true, DailyPrizesPopup.FinishedKey)]
    [InlineData(true, true, DailyPrizesPopup.AvailableKey)]
    [InlineData(true, false, DailyPrizesPopup.TomorrowKey)]
    public void ThePostmansLine_FollowsTheCalendar(bool anyLeft, bool canClaim, string line) =>
        Assert.Equal(line, DailyPrizesPopup.PostmanLineFor(anyLeft, canClaim));

    private sealed class FixedServerTime : ISaveTimeReader
    {
        public int Now;

        public int GetCurrentTimestamp() => Now;
    }

    [Theory]
    // Away exactly the cap without the robot (3 h) shows the time; a second more shows the max text.
    [InlineData(10800, false, "3h", false)]
    [InlineData(10801, false, "UI_MAX", true)]
    [InlineData(600, false, "10m", false)]
    public void AnotherCharactersTimeAway_ShowsItsTimeUpToTheCap_AndTheMaxTextPastIt(int away, bool robot, string time, bool atMax)
    {
        using var ui = new FrameFixture();
        var widget = new GameObject("Info").AddComponent<CharacterInfoWidget>();
        // The slot's timestamp is set back from this clock by the away time, so the widget
        // measures exactly that many seconds.
        var clock = new FixedServerTime { Now = 1_000_000 };
        widget.InjectInfo(serverTime: clock);
        var slot = new SlotPersistentModel
        {
            id = "slot_1",
            timestamp = clock.Now - away,
            robotAvailable = robot,
            simulatorModel = new SummaryPersistentModel { jobProductionWithNoVideo = 2 },
        };

        var (text, money, max) = widget.AwayTexts(new CharacterDisplayModel(slot));

        Assert.Equal(time, text);
        Assert.Equal(atMax, max);
        // The money counts up to the shown character's own cap, at its own rate.
        var seconds = System.Math.Min(away, GameplaySystem.GetMaxRobotTime(robot));
        // At 2 a second, 600 seconds give "1,200", while 10800 and 10801 seconds both give
        // "21,600" because the cap stops the count.
        Assert.Equal((2d * seconds).ToString("N0", System.Globalization.CultureInfo.GetCultureInfo("en-US")), money);
    }

    [Fact]
    public void TheDisplayModel_GivesTheSlotsLook_ForAnyId_AndNeverWritesIt()
    {
        var slot = new SlotPersistentModel { id = "slot_2", customization = new CustomizationPersistentModel { skinColorIndex = 3 } };
        var model = new CharacterDisplayModel(slot);

        model.Save("slot_2", new CustomizationPersistentModel { skinColorIndex = 9 });

        // Load returns the slot's own object, not a copy, so a caller that edits the result edits
        // the slot.
        Assert.Same(slot.customization, model.Load("anything"));
        Assert.Equal(3, slot.customization!.skinColorIndex);
    }
}
